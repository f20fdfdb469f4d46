/*
 * Checks how the track manager turns a race number and a length into a chain of tube segments: a
 * start, middle types read from a list or drawn from patterns, and a finish. Tests make a
 * TrackScene, set the inputs the manager reads, call BuildRace and then inspect the chain, the
 * type sequence or the spawned length. BuildRace stops the previous race first, so one scene can
 * build several races in a row. Saved sequences go through the static DataManager, which is why
 * the replay tests set lastSavedScene before building. The last tests cover what surrounds the
 * chain: the pool, the game-over volume, the booster timer and the active scene.
 */
using System.Numerics;
using Flume.Engine;
using Flume.Engine.Randomness;
using Flume.Game.Core;
using Flume.Game.Track;

namespace Flume.Game.Tests.Track;

public class SceneManagerTests
{
    /// <summary>
    /// Entry k serves chain position k, and position 0 is the start segment, so entry 0 is skipped:
    /// { 3, 5, 7 } gives start, 5, 7, finish, and { 3 } gives only start and finish. The race
    /// length of 10,000 m is far beyond these 10 m segments, so it is the end of the list that
    /// brings the finish.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 5, 7 }, new[] { 5, 7 })]
    [InlineData(new[] { 3 }, new int[0])]
    public void Race0_ReadsTheFixedListFromEntry1(int[] fixedList, int[] expectedMiddle)
    {
        var scene = new TrackScene(data: TrackScene.Straights(12));
        scene.Manager.FirstLevelScene = fixedList.ToList();

        scene.BuildRace(raceNum: 0, sceneLength: 10_000f);

        Assert.Equal(expectedMiddle, scene.MiddleTypes());
        Assert.True(scene.Chain[0].isFirstScene);
        Assert.True(scene.Chain[^1].isFinishScene);
        // Building must not use up the list, or the next run of race 0 would start further along
        // it.
        Assert.Equal(fixedList, scene.Manager.FirstLevelScene);
    }

    [Fact]
    public void Pattern1_GivesARandomTypeThenThreeType0s_AndNewRacesStartTheFirstPatternAfresh()
    {
        var scene = new TrackScene(data: TrackScene.Straights(12, patterns: new List<int> { 1, 3 }));
        for (int race = 0; race < 2; race++)
        {
            // 12 middle segments of 10 m after the 10 m start.
            scene.BuildRace(raceNum: 2, sceneLength: 125f);

            var seq = scene.Manager.CurrentScene;
            // Start and 11 middles come to about 120 m, short of 125; the twelfth middle brings
            // about 130 m and ends the chain.
            Assert.Equal(13, seq.Count); // one per middle segment, plus the extra entry drawn before the length test
            // Entries 0 to 3 come from pattern 1, entries 4 and 5 from pattern 3 (a type from 2 to
            // 8, then 10), and from entry 6 the pattern list has wrapped round to pattern 1. The
            // second pass of the loop expects the same layout, so the position in the pattern list
            // must go back to its start for a new race.
            Assert.InRange(seq[0], 2, 8);
            Assert.Equal(new[] { 0, 0, 0 }, seq.Skip(1).Take(3));
            Assert.InRange(seq[4], 2, 8);
            Assert.Equal(10, seq[5]);
            Assert.InRange(seq[6], 2, 8);
            Assert.Equal(new[] { 0, 0, 0 }, seq.Skip(7).Take(3));
            // A generated race uses its entries from 0 on for the middles, unlike a replayed one,
            // which starts reading at entry 1.
            Assert.Equal(seq.Take(12), scene.MiddleTypes());
        }
    }

    [Fact]
    public void OtherPatternValues_GiveSixOrSevenThenTypeLMinus3()
    {
        var scene = new TrackScene(data: TrackScene.Straights(14, patterns: new List<int> { 7 }));
        scene.BuildRace(raceNum: 3, sceneLength: 205f);

        var seq = scene.Manager.CurrentScene;
        // Entries come in pairs, and the bound i + 1 < Count leaves out a last entry that has no
        // partner. With 14 types the second of each pair is 14 - 3 = 11.
        for (int i = 0; i + 1 < seq.Count; i += 2)
        {
            Assert.InRange(seq[i], 6, 7);
            Assert.Equal(14 - 3, seq[i + 1]);
        }
    }

    [Fact]
    public void AReplayedSequence_ReadsEntries1On_AndDrawsNoRandomNumbers()
    {
        var scene = new TrackScene(data: TrackScene.Straights(12));
        DataManager.GetRaceSettings().lastSavedScene = new List<int> { 4, 9, 2, 6 };
        // A known seed lets the end of the test compare the next number with that of a fresh
        // generator; a single draw during either build would shift the stream and make the two
        // differ.
        scene.World.Random = new GameRandom(77);

        scene.BuildRace(raceNum: 5, sceneLength: 10_000f, generate: false);
        Assert.Equal(new[] { 9, 2, 6 }, scene.MiddleTypes());
        // The second build shows that a replay starts from the same entry again and leaves the
        // saved list whole.
        scene.BuildRace(raceNum: 5, sceneLength: 10_000f, generate: false);
        Assert.Equal(new[] { 9, 2, 6 }, scene.MiddleTypes());

        Assert.Equal(new GameRandom(77).NextUInt(), scene.World.Random.NextUInt());
        Assert.Equal(new[] { 4, 9, 2, 6 }, DataManager.GetRaceSettings().lastSavedScene);
    }

    [Fact]
    public void ASavedTypeOutsideTheLibrary_IsReplacedForThisRaceOnly()
    {
        var scene = new TrackScene(data: TrackScene.Straights(12));
        // A library of 12 holds types 0 to 11, so 40 and -3 name no segment. Entry 0 belongs to
        // the start and is not read.
        DataManager.GetRaceSettings().lastSavedScene = new List<int> { 0, 40, -3 };

        scene.BuildRace(raceNum: 2, sceneLength: 10_000f, generate: false);

        Assert.All(scene.MiddleTypes(), t => Assert.InRange(t, 2, 11));
        // The replacement is made only in the chain; the sequence keeps the raw values.
        Assert.Equal(new[] { 0, 40, -3 }, scene.Manager.CurrentScene);
    }

    [Fact]
    public void TheFinishComesOnceTheLengthIsReached_ExactlyAtASegmentEndIncluded()
    {
        var scene = new TrackScene(data: TrackScene.Straights(12));
        scene.Manager.FirstLevelScene = new List<int> { 0, 2, 3, 4, 5 };
        scene.BuildRace(raceNum: 0, sceneLength: 10_000f);
        // Measured from the built segments instead of taken as 20 m, because a sloping segment is
        // slightly longer than its 10 m in plan.
        float exact = scene.Chain[0].GetLength() + scene.Chain[1].GetLength();

        scene.BuildRace(raceNum: 0, sceneLength: exact);
        Assert.Equal(new[] { 2 }, scene.MiddleTypes());

        scene.BuildRace(raceNum: 0, sceneLength: exact + 0.01f);
        Assert.Equal(new[] { 2, 3 }, scene.MiddleTypes());
        // The spawned length counts the start and the finish as well as the middles.
        Assert.Equal(scene.Chain.Sum(c => c.GetLength()), scene.Manager.SpawnedSceneLength, 3);
    }

    [Fact]
    public void SegmentsChainEndToEnd_TurnedOnlyAboutTheVertical()
    {
        var scene = new TrackScene(seed: 3);
        scene.BuildRace(raceNum: 4, sceneLength: 2000f);
        var chain = scene.Chain;

        Assert.Equal(new Vector3(0f, 0f, -5.78f), chain[0].Transform.Position);
        Assert.Equal(Quaternion.Identity, chain[0].Transform.Rotation);
        for (int i = 1; i < chain.Count; i++)
        {
            // A segment followed backward is entered at the far end of its spline, so its entry is
            // at percent 1.
            var entry = chain[i].splineComputer.Evaluate(chain[i].followDirection == Flume.Engine.Splines.Spline.Direction.Forward ? 0.0 : 1.0);
            Assert.True(Vector3.Distance(chain[i - 1].GetLastPointPos(), entry.Position) < 1e-3f, $"gap before segment {i}");
            Assert.Equal(chain[i - 1].GetLastPointPos(), chain[i].Transform.Position);
            var r = chain[i].Transform.Rotation;
            // A rotation about the vertical alone has no X or Z part in its quaternion, so the
            // slope built into a segment is never tilted by its placement.
            Assert.Equal(0f, r.X, 5);
            Assert.Equal(0f, r.Z, 5);
            // The tube runs on without a kink: the headings at the joint agree.
            Vector3 exitDir = Vector3.Transform(Mathx.Forward, chain[i - 1].GetLastPointRotation());
            // The spline's forward points towards rising percent, against the travel in a backward
            // segment, hence the sign. Only headings are compared, and a dot product of 0.9999
            // allows about 0.8° between them.
            Vector3 entryDir = chain[i].followDirection == Flume.Engine.Splines.Spline.Direction.Forward ? entry.Forward : -entry.Forward;
            Assert.True(Vector3.Dot(Flatten(exitDir), Flatten(entryDir)) > 0.9999f, $"kink before segment {i}");
        }
    }

    private static Vector3 Flatten(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0f, v.Z));

    [Fact]
    public void LaterRaces_ReuseThePool_AndKeepTheStartAndFinish()
    {
        var scene = new TrackScene();
        scene.BuildRace(raceNum: 3, sceneLength: 2000f);
        var first = scene.Manager.firstTubeSceneController;
        var finish = scene.Manager.finishTubeSceneController;
        // Copied because the chain is empty once StopScene has run.
        var used = scene.Chain.ToList();
        // Inactive objects have to be counted, since pooled segments are switched off.
        int instances = scene.World.FindObjectsOfType<TubeSceneController>(includeInactive: true).Count;

        scene.Manager.StopScene();
        Assert.Empty(scene.Chain);
        Assert.All(scene.Manager.LoadedScenes.SelectMany(p => p), c =>
        {
            Assert.False(c.isUsedInCurrentLevel);
            Assert.False(c.GameObject.ActiveSelf);
        });
        // Unlike the pooled segments, the start stays visible after a stop.
        Assert.True(first!.GameObject.ActiveSelf);

        // The same chain again (entry k read for chain position k): every segment comes from the pool.
        var middles = scene.MiddleTypes();
        DataManager.GetRaceSettings().lastSavedScene = new List<int> { 0 }.Concat(middles).ToList();
        scene.BuildRace(raceNum: 3, sceneLength: 2000f, generate: false);

        Assert.Same(first, scene.Manager.firstTubeSceneController);
        Assert.Same(finish, scene.Manager.finishTubeSceneController);
        Assert.Equal(instances, scene.World.FindObjectsOfType<TubeSceneController>(includeInactive: true).Count);
        Assert.All(scene.Chain, c => Assert.True(c.GameObject.ActiveSelf));
        Assert.Equal(middles, scene.MiddleTypes());
        Assert.Equal(used.Skip(1).Take(middles.Count).Select(c => c.TubeSceneIndex), middles);
    }

    [Fact]
    public void SceneMode_BuildsTheSameChainOverLaterFrames()
    {
        var byTemplate = new TrackScene(seed: 9);
        byTemplate.BuildRace(raceNum: 2, sceneLength: 600f);

        var byScene = new TrackScene(seed: 9);
        // Without templates InitScene returns before anything is placed, and the chain grows while
        // the world runs its frames. Equal seeds make both scenes draw the same types.
        byScene.Manager.m_LoadWithTemplates = false;
        byScene.BuildRace(raceNum: 2, sceneLength: 600f);
        Assert.Empty(byScene.Chain);
        // The finish is placed last, so its controller marks the end of loading; the limit of 100
        // frames turns a load that never ends into a failed comparison.
        for (int frame = 0; frame < 100 && byScene.Manager.finishTubeSceneController == null; frame++) byScene.World.Frame(1f / 60f);

        Assert.Equal(byTemplate.Chain.Select(c => c.TubeSceneIndex), byScene.Chain.Select(c => c.TubeSceneIndex));
        Assert.Equal(byTemplate.Manager.SpawnedSceneLength, byScene.Manager.SpawnedSceneLength, 3);
        Assert.Equal(byTemplate.Chain[^1].Transform.Position, byScene.Chain[^1].Transform.Position);
    }

    [Fact]
    public void TheGameOverVolume_LiesBelowTheWholeTrackAndBeyondItsSides()
    {
        var scene = new TrackScene(seed: 5);
        scene.BuildRace(raceNum: 6, sceneLength: 2000f);
        var box = scene.Manager.gameOverVolume!;
        var bounds = box.Bounds;

        Assert.Equal("gameOver", box.GameObject.Tag);
        Assert.True(box.IsTrigger);
        foreach (var c in scene.Chain)
        {
            foreach (var p in c.shape!.Positions)
            {
                var w = c.Transform.TransformPoint(p);
                // The positions lie on the centre line, so taking off the radius gives the lowest
                // point of the tube, and the top of the box must be at least another metre below
                // that.
                Assert.True(bounds.Max.Y < w.Y - scene.Data.tube.radius - 1f);
                Assert.InRange(w.X, bounds.Min.X + 100f, bounds.Max.X - 100f);
                Assert.InRange(w.Z, bounds.Min.Z + 100f, bounds.Max.Z - 100f);
            }
        }
    }

    [Fact]
    public void TheBoosterTimer_SpawnsUntilTheSceneStops()
    {
        var scene = new TrackScene();
        scene.Manager.BoosterTemplate = new Template("booster", w =>
        {
            var go = w.CreateObject("Booster");
            // The tag is what the counts below search for.
            go.Tag = "BoosterContainer";
            return go;
        });
        scene.Manager.BoosterSpawnTimerSeconds = new Vector2(1f, 2f);
        scene.BuildRace(raceNum: 3, sceneLength: 500f);
        scene.Manager.StartScene(boostersEnabled: true);
        scene.Manager.StartScene(boostersEnabled: true); // a second start replaces the running timer

        scene.World.Run(6.1f);
        int spawned = scene.World.FindGameObjectsWithTag("BoosterContainer").Count;
        // With gaps of 1 to 2 s, 6.1 s holds 3 to 6 spawns; two timers running side by side would
        // give 6 to 12.
        Assert.InRange(spawned, 3, 6);
        Assert.All(scene.World.FindGameObjectsWithTag("BoosterContainer"), b => Assert.Same(scene.Manager.Transform, b.Transform.Parent));

        scene.Manager.StopScene();
        scene.World.Run(5f);
        // Five more seconds would hold at least two further spawns, so an equal count shows the
        // timer has ended. Boosters already spawned stay in the world.
        Assert.Equal(spawned, scene.World.FindGameObjectsWithTag("BoosterContainer").Count);
    }

    [Theory]
    [InlineData(false, null)]  // the game's scene is the world's main scene
    [InlineData(true, "game")]
    public void FixLights_MakesTheGamesSceneActiveAgain_AfterAnotherWasActive_AndLeavesNoBuffer(bool gameSceneLoaded, string? expected)
    {
        var scene = new TrackScene();
        var scenes = scene.World.Scenes;
        if (gameSceneLoaded) scenes.CreateScene("game");
        // An environment scene loaded additively was left active.
        scenes.CreateScene("Lagoon");
        scenes.SetActiveScene("Lagoon");

        scene.Manager.fixLights();

        // A null active scene stands for the world's main scene, the result when no scene called
        // "game" is loaded.
        Assert.Equal(expected, scenes.ActiveScene);
        Assert.False(scenes.IsLoaded("Buffer"));
        // The environment only loses its active status and must not be unloaded.
        Assert.True(scenes.IsLoaded("Lagoon"));
    }
}
