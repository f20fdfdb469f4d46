using Flume.Headless;

namespace Flume.Game.Tests.Headless;

/// <summary>
/// A world nothing draws (simulate's) skips the pictures, the meshes' posing and whatever else only drawing uses;
/// the game it plays must be the very one the window plays.
/// </summary>
public class UndrawnWorldTests
{
    [Fact]
    public void A_world_nothing_draws_plays_the_same_race_as_a_drawn_one()
    {
        static string Play(bool drawn)
        {
            var game = new TestGame(seed: 5, autoplay: true, fromRace: 7, drawn: drawn);
            var hash = new RaceStateHash();
            // Through the menu, the countdown and half a minute of a race-7 field.
            for (int frame = 0; frame < 45 * 60; frame++)
            {
                game.Step();
                hash.AfterFrame(game.World, game.GameManager);
            }
            Assert.True(game.GameManager.GameInitialized);
            return hash.Text;
        }

        Assert.Equal(Play(drawn: true), Play(drawn: false));
    }
}
