/*
 * Follows one autoplayed fever run from the filled combo to the landing and the clean-up after it.
 * The stages share one running game and build on each other's elapsed time, so their order
 * matters: the start is caught first, then the flight is checked 1.5 s in, the landing about 4 s
 * in, and the faded effects 1.2 s later.
 */
using Flume.Game.Core;
using Flume.Game.Racers;

namespace Flume.Game.Tests.Race;

public class FeverRaceTests
{
    [Fact]
    public void In_the_fever_mode_the_autoplay_player_fills_the_combo_runs_a_fever_and_collects_fever_coins()
    {
        var game = new TestGame(seed: 3, cohort: "fever", autoplay: true, fromRace: 3);
        var gm = game.GameManager;
        var racer = gm.playerController.characterController;
        var score = gm.scoreManager;
        var camera = gm.cameraController;
        // Stops as soon as the fever begins, so the coin count and start time read below belong to
        // the beginning of the run.
        Assert.True(game.RunUntil(() => racer.isDoingFever, 300f), "no fever run started");
        Assert.Equal(ABModes.Fever, GameManager.GameABMode);
        Assert.True(racer.KilledAmount >= score.MaxComboForFever, $"{racer.KilledAmount} kills");
        Assert.Equal(1, racer.FeverRunsStarted);
        Assert.False(score.FeverBtn.GameObject.ActiveSelf);
        Assert.True(gm.feverCoinsManager.CoinsLaid > 0, "no fever coins laid");
        int coinsBefore = score.CurrentSessionCollectedCoins;
        float start = game.World.Time.Time;

        // Floating: 4 units above the follower frame at +12, the camera lifted, the trail on.
        game.RunSeconds(1.5f);
        Assert.True(racer.isDoingFever);
        Assert.Equal(CharController.FeverSpeed, racer.deltaIteractionSpeed);
        var up = racer.charRigidContainer.Position - racer.FollowerGO.Position;
        // The dot product keeps only the part of the offset along the follower's up direction, so
        // a shift forwards or sideways does not disturb the height.
        Assert.Equal(CharController.FeverHeight, System.Numerics.Vector3.Dot(up, racer.FollowerGO.Up), 2);
        Assert.Equal(camera.FeverCamDistance, camera.playerFeverOffset.Length(), 2);
        Assert.True(racer.FeverTrail!.ActiveSelf);

        // Back on the tube after 4 s with the extra speed gone and the camera down.
        Assert.True(game.RunUntil(() => !racer.isDoingFever, 3f));
        Assert.InRange(game.World.Time.Time - start, 3.9f, 4.1f);
        Assert.Equal(CharController.CharacterStatus.OnTube, racer.characterStatus);
        Assert.True(score.CurrentSessionCollectedCoins > coinsBefore, "no fever coin was collected");
        // Speed, camera offset and trail are checked after this extra time, not on the landing
        // itself.
        game.RunSeconds(1.2f);
        Assert.Equal(0f, racer.deltaIteractionSpeed);
        Assert.Equal(0f, camera.playerFeverOffset.Length(), 3);
        Assert.False(racer.FeverTrail.ActiveSelf);
        // The rows left ahead went with the fever's last second.
        Assert.Equal(0, gm.feverCoinsManager.CoinsLaid);
    }
}
