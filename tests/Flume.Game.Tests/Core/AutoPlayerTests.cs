/*
 * Lets the autoplay player run the real game with fixed seeds and checks that it can do two
 * things: swing the racer out of the tube, and get past the popup for an unlocked environment.
 * Both tests step the game until the event shows up or a limit is reached, so a failure means it
 * did not happen in time.
 */
using Flume.Game.Core;
using Flume.Game.Racers;

namespace Flume.Game.Tests.Core;

public class AutoPlayerTests
{
    [Fact]
    public void Its_flicks_throw_the_player_out_of_the_tube_now_and_then()
    {
        var game = new TestGame(seed: 2, autoplay: true, fromRace: 3);
        var gm = game.GameManager;
        int throws = 0;
        bool wasOnTube = true;
        // Stops at the first throw, or after 60 × 240 = 14,400 steps without one.
        for (int frame = 0; frame < 60 * 240 && throws == 0; frame++)
        {
            game.Step();
            var racer = gm.playerController.characterController;
            bool onTube = racer.characterStatus == CharController.CharacterStatus.OnTube;
            // Counts only a change from OnTube straight to ControlJumped between two steps, so
            // leaving the tube in another state is not taken for a flick.
            if (wasOnTube && racer.characterStatus == CharController.CharacterStatus.ControlJumped) throws++;
            wasOnTube = onTube;
        }
        Assert.True(throws > 0, "the autoplay player never swung the racer over the rim");
    }

    [Fact]
    public void It_answers_the_unlocked_environment_popup_and_goes_on_to_the_next_race()
    {
        // Winning the fifth race unlocks the next environment: its popup stands over the finish screen.
        var game = new TestGame(seed: 1, autoplay: true, fromRace: 4);
        var popup = game.GameManager.environmentManager.EnvironmentUnlockedPopupAnimator.GameObject;
        bool popupSeen = false;
        bool passed = game.RunUntil(() =>
        {
            var buttons = popup.GetComponentsInChildren<Flume.Engine.UI.Button>();
            // The flag is kept once set, because the popup is gone again by the time the menu
            // returns.
            popupSeen |= buttons.Count > 0;
            // The menu is also where the game starts, so it counts only after the popup was seen
            // and the race number has moved on from 4.
            return popupSeen && DataManager.GetRaceSettings().RaceNum >= 5 && game.GameManager.MenuCanvas.ActiveSelf;
        }, maxSeconds: 400f);
        // Checked first, so a failure tells a popup that never came from one the player could not
        // leave.
        Assert.True(popupSeen, "the race never unlocked an environment");
        Assert.True(passed, "the autoplay player never got past the unlocked popup");
    }
}
