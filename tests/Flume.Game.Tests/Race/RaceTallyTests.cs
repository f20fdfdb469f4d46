/*
 * Checks how a RaceTally turns a run of launches and landings into counts and into the cause of
 * the player's knock-out. Each test drives a fresh tally directly, with no world or scene,
 * reporting events in race order and then calling PlayerGameOver before reading
 * PlayerKnockedOutBy. The cause rests on the player's flight still open at that call, so the order
 * of the calls matters.
 */
using Flume.Game.Race;

namespace Flume.Game.Tests.Race;

public class RaceTallyTests
{
    [Theory]
    [InlineData(LaunchCause.Bump, true, KnockOutCause.Rival)]
    [InlineData(LaunchCause.Bump, false, KnockOutCause.Obstacle)] // an obstacle cleared the bumper
    [InlineData(LaunchCause.Trampoline, false, KnockOutCause.Obstacle)]
    [InlineData(LaunchCause.Swing, false, KnockOutCause.Self)]
    [InlineData(LaunchCause.SelfJump, false, KnockOutCause.Self)]
    public void The_players_game_over_is_put_down_to_the_flight_it_is_on(LaunchCause cause, bool byRival, KnockOutCause expected)
    {
        var tally = new RaceTally();
        tally.Launched(isPlayer: false, LaunchCause.Bump, byRival: true); // a bot's flight says nothing of the player
        tally.Launched(isPlayer: true, cause, byRival);
        tally.PlayerGameOver();
        Assert.Equal(expected, tally.PlayerKnockedOutBy);
    }

    [Fact]
    public void A_landing_ends_the_players_flight_counts_shortcuts_and_the_intro_clears_everything()
    {
        var tally = new RaceTally();
        Assert.Equal(KnockOutCause.None, tally.PlayerKnockedOutBy);
        tally.Launched(isPlayer: true, LaunchCause.Bump, byRival: true);
        tally.Landed(isPlayer: true, laterSegment: true);
        tally.Launched(isPlayer: false, LaunchCause.Trampoline, byRival: false);
        tally.Landed(isPlayer: false, laterSegment: false);
        // Back on the tube when it fell: the rival's old hit is not the cause.
        tally.PlayerGameOver();
        Assert.Equal(KnockOutCause.Self, tally.PlayerKnockedOutBy);
        // Launch counts take in every racer: the bump is the player's, the trampoline a bot's. The
        // bot's landing passes laterSegment false and adds no shortcut, so the player's landing
        // makes the one.
        Assert.Equal((1, 1, 1), (tally.Launches(LaunchCause.Bump), tally.Launches(LaunchCause.Trampoline), tally.Shortcuts));

        // The same tally is reused so that Clear has a cause and three counts of one to wipe.
        tally.Clear();
        Assert.Equal(KnockOutCause.None, tally.PlayerKnockedOutBy);
        Assert.Equal(0, tally.Launches(LaunchCause.Bump) + tally.Launches(LaunchCause.Trampoline) + tally.Shortcuts);
    }
}
