/*
 * Pins down what World.Frame does and in which order: starts, physics steps, input, updates,
 * routines, late updates, destruction, rendering and end of frame. Probe components and local
 * routines write to the world's Journal, and the first test compares that list with the expected
 * sequence. The others check the clocks: the physics accumulator, time scale, the cap on long
 * frames and what Time reports inside a physics step. xUnit creates a new instance for each test
 * case, so the world and its log start fresh.
 */
using System.Collections;
using System.Numerics;

namespace Flume.Engine.Tests.Core;

public class FrameOrderTests
{
    private readonly World _world = new();
    private List<string> Log => Journal.Of(_world);

    [Fact]
    public void One_frame_runs_its_phases_in_order()
    {
        // Both numbers are powers of two, so the step count is free of rounding.
        _world.Time.FixedDeltaTime = 1f / 64f;   // two steps in each frame of 1/32 s
        var p = _world.CreateObject("p").AddComponent<Probe>();
        var victim = _world.CreateObject("victim").AddComponent<Probe>();
        void Note(string e) => Journal.Add(_world, e);

        IEnumerator FixedLoop()
        {
            while (true)
            {
                yield return Wait.FixedUpdate;
                Note("fixedRoutine");
            }
        }
        IEnumerator After(object? wait, string name)
        {
            yield return wait;
            Note(name);
        }
        // Started in frame 1's LateUpdate, a direct wait for the end of frame would finish in that
        // same frame. The extra yield moves it into frame 2.
        IEnumerator FrameThenEnd()
        {
            yield return null;
            yield return Wait.EndOfFrame;
            Note("eofRoutine");
        }

        // Frame 1 sets up, from its LateUpdate, what frame 2 shows.
        p.OnLateUpdateDo = _ =>
        {
            // Clears itself so that the setup runs once and not again in frame 2.
            p.OnLateUpdateDo = null;
            // Created after frame 1's starts, so its Start is the first entry of frame 2.
            _world.CreateObject("late").AddComponent<Probe>();
            p.StartRoutine(FixedLoop());
            p.StartRoutine(After(null, "frameRoutine"));
            p.StartRoutine(After(new WaitForSeconds(0f), "secondsRoutine"));
            p.StartRoutine(After(new WaitUntil(() => true), "untilRoutine"));
            p.StartRoutine(FrameThenEnd());
            p.Invoke(() => Note("invoke"), 0f);
            p.OnUpdateDo = _ =>
            {
                p.OnUpdateDo = null;
                Note($"queued={_world.UI.QueuedEventCount}");
                // Destruction is deferred: the victim still gets its Update and LateUpdate, and
                // OnDisable and OnDestroy follow after the late updates.
                _world.Destroy(victim.GameObject);
            };
            // The physics steps see the pointer event still queued (1), and Update sees 0, so
            // input is handled between the two.
            p.OnFixedUpdateDo = _ => Note($"queued={_world.UI.QueuedEventCount}");
            _world.AddEarlyUpdate(p, () => Note("early"));
        };
        _world.Frame(1f / 32f);
        // Drops what frame 1 logged, leaving only the frame under test.
        Log.Clear();
        _world.UI.QueuePointerDown(Vector2.Zero);

        _world.Frame(1f / 32f, () => Note("render"));
        Assert.Equal(new[]
        {
            "late.Start",
            "p.FixedUpdate", "queued=1", "victim.FixedUpdate", "late.FixedUpdate", "fixedRoutine",
            "p.FixedUpdate", "queued=1", "victim.FixedUpdate", "late.FixedUpdate", "fixedRoutine",
            "early",
            "p.Update", "queued=0", "victim.Update", "late.Update",
            "frameRoutine", "secondsRoutine", "untilRoutine",
            "invoke",
            "p.LateUpdate", "victim.LateUpdate", "late.LateUpdate",
            "victim.OnDisable", "victim.OnDestroy",
            "render",
            "eofRoutine",
        }, Log);
    }

    /// <summary>
    /// Time that does not fill a step is kept: one frame of 0.05 s gives two steps of 0.02 and
    /// leaves 0.01, so the second frame makes three, five in total. In the capped case 0.333 / 0.02
    /// leaves 16 whole steps.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 0.02f, 3, 2)]
    [InlineData(1f / 60f, 0.02f, 6, 5)]    // frames 4 to 6 (0.05 s) hold three steps
    [InlineData(1f / 60f, 0.02f, 60, 50)]
    [InlineData(0.05f, 0.02f, 1, 2)]
    [InlineData(0.05f, 0.02f, 2, 5)]      // the remainder carries over
    [InlineData(1f / 32f, 1f / 64f, 10, 20)]
    [InlineData(1f, 0.02f, 1, 16)]         // capped at 0.333 s
    public void Physics_steps_follow_the_scaled_time_with_an_accumulator(float frame, float step, int frames, int expected)
    {
        _world.Time.FixedDeltaTime = step;
        for (int i = 0; i < frames; i++) _world.Frame(frame);
        Assert.Equal(expected, _world.Time.FixedStepCount);
        // The physics clock trails game time by no more than one step; the small negative bound
        // allows for rounding.
        Assert.InRange(_world.Time.TimeAsDouble - _world.Time.FixedTimeAsDouble, -1e-6, step);
    }

    [Fact]
    public void Time_scale_slows_or_freezes_game_time_and_physics_but_not_real_time()
    {
        // Each frame of 0.04 s becomes 0.02 s of game time, exactly one default physics step, so
        // ten frames give 0.2 s and ten steps.
        _world.Time.TimeScale = 0.5f;
        for (int i = 0; i < 10; i++) _world.Frame(0.04f);
        Near.Equal(0.2f, _world.Time.Time, 1e-5f);
        Near.Equal(0.02f, _world.Time.DeltaTime, 1e-6f);
        Assert.Equal(10, _world.Time.FixedStepCount);

        _world.Time.TimeScale = 0f;
        for (int i = 0; i < 10; i++) _world.Frame(0.04f);
        Near.Equal(0.2f, _world.Time.Time, 1e-5f);
        Assert.Equal(0f, _world.Time.DeltaTime);
        Assert.Equal(10, _world.Time.FixedStepCount);
        // Real time counts both halves: 20 frames × 0.04 s = 0.8 s.
        Near.Equal(0.8f, _world.Time.UnscaledTime, 1e-5f);
        Near.Equal(0.04f, _world.Time.UnscaledDeltaTime, 1e-6f);
        Assert.Equal(20, _world.Time.FrameCount);

        // Zero is a valid scale, as used above, but a negative scale and a zero step are rejected.
        Assert.Throws<ArgumentOutOfRangeException>(() => _world.Time.TimeScale = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => _world.Time.FixedDeltaTime = 0f);
    }

    [Fact]
    public void A_long_frame_is_capped_for_game_time_only()
    {
        _world.Frame(1f);
        Near.Equal(0.333f, _world.Time.Time, 1e-6f);
        Near.Equal(0.333f, _world.Time.DeltaTime, 1e-6f);
        Near.Equal(1f, _world.Time.UnscaledTime, 1e-6f);
    }

    [Fact]
    public void Inside_physics_work_the_clock_is_the_physics_clock()
    {
        _world.Time.FixedDeltaTime = 1f / 64f;
        var inStep = new List<(float time, float dt)>();
        var inFrame = new List<(float time, float dt)>();
        var p = _world.CreateObject("p").AddComponent<Probe>();
        p.OnFixedUpdateDo = _ => inStep.Add((_world.Time.Time, _world.Time.DeltaTime));
        p.OnUpdateDo = _ => inFrame.Add((_world.Time.Time, _world.Time.DeltaTime));

        // Three physics steps per frame. Inside them Time moves on by 1/64 at a time, while Update
        // sees only the frame's end, 3/64 and then 6/64.
        _world.Frame(3f / 64f);
        _world.Frame(3f / 64f);

        Assert.Equal(new[] { (1f / 64f, 1f / 64f), (2f / 64f, 1f / 64f), (3f / 64f, 1f / 64f), (4f / 64f, 1f / 64f), (5f / 64f, 1f / 64f), (6f / 64f, 1f / 64f) }, inStep);
        Assert.Equal(new[] { (3f / 64f, 3f / 64f), (6f / 64f, 3f / 64f) }, inFrame);
        // The switch to the physics clock must be undone once the steps are over.
        Assert.False(_world.Time.InFixedTimeStep);
    }
}
