using System.Collections;
using Flume.Engine;
using Flume.Game.Core;

namespace Flume.Game.Race;

// The kill combo of A/B mode 5: each kill lifts the bar, which holds, then drains in 5 s; a full bar arms the
// fever button.
public sealed partial class ScoreManager
{
    /// <summary>Seconds of game time the bar takes to rise after a kill.</summary>
    public const float ComboRiseSeconds = 0.3f;

    /// <summary>Seconds of game time the bar holds before it drains.</summary>
    public const float ComboHoldSeconds = 1.5f;

    /// <summary>Share of the drain done per second of game time (the bar empties in 5 s).</summary>
    public const float ComboDrainRate = 0.2f;

    private readonly WaitForSeconds _comboHold = new(ComboHoldSeconds);

    /// <summary>On each kill by the player: feeds the kill combo (A/B mode 5 only, and not while the fever button is armed).</summary>
    public void KillComboProcess()
    {
        if (GameManager.GameABMode != FeverMode || feverBtnActive) return;
        StopRoutine(ref KillComboSliderC);
        if (killsComboAmount == 0f)
        {
            SetActive(KillComboSliderContainer, true);
            SetActive(KillComboSlider, true);
            SetActive(FeverBtn, false);
        }
        killsComboAmount += 1f;
        KillComboSliderC = StartRoutine(KillComboSliderIncreaseRoutine());
    }

    private IEnumerator KillComboSliderIncreaseRoutine()
    {
        float from = KillComboSlider.Value * MaxComboForFever;
        float to = killsComboAmount;
        float start = World.Time.Time;
        float t = 0f;
        while (t < 1f)
        {
            t = (World.Time.Time - start) / ComboRiseSeconds;
            KillComboSlider.Value = Mathx.SmoothStep(from, to, t) / MaxComboForFever;
            yield return WaitForEndOfFrame.Instance;
        }
        if (killsComboAmount >= MaxComboForFever)
        {
            activateFeverBtn();
            yield break;
        }
        yield return _comboHold;
        KillComboSliderC = StartRoutine(KillComboSliderDecreaseRoutine());
    }

    private IEnumerator KillComboSliderDecreaseRoutine()
    {
        float from = killsComboAmount;
        float t = 0f;
        while (t <= 1f)
        {
            t += World.Time.DeltaTime * ComboDrainRate;
            float v = Mathx.SmoothStep(from, 0f, t);
            KillComboSlider.Value = v / MaxComboForFever;
            killsComboAmount = (int)v + 1;
            yield return WaitForEndOfFrame.Instance;
        }
        killsComboAmount = 0f;
        SetActive(KillComboSliderContainer, false);
    }

    /// <summary>A full combo: ends the combo and arms the fever button.</summary>
    public void activateFeverBtn()
    {
        StopRoutine(ref KillComboSliderC);
        feverBtnActive = true;
        SetActive(KillComboSlider, false);
        SetActive(FeverBtn, true);
        KillComboSlider.Value = 0f;
        killsComboAmount = 0f;
    }
}
