using System.Numerics;
using Flume.Engine;
using Flume.Game.Racers;
using static Flume.Game.Racers.CharController;

namespace Flume.Game.Tests.Racers;

public class TrampolineTests
{
    [Fact]
    public void A_trampoline_throw_before_a_bend_comes_down_on_the_tube_after_the_bend_even_when_steered_hard()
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
        scene.RunSeconds(0.2f);

        Assert.True(racer.TrampolineJump(14f, 1f));
        Assert.Equal(CharacterStatus.TrampolineJump, racer.characterStatus);
        Assert.Equal(new[] { true }, jumps);
        // Only a racer riding the tube can be thrown.
        Assert.False(racer.TrampolineJump(14f, 1f));

        float highest = float.MinValue;
        Assert.True(scene.RunUntil(() =>
        {
            // Steering in the air pushes sideways, as hard as it can.
            racer.ControlCharacter(0f, 100f, false);
            highest = MathF.Max(highest, racer.charRigidContainer.Position.Y);
            return racer.characterStatus == CharacterStatus.OnTube;
        }, 5f), "never came down on the tube");

        Assert.True(highest > 4f, $"rose only to {highest}");
        Assert.Equal(1, racer.pathFollower.CurrentSplineIndex);
        Assert.True(racer.pathFollower.m_IsFollowing);
        Assert.True(racer.rb.IsKinematic);
        scene.RunSeconds(0.5f);
        Assert.Equal(CharacterStatus.OnTube, racer.characterStatus);
        Assert.InRange((racer.charRigidContainer.Position - racer.FollowerGO.Position).Length(), 3.5f, 4.2f);
        Assert.True(racer.pathFollower.FollowerDistancePassed > straight.GetLength() + 20f);
    }
}
