using System.Numerics;
using Flume.Engine;
using Flume.Engine.Randomness;
using Flume.Engine.UI;
using Flume.Game.Core;

namespace Flume.Headless;

/// <summary>
/// Rough input for a running game (<c>flume simulate --fuzz</c> and the robustness test): before each frame it
/// picks a frame time (mostly 1/60 s, often anything from 0 to 1 s), now and then changes the time scale for a
/// while, queues random pointer presses, drags and releases (a fair share outside the window, on several
/// pointers) and hammers the controls on screen with rapid presses, whatever state the game flow is in. After
/// each frame <see cref="FindBadTransform"/> looks for a position that is not a finite number. Its choices come
/// from its own seeded source, so the game's random sequence only changes through what the input does.
/// </summary>
public sealed class InputFuzzer
{
    /// <summary>The game-flow states the fuzzer tells apart, for coverage.</summary>
    public enum FlowState { Loading, Menu, Map, Countdown, Racing, GameOver, ReviveOffer, RaceCompleted, Other }

    private const float RoughFrameChance = 0.3f;
    private const float TimeScaleChance = 0.01f;
    private const float PointerChance = 0.5f;
    private const float PressChance = 0.08f;
    private static readonly float[] TimeScales = { 0f, 0.05f, 0.3f, 1f, 2f, 4f };

    private readonly World _world;
    private readonly GameRandom _random;
    private readonly List<Button> _buttons = new();
    private readonly int[] _eventsByState = new int[Enum.GetValues<FlowState>().Length];
    private double _timeScaleUntil = -1;

    /// <summary>Fuzzes <paramref name="world"/>, choosing from <paramref name="seed"/>.</summary>
    public InputFuzzer(World world, int seed)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _random = new GameRandom(unchecked(seed * 7919 + 17));
    }

    /// <summary>Frames prepared so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Pointer events queued (random ones and those of the control presses).</summary>
    public int PointerEvents { get; private set; }

    /// <summary>Presses aimed at a control on screen.</summary>
    public int Presses { get; private set; }

    /// <summary>Times the time scale was changed.</summary>
    public int TimeScaleChanges { get; private set; }

    /// <summary>Pointer events queued while the game was in <paramref name="state"/>.</summary>
    public int EventsIn(FlowState state) => _eventsByState[(int)state];

    /// <summary>Where the game flow stands now.</summary>
    public static FlowState StateOf(GameManager gm)
    {
        if (gm.LoadingCanvas.ActiveInHierarchy) return FlowState.Loading;
        if (gm.MapPanel.ActiveInHierarchy) return FlowState.Map;
        if (gm.GameOverPanel.ActiveInHierarchy)
            return gm.ReviveBtn.Exists() && gm.ReviveBtn.GameObject.ActiveInHierarchy ? FlowState.ReviveOffer : FlowState.GameOver;
        if (gm.RaceCompletedPanel.ActiveInHierarchy) return FlowState.RaceCompleted;
        if (!gm.GameInitialized) return gm.MenuCanvas.ActiveInHierarchy ? FlowState.Menu : FlowState.Other;
        bool following = gm.playerController.Exists() && gm.playerController.characterController.pathFollower.m_IsFollowing;
        if (GameManager.GameStarted && following) return FlowState.Racing;
        return gm.CounterPanel.ActiveInHierarchy ? FlowState.Countdown : FlowState.Other;
    }

    /// <summary>Queues this frame's input and returns the real frame time to run it with, in seconds (0 to 1).</summary>
    public float NextFrame(GameManager gm)
    {
        Frames++;
        var time = _world.Time;
        var state = StateOf(gm);

        // A changed time scale lasts a few real seconds, then goes back to normal (a scale of 0 would freeze the game).
        if (_timeScaleUntil >= 0 && time.UnscaledTimeAsDouble >= _timeScaleUntil)
        {
            time.TimeScale = 1f;
            _timeScaleUntil = -1;
        }
        else if (_timeScaleUntil < 0 && _random.Chance(TimeScaleChance))
        {
            time.TimeScale = TimeScales[_random.Range(0, TimeScales.Length - 1)];
            _timeScaleUntil = time.UnscaledTimeAsDouble + _random.Range(0.2f, 3f);
            TimeScaleChanges++;
        }

        if (_random.Chance(PointerChance))
        {
            int n = _random.Range(1, 4);
            for (int i = 0; i < n; i++) QueueRandomPointer(state);
        }
        if (_random.Chance(PressChance)) PressControls(state);

        return _random.Chance(RoughFrameChance) ? _random.Range(0f, 1f) : Simulation.FrameTime;
    }

    private void QueueRandomPointer(FlowState state)
    {
        var ui = _world.UI;
        // Half a window beyond each edge: a good share of the events lands outside it.
        var p = new Vector2(_random.Range(-0.5f, 1.5f) * ui.ScreenWidth, _random.Range(-0.5f, 1.5f) * ui.ScreenHeight);
        int pointer = _random.Range(0, 2);
        switch (_random.Range(0, 2))
        {
            case 0: ui.QueuePointerDown(p, pointer); break;
            case 1: ui.QueuePointerDrag(p, pointer); break;
            default: ui.QueuePointerUp(p, pointer); break;
        }
        Count(state, 1);
    }

    // One to three controls on screen, each pressed and released within the frame (sometimes twice).
    private void PressControls(FlowState state)
    {
        _buttons.Clear();
        _world.FindObjectsOfType(_buttons);
        if (_buttons.Count == 0) return;
        var ui = _world.UI;
        int presses = _random.Range(1, 3);
        for (int i = 0; i < presses; i++)
        {
            var rect = _buttons[_random.Range(0, _buttons.Count - 1)].GetComponent<RectTransform>();
            if (rect == null) continue;
            Vector2 centre = rect.GetScreenRect().Center;
            int times = _random.Chance(0.3f) ? 2 : 1;
            for (int k = 0; k < times; k++)
            {
                ui.QueuePointerDown(centre, 3);
                ui.QueuePointerUp(centre, 3);
                Count(state, 2);
            }
            Presses++;
        }
    }

    private void Count(FlowState state, int events)
    {
        PointerEvents += events;
        _eventsByState[(int)state] += events;
    }

    /// <summary>The first object whose local or world position is not finite ("name: position"), or null when all are.</summary>
    public string? FindBadTransform()
    {
        var objects = _world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var t = objects[i].Transform;
            if (!Finite(t.LocalPosition)) return objects[i].Name + ": local position " + t.LocalPosition;
            if (!Finite(t.Position)) return objects[i].Name + ": position " + t.Position;
        }
        return null;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
