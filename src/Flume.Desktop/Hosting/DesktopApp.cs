/*
 * Carries one window session from start checks to exit code. Run claims the data folder and opens
 * the window, then constructs the app, whose Loop wires store, audio and services into a world and
 * hands over to RunFrames. Each pass there reads input, steps and draws the world, lays the
 * overlays on top and lets the pacer wait. Key handlers and the world's quit event only change
 * fields (_quit, _pause, the time scale) that later steps read. Teardown runs in reverse: app,
 * window, folder lock.
 */
using System.Numerics;
using Flume.Desktop.Audio;
using Flume.Desktop.Cli;
using Flume.Desktop.Input;
using Flume.Desktop.Overlays;
using Flume.Desktop.Rendering;
using Flume.Desktop.Services;
using Flume.Engine;
using Flume.Engine.Services;
using Flume.Engine.Storage;
using Raylib_cs;
using Flume.Game.Data;

namespace Flume.Desktop.Hosting;

/// <summary>
/// The window session: opens the window, builds the world with the desktop services, and runs the loop
/// (input → world frame with the scene drawn in its render step → UI and desktop screens → pacing to the
/// game's frame rate) until the window closes, the game quits, or <c>--exit-after</c> runs out.
/// </summary>
internal sealed class DesktopApp : IDisposable
{
    /// <summary>
    /// Frames per second used while the game's own target is 0 or less.
    /// </summary>
    private const int DefaultFrameRate = 60;

    private readonly PlayOptions _options;
    private readonly TextWriter _error;
    private readonly FontCache _fonts = new();
    private readonly TextPainter _text;
    private readonly OverlayGui _gui;
    private readonly OverlayStack _overlays = new();
    private readonly SceneRenderer _scene;
    private readonly UiPainter _ui;
    private readonly LabelPainter _labels;
    private readonly ParticlePainter _particles;
    private readonly KeyboardFocus _keys;
    private readonly PointerInput _pointer = new();
    private readonly CallbackQueue _callbacks = new();
    private readonly CameraShake _shake = new();
    /// <summary>
    /// Start-to-start times including the wait, written to the statistics file; _busyStats holds
    /// the working time alone, for the developer summary on the console.
    /// </summary>
    private readonly FrameStats _frameStats = new();
    private readonly FrameStats _busyStats = new();
    private readonly FramePacer _pacer = new();
    /// <summary>
    /// The delegate is made once and reused, so handing RenderWorld to the world allocates nothing
    /// per frame.
    /// </summary>
    private readonly Action _renderWorld;
    private readonly ILog _log = new TextWriterLog(Console.Out);
    private SqliteKeyValueStore? _store;
    private AudioDevice? _audioDevice;
    /// <summary>
    /// The same object as the opened audio when that is a SynthAudio, otherwise null, which makes
    /// UpdateAudio do nothing.
    /// </summary>
    private SynthAudio? _audio;
    /// <summary>
    /// Set in Loop before RunFrames starts; the frame methods rely on it being there.
    /// </summary>
    private World _world = null!;
    private PauseOverlay? _pause;
    /// <summary>
    /// Time scale in force when the pause screen opened, put back by Resume.
    /// </summary>
    private float _pausedTimeScale = 1f;
    private bool _quit;
    private int _width, _height;
    private float _realDelta;
    private long _allocatedAtFrameStart, _lastFrameAllocated;

    /// <summary>
    /// Order matters here: the painters share the scene renderer's textures, and _keys needs the
    /// finished _ui. Run calls this only once the window is open.
    /// </summary>
    private DesktopApp(PlayOptions options, TextWriter error)
    {
        _options = options;
        _error = error;
        _text = new TextPainter(_fonts);
        _gui = new OverlayGui(_text);
        _scene = new SceneRenderer(line => _log.Warning(line));
        _ui = new UiPainter(_text, _scene.Textures);
        _labels = new LabelPainter(_text, _scene.Textures);
        _particles = new ParticlePainter(_scene.Textures);
        _keys = new KeyboardFocus(_ui);
        _renderWorld = RenderWorld;
    }

    /// <summary>Runs a window session; returns the process exit code (3 when no window can be opened).</summary>
    public static int Run(PlayOptions options, TextWriter error)
    {
        // The display first, so a start that cannot show a window leaves no trace in the data folder; then the
        // folder is checked and locked before the window opens, so a second game never flashes one.
        if (DisplayProbe.FindProblem() is string noDisplay)
        {
            error.WriteLine("flume: " + noDisplay);
            return ExitCodes.NoDisplay;
        }
        string dataFolder;
        DataFolderLock folderLock;
        try
        {
            dataFolder = DataFolder.Prepare(options.DataDir ?? SqliteKeyValueStore.DefaultDataFolder());
            folderLock = DataFolderLock.Acquire(dataFolder);
        }
        catch (DataFolderException e)
        {
            return ExitCodes.Report(e, error);
        }
        using (folderLock)
        {
            if (!WindowHost.TryOpen(options, out string problem))
            {
                error.WriteLine("flume: " + problem);
                return ExitCodes.NoDisplay;
            }
            try
            {
                // The using sits inside the try, so the app's fonts, textures and store are
                // released before the finally closes the window, also when Loop throws.
                using var app = new DesktopApp(options, error);
                return app.Loop(dataFolder);
            }
            catch (LevelDataException e)
            {
                error.WriteLine("flume: " + e.Message);
                return ExitCodes.BadLevelData;
            }
            catch (DataFolderException e)
            {
                return ExitCodes.Report(e, error);
            }
            finally
            {
                WindowHost.Close();
            }
        }
    }

    private int Loop(string dataFolder)
    {
        _store = new SqliteKeyValueStore(dataFolder, _log);
        // A player who asked for no sound gets no device at all, and no word about it.
        IAudio audio = _options.NoSound ? new SilentAudio() : AudioDevice.Open(_log, out _audioDevice);
        // Stays null for SilentAudio, so a silent session skips the listener and pause updates.
        _audio = audio as SynthAudio;
        var analytics = new AnalyticsLog(dataFolder, () => DateTime.Now, line => _log.Warning(line));
        var services = new WorldServices(
            new DesktopPublisherService(_options.Cohort, dataFolder, _options.Autoplay, _callbacks, analytics, _overlays.Push, _overlays.Contains, _log.Warning),
            new DesktopLeaderboardService(_store, _callbacks, () => DateTime.Now, _overlays.Push),
            new DesktopHaptics(_shake, Rumble),
            new DesktopOperatingSystemInfo(),
            new LocalDeviceClock(),
            _log,
            audio);

        // Built last because it takes the store and services made above. A level data or data
        // folder exception from here passes through Dispose and becomes an exit code in Run.
        _world = GameHook.CreateWorld(_options, services, _store, dataFolder);
        _world.QuitRequested += RequestQuit;
        try
        {
            return RunFrames();
        }
        finally
        {
            _world.QuitRequested -= RequestQuit;
        }
    }

    private int RunFrames()
    {
        double elapsed = 0;
        bool first = true;
        while (!_quit)
        {
            if (Raylib.WindowShouldClose()) break;
            // The step is the previous frame's full length, wait included: 16.7 ms gives about
            // 0.0167 s. The first pass has no measured frame, so it steps by 0.
            _realDelta = first ? 0f : (float)(_pacer.LastFrameMs / 1000.0);
            first = false;
            elapsed += _realDelta;
            // Decided up front so that the final frame is still drawn, captured and counted before
            // the loop breaks. A limit of 0 gives exactly one frame, since elapsed starts at 0.
            bool lastFrame = _options.ExitAfterSeconds is double limit && elapsed >= limit;

            _allocatedAtFrameStart = GC.GetAllocatedBytesForCurrentThread();
            HandleKeys();
            // Read after HandleKeys, which may have toggled fullscreen, and before the UI, the
            // overlays and the scene use the size.
            _width = Raylib.GetScreenWidth();
            _height = Raylib.GetScreenHeight();
            _world.UI.SetScreenSize(_width, _height);
            // Queued service callbacks run here on the loop's thread, before the world steps, not
            // in the middle of a frame.
            _callbacks.Deliver();

            Vector2 mouse = Raylib.GetMousePosition();
            bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
            bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
            bool released = Raylib.IsMouseButtonReleased(MouseButton.Left);
            // Enter and the lower face button activate only while a modal overlay is up, so in
            // plain play they do not reach the overlay buttons.
            _gui.Begin(_width, _height, mouse, pressed, down, released,
                activate: _overlays.AnyModal && (Raylib.IsKeyPressed(KeyboardKey.Enter) || GamepadPressed(GamepadButton.RightFaceDown)),
                cancel: GamepadPressed(GamepadButton.RightFaceRight));

            Raylib.BeginDrawing();
            if (_overlays.AnyFreezing)
                RenderWorld();
            else
            {
                // Last frame's screens decide whether this frame's pointer reaches the game.
                bool blocked = _overlays.AnyModal;
                // Updated before the pointer, because the next line reads Typing: while the player
                // types, steering is 0, so the letters A and D do not steer.
                _keys.Update(_world, blocked);
                _pointer.Update(_world, mouse, pressed, down, released, _keys.Typing ? 0f : SteerInput(), blocked, _realDelta);
                // The world calls _renderWorld in its own render step, so the scene is drawn once
                // in either branch; under a freezing overlay it is drawn without being stepped.
                _world.Frame(_realDelta, _renderWorld);
            }
            _overlays.Update(_gui, _realDelta);
            UpdateAudio();
            if (_options.Dev)
            {
                // Bytes the frame allocated up to here, the statistics line itself left out.
                _lastFrameAllocated = GC.GetAllocatedBytesForCurrentThread() - _allocatedAtFrameStart;
                DrawDevStats();
            }

            // Taken after the overlays and the developer line, so they are in the picture, and
            // before EndDrawing presents the frame.
            if (lastFrame && _options.ScreenshotPath != null) WriteScreenshot(_options.ScreenshotPath);
            Raylib.EndDrawing();

            // Read anew each frame, so a change the game makes to its target applies at once.
            int target = _world.Time.TargetFrameRate > 0 ? _world.Time.TargetFrameRate : DefaultFrameRate;
            _pacer.EndFrame(target);
            if (!first || _frameStats.Count > 0)
            {
                _frameStats.Add(_pacer.LastFrameMs);
                _busyStats.Add(_pacer.LastBusyMs);
            }
            if (lastFrame) break;
        }
        if (_options.FrameStatsPath != null) WriteFrameStats(_options.FrameStatsPath);
        if (_options.Dev)
            Console.WriteLine($"frame work: median {_busyStats.Percentile(0.5):0.0} ms, p95 {_busyStats.Percentile(0.95):0.0} ms, max {_busyStats.Max():0.0} ms over {_busyStats.Count} frames");
        return ExitCodes.Ok;
    }

    private void RenderWorld()
    {
        // Shake advances by real time, so it also runs out while the game's time scale is 0.
        Vector3 shake = _shake.Advance(_realDelta);
        _scene.Draw(_world, _width, _height, shake);
        _particles.Draw(_world, _scene.View);
        // Ends the 3D pass opened by the scene; particles must come before it, labels and UI after
        // it, with the UI on top.
        SceneRenderer.End3D();
        _labels.Draw(_world, _scene.View);
        _ui.Draw(_world, _realDelta);
    }

    // The camera hears the scene; the pause screen and the publisher's screens hold every sound.
    private void UpdateAudio()
    {
        if (_audio == null) return;
        _audio.Paused = _overlays.AnyFreezing || (_pause != null && _overlays.Contains(_pause));
        var camera = Flume.Engine.Rendering.Camera.Main(_world);
        // Without a main camera the listener keeps its last place.
        if (camera == null) return;
        _audio.Listener = camera.Transform.Position;
        _audio.ListenerRight = camera.Transform.Right;
    }

    private void HandleKeys()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) WindowHost.ToggleFullscreen();
        bool pauseKey = Raylib.IsKeyPressed(KeyboardKey.Escape) || GamepadPressed(GamepadButton.MiddleRight);
        if (!pauseKey) return;
        // The pause key toggles. Closing goes through Resume, so the time scale comes back; while
        // a freezing overlay is up, the key opens nothing.
        if (_pause != null && _overlays.Contains(_pause))
        {
            _pause.Close();
            Resume();
        }
        else if (!_overlays.AnyFreezing)
        {
            // Saved before it is zeroed: a game slowed to 0.5 resumes at 0.5, not at 1.
            _pausedTimeScale = _world.Time.TimeScale;
            _world.Time.TimeScale = 0f;
            _pause = new PauseOverlay(Resume, RequestQuit);
            _overlays.Push(_pause);
        }
    }

    private void Resume()
    {
        _world.Time.TimeScale = _pausedTimeScale;
        _pause = null;
    }

    /// <summary>
    /// Only raises a flag, so the current frame finishes and the loop ends at its next check.
    /// </summary>
    private void RequestQuit() => _quit = true;

    /// <summary>
    /// Sums keys and left stick into -1 to 1. Opposite keys cancel; stick values up to 0.2 are
    /// ignored as drift, larger ones count in full. D with the stick at 0.5 makes 1.5, clamped to
    /// 1; A with the same stick makes -0.5.
    /// </summary>
    private static float SteerInput()
    {
        float s = 0f;
        if (Raylib.IsKeyDown(KeyboardKey.A) || Raylib.IsKeyDown(KeyboardKey.Left)) s -= 1f;
        if (Raylib.IsKeyDown(KeyboardKey.D) || Raylib.IsKeyDown(KeyboardKey.Right)) s += 1f;
        if (Raylib.IsGamepadAvailable(0))
        {
            float x = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            if (MathF.Abs(x) > 0.2f) s += x;
        }
        return Math.Clamp(s, -1f, 1f);
    }

    private static bool GamepadPressed(GamepadButton b) => Raylib.IsGamepadAvailable(0) && Raylib.IsGamepadButtonPressed(0, b);

    private static void Rumble(float low, float high, float seconds)
    {
        if (Raylib.IsGamepadAvailable(0)) Raylib.SetGamepadVibration(0, low, high, seconds);
    }

    private void DrawDevStats()
    {
        // The milliseconds are the previous frame's, because the pacer measures this one only
        // after drawing; the other scene figures belong to the current frame.
        string line = $"{Raylib.GetFPS()} fps  {_pacer.LastBusyMs:0.0} ms  {_scene.TrianglesDrawn} tris  {_scene.DrawCalls} draws  {_particles.ParticlesDrawn} particles  {_lastFrameAllocated} B";
        _text.Draw(line, new Rectangle(8, 4, _width - 16, 24), 16, false, Color.White, HAlign.Left, VAlign.Top, wrap: false, shadow: Color.Black);
    }

    private void WriteScreenshot(string path)
    {
        try
        {
            // Made absolute first, so a bare file name resolves to the current folder instead of
            // an empty one.
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Flushes draws still waiting in the batch; otherwise the pixels read next would lack
            // them.
            Rlgl.DrawRenderBatchActive();
            Image image = Raylib.LoadImageFromScreen();
            // A failed export returns false rather than throwing, hence a report separate from the
            // catch. The image is unloaded either way.
            bool ok = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (!ok) _error.WriteLine($"flume: could not write the screenshot {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _error.WriteLine($"flume: could not write the screenshot {path}: {e.Message}");
        }
    }

    // Only the file asked for is written: a folder that is not there is a typing slip to report, not to create.
    private void WriteFrameStats(string path)
    {
        try
        {
            File.WriteAllText(path, _frameStats.ToJson() + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _error.WriteLine($"flume: could not write the frame statistics {path}: {DataFolder.Reason(e)}");
        }
    }

    /// <summary>
    /// The store and the audio device may be null here, when Loop failed early or sound is off.
    /// </summary>
    public void Dispose()
    {
        _audioDevice?.Dispose();
        _scene.Dispose();
        _fonts.Dispose();
        _store?.Dispose();
    }
}
