using System.Numerics;
using Flume.Engine.Physics;
using Flume.Game.Scenes;

namespace Flume.Game.Tests.Track.Environments;

public class GroundGameOverTests
{
    private static bool InGameOver(TestGame game, Vector3 point)
    {
        Span<Collider> hits = new Collider[16];
        int n = game.World.Physics.OverlapSphere(point, 0.05f, hits, queryTriggers: QueryTriggers.Collide);
        for (int i = 0; i < n; i++)
            if (hits[i].GameObject.CompareTag(TrackContent.GameOverTag)) return true;
        return false;
    }

    [Fact]
    public void A_fall_beside_the_pool_ends_at_the_ground_but_the_dive_into_the_water_does_not()
    {
        var game = EnvironmentGame.Start();
        var gm = game.GameManager;
        var pool = EnvironmentContent.ReadData(game.Context.Data).pool;
        var frame = gm.poolController.Transform.Parent!;
        Vector3 At(float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z), frame.LocalToWorldMatrix);
        float plain = pool.deckHeight - 0.02f, mid = pool.gap + pool.length * 0.5f, beside = pool.width * 0.5f + pool.deckWidth + 10f;

        // Just under the plain beside the pool, before it and behind it: game over; the water and the deck's hole: not.
        Assert.True(InGameOver(game, At(beside, plain - 0.3f, mid)));
        Assert.True(InGameOver(game, At(-beside, plain - 0.3f, mid)));
        Assert.True(InGameOver(game, At(0f, plain - 0.3f, -40f)));
        Assert.True(InGameOver(game, At(0f, plain - 0.3f, pool.gap + pool.length + pool.deckWidth + 10f)));
        Assert.False(InGameOver(game, At(beside, plain + 0.3f, mid)));
        Assert.False(InGameOver(game, At(0f, -pool.depth + 1f, mid)));
        Assert.False(InGameOver(game, At(0f, plain - 0.3f, pool.gap - 1f)));

        // The player thrown out of the tube and falling above the plain is out of the race at the ground, not 20 m below it.
        gm.GameStartBtn();
        var player = gm.playerController;
        var racer = player.characterController;
        game.RunToGo();
        game.RunSeconds(2f);
        Assert.True(game.SwipeUntilThrown(player), "the swipe never threw the racer out");
        var rb = racer.charRigidController.rb;
        racer.charRigidContainer.Position = At(beside, plain + 3f, mid);
        Assert.True(game.RunUntil(() => gm.GameOverPanel.ActiveSelf, 1.5f), "no game over after the fall");
        Assert.True(rb.Transform.Position.Y > frame.Position.Y + plain - 3f, $"fell to {rb.Transform.Position.Y - frame.Position.Y - plain} below the plain");

        // Stood up for the game-over view: on the ground, not sunk into it.
        Assert.Equal(frame.Position.Y + plain, racer.charRigidContainer.Position.Y, 2);
    }
}
