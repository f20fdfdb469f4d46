/*
 * Runs obstacles, boosters and trampolines in a small headless world made by ObstacleScene, where
 * time passes only when a test steps frames. Boosters get the most attention: they are set riding
 * with InitAhead, which takes the player's distance and speed as plain numbers, so no player is
 * needed. They are then followed to the track's end, through Boost, and through being put away and
 * renewed from the pool. The trampoline test uses fake racers that record what touched them and
 * how they were thrown. Each test builds its own scene, so tests share no world state.
 */
using System.Numerics;
using Flume.Engine;
using Flume.Engine.Animation;
using Flume.Engine.Effects;
using Flume.Engine.Physics;
using Flume.Game.Track;
using Flume.Game.Data;
using Flume.Game.Scenes;

namespace Flume.Game.Tests.Track.Obstacles;

public class ObstacleAndBoosterTests
{
    /// <summary>
    /// Sixty of these make a second, so the frame counts in the loops below can be read as times.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Fact]
    public void BreakObstacle_SwitchesOffItsVolumes_HidesTheVisual_ShowsTheBurst_AndASecondBreakChangesNothing()
    {
        var scene = new ObstacleScene(new[] { 50f, 50f });
        var obstacle = scene.World.Instantiate("BarrelLeft");
        var controller = obstacle.GetComponent<ObstacleController>()!;
        Assert.True(controller.VisualContainer!.ActiveSelf);
        Assert.False(controller.BreakParticles!.ActiveSelf);
        Assert.All(controller.boxColliders, b => Assert.True(b.CompareTag(ObstacleContent.ObstacleTag) && b.IsTrigger && b.Enabled));

        controller.BreakObstacle(null);
        scene.World.Frame(Frame);
        // Read one frame after the first break, once the particle system has been stepped, and
        // before the second break can affect it.
        int burst = controller.BreakParticles.GetComponent<ParticleSystem>()!.ParticleCount;
        controller.BreakObstacle(null);
        scene.World.Frame(Frame);

        // Checked after both breaks, so a second break that toggled anything back would show here.
        Assert.All(controller.boxColliders, b => Assert.False(b.Enabled));
        Assert.False(controller.VisualContainer.ActiveSelf);
        Assert.True(controller.BreakParticles.ActiveSelf);
        Assert.True(burst > 0);
        Assert.True(obstacle.Exists());
    }

    [Fact]
    public void Booster_StartsAheadOfThePlayer_RidesAtThePlayersSpeedLessItsMargin_SeatedOnTheWall()
    {
        var scene = new ObstacleScene(Enumerable.Repeat(100f, 8).ToArray());
        var booster = scene.World.Instantiate(scene.Booster, Vector3.Zero, Quaternion.Identity, scene.Track.Transform);
        var controller = booster.GetComponent<BoosterController>()!;

        controller.InitAhead(playerDistance: 100f, playerSpeed: 20f);

        var path = controller.pathFollower;
        Assert.Equal(100f + controller.SpawnDistanceFromPlayer, path.FollowerDistancePassed, 2);
        Assert.Equal(20f - controller.BoosterSpeedLessFromPlayer, path.splineFollower.FollowSpeed);
        Assert.InRange(controller.boosterAngle, -controller.BoosterMaxAngle, controller.BoosterMaxAngle);
        Assert.Contains(path, scene.Track.pathFollowers);

        float before = path.FollowerDistancePassed;
        for (int i = 0; i < 60; i++) scene.World.Frame(Frame);
        // Sixty frames are one second, and the speed is 20 less a margin of 4, hence 16 m.
        Assert.Equal(before + 16f, path.FollowerDistancePassed, 1);

        // Level track along +z: the wall lies the tube's radius from the z axis, at the booster's roll round it.
        var p = controller.BoosterVisual.Transform.Position;
        Assert.InRange(new Vector2(p.X, p.Y).Length(), scene.Data.tube.radius - 0.05f, scene.Data.tube.radius + 0.05f);
        // The arguments are arranged so that the bottom of the tube is 0 degrees and the angle
        // grows towards +x: a spot at (0, -r) gives 0, one at (r, 0) gives 90.
        float rollOfSpot = MathF.Atan2(p.X, -p.Y) * Mathx.Rad2Deg;
        Assert.Equal(controller.boosterAngle, rollOfSpot, 0.5f);
        // Standing on the wall's facet the ray hit.
        Assert.True(controller.hit.CompareTag(TubeSegmentBuilder.TubeTag));
        Assert.True(Mathx.Angle(controller.BoosterVisual.Transform.Up, controller.hit.Normal) < 0.1f);
    }

    [Fact]
    public void Booster_IsGoneAtTheEndOfTheTrack()
    {
        var scene = new ObstacleScene(Enumerable.Repeat(100f, 4).ToArray());
        var booster = scene.World.Instantiate(scene.Booster, Vector3.Zero, Quaternion.Identity, scene.Track.Transform);
        var controller = booster.GetComponent<BoosterController>()!;
        controller.InitAhead(playerDistance: 300f, playerSpeed: 24f); // 45 m before the end, at 20 m/s

        // 45 m at 20 m/s takes 2.25 s, or 135 frames. After 120 frames the booster must still
        // exist, and within 60 more it must be gone; the early exit keeps the loops from stepping
        // past its removal.
        for (int i = 0; i < 120 && !booster.IsDestroyed; i++) scene.World.Frame(Frame);
        Assert.False(booster.IsDestroyed);
        for (int i = 0; i < 60 && !booster.IsDestroyed; i++) scene.World.Frame(Frame);
        Assert.True(booster.IsDestroyed);
    }

    // A booster that rode, played "Boost" and was put away at the reset, then set riding again: renewed from the pool
    // (pooled) or a new one from the template; the same seed and history, so both draw the same roll.
    private static (ObstacleScene scene, BoosterController booster, BoosterController used) BoosterAfterAReset(bool pooled)
    {
        var scene = new ObstacleScene(Enumerable.Repeat(100f, 8).ToArray());
        var used = scene.World.Instantiate(scene.Booster, Vector3.Zero, Quaternion.Identity, scene.Track.Transform).GetComponent<BoosterController>()!;
        used.InitAhead(playerDistance: 50f, playerSpeed: 30f);
        for (int i = 0; i < 50; i++) scene.World.Frame(Frame);
        // Riding and then boosting leaves the booster with distance, speed and animation state of
        // its own, which Renew has to clear before the booster can pass for a new one.
        used.Boost();
        for (int i = 0; i < 5; i++) scene.World.Frame(Frame);
        scene.Track.PutAwayBoosters();
        scene.World.Frame(Frame);

        BoosterController booster;
        if (pooled)
        {
            // Renew comes before InitAhead, which both branches share below, so the two boosters
            // differ only in where they came from.
            used.Renew();
            booster = used;
        }
        else
        {
            // The used booster stays put away in this world, and a second one is built beside it.
            booster = scene.World.Instantiate(scene.Booster, Vector3.Zero, Quaternion.Identity, scene.Track.Transform).GetComponent<BoosterController>()!;
        }
        booster.InitAhead(playerDistance: 150f, playerSpeed: 20f);
        return (scene, booster, used);
    }

    // Everything of a booster that a rider or the screen can tell, frame by frame.
    private static string BoosterState(BoosterController b)
    {
        var parts = Tree(b.Transform).Select(t => $"{t.GameObject.Name} {t.Position} {t.Rotation} {t.LossyScale}");
        var path = b.pathFollower;
        // Single throws unless the booster has exactly one box volume, so a lost or doubled volume
        // fails here.
        var volume = b.GameObject.GetComponentsInChildren<BoxCollider>().Single();
        var hits = new RaycastHit[16];
        // Cast from the control object down its own axis, with triggers included. Only hits on the
        // booster's own volume are counted below, which shows whether physics finds the volume
        // where the transforms put it; positions alone would not tell.
        int count = b.World.Physics.RaycastAll(b.ControlGO.Transform.Position, -b.ControlGO.Transform.Up, hits, float.PositiveInfinity, LayerMask.All, QueryTriggers.Collide);
        // Everything goes into one string so that a single comparison covers it and a failure
        // shows where the two boosters first differ.
        return string.Join("|", parts) + $"|{b.boosterAngle} {b.hit.Point} {b.hit.Normal}" +
            $"|{path.FollowerDistancePassed} {path.CurrentSplineIndex} {path.TotalPassedTubesLength} {path.currentSpeed} {path.prevSplineIndex} {path.AlreadyPassedTubeScenes.Count}" +
            $"|{path.splineFollower.Percent} {path.splineFollower.FollowSpeed} {b.animator!.CurrentStateName} {b.animator.NormalizedTime}" +
            $"|{hits.Take(count).Count(h => h.Collider == volume)}";
    }

    /// <summary>
    /// Lists a parent before its children, depth first, so two boosters of the same structure give
    /// their parts in the same order and can be compared as text.
    /// </summary>
    private static IEnumerable<Transform> Tree(Transform t) => t.Children.SelectMany(Tree).Prepend(t);

    [Fact]
    public void Booster_RenewedAfterTheReset_RidesExactlyAsANewOne()
    {
        // The two boosters live in separate worlds, so neither one's random draws or physics can
        // disturb the other's.
        var (pooledScene, pooled, used) = BoosterAfterAReset(pooled: true);
        var (freshScene, fresh, _) = BoosterAfterAReset(pooled: false);
        Assert.Same(used, pooled);
        // The follower must be registered exactly once: renewing must neither leave it off the
        // track's list nor add it twice.
        Assert.Single(pooledScene.Track.pathFollowers, pooled.pathFollower);

        for (int i = 0; i < 90; i++)
        {
            // Compared before stepping, so the first round checks the state straight after
            // InitAhead.
            Assert.Equal(BoosterState(fresh), BoosterState(pooled));
            // Boosting at round 40 leaves 49 compared states after it, enough to cover the Boost
            // state and the return from it.
            if (i == 40)
            {
                pooled.Boost();
                fresh.Boost();
            }
            pooledScene.World.Frame(Frame);
            freshScene.World.Frame(Frame);
        }
    }

    [Fact]
    public void PutAwayBoosters_TakesThemOffTheTrack_AndTheTimerRenewsThemInsteadOfBuildingNew()
    {
        var scene = new ObstacleScene(Enumerable.Repeat(100f, 8).ToArray());
        scene.Track.BoosterTemplate = scene.Booster;
        // Equal ends take the chance out of the spacing: one booster each second.
        scene.Track.BoosterSpawnTimerSeconds = new Vector2(1f, 1f);
        scene.Track.BoosterPoolSize = 2;
        scene.Track.StartScene(boostersEnabled: true);
        // The pool is filled before the timer runs: built, but none on the track.
        Assert.Equal(2, scene.World.FindObjectsOfType<BoosterController>(includeInactive: true).Count);
        // The search above counts inactive boosters too, while this one finds only those set on
        // the track; together they show that the pool is built but waiting.
        Assert.Empty(scene.World.FindGameObjectsWithTag(BoosterController.ContainerTag));

        // The extra 0.1 s keeps the second spawn, due at 2 s, clear of the edge of the run.
        scene.World.Run(2.1f);
        var riding = scene.World.FindGameObjectsWithTag(BoosterController.ContainerTag);
        Assert.Equal(2, riding.Count);
        // Still two in all, so both riders came out of the pool.
        Assert.Equal(2, scene.World.FindObjectsOfType<BoosterController>(includeInactive: true).Count);

        scene.Track.PutAwayBoosters();
        Assert.Empty(scene.World.FindGameObjectsWithTag(BoosterController.ContainerTag));
        // The list found earlier still holds the boosters put away, so their followers can be
        // looked up and shown to have left the track.
        Assert.DoesNotContain(scene.Track.pathFollowers, f => riding.Any(b => b.GetComponent<PathFollower>() == f));

        // Three spawns against a pool of two: both old boosters must return, and only the third
        // may be a new one.
        scene.World.Run(3.1f);
        var again = scene.World.FindGameObjectsWithTag(BoosterController.ContainerTag);
        Assert.Equal(3, again.Count);
        Assert.Equal(2, again.Count(riding.Contains));
        Assert.All(again, b => Assert.True(b.GetComponent<PathFollower>()!.m_IsFollowing));
    }

    [Fact]
    public void Booster_HasTheStructureTheRacersBoostReliesOn_AndPlaysBoost()
    {
        var scene = new ObstacleScene(new[] { 50f, 50f });
        var booster = scene.World.Instantiate(scene.Booster, Vector3.Zero, Quaternion.Identity, scene.Track.Transform);
        Assert.Equal(ObstacleContent.BoosterContainerTag, booster.Tag);
        var volume = booster.GetComponentsInChildren<BoxCollider>().Single();
        Assert.True(volume.IsTrigger && volume.CompareTag(ObstacleContent.BoosterTag));
        // The controller must sit exactly two levels above the trigger volume; one more object in
        // between would give null here.
        var controller = volume.Transform.Parent!.Parent!.GameObject.GetComponent<BoosterController>();
        Assert.NotNull(controller);

        controller!.Boost();
        Assert.True(controller.animator!.IsInState(BoosterController.BoostState));
        // 40 frames are two thirds of a second, by which time the Boost state must have ended
        // without another call.
        for (int i = 0; i < 40; i++) scene.World.Frame(Frame);
        Assert.False(controller.animator.IsInState(BoosterController.BoostState));
    }

    [Fact]
    public void EveryObstacleTrampolineAndBooster_FadesNearTheCamera_AsTheLevelDataSays()
    {
        var scene = new ObstacleScene(new[] { 50f, 50f });
        var fade = ObstacleScene.Obstacles.nearCameraFade;
        // A zero or reversed range in the data would make the equality below prove little.
        Assert.True(fade.Y > fade.X && fade.X > 0f);
        // The names come from the level data, so an obstacle added there is covered without
        // changing this test.
        var templates = ObstacleScene.Obstacles.obstacles.Select(o => scene.World.GetTemplate(o.name)).Append(scene.Booster);
        foreach (var template in templates)
        {
            var prop = scene.World.Instantiate(template, Vector3.Zero, Quaternion.Identity);
            // Inactive parts are included because some, such as the break burst, start hidden and
            // are shown later.
            var renderers = prop.GetComponentsInChildren<Engine.Rendering.MeshRenderer>(includeInactive: true);
            Assert.NotEmpty(renderers);
            Assert.All(renderers, r => Assert.Equal(fade, r.NearFade));
        }
    }

    [Fact]
    public void Trampoline_ThrowsUpARacersContactSphere_NotItsOtherVolumes_AndOnlyTheBotSensorsSeeItsHint()
    {
        var scene = new ObstacleScene(new[] { 50f, 50f });
        var pad = scene.World.Instantiate(scene.World.GetTemplate("TrampolineLeft"), new Vector3(0f, 0f, 30f), Quaternion.Identity);
        var data = ObstacleScene.Obstacles.obstacles.Single(o => o.name == "TrampolineLeft");
        pad.GetComponentInChildren<TrampolineController>()!.SetBotsAvoid(true);
        int bodyLayer = RacerContent.ReadData(LevelData.Open()).player.bodyLayer;
        var racer = Racer(scene.World, "character", new Vector3(0f, 0.5f, 20f), bodyLayer);
        var sensor = Racer(scene.World, "sensor", new Vector3(3f, 0.5f, 20f), ObstacleScene.SensorLayer);
        // One frame with both racers 10 m short of the pad, so the move below counts as entering
        // its volumes.
        scene.World.Frame(Frame);

        racer.Transform.Position = new Vector3(0f, 0.5f, 30f);
        sensor.Transform.Position = new Vector3(0.3f, 0.5f, 30f);
        scene.World.Frame(Frame);
        // A second frame with the spheres still on the pad: the list of jumps must hold one entry,
        // so staying inside must not throw again.
        scene.World.Frame(Frame);

        var jumps = racer.GetComponent<FakeJumper>()!.Jumps;
        Assert.Equal(new[] { (data.JumpUpSpeed, data.JumpForwardK) }, jumps);
        Assert.Empty(sensor.GetComponent<FakeJumper>()!.Jumps);
        Assert.True(pad.GetComponentInChildren<Animator>()!.IsInState(TrampolineController.BounceState));
        // The racer's body meets the pad and never the obstacle-shaped hint, which only the sensor meets.
        var touched = racer.GetComponent<FakeJumper>()!.Touched;
        Assert.Contains(TrampolineController.TrampolineTag, touched);
        Assert.DoesNotContain(ObstacleContent.ObstacleTag, touched);
        Assert.Contains(ObstacleContent.ObstacleTag, sensor.GetComponent<FakeJumper>()!.Touched);
    }

    /// <summary>
    /// Makes a racer with its body and recorder on the root and a tagged contact sphere on a child,
    /// the tag being what tells a character from a sensor. The sphere's contacts are reported to
    /// the root, where FakeJumper collects them.
    /// </summary>
    private static GameObject Racer(World world, string tag, Vector3 at, int layer)
    {
        var go = world.CreateObject("racer " + tag);
        go.Layer = layer;
        go.Transform.Position = at;
        go.AddComponent<FakeJumper>();
        var body = go.AddComponent<Rigidbody>();
        // Kinematic, so gravity does not move the racer and it stays where the test puts it.
        body.IsKinematic = true;
        var sphereObject = world.CreateObject("sphere", go.Transform);
        sphereObject.Tag = tag;
        sphereObject.Layer = layer;
        var sphere = sphereObject.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        sphere.IsTrigger = true;
        return go;
    }

    private sealed class FakeJumper : Behaviour, ITrampolineJumper
    {
        public List<(float, float)> Jumps { get; } = new();

        /// <summary>Tags of the volumes the racer's sphere entered.</summary>
        public List<string> Touched { get; } = new();

        protected override void OnTriggerEnter(Collider other) => Touched.Add(other.Tag);

        /// <summary>
        /// Only records the two values and moves nothing, so the racer stays on the pad for the
        /// frames that follow.
        /// </summary>
        public bool TrampolineJump(float upwardSpeed, float forwardSpeedMultiplier)
        {
            Jumps.Add((upwardSpeed, forwardSpeedMultiplier));
            return true;
        }
    }
}
