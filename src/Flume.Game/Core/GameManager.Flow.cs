using System.Collections;
using Flume.Engine;
using Flume.Engine.Services;
using Flume.Game.Progression;

namespace Flume.Game.Core;

// The game flow: start-up, menu, loading, countdown, race, game over and revive, finish, continue.
public sealed partial class GameManager
{
    /// <summary>Seconds between the countdown's "3", "2", "1" and "GO!" at time scale 1.</summary>
    public const float CountdownStep = 0.6f;

    /// <summary>Seconds "GO!" stays before the in-race panel replaces the countdown, at time scale 1.</summary>
    public const float CountdownGoHold = 1f;

    /// <summary>Length of the revive offer in seconds of game time.</summary>
    public const float ReviveOfferSeconds = 5f;

    /// <summary>Seconds of game time (times the time scale) from the pool entry to the race-completed screen.</summary>
    public const float RaceCompletedDelay = 1f;

    /// <summary>Seconds the "release to stop" hint stays after a trampoline jump.</summary>
    public const float ReleaseToStopSeconds = 3f;

    /// <summary>The leaderboard the best score goes to.</summary>
    public const string LeaderboardId = "brimloftleaderboard";

    /// <summary>The player has already revived in this race.</summary>
    public bool isRevived;

    /// <summary>Divisor of the player's touch sensitivity.</summary>
    public float IpadScreenK = 1f;

    /// <summary>The time scale at start-up, restored at every race start.</summary>
    public float startTimescale = 1f;

    /// <summary>The physics step length at start-up (seconds), restored with the time scale.</summary>
    public float startFixedTimescale = 0.02f;

    /// <summary>The start button was pressed and the menu has not been opened since; touch input counts only then.</summary>
    public bool GameInitialized;

    /// <summary>Share of the track the player covered at the last game over, in whole percent.</summary>
    public int GameOverPercent;

    /// <summary>The one listener called when the start button is pressed.</summary>
    public Action? gameStartCallBack;

    /// <summary>Handle of the countdown routine.</summary>
    public RoutineHandle GameStartTimerC;

    /// <summary>Handle of the race-finished display routine.</summary>
    public RoutineHandle RaceFinishedDisplayC;

    /// <summary>Handle of the revive-offer routine.</summary>
    public RoutineHandle ReviveOfferC;

    private readonly List<GameObject> _tagged = new();

    /// <summary>Races the player finished since the scene was built (for simulate and tests).</summary>
    public int FinishedRaces { get; private set; }

    /// <summary>Game overs since the scene was built (for simulate and tests).</summary>
    public int GameOvers { get; private set; }

    private Engine.Services.IPublisherService Publisher => World.Services.Publisher;

    /// <summary>Before the first frame: the marketing button, the A/B mode, the start time values, consent, the pool, the menu.</summary>
    protected override void Start()
    {
        if (OpenMarketingBtn.Exists()) OpenMarketingBtn.GameObject.SetActive(MarketingVersionManager.isMarketingversion);
        MapCohort();
        ApplySoundSettings();
        startTimescale = World.Time.TimeScale;
        startFixedTimescale = World.Time.FixedDeltaTime;
        if (!isDevMode) Publisher.CheckConsentApplies(PrivacyConsentAnswered);
        sceneManager.InitializePooling();
        OpenMenu();
    }

    private void PrivacyConsentAnswered(bool applies)
    {
        if (PrivacyBtn.Exists()) PrivacyBtn.GameObject.SetActive(applies);
        if (settingsBtn.Exists()) settingsBtn.ShowHidePrivacy(applies);
    }

    /// <summary>Enters the menu from any state: shows the loading screen and prepares the next race.</summary>
    public void OpenMenu()
    {
        GameInitialized = false;
        ButtonsCanvas.SetActive(true);
        MenuCanvas.SetActive(false);
        GameCanvas.SetActive(false);
        GamePanel.SetActive(false);
        GameOverPanel.SetActive(false);
        RaceCompletedPanel.SetActive(false);
        SizeUpContainer.SetActive(false);
        CameraWaterOverlay.SetActive(false);
        ReleaseToStopMessage.SetActive(false);
        MapPanel.SetActive(false);
        if (!isDevMode && !MarketingVersionManager.isMarketingversion)
        {
            Publisher.ShowBanner();
            Publisher.ShowCrossPromo();
            Publisher.ShowConsentBanner();
        }
        if (!isDevMode) Publisher.HideCrossPromo();
        LoadingCanvas.SetActive(true);
        Audio.PlayMusic(MusicTrack.Menu);
        InitGame();
        int raceNum = CurrentRaceNum;
        RaceNumText.Content = "Race: #" + (raceNum + 1);
        GameRaceNumText.Content = (raceNum + 1).ToString();
        if (Tips.Length > 0) TipText.Content = Tips[DataManager.GetGameSettings().SessionCount % Tips.Length];
    }

    /// <summary>Resets the world for a new race and starts building its track.</summary>
    public void InitGame()
    {
        World.Time.TimeScale = startTimescale;
        World.Time.FixedDeltaTime = startFixedTimescale;
        StopRoutine(ref RaceFinishedDisplayC);
        PlayerFinishedRace = false;
        NickInput.Text = DataManager.GetNickName();
        GameStarted = false;
        sceneManager.PutAwayBoosters();
        DestroyTagged("obstacleContainer");
        if (feverCoinsManager.Exists()) feverCoinsManager.ClearCoins();
        DestroyTagged(Race.CoinController.CoinTag);
        botManager.DeleteBots();
        sceneManager.StopScene();
        if (shopManager.Exists()) shopManager.InitShop();
        raceManager.StopRaceManager();
        raceManager.GetRaceSettings();
        raceManager.CalculateRaceHardness();
        charsIteractionManager.Init();
        colorManager.Init();
        // Places the segments, at once or as they arrive; the finish segment calls AllTubesAreLoaded.
        sceneManager.InitScene();
        isRevived = false;
    }

    private void DestroyTagged(string tag)
    {
        _tagged.Clear();
        World.FindGameObjectsWithTag(tag, _tagged);
        for (int i = 0; i < _tagged.Count; i++) World.Destroy(_tagged[i]);
        _tagged.Clear();
    }

    /// <summary>The last segment is placed: hands over to the environment set-up.</summary>
    public void AllTubesAreLoaded()
    {
        // The environment manager calls EnvironmentsReady once both ends are placed; a scene without one is ready now.
        if (environmentManager.Exists()) environmentManager.InitEnvironemnt();
        else EnvironmentsReady();
    }

    /// <summary>Right after <see cref="AllTubesAreLoaded"/>: places obstacles and trampolines when the race has them, then the coins.</summary>
    public void SpawnObstacles()
    {
        if (raceManager.obstaclesEnabled && obstacleTrampManager.Exists()) obstacleTrampManager.SpawnObstaclesAndTramps();
        // The coins come after the obstacles, so that they keep clear of them.
        if (trackCoinsManager.Exists()) trackCoinsManager.SpawnCoins(raceManager.RaceNum);
    }

    /// <summary>The track and both environment ends are in place: saves the race, sets up the intro, shows the menu.</summary>
    public void EnvironmentsReady()
    {
        sceneManager.fixLights();
        MenuCanvas.SetActive(true);
        raceManager.SaveData();
        EnableTouch();
        scoreManager.InitScore();
        StartGameIntro();
        if (poolController.Exists()) poolController.ShowScene();
        MenuOpened();
        LoadingCanvas.SetActive(false);
        if (achievementManager.Exists()) achievementManager.RecPlayConsecutiveDay();
    }

    /// <summary>Puts every racer at the start, standing, with the player's control off.</summary>
    public void StartGameIntro()
    {
        botManager.InitBotManager();
        playerController.InitPlayer();
        cameraController.InitCamera();
        botManager.InitBots();
        playerController.StartPlayer();
        botManager.StartBots();
        sceneManager.StartScene();
        charsIteractionManager.StartChecking();
        PlayerFollower.StopFollow();
        raceManager.Init();
        var bots = botManager.botControllers;
        for (int i = 0; i < bots.Count; i++) bots[i].characterController.pathFollower.StopFollow();
        playerController.DisableControl();
    }

    private Track.PathFollower PlayerFollower => playerController.characterController.pathFollower;

    /// <summary>The menu's start button: saves the nickname, starts the countdown and the race.</summary>
    public void GameStartBtn()
    {
        DataManager.SetNickName(NickInput.Text);
        cameraController.StartCamera();
        GameInitialized = true;
        // The countdown always runs to its end; the menu (and this button) is gone once it starts.
        GameStartTimerC = StartRoutine(GameStartTimer());
        GameStarted = true;
        MenuCanvas.SetActive(false);
        GameCanvas.SetActive(true);
        var gameSettings = DataManager.GetGameSettings();
        if (gameSettings.SessionCount < int.MaxValue) gameSettings.SessionCount += 1;
        DataManager.SetGameSettings(gameSettings);
        if (!isDevMode)
        {
            Publisher.ReportGameStarted();
            Publisher.HideCrossPromo();
        }
        gameStartCallBack?.Invoke();
        if (achievementManager.Exists()) achievementManager.RecGamePlayed();
        TriggerBtnTaptic();
    }

    private IEnumerator GameStartTimer()
    {
        CounterPanel.SetActive(true);
        for (int n = 3; n >= 1; n--)
        {
            SetTimerText(n);
            Audio.Play(CountdownSound(n));
            yield return new WaitForSeconds(CountdownStep * World.Time.TimeScale);
        }
        SetTimerText(0);
        Audio.Play(SoundEvent.CountdownGo);
        StartGame();
        yield return new WaitForSeconds(CountdownGoHold * World.Time.TimeScale);
        if (!MarketingVersionManager.isMarketingversion || DataManager.GetMarketingSettings().showUI == 1)
            GamePanel.SetActive(true);
        CounterPanel.SetActive(false);
    }

    private void SetTimerText(int n) => GameStartTimerText.Content = n == 0 ? "GO!" : n.ToString();

    /// <summary>"GO!": every follower starts, time is back to normal and the player takes control.</summary>
    public void StartGame()
    {
        PlayerFollower.StartFollow();
        var bots = botManager.botControllers;
        for (int i = 0; i < bots.Count; i++) bots[i].characterController.pathFollower.StartFollow();
        raceManager.CheckBotsNameVisibility();
        World.Time.TimeScale = startTimescale;
        World.Time.FixedDeltaTime = startFixedTimescale;
        playerController.EnableControl();
        Audio.PlayMusic(MusicTrack.Race);
    }

    /// <summary>Hides the touch surface: steering stops.</summary>
    public void Disabletouch() => TouchCanvas.SetActive(false);

    /// <summary>Shows the touch surface.</summary>
    public void EnableTouch() => TouchCanvas.SetActive(true);

    /// <summary>The player is out: works out the share of the track covered and ends the race for the flags.</summary>
    public void PreGameOver()
    {
        GameOverPercent = CoveredPercent(PlayerFollower.FollowerDistancePassed, sceneManager.SpawnedSceneLength);
        GameStarted = false;
    }

    /// <summary>The share of <paramref name="spawnedSceneLength"/> covered, in whole percent, truncated (0 for an empty track).</summary>
    public static int CoveredPercent(double distancePassed, double spawnedSceneLength) =>
        spawnedSceneLength > 0 ? (int)Math.Truncate(100.0 * distancePassed / spawnedSceneLength) : 0;

    /// <summary>Shows the game-over screen and, once per race, the revive offer.</summary>
    public void GameOver()
    {
        GameOvers++;
        GamePanel.SetActive(false);
        GameOverPanel.SetActive(true);
        GameOverPercentText.Content = GameOverPercent + "% Completed";
        GameOverKillsAmount.Content = PlayerKilledAmount().ToString();
        if (TapticEnabled) World.Services.Haptics.Failure();
        Audio.Play(SoundEvent.GameOver);
        Audio.PlayMusic(MusicTrack.None);
        raceManager.GameOver();
        raceManager.StopRaceManager();
        ButtonsCanvas.SetActive(false);
        if (!isDevMode) Publisher.ReportGameFinished(false, 0);
        ReviveBtn.GameObject.SetActive(!isRevived);
        if (!isRevived)
        {
            StopRoutine(ref ReviveOfferC);
            ReviveOfferC = StartRoutine(ReviveOffer());
        }
        cameraController.GameOverCamera();
    }

    private int PlayerKilledAmount() => playerController.characterController.KilledAmount;

    private IEnumerator ReviveOffer()
    {
        ReviveBtn.GameObject.SetActive(true);
        float t = 0f;
        float start = World.Time.Time;
        while (t < 1f)
        {
            t = (World.Time.Time - start) / ReviveOfferSeconds;
            ReviveAnimation.FillAmount = Mathx.Lerp(1f, 0f, t);
            yield return WaitForEndOfFrame.Instance;
        }
        ReviveBtn.GameObject.SetActive(false);
    }

    /// <summary>
    /// The revive button: free in developer mode, otherwise paid by a rewarded video watched to the end; a marketing
    /// build asks for no video, so there it is as if none were available.
    /// </summary>
    public void ReviveBtnClicked()
    {
        StopRoutine(ref ReviveOfferC);
        if (isDevMode)
        {
            DoRevive();
            return;
        }
        if (!RewardedVideosAllowed || !Publisher.IsRewardedVideoAvailable())
        {
            DontRevive();
            return;
        }
        Publisher.ShowRewardedVideo(watched =>
        {
            if (watched) DoRevive();
            else DontRevive();
        });
    }

    /// <summary>Puts the player back into the race; a second game over in this race offers no revive.</summary>
    public void DoRevive()
    {
        isRevived = true;
        GamePanel.SetActive(true);
        GameOverPanel.SetActive(false);
        ButtonsCanvas.SetActive(true);
        TouchCanvas.SetActive(true);
        GameStarted = true;
        raceManager.ReviveScene();
        Audio.Play(SoundEvent.Revive);
        Audio.PlayMusic(MusicTrack.Race);
        if (achievementManager.Exists()) achievementManager.RecRevived();
    }

    /// <summary>The revive is refused: reports the best score and opens the menu.</summary>
    public void DontRevive()
    {
        if (leaderBoardManager.Exists()) leaderBoardManager.ReportScore(DataManager.GetBestScore(), Race.LeaderBoardManager.LeaderboardId);
        OpenMenu();
    }

    /// <summary>The player finished the race (through the pool trigger or at the end of the last segment).</summary>
    public void RaceFinished(bool isRaceFinishedWithTrigger)
    {
        FinishedRaces++;
        PlayerFinishedRace = true;
        GameStarted = false;
        ButtonsCanvas.SetActive(false);
        GamePanel.SetActive(false);
        RaceCompletedNumText.Content = "Race #" + (CurrentRaceNum + 1);
        raceManager.RaceFinished(isRaceFinishedWithTrigger);
        raceManager.StopRaceManager();
        Audio.Play(SoundEvent.FinishFanfare);
        Audio.PlayMusic(MusicTrack.None);
        if (!isDevMode) Publisher.ReportGameFinished(true, 0);
        if (IsPlayerFirst() && achievementManager.Exists()) achievementManager.RecFinishedFirst();
    }

    /// <summary>The player's racer entered the finish pool: under-water tint and, a moment later, the race-completed screen.</summary>
    public void enteredPool()
    {
        CameraWaterOverlay.SetActive(true);
        if (poolController.Exists()) poolController.HideScene();
        StopRoutine(ref RaceFinishedDisplayC);
        RaceFinishedDisplayC = StartRoutine(RaceFinishedDisplay());
    }

    private IEnumerator RaceFinishedDisplay()
    {
        yield return new WaitForSeconds(RaceCompletedDelay * World.Time.TimeScale);
        RaceCompletedPanel.SetActive(true);
        Audio.PlayMusic(MusicTrack.Menu);
        RaceCompletedParticle.SetActive(false);
        if (IsPlayerFirst()) RaceCompletedParticle.SetActive(true);
    }

    private bool IsPlayerFirst() => raceManager.isPlayerFirst;

    /// <summary>True from the player's finish until the menu opens again.</summary>
    public bool PlayerFinishedRace { get; private set; }

    /// <summary>
    /// The player crossed the finish in the air and fell past the pool into the game-over volume: the race is
    /// already finished, so show the race-completed screen as the dive would have.
    /// </summary>
    public void FinishedOutsidePool()
    {
        if (!PlayerFinishedRace || RaceFinishedDisplayC.IsRunning || RaceCompletedPanel.ActiveSelf) return;
        RaceFinishedDisplayC = StartRoutine(RaceFinishedDisplay());
    }

    /// <summary>The player's racer left the pool water.</summary>
    public void exitedPool() => CameraWaterOverlay.SetActive(false);

    /// <summary>The continue button of the game-over and race-completed screens: through an interstitial back to the menu.</summary>
    public void RestartContinueBtnClick()
    {
        if (isDevMode || MarketingVersionManager.isMarketingversion)
        {
            OpenMenu();
            return;
        }
        Publisher.ShowInterstitial(OpenMenu);
    }

    /// <summary>After a trampoline jump: the "release to stop" hint in the first two races, hidden 3 s later.</summary>
    public void TrampJumped()
    {
        if (CurrentRaceNum <= 1) ReleaseToStopMessage.SetActive(true);
        Invoke(_hideMessage ??= HideMessage, ReleaseToStopSeconds);
    }

    // Made once: every trampoline throw of the player schedules it.
    private Action? _hideMessage;

    /// <summary>Hides the "release to stop" hint.</summary>
    public void HideMessage() => ReleaseToStopMessage.SetActive(false);

    /// <summary>Sets every size-up label to "BIGGER\nx" and <paramref name="size"/> + 1.</summary>
    public void SizeUp(int size)
    {
        string text = "BIGGER\nx" + (size + 1);
        for (int i = 0; i < SizeUpTexts.Length; i++) SizeUpTexts[i].Content = text;
    }

    /// <summary>Replaces the one start listener.</summary>
    public void SetGameStartCallBack(Action? c) => gameStartCallBack = c;

    /// <summary>The map button: shows the environment map.</summary>
    public void OpenMap()
    {
        TriggerBtnTaptic();
        if (!isDevMode) Publisher.HideCrossPromo();
        if (environmentManager.Exists()) environmentManager.UpdateMap();
        MapPanel.SetActive(true);
    }

    /// <summary>Closes the environment map.</summary>
    public void CloseMap()
    {
        TriggerBtnTaptic();
        MenuOpened();
        MapPanel.SetActive(false);
    }

    /// <summary>The menu is back: cross-promotion and banner (not in a marketing build).</summary>
    public void MenuOpened()
    {
        if (isDevMode || MarketingVersionManager.isMarketingversion) return;
        Publisher.ShowCrossPromo();
        Publisher.ShowBanner();
    }

    /// <summary>An overlay covers the menu: hides the cross-promotion.</summary>
    public void MenuClosed()
    {
        if (!isDevMode) Publisher.HideCrossPromo();
    }

    /// <summary>The menu's shop control: the menu is drawn in camera space behind the shop, which opens on the equipped skin.</summary>
    public void OpenShop()
    {
        MenuCanvasComponent.RenderMode = Engine.UI.CanvasRenderMode.ScreenSpaceCamera;
        // The shop covers the whole screen; the menu's controls must not be reachable (nor focusable) under it.
        MenuCanvas.SetActive(false);
        if (!isDevMode) Publisher.HideCrossPromo();
        if (shopManager.Exists()) shopManager.openShop();
    }

    /// <summary>The shop closed: the menu is back on top with the balance refreshed.</summary>
    public void CloseShop()
    {
        MenuCanvasComponent.RenderMode = Engine.UI.CanvasRenderMode.ScreenSpaceOverlay;
        scoreManager.ShopClosed();
        MenuCanvas.SetActive(true);
        MenuOpened();
    }

    /// <summary>The menu's coins control: the coin panel, opened from the menu.</summary>
    public void OpenBuyCoins()
    {
        TriggerBtnTaptic();
        if (buyCoinsManager.Exists()) buyCoinsManager.OpenBuyCoins(true);
        if (!isDevMode) Publisher.HideCrossPromo();
    }

    /// <summary>The coin panel opened from the menu closed: cross-promotion back and the menu balance refreshed.</summary>
    public void BuyCoinsClosed()
    {
        TriggerBtnTaptic();
        if (!isDevMode) Publisher.ShowCrossPromo();
        scoreManager.BuyCoinsClosed();
    }

    /// <summary>The shop equipped a skin: the player's racer wears it at once (a marketing build keeps the skin of its setup).</summary>
    public void SetSkin()
    {
        if (MarketingVersionManager.isMarketingversion) return;
        var item = shopManager.Exists() ? shopManager.currentSkin?.shopItemController : null;
        var visual = playerController.Exists() ? playerController.characterController.charVisualController : null;
        if (!item.Exists() || !visual.Exists()) return;
        visual!.SetVisual(item!.ItemIndex);
    }

    /// <summary>The menu's marketing control: opens the setup panel.</summary>
    public void OpenMarketing() => marketingVersionManager.OpenPanel();

    /// <summary>The marketing panel changed the options: the next race is prepared with them.</summary>
    public void MarketingSettingsUpdated() => OpenMenu();

    /// <summary>Turns haptic feedback on or off; the decoration shows while it is on.</summary>
    public void ToggleTaptic()
    {
        TapticEnabled = !TapticEnabled;
        tapticLines.SetActive(TapticEnabled);
    }

    /// <summary>The privacy button: the publisher's privacy settings screen.</summary>
    public void PrivacyButtonClick()
    {
        if (!isDevMode) Publisher.ShowPrivacySettings();
    }

    /// <summary>Shows the platform's leaderboard screen.</summary>
    public void showLeaderboard() => World.Services.Leaderboard.ShowLeaderboard();

    /// <summary>Slow motion: time scale and physics step divided by 10 × <paramref name="multiplyer"/> (nothing in the game calls it).</summary>
    public void SlowMo(float multiplyer)
    {
        float k = 10f * multiplyer;
        if (!(k > 0f)) return;
        World.Time.TimeScale = startTimescale / k;
        World.Time.FixedDeltaTime = startFixedTimescale / k;
    }

    /// <summary>Back to the start time scale and physics step.</summary>
    public void NormalMo()
    {
        World.Time.TimeScale = startTimescale;
        World.Time.FixedDeltaTime = startFixedTimescale;
    }

    /// <summary>Stops game time.</summary>
    public void StopMo() => World.Time.TimeScale = 0f;

    private int CurrentRaceNum => raceManager.RaceNum;
}
