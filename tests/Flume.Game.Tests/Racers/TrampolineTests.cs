using System.Numerics;
using static Flume.Game.Racers.CharController;

namespace Flume.Game.Tests.Racers;

public class TrampolineTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(100f)]
    [InlineData(-100f)]
    public void A_trampoline_throw_before_a_bend_comes_down_on_the_wall_after_the_bend_where_it_was_steered(float steering)
    {
        // A short straight, then a segment turned 60° to the right: a straight ballistic throw would miss it.
        var scene = new RacerScene();
        var straight = scene.AddTube(Vector3.Zero, 25f);
        scene.AddTube(new Vector3(0f, 0f, 25f), 150f, yawDegrees: 60f);
        scene.BuildTrack();
        var racer = scene.AddRacer();
        var jumps = new List<bool>();
        racer.SetJumpedCallback((s, k, p, t) => jumps.Add(t));
        racer.SetFollowOffset(15f);
        racer.StartCharacter();
        racer.SetCurrentRot(20f, false);
        scene.RunSeconds(0.3f);
        float takeOff = racer.GetCurrentRot();

        Assert.True(racer.TrampolineJump(14f, 1f));
        Assert.Equal(CharacterStatus.TrampolineJump, racer.characterStatus);
        Assert.Equal(new[] { true }, jumps);
        // Only a racer riding the tube can be thrown.
        Assert.False(racer.TrampolineJump(14f, 1f));

        float highest = float.MinValue, fastest = 0f;
        int landings = 0;
        racer.SetLandedCallback(() => landings++);
        Assert.True(scene.RunUntil(() =>
        {
            if (racer.characterStatus == CharacterStatus.OnTube) return true;
            // Steering in the air pushes sideways, as hard as it can, every frame.
            racer.ControlCharacter(0f, steering, false);
            highest = MathF.Max(highest, racer.charRigidContainer.Position.Y);
            fastest = MathF.Max(fastest, racer.rb.Velocity.Length());
            return racer.characterStatus == CharacterStatus.OnTube;
        }, 5f), "never came down on the tube");

        Assert.True(highest > 4f, $"rose only to {highest}");
        // The pushes never add up to a runaway drift.
        Assert.True(fastest <= racer.TrampolineMaxSideSpeed + 1e-3f, $"drifted at {fastest} units per second");
        Assert.Equal(1, landings);
        Assert.Equal(1, racer.pathFollower.CurrentSplineIndex);
        Assert.True(racer.pathFollower.m_IsFollowing);
        Assert.True(racer.rb.IsKinematic);
        // It comes down where it flew over the wall, not up at the rim where it came back into the tube's volume.
        float landed = racer.GetCurrentRot();
        Assert.InRange(MathF.Abs(landed), 0f, racer.MaxControlRotation);
        if (steering == 0f) Assert.InRange(landed, takeOff - 3f, takeOff + 3f);
        else Assert.True(MathF.Sign(landed - takeOff) == MathF.Sign(steering) && MathF.Abs(landed - takeOff) > 15f, $"steered {steering} from {takeOff}, landed at {landed}");
        scene.RunSeconds(0.5f);
        Assert.Equal(CharacterStatus.OnTube, racer.characterStatus);
        Assert.InRange((racer.charRigidContainer.Position - racer.FollowerGO.Position).Length(), 3.5f, 4.2f);
        Assert.True(racer.pathFollower.FollowerDistancePassed > straight.GetLength() + 20f);
    }
}
