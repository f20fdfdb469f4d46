using System.Numerics;
using Flume.Game.Core;
using static Flume.Game.Racers.CharController;

namespace Flume.Game.Tests.Racers;

public class ShortcutScenarioTests
{
    [Fact]
    public void A_player_flicked_over_the_rim_flies_lands_on_the_lower_tube_and_follows_it_from_the_nearest_point()
    {
        // Tube 0 runs level along +z; tube 1, next in the chain, runs below it and to its right.
        var scene = new RacerScene();
        var upper = scene.AddTube(Vector3.Zero, 30f);
        var lower = scene.AddTube(new Vector3(8f, -7f, 20f), 120f);
        scene.BuildTrack();
        var player = scene.AddPlayer();
        var racer = player.characterController;
        int landings = 0;
        racer.SetLandedCallback(() => landings++);
        player.StartPlayer();
        scene.RunSeconds(0.2f);
        Assert.Equal(0, racer.pathFollower.CurrentSplineIndex);

        // A fast drag to the right: every step turns the angle by more than the jump threshold.
        TouchManager.DeltaPosition = new Vector2(100f, 0f);
        Assert.True(scene.RunUntil(() =>
        {
            if (racer.characterStatus == CharacterStatus.OnTube) player.ControlPlayer();
            return racer.characterStatus != CharacterStatus.OnTube;
        }, 2f), "the flick never threw the racer out");
        TouchManager.DeltaPosition = Vector2.Zero;
        Assert.Equal(CharacterStatus.ControlJumped, racer.characterStatus);
        Assert.True(racer.charRigidContainer.Position.X > 3f, "it left over the right rim");
        float leftAt = racer.pathFollower.FollowerDistancePassed;

        Assert.True(scene.RunUntil(() => racer.characterStatus == CharacterStatus.OnTube, 4f), "never landed");
        Assert.Equal(1, landings);
        Assert.Equal(1, racer.pathFollower.CurrentSplineIndex);
        Assert.True(racer.pathFollower.m_IsFollowing);
        Assert.True(racer.rb.IsKinematic);
        Assert.True(player.LastAirTime > 0.8f, $"flew {player.LastAirTime} s");
        // Landed on the left wall of the lower tube, where it came down, and goes on from there.
        Assert.True(racer.currRot < -40f, $"landed at {racer.currRot}°");
        float landedAt = racer.pathFollower.FollowerDistancePassed;
        Assert.True(landedAt > upper.GetLength() + 5f, $"landed {landedAt} along the track");
        // The follower stands at the lower tube's point nearest to where the body came down, the body on its wall.
        Vector3 body = racer.charRigidContainer.Position;
        Assert.InRange((body - racer.FollowerGO.Position).Length(), 3.5f, 4.2f);
        Assert.InRange(body.Z, 30f, 60f);

        scene.RunSeconds(1f);
        Assert.Equal(CharacterStatus.OnTube, racer.characterStatus);
        Assert.Equal(1, racer.pathFollower.CurrentSplineIndex);
        Assert.Equal(racer.GetCurrentTotalSpeed(), racer.pathFollower.FollowerDistancePassed - landedAt, 1.5f);
        // Still riding on the lower tube's wall: 4 units from its centre line.
        Vector3 fromAxis = racer.charRigidContainer.Position - racer.FollowerGO.Position;
        Assert.InRange(fromAxis.Length(), 3.8f, 4.1f);
        Assert.Equal(lower.Transform.Position.X, racer.FollowerGO.Position.X, 3);
        Assert.True(leftAt < upper.GetLength());
    }
}
