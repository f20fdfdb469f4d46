/*
 * Checks the built scenery of the environments: where the pool lies relative to the tube's exit,
 * which animated parts exist, how many triangles are used, and which objects switch when the racer
 * is in the pool. Expected values are computed from the same environment and track data the game
 * reads, so a change to the data moves both sides together. The first test walks one running game
 * through the environments by changing the race number and reopening the menu; the second toggles
 * the pool view of a single one.
 */
using System.Numerics;
using Flume.Engine;
using Flume.Engine.Physics;
using Flume.Engine.Rendering;
using Flume.Game.Core;
using Flume.Game.Track;
using Flume.Game.Track.Scenery;
using Flume.Game.Scenes;

namespace Flume.Game.Tests.Track.Environments;

public class EnvironmentSceneTests
{
    [Fact]
    public void EveryEnvironment_HasItsPoolAtTheFinish_ItsSceneryAlive_AndStaysLean()
    {
        // This cohort puts all five environments in play; with three, race 15 would wrap back to
        // environment 0.
        var game = EnvironmentGame.Start(cohort: "WithMap4And5");
        var em = game.Environments();
        var data = EnvironmentContent.ReadData(game.Context.Data);
        var track = TrackContent.ReadData(game.Context.Data);
        Assert.True(em.environments.Length >= 5);
        for (int i = 0; i < em.environments.Length; i++)
        {
            // Five races per environment, so 5 * i is the first race of environment i. It must be
            // set before OpenMenu, which prepares the race from it.
            DataManager.GetRaceSettings().RaceNum = 5 * i;
            game.GameManager.OpenMenu();
            game.Step();
            Assert.Equal(i, em.m_CurrentEnvironmentIndex);
            var roots = game.World.FindGameObjectsWithTag(EnvironmentController.EnvironmentTag);
            // One root for the start and one for the finish; more would mean the previous
            // environment was not removed.
            Assert.Equal(2, roots.Count);

            // The pool: registered, its water a "poolWater" trigger from just above the surface to the floor, beyond the exit.
            var pool = game.GameManager.poolController;
            Assert.True(pool.Exists() && pool.Transform.IsChildOf(em.finishEnvironmentController!.Transform));
            var water = pool.PoolWater;
            Assert.Equal(PoolWater.PoolWaterTag, water.Tag);
            var volume = water.GetComponent<BoxCollider>()!;
            Assert.True(volume.IsTrigger && volume.Enabled);
            float surface = water.Transform.Position.Y;
            // The trigger reaches half a unit above the surface, and down to the pool's depth
            // below it.
            Assert.Equal(surface + 0.5f, volume.Bounds.Max.Y, 0.01f);
            Assert.Equal(surface - data.pool.depth, volume.Bounds.Min.Y, 0.01f);
            var finish = game.GameManager.sceneManager.finishTubeSceneController!;
            var exit = finish.GetLastPointPos();
            var heading = Vector3.Transform(Mathx.Forward, finish.GetLastPointRotation());
            // The exit may point up or down; flattening and normalizing its direction makes the
            // dot product below a distance along the ground.
            heading = Vector3.Normalize(heading with { Y = 0f });
            var toWater = water.Transform.Position - exit;
            // The water's position is its middle, hence half the length: a gap of 10 and a length
            // of 40 would put it 30 beyond the exit.
            Assert.Equal(data.pool.gap + data.pool.length * 0.5f, Vector3.Dot(toWater, heading), 0.1f);
            // The exit point is on the tube's centre line, so the radius and wall thickness lead
            // down to the tube's outer underside, and the surface lies surfaceDrop below that.
            Assert.Equal(track.tube.radius + track.tube.wallThickness + data.pool.surfaceDrop, exit.Y - surface, 0.05f);

            // Every animated kind of scenery is there, and the whole environment stays well inside the frame's budget.
            var all = roots.SelectMany(r => r.GetComponentsInChildren<Component>(includeInactive: true)).ToList();
            Assert.Contains(all, c => c is karusselController);
            Assert.Contains(all, c => c is karuselCapsule);
            Assert.Contains(all, c => c is sunrotating);
            Assert.Contains(all, c => c is crownScript);
            Assert.Contains(all, c => c is SimpleRotator);
            Assert.Contains(all, c => c is waterAnimation);
            Assert.Contains(all, c => c is LPWWaterChunk);
            // Spectators stand on two sides, and only those with an animator count.
            Assert.Equal(2 * data.pool.spectatorsPerSide, all.Count(c => c is AudienceCharController a && a.animator != null));
            // The sum covers both roots and includes inactive objects, so hidden scenery also
            // counts towards the limit.
            int triangles = all.OfType<MeshRenderer>().Sum(r => r.Mesh!.TriangleCount);
            Assert.True(triangles < 22_000, $"{em.environments[i].environmentName}: {triangles} triangles");
            Assert.NotNull(Light.Main(game.World));
            Assert.Equal(data.environments[i].fogColor, RenderSettings.Of(game.World).FogColor);
        }
    }

    [Fact]
    public void InThePool_TheHideListsGo_AndTheShowListsCome_AndBack()
    {
        var game = EnvironmentGame.Start();
        var pool = game.GameManager.poolController;
        var finish = game.Environments().finishEnvironmentController!;
        // Both the pool and the finish environment own such lists, and one call on the pool must
        // switch them all.
        var hidden = pool.SceneElementsToHideAtPool.Concat(finish.SceneElementsToHideAtPool).ToArray();
        var shown = pool.SceneElementsToShowAtPool.Concat(finish.SceneElementsToShowAtPool).ToArray();
        // Assert.All passes on an empty list, so the lists must be shown to hold something first.
        Assert.NotEmpty(hidden);
        Assert.NotEmpty(shown);
        Assert.All(hidden, g => Assert.True(g.ActiveSelf));
        Assert.All(shown, g => Assert.False(g.ActiveSelf));

        pool.HideScene();
        Assert.All(hidden, g => Assert.False(g.ActiveSelf));
        Assert.All(shown, g => Assert.True(g.ActiveSelf));

        // ShowScene must restore exactly the starting state checked above.
        pool.ShowScene();
        Assert.All(hidden, g => Assert.True(g.ActiveSelf));
        Assert.All(shown, g => Assert.False(g.ActiveSelf));
    }
}
