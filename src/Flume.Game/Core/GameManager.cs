using Flume.Engine;
using Flume.Engine.Rendering;
using Flume.Game.Progression;

namespace Flume.Game.Core;

/// <summary>
/// The game controller: publishes itself as <see cref="self"/>, holds the registry of every other manager
/// (GameManager.Registry.cs), fixes the A/B mode at start-up and runs one game from the menu through the
/// countdown, the race, game over, revive and finish back to the menu (GameManager.Flow.cs).
/// </summary>
public sealed partial class GameManager : Behaviour
{
    /// <summary>The scene's game controller (the current world's); set when the component is created.</summary>
    public static GameManager self
    {
        get => Statics.Self;
        set => Statics.Self = value;
    }

    /// <summary>The A/B mode, 0 to 6, fixed from the player's cohort before the first frame.</summary>
    public static int GameABMode
    {
        get => Statics.ABMode;
        set => Statics.ABMode = value;
    }

    /// <summary>A race is being played: set by the start button and a revive; cleared at pre-game-over, finish and menu.</summary>
    public static bool GameStarted
    {
        get => Statics.Started;
        set => Statics.Started = value;
    }

    /// <summary>Haptic feedback is on; not stored, so every run (every world) starts with it on.</summary>
    public static bool TapticEnabled
    {
        get => Statics.Taptic;
        set => Statics.Taptic = value;
    }

    // The statics above belong to the world running on this thread, so that two games never share them.
    private static WorldStatics Statics => World.Current.Local<WorldStatics>();

    private sealed class WorldStatics
    {
        public GameManager Self = null!;
        public int ABMode;
        public bool Started;
        public bool Taptic = true;
    }

    /// <summary>Developer mode: no publisher-service calls, and revive is free. Set by the level designer (or --dev).</summary>
    public bool isDevMode;

    /// <summary>Store key written by the A/B debug operation; nothing reads it.</summary>
    private const string AbKey = "AB";

    /// <summary>Registers the controller, fixes the frame rate and lowers quality on old systems; runs at creation.</summary>
    protected override void Awake()
    {
        self = this;
        World.Time.TargetFrameRate = FrameRate.TargetFrameRate;
        if (World.Services.OperatingSystem.AndroidApiLevel is > 0 and <= 23)
        {
            var camera = Camera.Main(World);
            if (camera != null) camera.FarClip = 500f;
            World.Time.QualityLevel = 0;
        }
    }

    /// <summary>
    /// Maps the player's cohort to <see cref="GameABMode"/>; runs once before the first frame. Developer mode and a
    /// marketing build never ask the publisher for it: the mode stays 0.
    /// </summary>
    internal void MapCohort()
    {
        GameABMode = ABModes.Default;
        if (isDevMode || MarketingVersionManager.isMarketingversion) return;
        var publisher = World.Services.Publisher;
        GameABMode = ABModes.ForCohort(publisher.CohortName ?? "");
        if (GameABMode == ABModes.AdFrequency)
            publisher.InterstitialConditions = new Engine.Services.InterstitialConditions(120, 30, 3);
    }

    /// <summary>A/B debug: stores <paramref name="index"/> under "AB" and quits the application.</summary>
    public void SetAbTestIndex(int index)
    {
        World.Store.SetInt(AbKey, index);
        World.Quit();
    }

    /// <summary>Asks the publisher service for its cohort debug menu.</summary>
    public void AbMenu() => World.Services.Publisher.ShowDebugMenu();

    /// <summary>
    /// Rewarded videos may be asked for: not in developer mode (no publisher-service calls) nor in a marketing build
    /// (no adverts), where every video control behaves as if no video were available.
    /// </summary>
    public bool RewardedVideosAllowed => !isDevMode && !MarketingVersionManager.isMarketingversion;

    /// <summary>
    /// A rewarded video can be offered now: the scene's game controller, if there is one, allows them
    /// (<see cref="RewardedVideosAllowed"/>, asked first so the publisher is not asked when it does not) and
    /// <paramref name="publisher"/> has one.
    /// </summary>
    public static bool RewardedVideoReady(Engine.Services.IPublisherService publisher) =>
        (!self.Exists() || self.RewardedVideosAllowed) && publisher.IsRewardedVideoAvailable();

    /// <summary>Plays a light haptic tap when haptics are on (button presses).</summary>
    public void TriggerBtnTaptic()
    {
        if (TapticEnabled) World.Services.Haptics.LightImpact();
    }
}
