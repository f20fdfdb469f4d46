/*
 * Checks that a ReusableRoutine, one object started again and again, behaves like a fresh iterator
 * on each start. Ticker and TickerRun write the same log entries, one as an iterator and one as a
 * step method, so their logs can be compared once frame numbers are shifted. The other tests cover
 * when a kept routine may be started again: after a stop or a deactivated owner, but not while it
 * runs. Each test drives the world by hand through Frames.
 */
using System.Collections;
using Flume.Engine.Tests.Core;

namespace Flume.Engine.Tests.Routines;

public class ReusableRoutineTests
{
    /// <summary>
    /// A power of two, so the clocks add up without rounding and a wait of 3 * Dt ends on the same
    /// relative frame in each run.
    /// </summary>
    private const float Dt = 1f / 32f;
    private readonly World _world = new();
    private readonly Probe _owner;
    private readonly List<string> _log = new();

    public ReusableRoutineTests()
    {
        // Two physics steps in every frame, so runs started at different frames see the same pattern.
        _world.Time.FixedDeltaTime = Dt / 2f;
        _owner = _world.CreateObject("owner").AddComponent<Probe>();
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _world.Frame(Dt);
    }

    private IEnumerator Ticker(string name, object? wait, int count)
    {
        for (int k = 0; k < count; k++)
        {
            _log.Add($"{name}:{k}@{_world.Time.FrameCount}");
            yield return wait;
        }
        _log.Add($"{name}:end@{_world.Time.FrameCount}");
    }

    /// <summary>The same routine as <see cref="Ticker"/>, kept and started again.</summary>
    private sealed class TickerRun(ReusableRoutineTests test, string name, object? wait, int count) : ReusableRoutine
    {
        /// <summary>
        /// Called inside a step, after its log entry and before Yield, which lets a test act on the
        /// routine while it is executing.
        /// </summary>
        public Action? DuringStep;

        protected override bool Step()
        {
            // Part says where to resume: it is 0 on a new start, and Yield stores the next value
            // along with the wait. With count 3, parts 0 to 2 log and wait, then part 3 logs the
            // end and returns false to finish.
            int k = Part;
            if (k < count)
            {
                test._log.Add($"{name}:{k}@{test._world.Time.FrameCount}");
                DuringStep?.Invoke();
                return Yield(wait, k + 1);
            }
            test._log.Add($"{name}:end@{test._world.Time.FrameCount}");
            return false;
        }
    }

    public static TheoryData<string> Waits => new() { "frame", "seconds", "fixed", "end of frame" };

    private static object? WaitFor(string kind) => kind switch
    {
        "frame" => null,
        "seconds" => new WaitForSeconds(3 * Dt),
        "fixed" => WaitForFixedUpdate.Instance,
        _ => WaitForEndOfFrame.Instance,
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void A_kept_routine_runs_like_the_iterator_it_replaces_on_every_start(string kind)
    {
        // The same wait object serves the iterator and the kept routine in all three passes, so
        // state left in it by one run would disturb the next.
        var wait = WaitFor(kind);
        var kept = new TickerRun(this, "r", wait, 3);
        var runs = new List<string>();
        for (int run = 0; run < 3; run++)
        {
            _log.Clear();
            var iterator = _owner.StartRoutine(Ticker("r", wait, 3));
            // Twelve frames are enough for the slowest kind: three waits of three frames end at
            // frame 9 of the run.
            Frames(12);
            Assert.False(iterator.IsRunning);
            var expected = _log.ToArray();

            _log.Clear();
            var handle = _owner.StartRoutine(kept);
            // The first step runs inside StartRoutine, so exactly one entry exists before any
            // frame passes.
            Assert.Equal(Shift(expected[0], 12), _log.Single());
            Assert.True(kept.IsRunning);
            Frames(12);
            Assert.False(handle.IsRunning);
            Assert.False(kept.IsRunning);
            // Shifted by the 12 frames the iterator ran first.
            Assert.Equal(expected.Select(e => Shift(e, 12)), _log);
        }
    }

    /// <summary>
    /// Moves the frame number after '@' and keeps the rest: "r:1@4" shifted by 12 becomes "r:1@16".
    /// </summary>
    private static string Shift(string entry, int frames)
    {
        int at = entry.IndexOf('@');
        return $"{entry[..(at + 1)]}{long.Parse(entry[(at + 1)..]) + frames}";
    }

    [Fact]
    public void A_stopped_run_starts_over_from_the_beginning()
    {
        var kept = new TickerRun(this, "r", null, 5);
        var handle = _owner.StartRoutine(kept);
        Frames(2);
        _owner.StopRoutine(handle);
        Assert.False(kept.IsRunning);

        _log.Clear();
        _owner.StartRoutine(kept);
        Frames(1);
        // The stopped run had reached part 2. Entry r:0 at frame 2 shows that the new run does not
        // resume there.
        Assert.Equal(new[] { "r:0@2", "r:1@3" }, _log);
    }

    [Fact]
    public void Deactivating_the_owner_ends_the_run_so_it_can_start_again()
    {
        var kept = new TickerRun(this, "r", null, 5);
        _owner.StartRoutine(kept);
        _owner.GameObject.SetActive(false);
        // The run ends within SetActive itself; no frame is needed before the routine is free
        // again.
        Assert.False(kept.IsRunning);
        _owner.GameObject.SetActive(true);
        _owner.StartRoutine(kept);
        Assert.True(kept.IsRunning);
    }

    [Fact]
    public void It_cannot_start_again_while_running_nor_inside_a_step_that_stopped_it()
    {
        var kept = new TickerRun(this, "r", null, 5);
        var handle = _owner.StartRoutine(kept);
        // The refused start must leave the current run untouched, which the next check confirms.
        Assert.Throws<InvalidOperationException>(() => _owner.StartRoutine(kept));
        Assert.True(handle.IsRunning);

        bool runningInsideStep = false;
        // Step 0 already ran in StartRoutine, so this first fires in step 1. The stop arrives
        // mid-step, and the routine still counts as running until that step returns, even though
        // the step then asks to wait again.
        kept.DuringStep = () =>
        {
            _owner.StopRoutine(handle);
            runningInsideStep = kept.IsRunning;
        };
        Frames(1);
        Assert.True(runningInsideStep);
        Assert.False(kept.IsRunning);
        Assert.False(handle.IsRunning);
    }
}
