using Flume.Engine;
using Flume.Engine.Storage;
using Flume.Game.Core;
using Flume.Game.Scenes;
using Flume.Headless;

namespace Flume.Benchmarks.Game;

/// <summary>
/// The real game scene on the headless host (in-memory store, headless services, the autoplay player steering)
/// held at race number 7: a 2000 m track with 20 bots. Frames are 1/60 s. <see cref="EnsureMidRace"/> keeps it
/// in the middle of a race, preparing a new one (from the pool) whenever the last one is over or near its end.
/// Undrawn (<c>drawn</c> false), it is the world <c>flume simulate</c> plays: looks nothing reads are skipped.
/// </summary>
internal sealed class RaceBench
{
    public const float FrameTime = 1f / 60f;
    public const int RaceNum = 7;

    // A race counts as "mid-race" from this many seconds after GO until this far from the finish (metres).
    private const float SettleSeconds = 3f;
    private const float FinishMargin = 400f;
    private const int MaxFrames = 60 * 120;

    public RaceBench(int seed = 7, bool drawn = true)
    {
        World = new World(seed) { IsDrawn = drawn };
        var ctx = GameBootstrap.Build(World, new GameStartOptions
        {
            Seed = seed,
            Store = new MemoryKeyValueStore(),
            Services = HeadlessServices.Create(World).Services,
            Autoplay = true,
            FromRace = RaceNum,
        });
        Game = ctx.GameManager;
        // Flicks throw the player out of the tube on purpose; the benchmark wants a full field riding.
        var player = World.FindObjectOfType<AutoPlayer>(includeInactive: true);
        if (player != null) player.settings.flickChancePerSecond = 0f;
    }

    public World World { get; }

    public GameManager Game { get; }

    /// <summary>True once the first frame ran (it wakes the scene and opens the menu).</summary>
    public bool Started { get; private set; }

    public void Frame() => World.Frame(FrameTime);

    /// <summary>The menu is up with the next race placed: the state <c>EnvironmentsReady</c> leaves.</summary>
    public bool RaceReady => Game.MenuCanvas.ActiveInHierarchy && !Game.LoadingCanvas.ActiveInHierarchy && !Game.GameInitialized;

    /// <summary>Runs the first frame (Start of every component: the segment pool, then the first OpenMenu).</summary>
    public void FirstFrame()
    {
        Frame();
        Started = true;
    }

    /// <summary>Opens the menu again (race number 7 once more), which resets the last race and prepares the next.</summary>
    public void OpenMenu()
    {
        var settings = DataManager.GetRaceSettings();
        settings.RaceNum = RaceNum;
        DataManager.SetRaceSettings(settings);
        Game.OpenMenu();
    }

    /// <summary>Runs frames until the race is ready; throws when it never gets there.</summary>
    public void RunUntilReady()
    {
        for (int i = 0; i < MaxFrames && !RaceReady; i++) Frame();
        if (!RaceReady) throw new InvalidOperationException("the race never got ready");
    }

    /// <summary>True while the player rides a running race, settled and far enough from the finish.</summary>
    public bool MidRace
    {
        get
        {
            if (!GameManager.GameStarted || !Game.GameInitialized || Game.GameOverPanel.ActiveInHierarchy) return false;
            var follower = Game.playerController.characterController.pathFollower;
            return follower.m_IsFollowing && follower.FollowerDistancePassed < Game.sceneManager.SpawnedSceneLength - FinishMargin;
        }
    }

    /// <summary>Prepares a new race, presses start, and runs through the countdown into the race.</summary>
    public void StartNewRace()
    {
        if (!Started) FirstFrame();
        else OpenMenu();
        RunUntilReady();
        StartFromMenu();
    }

    /// <summary>From the ready menu: presses start and runs through the countdown a few seconds into the race.</summary>
    public void StartFromMenu()
    {
        Game.GameStartBtn();
        var follower = Game.playerController.characterController.pathFollower;
        for (int i = 0; i < MaxFrames && !follower.m_IsFollowing; i++) Frame();
        Run(SettleSeconds);
        if (!MidRace) throw new InvalidOperationException("the race did not get going");
    }

    /// <summary>Runs frames for <paramref name="seconds"/>.</summary>
    public void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds / FrameTime);
        for (int i = 0; i < frames; i++) Frame();
    }

    /// <summary>
    /// Plays <paramref name="seconds"/> of races (new ones as they end), so that the hot code is compiled at its
    /// final tier before anything is measured.
    /// </summary>
    public void WarmUp(float seconds = 60f)
    {
        int frames = (int)(seconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            EnsureMidRace();
            Frame();
        }
        EnsureMidRace();
    }

    /// <summary>Leaves the game in the middle of a race: keeps the running one or starts another.</summary>
    public void EnsureMidRace()
    {
        if (!MidRace) StartNewRace();
    }
}
