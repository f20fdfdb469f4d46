using Flume.Engine;
using Flume.Engine.Services;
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
        if (GameManager.GameABMode != ABModes.Fever || feverBtnActive) return;
        StopRoutine(ref KillComboSliderC);
        if (killsComboAmount == 0f)
        {
            SetActive(KillComboSliderContainer, true);
            SetActive(KillComboSlider, true);
            SetActive(FeverBtn, false);
        }
        killsComboAmount += 1f;
        World.Services.Audio.Play(SoundEvent.ComboFill);
        KillComboSliderC = StartRoutine(KillComboSliderIncreaseRoutine());
    }

    // Kept and started again at every kill of the combo (the rise) and after every hold (the drain).
    private readonly KillComboRiseRun _comboRise;
    private readonly KillComboDrainRun _comboDrain;

    public ScoreManager()
    {
        _comboRise = new KillComboRiseRun(this);
        _comboDrain = new KillComboDrainRun(this);
    }

    private KillComboRiseRun KillComboSliderIncreaseRoutine() => ReusableRoutine.Reuse(_comboRise, this, static o => new KillComboRiseRun(o));

    private KillComboDrainRun KillComboSliderDecreaseRoutine() => ReusableRoutine.Reuse(_comboDrain, this, static o => new KillComboDrainRun(o));

    // The bar rises to the kill count over ComboRiseSeconds; a full bar arms the fever button, otherwise the bar
    // holds, then drains.
    private sealed class KillComboRiseRun(ScoreManager score) : ReusableRoutine
    {
        private float _from, _to, _start, _t;

        protected override bool Step()
        {
            switch (Part)
            {
                case 0:
                    _from = score.KillComboSlider.Value * score.MaxComboForFever;
                    _to = score.killsComboAmount;
                    _start = score.World.Time.Time;
                    _t = 0f;
                    return Rise();
                case 1:
                    if (_t < 1f) return Rise();
                    if (score.killsComboAmount >= score.MaxComboForFever)
                    {
                        score.activateFeverBtn();
                        return false;
                    }
                    return Yield(score._comboHold, 2);
                default:
                    score.KillComboSliderC = score.StartRoutine(score.KillComboSliderDecreaseRoutine());
                    return false;
            }
        }

        private bool Rise()
        {
            _t = (score.World.Time.Time - _start) / ComboRiseSeconds;
            score.KillComboSlider.Value = Mathx.SmoothStep(_from, _to, _t) / score.MaxComboForFever;
            return Yield(WaitForEndOfFrame.Instance, 1);
        }
    }

    // The bar drains from the kill count to 0 at ComboDrainRate; the count follows it down, and the empty bar hides.
    private sealed class KillComboDrainRun(ScoreManager score) : ReusableRoutine
    {
        private float _from, _t;

        protected override bool Step()
        {
            if (Part == 0)
            {
                _from = score.killsComboAmount;
                _t = 0f;
            }
            if (_t <= 1f)
            {
                _t += score.World.Time.DeltaTime * ComboDrainRate;
                float v = Mathx.SmoothStep(_from, 0f, _t);
                score.KillComboSlider.Value = v / score.MaxComboForFever;
                score.killsComboAmount = (int)v + 1;
                return Yield(WaitForEndOfFrame.Instance, 1);
            }
            score.killsComboAmount = 0f;
            SetActive(score.KillComboSliderContainer, false);
            return false;
        }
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
