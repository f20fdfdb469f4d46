/*
 * Plays whole races through TestGame, tapping the buttons a player would tap and running frames
 * until a screen appears. The first test follows the normal path from the menu to the menu of the
 * next race, and the second covers a finish crossed in mid-air. Both call ReachedLastTubeEnd
 * directly to end the race without riding the whole track.
 */
using Flume.Engine.UI;
using Flume.Game.Core;

namespace Flume.Game.Tests.Core;

public class EndToEndTests
{
    [Fact]
    public void A_short_race_from_the_start_button_through_the_finish_and_continue_to_the_next_race()
    {
        // With two races already completed the menu announces race 3. After this race RaceNum is
        // stored as 3 and the menu shows #4, so the displayed number is RaceNum plus one.
        var game = new TestGame(seed: 5, fromRace: 2);
        var gm = game.GameManager;
        game.RunToMenu();
        Assert.Equal("Race: #3", gm.RaceNumText.Content);
        Assert.True(gm.sceneManager.SpawnedSceneLength > 0f);

        game.Tap(game.Context.CoreUi.StartButton);
        Assert.True(gm.GameInitialized);
        Assert.True(GameManager.GameStarted);
        // The race counts as started from the tap, but the player has no control until the
        // countdown reaches GO.
        Assert.False(gm.playerController.ControlEnabled);
        game.RunToGo();
        game.RunSeconds(2f);

        // The player reaches the end of the last tube and dives into the pool.
        gm.playerController.ReachedLastTubeEnd();
        Assert.False(GameManager.GameStarted);
        Assert.Equal("Race #3", gm.RaceCompletedNumText.Content);
        gm.enteredPool();
        Assert.True(game.RunUntil(() => gm.RaceCompletedPanel.ActiveSelf, 2f));

        // The finish screen asks for the collect first; continue is usable after it.
        var continueButton = game.Context.CoreUi.RaceCompletedContinueButton;
        // The collect button is found as the first usable button other than continue, so the
        // choice depends on continue being left out and on the panel's child order.
        var collect = gm.RaceCompletedPanel.GetComponentsInChildren<Button>().First(b => b != continueButton && b.IsInteractable());
        game.Tap(collect);
        Assert.True(game.RunUntil(() => continueButton.IsInteractable(), 5f), "continue never became usable");

        // Clearing the calls first ties the ShowInterstitial found below to the tap on continue.
        game.Fakes.Publisher.ClearCalls();
        game.Tap(continueButton);
        Assert.Contains("ShowInterstitial", game.Fakes.Publisher.Calls);
        game.RunToMenu();
        Assert.False(gm.GameInitialized);
        Assert.Equal(3, DataManager.GetRaceSettings().RaceNum);
        Assert.Equal("Race: #4", gm.RaceNumText.Content);
        Assert.Equal(1, gm.FinishedRaces);
    }

    [Fact]
    public void A_player_flying_over_the_finish_and_past_the_pool_still_gets_the_race_completed_screen()
    {
        var game = new TestGame(seed: 5, fromRace: 2);
        var gm = game.GameManager;
        game.RunToMenu();
        game.Tap(game.Context.CoreUi.StartButton);
        game.RunToGo();
        game.RunSeconds(1f);

        // The follower crosses the finish while the racer is in the air; the racer then falls into the game-over volume.
        var racer = gm.playerController.characterController;
        // The airborne state is forced by hand, and moving the body into the game-over volume
        // below stands for missing the pool. Since the race had already ended at the finish, the
        // fall must lead to the completed panel.
        racer.characterStatus = Flume.Game.Racers.CharController.CharacterStatus.ControlJumped;
        gm.playerController.ReachedLastTubeEnd();
        Assert.False(Flume.Game.Core.GameManager.GameStarted);
        var volume = game.World.FindWithTag("gameOver")!;
        racer.charRigidContainer.Position = volume.Transform.Position;

        Assert.True(game.RunUntil(() => gm.RaceCompletedPanel.ActiveSelf, 5f), "the race-completed screen never came");
        Assert.False(gm.GameOverPanel.ActiveSelf);
    }
}
