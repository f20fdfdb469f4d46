using System.Globalization;
using System.Numerics;
using Flume.Engine;
using Flume.Engine.Animation;
using Flume.Engine.UI;
using Flume.Game.Core;

namespace Flume.Game.Race;

/// <summary>
/// The player's coin tally of one race and the in-race score display: the kill counter and the bonus pop-ups, the
/// player's place, the progress bars of player and leader, the kill combo and fever button of A/B mode 5, and at
/// the finish the race total with its place bonus and the collect that credits it (doubled by a rewarded video).
/// </summary>
public sealed partial class ScoreManager : Behaviour
{
    // ---- designer-set tuning ----

    /// <summary>Coins for each kill by the player (also the bots' kill coins in the finish table).</summary>
    public int KillCoin;

    /// <summary>Coins per second of air time after a good landing.</summary>
    public int AirtimeCoin;

    /// <summary>Coins per flip of a flip bonus.</summary>
    public int FlipsCoin;

    /// <summary>Place bonus for places 1, 2 and 3 (entries 0, 1, 2), coins.</summary>
    public List<int> first3Coins = new();

    /// <summary>Kill-combo count at which the fever button is armed.</summary>
    public float MaxComboForFever = 4f;

    // ---- display elements ----

    /// <summary>Place holders: [0] shown while the player leads, [1] otherwise.</summary>
    public GameObject[] PlayerPosContainers = Array.Empty<GameObject>();

    /// <summary>Texts that show the place; all get the same text.</summary>
    public Text[] PlayerPosTexts = Array.Empty<Text>();

    /// <summary>Animation of the place display (state "PlayerPos").</summary>
    public Animator PlayerPosAnim = null!;

    /// <summary>Kill counter.</summary>
    public Text KillsAmount = null!;

    /// <summary>Animation of the kill counter (state "KilledScoreAnim").</summary>
    public Animator KilledScoreAnim = null!;

    /// <summary>The player's progress bar, 0..1 of the built track.</summary>
    public Slider PlayerSlider = null!;

    /// <summary>The leader's progress bar, 0..1; shown only while the player does not lead.</summary>
    public Slider LeaderSlider = null!;

    /// <summary>Markers on the player's bar: [0] plain, shown while not leading; [1] the crown, shown while leading.</summary>
    public GameObject[] PlayerTriangleAndCrown = Array.Empty<GameObject>();

    /// <summary>Kill pop-up and its texts.</summary>
    public GameObject KillTextContainer = null!;
    public Text[] KillTexts = Array.Empty<Text>();

    /// <summary>Air-time bonus pop-up and its texts.</summary>
    public GameObject BonusCoinsContainer = null!;
    public Text[] BonusCoinsTexts = Array.Empty<Text>();

    /// <summary>Flip pop-up, its texts and its coin icon.</summary>
    public GameObject FullFlipTextContainer = null!;
    public Text[] FullFlipTexts = Array.Empty<Text>();
    public GameObject FullFlipCoin = null!;

    /// <summary>The kill-combo bar and its holder (which also holds the fever button).</summary>
    public GameObject KillComboSliderContainer = null!;
    public Slider KillComboSlider = null!;

    /// <summary>The fever button, shown while armed.</summary>
    public Button FeverBtn = null!;

    /// <summary>Coin balance in the menu.</summary>
    public Text MenuCoinsText = null!;

    /// <summary>Coin balance on the finish panel.</summary>
    public Text FinishedPanelTotalCoinsText = null!;

    /// <summary>The finish panel's continue control: shown at the collect, usable once the progression is done.</summary>
    public Button FinishContinueBtn = null!;

    /// <summary>The burst of coin icons that flies from the player's finish-table row into the balance.</summary>
    public CoinFinishRewardContainer? coinFinishRewardContainer;

    /// <summary>The two collect controls of the finish panel; hidden once the race's coins are collected.</summary>
    public GameObject FinishCollectContainer = null!;

    /// <summary>The plain collect control and the collect-with-video control.</summary>
    public Button FinishCollectBtn = null!, FinishCollectRVBtn = null!;

    /// <summary>The multiplier bound to the plain collect control.</summary>
    public int PlainCollectMultiplier = 1;

    /// <summary>The racers of the race (the player's standing, kills and distance), set by the scene builder.</summary>
    public IRaceField? racers;

    // ---- state ----

    /// <summary>Length of the built track, metres, taken when the race is set up.</summary>
    public float SceneLength;

    /// <summary>Coins picked up on the track in this race.</summary>
    public int CurrentSessionCollectedCoins;

    /// <summary>Coins from kill, air-time and flip bonuses, and at the finish the place bonus.</summary>
    public int CurrentSessionBonusCoins;

    /// <summary>Collected + bonus, fixed at the finish.</summary>
    public int TotalCurrentSessionCollectedCoins;

    /// <summary>The amount actually credited: total × multiplier.</summary>
    public int MultipliedCurrentSessionCollectedCoins;

    /// <summary>Coin balance when the race was set up.</summary>
    public int CoinsBeforeSession;

    /// <summary>Current kill-combo count.</summary>
    public float killsComboAmount;

    /// <summary>The fever button is armed.</summary>
    public bool feverBtnActive;

    /// <summary>Finish-animation coins that have arrived.</summary>
    public float coinsCollectedAmount;

    /// <summary>Coins this race's collect credited (0 until the collect, and for a race that ends in a game over).</summary>
    public int CreditedCoins { get; private set; }

    /// <summary>Handle of the kill-combo routine (rise, hold, drain).</summary>
    public RoutineHandle KillComboSliderC;

    // One collect per finish: a second press (or a press while the video plays) would credit the race twice.
    private bool _collectOpen;

    private IRacePlayer? Player => racers?.Player;

    /// <summary>When the environment is ready: resets the race tally and the in-race displays.</summary>
    public void InitScore()
    {
        if (KillsAmount.Exists()) KillsAmount.Content = "0";
        SceneLength = RaceManager.SpawnedSceneLength();
        CurrentSessionCollectedCoins = 0;
        CurrentSessionBonusCoins = 0;
        TotalCurrentSessionCollectedCoins = 0;
        CoinsBeforeSession = DataManager.GetGems();
        ShowBalance(MenuCoinsText, CoinsBeforeSession);
        SetActive(KillTextContainer, false);
        SetActive(BonusCoinsContainer, false);
        SetActive(FullFlipTextContainer, false);
        SetActive(KillComboSliderContainer, false);
        StopRoutine(ref KillComboSliderC);
        killsComboAmount = 0f;
        feverBtnActive = false;
        _collectOpen = false;
        CreditedCoins = 0;
    }

    /// <summary>The player knocked a rival out: kill counter, kill bonus, kill combo.</summary>
    public void PlayerKilledSomeone()
    {
        int kills = Player?.KilledAmount ?? 0;
        if (KillsAmount.Exists()) KillsAmount.Content = _timesTexts.Text(kills);
        if (KilledScoreAnim.Exists()) KilledScoreAnim.Play("KilledScoreAnim", 0f);
        BonusKillCoin();
        KillComboProcess();
    }

    /// <summary>Adds <see cref="KillCoin"/> to the bonus and shows the kill pop-up.</summary>
    public void BonusKillCoin()
    {
        CurrentSessionBonusCoins += KillCoin;
        SetTexts(KillTexts, KillText());
        SetActive(BonusCoinsContainer, false);
        Replay(KillTextContainer);
    }

    /// <summary>After a good landing: ⌊<see cref="AirtimeCoin"/> × seconds⌋ coins of air-time bonus, shown (even "+0").</summary>
    public void BonusAirCoins(float seconds)
    {
        int coins = (int)MathF.Floor(AirtimeCoin * seconds);
        CurrentSessionBonusCoins += coins;
        SetTexts(BonusCoinsTexts, _plusTexts.Text(coins));
        SetActive(KillTextContainer, false);
        Replay(BonusCoinsContainer);
    }

    /// <summary>Shows the flip count of a flip bonus ("Flip x" n), without the coin icon.</summary>
    public void BonusFullFlip(int flipAmount)
    {
        SetTexts(FullFlipTexts, _flipTexts.Text(flipAmount));
        Replay(FullFlipTextContainer);
        SetActive(FullFlipCoin, false);
    }

    /// <summary>Adds n × <see cref="FlipsCoin"/> coins of flip bonus and shows them with the coin icon.</summary>
    public void BonusFullFlipCoins(int flipAmount)
    {
        int coins = flipAmount * FlipsCoin;
        SetTexts(FullFlipTexts, _plusTexts.Text(coins));
        CurrentSessionBonusCoins += coins;
        Replay(FullFlipTextContainer);
        SetActive(FullFlipCoin, true);
    }

    /// <summary>A coin picked up by the player: one more collected coin.</summary>
    public void CollectCoin() => CurrentSessionCollectedCoins += 1;

    /// <summary>The player left the tube: the armed fever button hides while it flies.</summary>
    public void playerJumped()
    {
        if (feverBtnActive) SetActive(FeverBtn, false);
    }

    /// <summary>The player landed: the armed fever button shows again.</summary>
    public void playerLanded()
    {
        if (feverBtnActive) SetActive(FeverBtn, true);
    }

    /// <summary>The fever button: hides the combo display, disarms and starts the player's fever run.</summary>
    public void DoFever()
    {
        SetActive(FeverBtn, false);
        SetActive(KillComboSliderContainer, false);
        feverBtnActive = false;
        Player?.DoFever();
    }

    /// <summary>The player's standing changed: place text and its animation, the leading holder, crown and leader bar.</summary>
    public void UpdatePlayerPos()
    {
        int place = Player?.currentRacePos ?? 0;
        SetTexts(PlayerPosTexts, RacePlaces.Text(place));
        if (PlayerPosAnim.Exists())
        {
            PlayerPosAnim.Enabled = false;
            PlayerPosAnim.Transform.LocalScale = Vector3.One;
            PlayerPosAnim.Enabled = true;
            PlayerPosAnim.Play("PlayerPos", 0f);
        }
        bool leading = place == 0;
        if (PlayerPosContainers.Length > 0) SetActive(PlayerPosContainers[0], leading);
        if (PlayerPosContainers.Length > 1) SetActive(PlayerPosContainers[1], !leading);
        PlayerRacePosUpdated(leading);
    }

    private void PlayerRacePosUpdated(bool leading)
    {
        if (PlayerTriangleAndCrown.Length > 1) SetActive(PlayerTriangleAndCrown[1], leading);
        if (PlayerTriangleAndCrown.Length > 0) SetActive(PlayerTriangleAndCrown[0], !leading);
        if (LeaderSlider.Exists()) LeaderSlider.GameObject.SetActive(!leading);
    }

    /// <summary>Every frame the player advances: its bar = its distance ÷ <see cref="SceneLength"/>.</summary>
    public void UpdatePlayerSliderPos()
    {
        var player = Player;
        if (player != null && SceneLength > 0f && PlayerSlider.Exists()) PlayerSlider.Value = player.FollowerDistancePassed / SceneLength;
    }

    /// <summary>Every frame the leading bot advances: the leader's bar = <paramref name="distance"/> (metres) ÷ <see cref="SceneLength"/>.</summary>
    public void UpdateLeaderSliderPos(float distance)
    {
        if (SceneLength > 0f && LeaderSlider.Exists()) LeaderSlider.Value = distance / SceneLength;
    }

    /// <summary>After the shop closes: the menu shows the balance.</summary>
    public void ShopClosed() => ShowBalance(MenuCoinsText, DataManager.GetGems());

    /// <summary>After the coin panel closes: the menu shows the balance.</summary>
    public void BuyCoinsClosed() => ShowBalance(MenuCoinsText, DataManager.GetGems());

    private static void ShowBalance(Text? text, int coins)
    {
        if (text.Exists()) text!.Content = coins.ToString(CultureInfo.InvariantCulture);
    }

    // The pop-up texts, built with the manager (not at a first pop-up in a race): they change at every kill, landing and flip.
    private readonly CountTexts _plusTexts = new("+"), _timesTexts = new("x"), _flipTexts = new("Flip x");
    private string? _killText;
    private int _killTextCoins;

    // "Kill +" and the kill bonus, composed again only when the bonus was retuned.
    private string KillText()
    {
        if (_killText == null || _killTextCoins != KillCoin)
        {
            _killTextCoins = KillCoin;
            _killText = "Kill +" + KillCoin.ToString(CultureInfo.InvariantCulture);
        }
        return _killText;
    }

    private static void SetTexts(Text[] texts, string content)
    {
        for (int i = 0; i < texts.Length; i++)
            if (texts[i].Exists()) texts[i].Content = content;
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (go.Exists()) go!.SetActive(active);
    }

    private static void SetActive(Component? c, bool active)
    {
        if (c.Exists()) c!.GameObject.SetActive(active);
    }

    // Off and on again: the pop-up's animation starts over.
    private static void Replay(GameObject? go)
    {
        if (!go.Exists()) return;
        go!.SetActive(false);
        go.SetActive(true);
    }
}
