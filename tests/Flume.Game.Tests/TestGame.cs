using Flume.Engine;
using Flume.Engine.Services.Fakes;
using Flume.Engine.Storage;
using Flume.Engine.UI;
using System.Numerics;
using Flume.Game.Core;
using Flume.Game.Racers;
using Flume.Game.Scenes;

namespace Flume.Game.Tests;

/// <summary>
/// The real game scene, headless: the level data of data/, an in-memory store (or the one given), scripted
/// fake services and a fixed seed. Frames are 1/60 s. Nothing runs until the first <see cref="Step"/>, whose
/// first frame opens the menu and starts preparing the first race.
/// </summary>
public sealed class TestGame
{
    /// <summary>Length of one frame in seconds.</summary>
    public const float FrameTime = 1f / 60f;

    /// <summary>
    /// Builds the game. <paramref name="configure"/> can set the fakes' answers before the scene wakes;
    /// <paramref name="drawn"/> false builds it, as simulate does, in a world nothing draws.
    /// </summary>
    public TestGame(
        int seed = 1,
        string cohort = "",
        bool dev = false,
        bool marketing = false,
        bool autoplay = false,
        IKeyValueStore? store = null,
        string? dataFolder = null,
        string? levelDataFolder = null,
        int? fromRace = null,
        Action<FakeServices>? configure = null,
        bool drawn = true)
    {
        Fakes = new FakeServices();
        Fakes.Publisher.CohortName = cohort;
        configure?.Invoke(Fakes);
        Store = store ?? new MemoryKeyValueStore();
        World = new World(seed) { IsDrawn = drawn };
        Context = GameBootstrap.Build(World, new GameStartOptions
        {
            Seed = seed,
            Store = Store,
            Services = Fakes.Services,
            DataFolder = dataFolder,
            LevelDataFolder = levelDataFolder,
            DevMode = dev,
            Marketing = marketing,
            Autoplay = autoplay,
            FromRace = fromRace,
        });
    }

    public World World { get; }

    /// <summary>The scene builder's context (level data, random source, interface roots).</summary>
    public GameSceneContext Context { get; }

    /// <summary>The scripted services: publisher, leaderboard, haptics, OS, device clock, log.</summary>
    public FakeServices Fakes { get; }

    public IKeyValueStore Store { get; }

    public GameManager GameManager => Context.GameManager;

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="FrameTime"/>.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Frame(FrameTime);
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of real time.</summary>
    public void RunSeconds(float seconds) => Step((int)MathF.Round(seconds / FrameTime));

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked after each frame); false if it did not within <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 60f)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            World.Frame(FrameTime);
        }
        return condition();
    }

    /// <summary>The menu shows and the loading screen is gone: a race is prepared and waits for its start.</summary>
    public bool MenuShowing => GameManager.MenuCanvas.ActiveSelf && !GameManager.LoadingCanvas.ActiveSelf;

    /// <summary>
    /// Runs frames until <see cref="MenuShowing"/> holds (checked before each frame); fails the test, saying how long
    /// it waited and which canvases were up, when that takes more than <paramref name="maxSeconds"/>.
    /// </summary>
    public TestGame RunToMenu(float maxSeconds = 30f)
    {
        long before = World.Time.FrameCount;
        if (!RunUntil(() => MenuShowing, maxSeconds))
            Assert.Fail($"the menu did not show in {maxSeconds:0.##} s ({World.Time.FrameCount - before} frames waited, "
                + $"{World.Time.FrameCount} since the start); showing: {ShownCanvases()}");
        return this;
    }

    /// <summary>
    /// After a start: runs frames until the player has control, at the countdown's "GO!" (checked before each frame);
    /// fails the test, saying what the countdown showed and which canvases were up, when that takes more than
    /// <paramref name="maxSeconds"/>.
    /// </summary>
    public TestGame RunToGo(float maxSeconds = 3f)
    {
        var player = GameManager.playerController;
        if (!RunUntil(() => player.ControlEnabled, maxSeconds))
            Assert.Fail($"the player had no control {maxSeconds:0.##} s on (the countdown shows \"{GameManager.GameStartTimerText.Content}\"); "
                + $"showing: {ShownCanvases()}");
        return this;
    }

    // The root canvases drawn now, by name, in draw order.
    private string ShownCanvases()
    {
        var names = World.UI.Canvases.Select(c => c.GameObject.Name).ToList();
        return names.Count == 0 ? "nothing" : string.Join(", ", names);
    }

    /// <summary>
    /// Presses <paramref name="button"/> as a finger would: pointer down and up over its rectangle, one frame apart;
    /// fails the test when the button is hidden or not interactable.
    /// </summary>
    public void Tap(Button button)
    {
        Assert.True(button.GameObject.ActiveInHierarchy && button.IsInteractable(), $"{button.GameObject.Name} cannot be pressed");
        var at = button.GetComponent<RectTransform>()!.GetScreenRect().Center;
        World.UI.QueuePointerDown(at);
        Step();
        World.UI.QueuePointerUp(at);
        Step();
    }

    /// <summary>
    /// A fast swipe to the right as drag events, one a frame (each turns the racer by about 20°), until the racer
    /// leaves the tube; false if it is still on the tube after one second. The drag is let go either way.
    /// </summary>
    public bool SwipeUntilThrown(PlayerController player)
    {
        var racer = player.characterController;
        bool thrown = RunUntil(() =>
        {
            if (racer.characterStatus != CharController.CharacterStatus.OnTube) return true;
            TouchManager.DeltaPosition = new Vector2(150f, 0f);
            player.ControlPlayer();
            return false;
        }, 1f);
        TouchManager.DeltaPosition = Vector2.Zero;
        return thrown;
    }
}
