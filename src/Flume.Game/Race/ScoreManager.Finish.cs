using System.Globalization;
using Flume.Engine;
using Flume.Engine.Services;
using Flume.Game.Core;

namespace Flume.Game.Race;

// The finish: the race total with its place bonus, the finish panel, the collect (plain or with a rewarded
// video) that credits the coins, the count-up of the balance and the continue control.
public sealed partial class ScoreManager
{
    /// <summary>Finish-animation coins the count-up is built for.</summary>
    public const int FinishRewardCoins = 40;

    /// <summary>Multiplier of a collect with a rewarded video watched to the end.</summary>
    public const int RewardedVideoMultiplier = 2;

    /// <summary>
    /// At the finish: adds the place bonus for places 1 to 3 and returns the race total (collected + bonus); a total
    /// above the stored best score becomes the best score.
    /// </summary>
    public int PlayerRacePositionBonusCoins()
    {
        int place = Player?.currentRacePos ?? -1;
        if (place >= 0 && place < 3 && place < first3Coins.Count) CurrentSessionBonusCoins += first3Coins[place];
        TotalCurrentSessionCollectedCoins = CurrentSessionBonusCoins + CurrentSessionCollectedCoins;
        // The best score is the best race total; nothing else raises it, and the leaderboard reports it.
        if (TotalCurrentSessionCollectedCoins > DataManager.GetBestScore()) DataManager.SetBestScore(TotalCurrentSessionCollectedCoins);
        return TotalCurrentSessionCollectedCoins;
    }

    /// <summary>At the finish: the panel shows the balance before the collect; the continue control waits.</summary>
    public void RaceFinished()
    {
        ShowBalance(FinishedPanelTotalCoinsText, DataManager.GetGems());
        SetActive(coinFinishRewardContainer, false);
        SetActive(FinishContinueBtn, false);
        SetActive(FinishCollectContainer, true);
        _collectOpen = true;
    }

    /// <summary>
    /// The plain collect control (and the end of the video collect): credits the race total × <paramref name="_Multiplier"/>,
    /// written to the balance at once, bursts the coin icons from the player's finish-table row into the balance
    /// (which counts up as they arrive) and shows the continue control, not yet usable. Once per finish.
    /// </summary>
    public void FinishCollectClicked(int _Multiplier)
    {
        if (!_collectOpen) return;
        _collectOpen = false;
        SetActive(FinishCollectContainer, false);
        coinsCollectedAmount = 0f;
        // The burst plays on the finish screen; collected while that is not up, the balance shows its end at once.
        var burst = coinFinishRewardContainer;
        var screen = burst.Exists() ? burst!.Transform.Parent : null;
        bool bursting = screen.Exists() && screen!.GameObject.ActiveInHierarchy;
        if (bursting)
        {
            burst!.GameObject.SetActive(true);
            burst.Reposition(GameManager.self?.raceManager?.PlayerLeaderboardContainer);
        }
        if (FinishContinueBtn.Exists())
        {
            FinishContinueBtn.GameObject.SetActive(true);
            FinishContinueBtn.Interactable = false;
        }
        // The icons arrive a frame later at the earliest, when the credit below is known.
        if (bursting) burst!.AnimateCoins();
        if (GameManager.TapticEnabled) World.Services.Haptics.LightImpact();
        var progression = GameManager.self?.environmentManager;
        if (progression.Exists()) progression!.LevelPassed();
        // A scene without the map progression has nothing else to make continue usable.
        else EnableContinueBtn();
        MultipliedCurrentSessionCollectedCoins = _Multiplier * TotalCurrentSessionCollectedCoins;
        // A balance at the top stays there rather than wrapping round to a debt.
        DataManager.SetGems(AddCoins(DataManager.GetGems(), MultipliedCurrentSessionCollectedCoins));
        CreditedCoins = MultipliedCurrentSessionCollectedCoins;
        // Without the burst nothing counts the balance up: the panel shows the new balance at once.
        if (!bursting) ShowBalance(FinishedPanelTotalCoinsText, AddCoins(CoinsBeforeSession, MultipliedCurrentSessionCollectedCoins));
    }

    /// <summary>The plain collect control: collects with the multiplier set on it.</summary>
    public void FinishCollectPlainClicked() => FinishCollectClicked(PlainCollectMultiplier);

    /// <summary>
    /// The collect-with-video control: shows a rewarded video and collects with multiplier 2 when it was watched to
    /// the end, else 1. The doubled collect is always paid for by a watched video: where no video may be asked for
    /// (developer mode, a marketing build) it collects with 1.
    /// </summary>
    public void FinishCollectClickedRV()
    {
        if (!_collectOpen) return;
        var gm = GameManager.self;
        if (gm.Exists() && !gm.RewardedVideosAllowed)
        {
            FinishCollectClicked(1);
            return;
        }
        // No second collect while the video is up.
        SetActive(FinishCollectContainer, false);
        World.Services.Publisher.ShowRewardedVideo(_rewardedVideoShown ??= RewardedVideoShown);
    }

    // Made once: a finish asks for at most one video.
    private Action<bool>? _rewardedVideoShown;

    private void RewardedVideoShown(bool watched)
    {
        World.Services.Log.Info("RV DISPLAY SUCCESS : " + (watched ? "True" : "False"));
        FinishCollectClicked(watched ? RewardedVideoMultiplier : 1);
    }

    /// <summary>Each finish coin as it arrives: the panel's balance counts up by a fortieth of the credited amount.</summary>
    public void FinishCollectAnimationCallback()
    {
        coinsCollectedAmount += 1f;
        World.Services.Audio.Play(SoundEvent.CoinBurstTick);
        int shown = AddCoins(CoinsBeforeSession, (int)MathF.Floor(coinsCollectedAmount / FinishRewardCoins * MultipliedCurrentSessionCollectedCoins));
        if (FinishedPanelTotalCoinsText.Exists()) FinishedPanelTotalCoinsText.Content = shown.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The map progression is done with its pop-up or bar: the continue control becomes usable.</summary>
    public void EnableContinueBtn()
    {
        if (FinishContinueBtn.Exists()) FinishContinueBtn.Interactable = true;
    }

    /// <summary>A balance plus a reward, held at the largest balance instead of wrapping round to a negative one.</summary>
    internal static int AddCoins(int balance, int reward) => (int)Math.Clamp((long)balance + reward, int.MinValue, int.MaxValue);
}
