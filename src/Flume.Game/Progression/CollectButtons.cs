using Flume.Engine;
using Flume.Engine.UI;
using Flume.Game.Core;

namespace Flume.Game.Progression;

/// <summary>
/// Picks the finish panel's collect control each time the controls show: the collect-with-video control when a
/// rewarded video is available and the player is in the "currencyDoubleRV" cohort, else the plain one (always in
/// developer mode and in a marketing build, which ask the publisher for nothing of the kind).
/// Pressing either hides both, so one collect happens per race.
/// </summary>
public sealed class CollectButtons : Behaviour
{
    /// <summary>The cohort that is offered the doubled collect with a video.</summary>
    public const string DoubleCurrencyCohort = Constants.ABTest.c_DoubleCurrencyRV;

    /// <summary>The plain collect control.</summary>
    public Button m_CollectBtn = null!;

    /// <summary>The collect-with-video control.</summary>
    public Button m_CollectAndRVBtn = null!;

    protected override void OnEnable()
    {
        World.Services.Log.Info("Collect Buttons Enable");
        CheckWhatButtonToDisplay();
    }

    protected override void OnDisable() => World.Services.Log.Info("Collect Buttons Disable");

    /// <summary>Shows the video control or the plain one, never both.</summary>
    public void CheckWhatButtonToDisplay()
    {
        var publisher = World.Services.Publisher;
        bool video = GameManager.RewardedVideoReady(publisher) && publisher.CohortName == DoubleCurrencyCohort;
        if (m_CollectAndRVBtn.Exists()) m_CollectAndRVBtn.GameObject.SetActive(video);
        if (m_CollectBtn.Exists()) m_CollectBtn.GameObject.SetActive(!video);
    }

    /// <summary>Either collect control was pressed: both hide.</summary>
    public void OnButtonClicked()
    {
        if (m_CollectBtn.Exists()) m_CollectBtn.GameObject.SetActive(false);
        if (m_CollectAndRVBtn.Exists()) m_CollectAndRVBtn.GameObject.SetActive(false);
    }
}
