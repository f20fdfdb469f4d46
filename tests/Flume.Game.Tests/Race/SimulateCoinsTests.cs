/*
 * Runs three simulated races per test and reads the JSON line each race leaves, checking that its
 * coin figures agree with one another. Both tests first drop the line that has a "summary"
 * property, so that only race lines are counted and summed.
 */
using Flume.Game.Tests.Headless;
using Flume.Headless;

namespace Flume.Game.Tests.Race;

public class SimulateCoinsTests
{
    [Fact]
    public void Each_race_line_reports_the_coins_credited_and_the_balance_they_add_up_to()
    {
        var races = SimulatedRaces.Run(new SimulateOptions { Races = 3, Seed = 2, StuckAfterSeconds = 300 }).lines
            .Where(l => !l.TryGetProperty("summary", out _)).ToList();
        Assert.Equal(3, races.Count);

        // The total starts at zero, so the first line's balance must equal its own coins; credits
        // of 40 and then 0 need balances of 40 and 40.
        int balance = 0;
        foreach (var line in races)
        {
            int coins = line.GetProperty("coins").GetInt32();
            string result = line.GetProperty("result").GetString()!;
            // A finish in the first three always earns its place bonus; a game over credits nothing.
            if (result == "finished" && line.GetProperty("place").GetInt32() <= 3) Assert.True(coins > 0, line.ToString());
            else if (result != "finished") Assert.Equal(0, coins);
            balance += coins;
            Assert.Equal(balance, line.GetProperty("balance").GetInt32());
        }
    }

    [Fact]
    public void Race_lines_count_the_coins_picked_up_on_the_track_within_what_a_finish_credits()
    {
        var races = SimulatedRaces.Run(new SimulateOptions { Races = 3, Seed = 4, StuckAfterSeconds = 300 }).lines
            .Where(l => !l.TryGetProperty("summary", out _)).ToList();
        Assert.Equal(3, races.Count);
        // Keeps the loop below from passing on nothing: if no race had a pick-up, the comparison
        // of coins with picked would hold for any credit of zero or more.
        Assert.Contains(races, l => l.GetProperty("trackCoins").GetInt32() > 0);
        foreach (var line in races)
        {
            int picked = line.GetProperty("trackCoins").GetInt32();
            Assert.True(picked >= 0, line.ToString());
            // A finish credits the coins picked up, and bonuses, at least once.
            if (line.GetProperty("result").GetString() == "finished") Assert.True(line.GetProperty("coins").GetInt32() >= picked, line.ToString());
        }
    }
}
