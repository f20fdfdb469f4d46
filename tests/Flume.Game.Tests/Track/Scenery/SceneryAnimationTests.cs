/*
 * Checks the moving scenery: rides and their capsules, the sun, the crown, a rotator, scrolling
 * water and dancing spectators. Each test puts the components on bare objects in a small world,
 * advances it with Run or Frame and compares transforms, texture offsets or animator states with
 * values worked out from the elapsed time. One test checks the opposite, that the turning and
 * scrolling parts hold still when time is stopped or the world is not drawn.
 */
using System.Numerics;
using Flume.Engine;
using Flume.Engine.Animation;
using Flume.Engine.Rendering;
using Flume.Game.Track.Scenery;
using Flume.Game.Art;

namespace Flume.Game.Tests.Track.Scenery;

public class SceneryAnimationTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void ACapsuleOnARideKeepsItsWorldOrientation_WhileTheRideTurns()
    {
        var world = new World(1);
        var ride = world.CreateObject("ride");
        ride.Transform.Rotation = Mathx.Euler(0f, 0f, 90f); // a wheel stood on edge
        ride.AddComponent<karusselController>().Speed = 30f;
        var capsule = world.CreateObject("capsule", ride.Transform);
        capsule.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
        // This is the world rotation, set after parenting, so it does not include the ride's 90°
        // tilt.
        capsule.Transform.Rotation = Mathx.Euler(0f, 20f, 0f);
        capsule.AddComponent<karuselCapsule>();
        var start = capsule.Transform.Rotation;

        world.Run(10f);

        // Ten seconds at 30°/s: the ride turned 300° about its own up axis, the capsule went round with it upright.
        var expected = Mathx.Euler(0f, 0f, 90f) * Mathx.AngleAxis(300f, Mathx.Up);
        // At 30°/s one frame turns the ride by 0.5°, so the tolerance leaves room for less than
        // one frame of difference.
        Assert.True(Mathx.Angle(expected, ride.Transform.Rotation) < 0.5f);
        // Much tighter than a frame's turn: a capsule that corrected itself one frame late would
        // be 0.5° off and fail.
        Assert.True(Mathx.Angle(start, capsule.Transform.Rotation) < 0.01f);
        // Only the orientation is held; the ride still carries the capsule round.
        Assert.True(Vector3.Distance(capsule.Transform.Position, ride.Transform.TransformPoint(new Vector3(5f, 0f, 0f))) < 1e-3f);
    }

    [Fact]
    public void SunAndCrownFollowTheClock_TheRotatorTurnsAboutTheVertical_TheWaterScrolls()
    {
        var world = new World(1);
        var sun = world.CreateObject("sun").AddComponent<sunrotating>();
        sun.rotSpeed = 10f;
        var crown = world.CreateObject("crown").AddComponent<crownScript>();
        crown.RotSpeed = 40f;
        crown.Transform.LocalEulerAngles = new Vector3(-70f, 30f, 0f);
        // Its speed is left at the default, which the 20° expected after two seconds puts at
        // 10°/s.
        var rotator = world.CreateObject("rotator").AddComponent<SimpleRotator>();
        rotator.Transform.Rotation = Mathx.Euler(0f, 0f, 30f);
        var waterObject = world.CreateObject("water");
        var renderer = waterObject.AddComponent<MeshRenderer>();
        var shared = new Material("water");
        renderer.Material = shared;
        var water = waterObject.AddComponent<waterAnimation>();
        water.meshRenderer = renderer;
        water.speed = 0.25f;

        world.Run(2f);

        // The expected angles use the world's own clock, not the nominal 2 s, so rounding in the
        // frame steps does not matter. At 2 s the sun stands at 20°, the crown at 80° and the
        // water offset at 0.5.
        float clock = world.Time.Time;
        Assert.Equal(Mathx.WrapAngle360(10f * clock), crownRoll(sun.Transform), 0.01f);
        var e = crown.Transform.LocalEulerAngles;
        // Only the roll is driven; the crown keeps its own tilt and heading. The -70° reads back
        // as 290° because angles are wrapped to 0 to 360.
        Assert.Equal(Mathx.WrapAngle360(-70f), e.X, 0.01f);
        Assert.Equal(30f, e.Y, 0.01f);
        Assert.Equal(Mathx.WrapAngle360(40f * clock), e.Z, 0.05f);
        // Turned 20° about the world's vertical on top of its own tilt.
        Assert.True(Mathx.Angle(Mathx.Euler(0f, 20f, 0f) * Mathx.Euler(0f, 0f, 30f), rotator.Transform.Rotation) < 0.3f);
        Assert.Equal(new Vector2(0f, clock * 0.25f), renderer.Material!.TextureOffset);
        // The water scrolls a material of its own. Writing to the shared one would move the
        // texture on every mesh that uses it.
        Assert.NotSame(shared, renderer.Material);
        Assert.Equal(Vector2.Zero, shared.TextureOffset);

        static float crownRoll(Transform t) => t.LocalEulerAngles.Z;
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(1f, false)]
    public void AtTimeScaleZero_OrInAWorldNothingDraws_NothingTurnsOrScrolls(float timeScale, bool drawn)
    {
        var world = new World(1);
        var ride = world.CreateObject("ride").AddComponent<karusselController>();
        var sun = world.CreateObject("sun").AddComponent<sunrotating>();
        var crown = world.CreateObject("crown").AddComponent<crownScript>();
        var rotator = world.CreateObject("rotator").AddComponent<SimpleRotator>();
        var renderer = world.CreateObject("water").AddComponent<MeshRenderer>();
        var water = renderer.GameObject.AddComponent<waterAnimation>();
        water.meshRenderer = renderer;
        // The parts first move away from their starting pose, so that a jump back to it would be
        // noticed as well as further turning.
        world.Run(0.5f);
        var before = new[] { ride.Transform.Rotation, sun.Transform.Rotation, crown.Transform.Rotation, rotator.Transform.Rotation };
        var offset = renderer.Material!.TextureOffset;

        world.Time.TimeScale = timeScale;
        world.IsDrawn = drawn;
        world.Run(3f);

        // In three seconds of normal running the rotator alone would turn about 30°.
        var after = new[] { ride.Transform.Rotation, sun.Transform.Rotation, crown.Transform.Rotation, rotator.Transform.Rotation };
        for (int i = 0; i < before.Length; i++) Assert.True(Mathx.Angle(before[i], after[i]) < 1e-3f, $"part {i} turned");
        Assert.Equal(offset, renderer.Material.TextureOffset);
    }

    [Fact]
    public void Spectators_StartDancingWithinTwoSeconds_BothDancesAppear()
    {
        var world = new World(3);
        var animators = new List<Animator>();
        // With 24 spectators it is very unlikely that all pick the same dance, and the world's
        // fixed seed makes the outcome repeatable.
        for (int i = 0; i < 24; i++)
        {
            var go = world.CreateObject("spectator " + i);
            world.CreateObject(EnvironmentAnimations.SpectatorBody, go.Transform);
            var animator = go.AddComponent<Animator>();
            animator.Controller = EnvironmentAnimations.Spectator;
            go.AddComponent<AudienceCharController>().animator = animator;
            animators.Add(animator);
        }

        // After one frame nobody dances yet, which shows that the start is delayed. The 2.05 s
        // that follow leave about three frames beyond the two-second limit.
        world.Frame(Frame);
        Assert.All(animators, a => Assert.False(IsDancing(a)));
        world.Run(2.05f);

        Assert.All(animators, a => Assert.True(IsDancing(a)));
        Assert.Contains(animators, a => a.IsInState(AudienceCharController.Dance1));
        Assert.Contains(animators, a => a.IsInState(AudienceCharController.Dance2));

        static bool IsDancing(Animator a) => a.IsInState(AudienceCharController.Dance1) || a.IsInState(AudienceCharController.Dance2);
    }
}
