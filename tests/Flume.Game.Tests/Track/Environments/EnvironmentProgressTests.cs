/*
 * Tests the progress bar towards the next environment: its value in the menu, its filling after a
 * won race, and the popup for a newly reached environment. AfterWinning sets up the finish
 * screen's situation and calls LevelPassed, which starts a timed sequence: a second of waiting, a
 * half-second ease, then the checkpoint effect and either the popup or the Continue button. The
 * tests advance the clock to points just before and after those moments, so their waiting times
 * depend on these durations.
 */
using Flume.Engine.UI;
using Flume.Game.Core;
using Flume.Game.Track;

namespace Flume.Game.Tests.Track.Environments;

public class EnvironmentProgressTests
{
    // A won race as the finish screen sees it: the race number already counts it, the bar still shows the old progress.
    private static (TestGame game, EnvironmentManager em, Button continueButton) AfterWinning(int wonRace)
    {
        // The order matters: the game starts at the won race so that the bar shows the old value,
        // and the race number goes up before LevelPassed, which works out the new one. Continue is
        // switched off first, so finding it on later shows that the sequence enabled it.
        var game = EnvironmentGame.Start(raceNum: wonRace);
        var em = game.Environments();
        Assert.Equal(em.getNextEnvironmentPercentage(wonRace), em.EnvironmentSlider.Value);
        DataManager.GetRaceSettings().RaceNum = wonRace + 1;
        var continueButton = game.GameManager.scoreManager.FinishContinueBtn;
        continueButton.Interactable = false;
        em.LevelPassed();
        return (game, em, continueButton);
    }

    /// <summary>
    /// One flag per checkpoint in bar order, so comparing the whole array also proves that no other
    /// effect is lit.
    /// </summary>
    private static bool[] Effects(EnvironmentManager em) => em.ReachedCheckpointParticles.Select(p => p.ActiveSelf).ToArray();

    [Fact]
    public void AfterRace2_TheBarEasesTo06AfterASecond_AndLightsCheckpoint2()
    {
        var (game, em, continueButton) = AfterWinning(2);

        // Still inside the one-second wait, so the bar keeps race 2's value, 2 / 5 = 0.4. At 1.25
        // s it is half way to 0.6, and at 1.6 s the ease, which ends at 1.5 s, is over.
        game.RunSeconds(0.95f);
        Assert.Equal(0.4f, em.EnvironmentSlider.Value);
        game.RunSeconds(0.3f); // half way through the 0.5 s ease: the smooth step is 0.5 there
        Assert.Equal(0.5f, em.EnvironmentSlider.Value, 0.02f);
        Assert.False(continueButton.Interactable);
        game.RunSeconds(0.35f);

        Assert.Equal(0.6f, em.EnvironmentSlider.Value);
        // The effect's index is one less than the number of races done in the block: three races
        // done light index 2.
        Assert.Equal(new[] { false, false, true, false, false }, Effects(em));
        Assert.False(em.activeNextEnv.ActiveSelf);
        Assert.True(continueButton.Interactable);
        Assert.Equal(0, DataManager.GetEnvironmentParameters().currentEnvironmentIndex);
    }

    [Fact]
    public void AfterRace4_TheBarFills_ThePopupNamesEnvironment1_AndItsButtonEnablesContinue()
    {
        var (game, em, continueButton) = AfterWinning(4);
        // Race 5 is the first of environment 1 (5 / 5), and LevelPassed records that index at
        // once, before the bar has moved.
        Assert.Equal(1, DataManager.GetEnvironmentParameters().currentEnvironmentIndex);
        var window = em.EnvironmentUnlockedPopupAnimator.Transform.Find("Window")!.GameObject;

        // Just past the end of the ease at 1.5 s: the bar is full and the last effect lit, but the
        // popup has not opened yet. It opens within the next 0.35 s.
        game.RunSeconds(1.55f);
        Assert.Equal(1f, em.EnvironmentSlider.Value);
        Assert.Equal(new[] { false, false, false, false, true }, Effects(em));
        Assert.True(em.activeNextEnv.ActiveSelf);
        Assert.False(window.ActiveSelf);

        game.RunSeconds(0.35f);
        Assert.True(em.EnvironmentUnlockedPopupAnimator.IsInState(EnvironmentManager.PopupOpenState));
        Assert.True(window.ActiveSelf);
        Assert.Equal(em.environments[1].environmentName, em.NewEnvUnlockedPopupName.Content);
        Assert.Equal(em.environmentIcons[1], em.NewEnvUnlockedPopupImage.Sprite);
        // Waiting does not enable Continue; with the popup open it takes a press of the popup's
        // button.
        game.RunSeconds(2f);
        Assert.False(continueButton.Interactable);

        window.Transform.Find("Card/GreatBtn")!.GameObject.GetComponent<Button>()!.Press();
        Assert.True(continueButton.Interactable);
        // Continue is enabled at the press itself, while the window is given half a second to
        // close.
        game.RunSeconds(0.5f);
        Assert.False(window.ActiveSelf);
    }

    [Fact]
    public void AfterRace14WithThreeEnvironments_TheBarFillsButNoPopupOpens_AndContinueIsEnabledAtOnce()
    {
        var (game, em, continueButton) = AfterWinning(14);
        Assert.Equal(0, DataManager.GetEnvironmentParameters().currentEnvironmentIndex); // race 15 is environment 0 again

        game.RunSeconds(1.55f);

        Assert.Equal(1f, em.EnvironmentSlider.Value);
        Assert.Equal(new[] { false, false, false, false, true }, Effects(em));
        Assert.True(continueButton.Interactable);
        // The extra second goes well past the time at which the popup opens after race 4, so a
        // late popup would be caught. Going back to environment 0 unlocks nothing, hence no popup.
        game.RunSeconds(1f);
        Assert.False(em.EnvironmentUnlockedPopupAnimator.IsInState(EnvironmentManager.PopupOpenState));
    }

    [Fact]
    public void TheMenuShowsTheProgressTheCurrentAndTheNextEnvironment()
    {
        var game = EnvironmentGame.Start(raceNum: 13);
        var em = game.Environments();
        // Race 13 lies in environment 2 (13 / 5) with three of its five races done, which gives 3
        // / 5 = 0.6.
        Assert.Equal(0.6f, em.EnvironmentSlider.Value);
        Assert.Equal(em.environmentIcons[2], em.currentEnvIcon.Sprite);
        Assert.Equal(em.environmentIcons[0], em.nextEnvIcon.Sprite); // after the last in play comes the first
        Assert.All(em.ReachedCheckpointParticles, p => Assert.False(p.ActiveSelf));
        Assert.True(em.currentMapIcon!.ActiveSelf);
    }

    [Fact]
    public void TheBarShowsInTheMenu_AndOnTheFinishScreenOnlyOnceItStartsFilling()
    {
        var game = EnvironmentGame.Start(raceNum: 2);
        var gm = game.GameManager;
        var em = game.Environments();
        var group = em.EnvironmentSlider.Transform.Parent!.GameObject;
        game.Step();
        Assert.True(group.ActiveSelf);

        // The race is on, then its finish screen comes up.
        gm.MenuCanvas.SetActive(false);
        // The canvases are switched by hand, without running a race. The bar follows them at the
        // next step, so each change is followed by one.
        gm.GameCanvas.SetActive(true);
        game.Step();
        Assert.False(group.ActiveSelf);
        gm.RaceCompletedPanel.SetActive(true);
        game.Step();
        Assert.False(group.ActiveSelf);

        DataManager.GetRaceSettings().RaceNum = 3;
        // LevelPassed brings the bar back on the finish screen; the panel being up was not enough
        // in the step before.
        em.LevelPassed();
        game.Step();
        Assert.True(group.ActiveSelf);
    }
}
