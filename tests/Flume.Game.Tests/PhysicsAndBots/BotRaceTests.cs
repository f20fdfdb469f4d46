/*
 * Plays one seeded race that steers itself, from the menu to the end of the race, and checks that
 * racers really interact in it. After the start button the loop steps frame by frame and compares
 * a racer's status with the copy kept from the frame before, so a state that lasts many frames is
 * counted once. The totals are judged after the loop: an event has to happen at least once, at no
 * particular moment.
 */
using Flume.Game.Core;
using Flume.Game.PhysicsAndBots;
using static Flume.Game.Racers.CharController;

namespace Flume.Game.Tests.PhysicsAndBots;

public class BotRaceTests
{
    [Fact]
    public void In_race_2_ten_named_bots_bump_each_other_and_racers_are_knocked_out()
    {
        var game = new TestGame(seed: 6, fromRace: 2, autoplay: true);
        var gm = game.GameManager;
        game.RunToMenu();
        var bots = gm.botManager.botControllers;
        Assert.Equal(10, bots.Count);
        Assert.Equal(10, bots.Select(b => b.nickname).Distinct().Count());
        Assert.Equal(BotManager.FirstBotOffset, bots[0].spawnOffset);

        gm.GameStartBtn();
        var racers = bots.Select(b => b.characterController).Append(gm.playerController.characterController).ToList();
        var interaction = racers.Select(r => r.characterIteractionStatus).ToArray();
        var status = racers.Select(r => r.characterStatus).ToArray();
        int botBumps = 0, knockOuts = 0, kills = 0;
        // Until the player's race ends (finish or game over), at most a minute.
        for (int frame = 0; frame < 60 * 60 && !(frame > 300 && !GameManager.GameStarted); frame++)
        {
            game.Step();
            for (int i = 0; i < racers.Count; i++)
            {
                var r = racers[i];
                bool bumped = r.characterIteractionStatus is CharIteractionStatus.BumpedToLeft or CharIteractionStatus.BumpedToRight;
                // The comparison with the last frame's status picks out the start of a bump; a
                // direct change from left to right counts as a new one.
                if (bumped && r.characterIteractionStatus != interaction[i] && r.charType == CharType.Bot && r.BumperChar?.charType == CharType.Bot)
                    botBumps++;
                if (r.characterStatus == CharacterStatus.BumpedJump && status[i] != CharacterStatus.BumpedJump && r.BumperChar != null)
                    knockOuts++;
                interaction[i] = r.characterIteractionStatus;
                status[i] = r.characterStatus;
            }
            // Keeps the highest sum seen, so a credit still counts if the counters drop later.
            kills = Math.Max(kills, racers.Sum(r => r.KilledAmount));
        }
        Assert.True(botBumps >= 1, "no bot bumped another bot sideways");
        Assert.True(knockOuts >= 1, "no racer was knocked out of the tube");
        Assert.True(kills >= 1, "no knock-out was credited");
    }
}
