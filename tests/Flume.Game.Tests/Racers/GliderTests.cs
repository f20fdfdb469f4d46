/*
 * Plays seeded autoplay races from race 3 and checks that the player's glider wing folds away.
 * Both tests reach the glider through the player's racer and judge the wing by the X scale of its
 * "Wing" child, where 0 is folded. One waits for a real flight and ends it in one of four ways;
 * the other opens and closes the glider by direct calls.
 */
using Flume.Game.Art;
using Flume.Game.Core;
using Flume.Game.Racers;

namespace Flume.Game.Tests.Racers;

public class GliderTests
{
    // Each way a glide can end, applied to the player in the middle of a real flight with the wing open.
    public static TheoryData<string> FlightEnds => new() { "no track ahead", "pool", "game over", "revival" };

    [Theory]
    [MemberData(nameof(FlightEnds))]
    public void The_wing_folds_whichever_way_the_flight_ends(string end)
    {
        var game = new TestGame(seed: 2, autoplay: true, fromRace: 3);
        var player = game.GameManager.playerController;
        var racer = player.characterController;
        var glider = racer.gliderController!;
        // Needs the race on, the wing open and the racer off the tube together, or the ending
        // below could hit a racer still riding.
        Assert.True(game.RunUntil(() => GameManager.GameStarted && glider.IsOpen
            && racer.characterStatus != CharController.CharacterStatus.OnTube, maxSeconds: 120f), "no glide in the race");
        game.RunSeconds(GliderMeshes.OpenTime);
        var wing = glider.Transform.Find("Wing")!;
        // Proves the wing did unfold; a wing that never opened would also pass the zero-scale
        // check at the end.
        Assert.True(wing.LocalScale.X > 0.9f);

        switch (end)
        {
            case "no track ahead":
                // The landing finds no spline: the finish jump follows at once, still in the air.
                racer.NearestPositionNotFound();
                break;
            case "pool":
                player.TriggeredFinishCollider();
                break;
            case "game over":
                player.GameOver();
                break;
            case "revival":
                racer.ReviveCharacter(racer.pathFollower.FollowerDistancePassed);
                break;
        }
        // No step runs after the switch, so the ending call itself must have started the fold.
        Assert.Equal(GliderController.CloseState, glider.anim.CurrentStateName);
        game.RunSeconds(GliderMeshes.CloseTime + 0.1f);
        Assert.Equal(0f, wing.LocalScale.X, 3);
    }

    [Fact]
    public void Folding_a_folded_wing_keeps_it_folded_and_a_folding_one_keeps_shrinking()
    {
        var game = new TestGame(seed: 2, autoplay: true, fromRace: 3);
        Assert.True(game.RunUntil(() => GameManager.GameStarted, maxSeconds: 30f));
        var glider = game.GameManager.playerController.characterController.gliderController!;
        var wing = glider.Transform.Find("Wing")!;
        glider.Init();
        glider.CloseGlider();
        game.Step();
        Assert.Equal(0f, wing.LocalScale.X, 3);

        glider.OpenGlider();
        game.RunSeconds(GliderMeshes.OpenTime);
        glider.CloseGlider();
        game.RunSeconds(GliderMeshes.CloseTime * 0.5f);
        float half = wing.LocalScale.X;
        // Closing again halfway must neither restart from full size (upper bound) nor snap shut
        // (lower bound).
        glider.CloseGlider();
        game.Step();
        Assert.InRange(wing.LocalScale.X, 0.01f, half);
    }
}
