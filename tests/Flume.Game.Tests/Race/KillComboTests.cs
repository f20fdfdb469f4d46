/*
 * Exercises the kill combo of the fever mode: kills raise a bar that holds, then drains, and a
 * full bar arms the fever button instead. Fever builds a scene without bots and with a chosen
 * threshold, and Bar converts the slider into kills. The tests feed PlayerKilledSomeone and step
 * time, so the figures depend on how long each phase lasts. The last test confirms that two other
 * modes leave the combo untouched.
 */
using Flume.Game.Core;

namespace Flume.Game.Tests.Race;

public class KillComboTests
{
    private static RaceScene Fever(float maxCombo)
    {
        var scene = new RaceScene(0, abMode: ABModes.Fever);
        scene.Score.InitScore();
        // Sets how many kills fill the bar; with 5, a single kill stays far from arming the
        // button.
        scene.Score.MaxComboForFever = maxCombo;
        return scene;
    }

    /// <summary>
    /// The slider holds a share of the full combo, so 0.2 with a threshold of 5 reads as one kill.
    /// </summary>
    private static float Bar(RaceScene scene) => scene.Score.KillComboSlider.Value * scene.Score.MaxComboForFever;

    [Fact]
    public void A_kill_raises_the_bar_which_holds_then_drains_in_five_seconds()
    {
        var scene = Fever(5f);
        var score = scene.Score;
        score.PlayerKilledSomeone();
        Assert.True(score.KillComboSliderContainer.ActiveSelf);
        Assert.True(score.KillComboSlider.GameObject.ActiveSelf);
        Assert.False(score.FeverBtn.GameObject.ActiveSelf);
        // The count rises at once, while the bar gets 0.35 s to climb to it.
        Assert.Equal(1f, score.killsComboAmount);

        scene.RunSeconds(0.35f);
        Assert.Equal(1f, Bar(scene), 4);
        // Measured from the kill, the bar is full at 0.35 s, still full at 1.75 s, falling at 2.25
        // s, and empty by 7.05 s.
        scene.RunSeconds(1.4f);
        Assert.Equal(1f, Bar(scene), 4);
        scene.RunSeconds(0.5f);
        Assert.True(Bar(scene) < 1f, "draining after the hold");
        Assert.True(score.KillComboSliderContainer.ActiveSelf);
        scene.RunSeconds(4.8f);
        Assert.Equal(0f, score.killsComboAmount);
        Assert.False(score.KillComboSliderContainer.ActiveSelf);
    }

    [Fact]
    public void A_combo_after_an_emptied_bar_rises_holds_and_drains_like_the_first()
    {
        var scene = Fever(5f);
        var score = scene.Score;
        // The second pass would expose anything left over from the first, such as a drain still
        // running or a stale start value.
        for (int combo = 0; combo < 2; combo++)
        {
            score.PlayerKilledSomeone();
            scene.RunSeconds(0.35f + 1.4f);
            Assert.Equal(1f, Bar(scene), 4);
            scene.RunSeconds(2.5f);
            Assert.InRange(Bar(scene), 0.1f, 0.9f);
            scene.RunSeconds(3f);
            Assert.Equal(0f, score.killsComboAmount);
            Assert.False(score.KillComboSliderContainer.ActiveSelf);
        }
    }

    [Fact]
    public void A_kill_during_the_drain_continues_from_the_bar_and_rises_to_the_next_count()
    {
        var scene = Fever(5f);
        var score = scene.Score;
        // Four kills without a step between them must all count; four is below the threshold of
        // five, so nothing is armed.
        for (int i = 0; i < 4; i++) score.PlayerKilledSomeone();
        Assert.Equal(4f, score.killsComboAmount);
        scene.RunSeconds(0.35f + 1.5f);
        Assert.True(scene.Score.KillComboSliderC.IsRunning);
        // Steps to the first frame at or below 2.6, giving up after 600 frames.
        int frames = 0;
        while (Bar(scene) > 2.6f && frames++ < 600) scene.Step();
        float v = Bar(scene);
        Assert.InRange(v, 2.5f, 2.6f);
        // The count follows the falling bar down from 4 to 3, so the next kill makes it 4 again
        // and not 5.
        Assert.Equal(3f, score.killsComboAmount);

        score.PlayerKilledSomeone();
        Assert.Equal(4f, score.killsComboAmount);
        // The new rise starts where the drain had got to, without a jump; after 0.15 s it is
        // partway, and after 0.35 s it reaches 4.
        Assert.Equal(v, Bar(scene), 4);
        scene.RunSeconds(0.15f);
        Assert.InRange(Bar(scene), v + 0.1f, 3.9f);
        scene.RunSeconds(0.2f);
        Assert.Equal(4f, Bar(scene), 4);
    }

    [Fact]
    public void A_full_combo_arms_the_fever_button_which_hides_in_flight_and_when_pressed_disarms_and_starts_the_fever_run()
    {
        var scene = Fever(3f);
        var score = scene.Score;
        for (int i = 0; i < 3; i++) score.PlayerKilledSomeone();
        scene.RunSeconds(0.35f);
        Assert.True(score.feverBtnActive);
        Assert.True(score.FeverBtn.GameObject.ActiveSelf);
        Assert.False(score.KillComboSlider.GameObject.ActiveSelf);
        // Arming uses up the combo, so both count and slider return to zero.
        Assert.Equal((0f, 0f), (score.killsComboAmount, score.KillComboSlider.Value));
        Assert.False(score.KillComboSliderC.IsRunning);

        // Armed: kills do not feed the combo.
        score.PlayerKilledSomeone();
        Assert.Equal(0f, score.killsComboAmount);

        // A jump only hides the button. It remains armed, which is why the landing shows it again.
        score.playerJumped();
        Assert.False(score.FeverBtn.GameObject.ActiveSelf);
        score.playerLanded();
        Assert.True(score.FeverBtn.GameObject.ActiveSelf);

        scene.GamePanel.SetActive(true);
        Assert.Equal(0, scene.Player.FeversStarted);
        score.FeverBtn.Press();
        Assert.Equal(1, scene.Player.FeversStarted);
        Assert.False(score.feverBtnActive);
        Assert.False(score.FeverBtn.GameObject.ActiveSelf);
        Assert.False(score.KillComboSliderContainer.ActiveSelf);
        // Disarmed, a landing does not bring the button back.
        score.playerLanded();
        Assert.False(score.FeverBtn.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Outside_the_fever_mode_kills_never_show_the_combo(int mode)
    {
        var scene = new RaceScene(0, abMode: mode);
        scene.Score.InitScore();
        // Six kills in a row, more than the other tests use to fill a bar, still leave the count
        // at zero.
        for (int i = 0; i < 6; i++) scene.Score.PlayerKilledSomeone();
        scene.RunSeconds(1f);
        Assert.False(scene.Score.KillComboSliderContainer.ActiveSelf);
        Assert.Equal(0f, scene.Score.killsComboAmount);
        Assert.False(scene.Score.feverBtnActive);
    }
}
