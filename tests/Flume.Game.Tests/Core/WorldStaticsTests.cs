/*
 * Checks that games in one process keep apart although they are reached through the same static
 * members. Stepping a game makes the statics answer for it on the calling thread, so a test steps
 * the game it wants before reading them.
 */
using System.Numerics;
using Flume.Game.Core;
using Flume.Game.Track;

namespace Flume.Game.Tests.Core;

public class WorldStaticsTests
{
    [Fact]
    public void Two_games_in_one_process_keep_their_own_registry_records_and_switches()
    {
        var a = new TestGame(seed: 1);
        a.Step();
        DataManager.SetGems(11);
        var b = new TestGame(seed: 2);
        b.Step();

        Assert.Same(b.GameManager, GameManager.self);
        Assert.Equal(0, DataManager.GetGems());
        GameManager.TapticEnabled = false;
        Assert.Same(b.GameManager.sceneManager, SceneManager_.Instance);

        // Stepping a brings its values back: 11 gems, and the switch still on although it was
        // turned off while b was current.
        a.Step();
        Assert.Same(a.GameManager, GameManager.self);
        Assert.Equal(11, DataManager.GetGems());
        Assert.True(GameManager.TapticEnabled);
        Assert.Same(a.GameManager.sceneManager, SceneManager_.Instance);
        Assert.Equal(0, b.Store.GetInt("Gems", 0));
    }

    // Where the autoplayed player is in mid-race (before the first race ends), and the record it plays.
    private static (Vector3 position, int gems, int raceNum) Play(int seed)
    {
        var game = new TestGame(seed: seed, autoplay: true);
        game.Step(60 * 25);
        var racer = game.GameManager.playerController.characterController;
        return (racer.Transform.Position, DataManager.GetGems(), DataManager.GetRaceSettings().RaceNum);
    }

    [Fact]
    public void Games_played_at_the_same_time_on_two_threads_play_as_they_do_alone()
    {
        // The runs made alone come first and give the results that the threaded ones must repeat.
        var alone = (Play(3), Play(4));
        (Vector3, int, int) three = default, four = default;
        var t3 = new Thread(() => three = Play(3));
        var t4 = new Thread(() => four = Play(4));
        t3.Start();
        t4.Start();
        t3.Join();
        t4.Join();

        Assert.Equal(alone, (three, four));
        // If both seeds ended alike, a mix-up between the threads could pass unseen.
        Assert.NotEqual(three, four);
    }
}
