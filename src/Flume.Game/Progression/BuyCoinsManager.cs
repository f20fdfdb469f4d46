using System.Collections;
using System.Globalization;
using Flume.Engine;
using Flume.Engine.UI;
using Flume.Game.Core;

namespace Flume.Game.Progression;

/// <summary>
/// The coin panel, opened from the menu or from the shop: shows the balance and grants
/// <see cref="coinsForRewardedVideo"/> coins for each rewarded video watched to the end, counting the shown
/// balance up over one second, during which the panel cannot be closed. Closing returns to where it was opened.
/// </summary>
public sealed class BuyCoinsManager : Behaviour
{
    /// <summary>Seconds of game time the balance takes to count up.</summary>
    public const float CountUpSeconds = 1f;

    /// <summary>The panel.</summary>
    public GameObject BuyCoinsPanel = null!;

    /// <summary>The balance.</summary>
    public Text coinsText = null!;

    /// <summary>Coins granted per video watched to the end (level data).</summary>
    public int coinsForRewardedVideo;

    /// <summary>Shows <see cref="coinsForRewardedVideo"/>.</summary>
    public Text coinsForRewardedVideoText = null!;

    /// <summary>Covers the panel while a video is asked for.</summary>
    public GameObject PleaseWaitContainer = null!;

    /// <summary>The close control; not usable while the balance counts up.</summary>
    public Button CloseBtn = null!;

    /// <summary>The panel was opened from the menu (else from the shop), which decides where closing returns to.</summary>
    public bool isOpenedFromMenu;

    /// <summary>Handle of the count-up routine.</summary>
    public RoutineHandle IncreaseCoinsRoutineC;

    /// <summary>The panel is open.</summary>
    public bool IsOpen => BuyCoinsPanel.Exists() && BuyCoinsPanel.ActiveSelf;

    /// <summary>Shows the panel with the reward and the balance; <paramref name="isOpenedFromMenu_"/> says where it returns to.</summary>
    public void OpenBuyCoins(bool isOpenedFromMenu_)
    {
        isOpenedFromMenu = isOpenedFromMenu_;
        Initialize();
    }

    private void Initialize()
    {
        if (BuyCoinsPanel.Exists()) BuyCoinsPanel.SetActive(true);
        if (PleaseWaitContainer.Exists()) PleaseWaitContainer.SetActive(false);
        if (CloseBtn.Exists()) CloseBtn.Interactable = true;
        if (coinsForRewardedVideoText.Exists()) coinsForRewardedVideoText.Content = coinsForRewardedVideo.ToString(CultureInfo.InvariantCulture);
        ShowBalance(DataManager.GetGems());
    }

    /// <summary>The close control: hides the panel and returns to the menu or to the shop.</summary>
    public void CloseBuyCoins()
    {
        if (IncreaseCoinsRoutineC.IsRunning) return;
        if (BuyCoinsPanel.Exists()) BuyCoinsPanel.SetActive(false);
        var gm = GameManager.self;
        if (!gm.Exists()) return;
        if (isOpenedFromMenu) gm.BuyCoinsClosed();
        else if (gm.shopManager.Exists()) gm.shopManager.GetCoinsPopupClosed();
    }

    /// <summary>The watch-video control: a rewarded video, and the reward when it was watched to the end.</summary>
    public void GetCoinsByVideo()
    {
        if (IncreaseCoinsRoutineC.IsRunning) return;
        if (PleaseWaitContainer.Exists()) PleaseWaitContainer.SetActive(true);
        var publisher = World.Services.Publisher;
        if (!GameManager.RewardedVideoReady(publisher))
        {
            DontRewardVideo();
            return;
        }
        publisher.ShowRewardedVideo(RewardedVideoCallback);
    }

    private void RewardedVideoCallback(bool watched)
    {
        if (watched) DoRewardVideo();
        else DontRewardVideo();
    }

    private void DoRewardVideo()
    {
        if (PleaseWaitContainer.Exists()) PleaseWaitContainer.SetActive(false);
        IncreaseCoins();
    }

    private void DontRewardVideo()
    {
        if (PleaseWaitContainer.Exists()) PleaseWaitContainer.SetActive(false);
    }

    /// <summary>Credits the video reward at once and counts the shown balance up to it.</summary>
    public void IncreaseCoins()
    {
        int start = DataManager.GetGems();
        int end = start + coinsForRewardedVideo;
        DataManager.SetGems(end);
        World.Services.Log.Info($"coins for a rewarded video: {start} -> {end}");
        StopRoutine(ref IncreaseCoinsRoutineC);
        IncreaseCoinsRoutineC = StartRoutine(IncreaseCoinsRoutine(start, end));
    }

    private IEnumerator IncreaseCoinsRoutine(int start, int end)
    {
        if (CloseBtn.Exists()) CloseBtn.Interactable = false;
        float begin = World.Time.Time;
        for (float t = 0f; t < 1f; )
        {
            t = (World.Time.Time - begin) / CountUpSeconds;
            ShowBalance((int)Mathx.Lerp(start, end, t));
            yield return WaitForEndOfFrame.Instance;
        }
        ShowBalance(DataManager.GetGems());
        if (CloseBtn.Exists()) CloseBtn.Interactable = true;
    }

    private void ShowBalance(int value)
    {
        if (coinsText.Exists()) coinsText.Content = value.ToString(CultureInfo.InvariantCulture);
    }
}
