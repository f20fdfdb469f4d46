/*
 * Checks when routines and delayed calls run on the world's clocks, in what order, and what ends
 * them. A test starts routines on a probe component, steps the world by hand in frames of equal
 * length, and compares the log they wrote with frame numbers worked out in advance. Ticker is the
 * usual routine, and local iterators take over where a test needs another shape. xUnit builds a
 * new instance for each test case, so the world, its frame count and the log start fresh. Expected
 * numbers count from frame 0, the state before the first frame has run, so adding or removing a
 * frame call shifts every later number in that test.
 */
using System.Collections;
using Flume.Engine.Tests.Core;

namespace Flume.Engine.Tests.Routines;

public class RoutineTests
{
    // Binary fractions keep the clocks exact, so "due at frame n" is not at the mercy of rounding.
    private const float Dt = 1f / 32f;
    private readonly World _world = new();
    private readonly Probe _owner;
    /// <summary>
    /// Filled in execution order, so comparing the whole list checks both the frame of each step
    /// and the order of steps within one frame.
    /// </summary>
    private readonly List<string> _log = new();

    public RoutineTests() => _owner = _world.CreateObject("owner").AddComponent<Probe>();

    /// <summary>
    /// The first frame run on a new world is number 1, so after n frames in total the count reads
    /// n. Delays are chosen as multiples of Dt: 0.125 s is 4 frames.
    /// </summary>
    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _world.Frame(Dt);
    }

    /// <summary>Writes "name:k@frame" each time it passes a wait, k counting from 0.</summary>
    private IEnumerator Ticker(string name, Func<object?> wait, int count = int.MaxValue)
    {
        // A count of 2 gives two waits and then the end line; a count of 0 never yields and logs
        // only the end. The default count is endless for these tests. The wait is asked for anew
        // on each pass, so a caller can hand back one shared object or a new one.
        for (int k = 0; k < count; k++)
        {
            _log.Add($"{name}:{k}@{_world.Time.FrameCount}");
            yield return wait();
        }
        _log.Add($"{name}:end@{_world.Time.FrameCount}");
    }

    [Fact]
    public void First_step_runs_at_once_and_a_routine_without_waits_is_done_at_once()
    {
        var handle = _owner.StartRoutine(Ticker("a", () => null, 2));
        Assert.Equal(new[] { "a:0@0" }, _log);
        Assert.True(handle.IsRunning);

        var done = _owner.StartRoutine(Ticker("b", () => null, 0));
        Assert.Equal("b:end@0", _log[^1]);
        Assert.False(done.IsRunning);

        // Two waits take two frames: a resumes in frame 1 for its second pass and in frame 2 to
        // leave the loop.
        Frames(2);
        Assert.Equal(new[] { "a:0@0", "b:end@0", "a:1@1", "a:end@2" }, _log);
        Assert.False(handle.IsRunning);
        Assert.Equal(0, _world.RunningRoutineCount);
    }

    /// <summary>
    /// A zero-second wait and a condition that already holds would both be satisfied in the frame
    /// that starts them, so they show that a wait costs at least one frame even when nothing is
    /// left to wait for.
    /// </summary>
    [Fact]
    public void A_routine_started_during_Update_resumes_in_a_later_frame_whatever_it_waits_for()
    {
        _world.Frame(Dt);
        _owner.OnUpdateDo = p =>
        {
            // The hook clears itself first, or the next frame's update would start three more
            // routines and add lines to the log.
            p.OnUpdateDo = null;
            p.StartRoutine(Ticker("frame", () => null, 1));
            p.StartRoutine(Ticker("zero", () => new WaitForSeconds(0f), 1));
            p.StartRoutine(Ticker("until", () => new WaitUntil(() => true), 1));
        };
        _world.Frame(Dt);
        Assert.Equal(new[] { "frame:0@2", "zero:0@2", "until:0@2" }, _log);
        _world.Frame(Dt);
        // The first three entries are the starts checked above; skipping them leaves the resumes,
        // which come in start order although the three wait for different things.
        Assert.Equal(new[] { "frame:end@3", "zero:end@3", "until:end@3" }, _log.Skip(3));
    }

    [Fact]
    public void WaitForSeconds_counts_scaled_game_time_and_never_passes_at_time_scale_zero()
    {
        var wait = new WaitForSeconds(0.125f);   // one wait object, yielded again and again
        _owner.StartRoutine(Ticker("s", () => wait, 2));
        Frames(3);
        Assert.Equal(new[] { "s:0@0" }, _log);
        Frames(1);
        Assert.Equal("s:1@4", _log[^1]);

        // At half scale a frame adds 1/64 s of game time, so the second 0.125 s wait takes 8
        // frames instead of 4 and ends in frame 12.
        _world.Time.TimeScale = 0.5f;
        Frames(7);
        Assert.Equal("s:1@4", _log[^1]);
        Frames(1);
        Assert.Equal("s:end@12", _log[^1]);

        _world.Time.TimeScale = 0f;
        _owner.StartRoutine(Ticker("frozen", () => new WaitForSeconds(0.01f), 1));
        // Frames are still counted while game time stands still, so 20 frames bring the count from
        // 12 to 32 without the tiny wait passing. The first frame at full scale, 33, adds 1/32 s
        // and is enough.
        Frames(20);
        Assert.Equal("frozen:0@12", _log[^1]);
        _world.Time.TimeScale = 1f;
        Frames(1);
        Assert.Equal("frozen:end@33", _log[^1]);
    }

    [Fact]
    public void WaitForSecondsRealtime_ignores_the_time_scale()
    {
        _world.Time.TimeScale = 0f;
        _owner.StartRoutine(Ticker("r", () => new WaitForSecondsRealtime(0.125f), 1));
        // With game time stopped, only unscaled time can end this wait: 0.125 s at 1/32 s a frame
        // is due in frame 4, not in frame 3.
        Frames(3);
        Assert.Single(_log);
        Frames(1);
        Assert.Equal("r:end@4", _log[^1]);
    }

    [Fact]
    public void Fixed_step_wait_resumes_once_per_physics_step_on_the_physics_clock()
    {
        var seen = new List<(float time, float dt, bool inStep)>();
        IEnumerator Stepper()
        {
            while (true)
            {
                yield return Wait.FixedUpdate;
                // Sampled right after the resume, to show which clock a routine sees there: inside
                // a step, the time and the delta are those of the step, not of the frame.
                seen.Add((_world.Time.Time, _world.Time.DeltaTime, _world.Time.InFixedTimeStep));
            }
        }
        _world.Time.FixedDeltaTime = 1f / 64f;
        _owner.StartRoutine(Stepper());
        Frames(3);   // two steps a frame

        // Three frames of 1/32 s hold six steps of 1/64 s. The times run 1/64, 2/64 and so on, and
        // can be compared exactly because they are binary fractions.
        Assert.Equal(6, seen.Count);
        for (int i = 0; i < seen.Count; i++)
        {
            Assert.Equal((i + 1) / 64f, seen[i].time);
            Assert.Equal(1f / 64f, seen[i].dt);
            Assert.True(seen[i].inStep);
        }
    }

    [Fact]
    public void A_routine_started_inside_a_step_resumes_after_the_next_step_not_the_same_one()
    {
        var resumedAt = new List<long>();
        IEnumerator Once()
        {
            yield return Wait.FixedUpdate;
            resumedAt.Add(_world.Time.FixedStepCount);
        }
        _world.Time.FixedDeltaTime = 1f / 64f;
        _owner.OnFixedUpdateDo = p => { p.OnFixedUpdateDo = null; p.StartRoutine(Once()); };
        _world.Frame(Dt);   // steps 1 and 2; the routine starts inside step 1
        // One resume, at step 2. A 1 here would mean that the pass after step 1 had picked up a
        // routine started during that same step.
        Assert.Equal(new[] { 2L }, resumedAt);
    }

    [Fact]
    public void WaitUntil_and_end_of_frame()
    {
        bool open = false;
        _owner.StartRoutine(Ticker("u", () => new WaitUntil(() => open), 1));
        Frames(3);
        Assert.Single(_log);
        // The condition is a captured local, so changing it between frames is seen when the wait
        // is next checked, in frame 4.
        open = true;
        Frames(1);
        Assert.Equal("u:end@4", _log[^1]);

        var order = new List<string>();
        IEnumerator Eof()
        {
            // Started in the update of frame 5, this wait is met in the same frame, after the
            // render callback. The second wait is yielded during the end-of-frame pass itself and
            // must hold until frame 6, or both lines would carry the number 5.
            yield return Wait.EndOfFrame;
            order.Add($"eof@{_world.Time.FrameCount}");
            yield return Wait.EndOfFrame;
            order.Add($"eof@{_world.Time.FrameCount}");
        }
        _owner.OnUpdateDo = p => { p.OnUpdateDo = null; p.StartRoutine(Eof()); };
        _world.Frame(Dt, () => order.Add($"render@{_world.Time.FrameCount}"));
        _world.Frame(Dt, () => order.Add($"render@{_world.Time.FrameCount}"));
        Assert.Equal(new[] { "render@5", "eof@5", "render@6", "eof@6" }, order);
    }

    [Fact]
    public void Each_point_of_the_frame_resumes_its_routines_in_start_order_also_after_earlier_ones_ended()
    {
        _world.Time.FixedDeltaTime = Dt;   // one physics step a frame
        var seconds = new WaitForSeconds(Dt);
        // Waits that change from one pass to another, so each routine moves between the points of the frame.
        IEnumerator Mover(string name)
        {
            // The waits repeat every three passes, which take two frames. Pass 1 comes in frame 1
            // and waits for its end, pass 2 runs there and waits for a step, and pass 3 runs in
            // the step of frame 2. The null yielded inside that step is not met by the same
            // frame's pass, so pass 4 comes in frame 3.
            for (int k = 0; ; k++)
            {
                _log.Add($"{name}:{k}@{_world.Time.FrameCount}");
                yield return (k % 3) switch { 0 => null, 1 => Wait.EndOfFrame, _ => Wait.FixedUpdate };
            }
        }
        var early = _owner.StartRoutine(Ticker("early", () => null));
        // This one runs out in frame 1 and the one before it is stopped after frame 2, so two
        // routines ahead of the rest are gone when the order is checked.
        _owner.StartRoutine(Ticker("once", () => null, 1));
        _owner.StartRoutine(Mover("m1"));
        _owner.StartRoutine(Ticker("s", () => seconds));
        _owner.StartRoutine(Mover("m2"));
        _owner.StartRoutine(Ticker("eof", () => Wait.EndOfFrame));
        Frames(2);
        _owner.StopRoutine(early);
        // Only frames 3 to 5 are compared; they cover both halves of the movers' two-frame cycle.
        _log.Clear();
        Frames(3);
        // Frame 3: the frame pass, then the end of frame; 4: the step, the seconds, the end; 5 as 3.
        Assert.Equal(new[]
        {
            "m1:4@3", "s:3@3", "m2:4@3", "m1:5@3", "m2:5@3", "eof:3@3",
            "m1:6@4", "m2:6@4", "s:4@4", "eof:4@4",
            "m1:7@5", "s:5@5", "m2:7@5", "m1:8@5", "m2:8@5", "eof:5@5",
        }, _log);
    }

    [Fact]
    public void Routines_waiting_seconds_of_many_lengths_each_wake_on_time_and_in_start_order()
    {
        // More routines than one step of the frame pass's search covers, falling due in scattered places among others
        // that wait a frame or for the end of it.
        int[] periods = { 1, 3, 2, 5, 0, 1, 4, 2, 3, -1, 7, 1, 2, 6, 3, 0 };
        for (int i = 0; i < periods.Length; i++)
        {
            // A number above zero is a wait of that many frames, 0 a plain null and -1 the end of
            // the frame. The variable is declared inside the loop, so each routine's lambda keeps
            // its own wait object and yields it again on each pass.
            object? wait = periods[i] switch { 0 => null, -1 => Wait.EndOfFrame, int f => new WaitForSeconds(f * Dt) };
            _owner.StartRoutine(Ticker($"r{i}", () => wait));
        }
        // Drops the lines written at frame 0 by the starts, which the expected list does not
        // contain.
        _log.Clear();
        Frames(12);
        var expected = new List<string>();
        for (int frame = 1; frame <= 12; frame++)
        {
            // A null wait passes each frame, so period 0 counts as 1. For example, r1 with period
            // 3 is expected in frames 3, 6, 9 and 12, and its line in frame 6 is r1:2@6.
            for (int i = 0; i < periods.Length; i++)
                if (periods[i] >= 0 && frame % Math.Max(1, periods[i]) == 0) expected.Add($"r{i}:{frame / Math.Max(1, periods[i])}@{frame}");
            // Entry 9 is the one that waits for the end of the frame, so its line follows those of
            // all the others in each frame despite its place in the start order.
            expected.Add($"r9:{frame}@{frame}");
        }
        Assert.Equal(expected, _log);
    }

    [Fact]
    public void A_routine_that_throws_ends_and_leaves_the_others_on_time()
    {
        IEnumerator Faulty()
        {
            yield return Wait.EndOfFrame;
            throw new InvalidOperationException("boom");
        }
        var faulty = _owner.StartRoutine(Faulty());
        // The exception comes out of the frame call, from the end-of-frame pass of frame 1, and
        // the routine that threw counts as ended.
        Assert.Throws<InvalidOperationException>(() => _world.Frame(Dt));
        Assert.False(faulty.IsRunning);

        var order = new List<string>();
        IEnumerator Eof()
        {
            yield return Wait.EndOfFrame;
            order.Add($"eof@{_world.Time.FrameCount}");
        }
        // Uses the same kind of wait that just failed: an end-of-frame pass cut short by an
        // exception must still serve a new routine in the very next frame.
        _owner.OnUpdateDo = p => { p.OnUpdateDo = null; p.StartRoutine(Eof()); };
        _world.Frame(Dt);
        Assert.Equal(new[] { "eof@2" }, order);
    }

    [Fact]
    public void Nested_routine_runs_to_its_end_before_the_parent_goes_on()
    {
        IEnumerator Parent()
        {
            _log.Add($"parent:in@{_world.Time.FrameCount}");
            yield return Ticker("child", () => null, 2);
            _log.Add($"parent:back@{_world.Time.FrameCount}");
            // Waiting on a handle gives the same timing as a child here: the started routine ends
            // in frame 3 and its parent goes on in frame 3.
            yield return _owner.StartRoutine(Ticker("started", () => null, 1));
            _log.Add($"parent:out@{_world.Time.FrameCount}");
        }
        var handle = _owner.StartRoutine(Parent());
        Frames(4);
        Assert.Equal(new[]
        {
            "parent:in@0", "child:0@0", "child:1@1", "child:end@2", "parent:back@2",
            "started:0@2", "started:end@3", "parent:out@3",
        }, _log);
        Assert.False(handle.IsRunning);
    }

    /// <summary>
    /// All the passes happen inside the single StartRoutine call, as no frame is run. If each
    /// finished child resumed its parent by a nested call, this depth would overflow the stack,
    /// which ends the whole test process instead of failing one test.
    /// </summary>
    [Fact]
    public void Many_nested_routines_that_finish_at_once_do_not_grow_the_stack()
    {
        static IEnumerator Nothing() { yield break; }
        int passes = 0;
        IEnumerator Parent()
        {
            for (int i = 0; i < 200_000; i++)
            {
                passes++;
                yield return Nothing();
            }
        }
        var handle = _owner.StartRoutine(Parent());
        Assert.Equal(200_000, passes);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void Stopping_is_harmless_on_default_and_finished_handles_and_clears_a_field()
    {
        _owner.StopRoutine(default);
        var done = _owner.StartRoutine(Ticker("d", () => null, 0));
        _owner.StopRoutine(done);

        RoutineHandle field = _owner.StartRoutine(Ticker("f", () => null));
        // The ref overload also resets the caller's variable to the default handle, so the second
        // stop below acts on an empty handle and must do nothing.
        _owner.StopRoutine(ref field);
        Assert.Equal(default, field);
        Assert.False(field.IsRunning);
        _owner.StopRoutine(ref field);
        Frames(2);
        Assert.Equal(new[] { "d:end@0", "f:0@0" }, _log);
    }

    [Fact]
    public void Stopping_a_parent_stops_the_routine_it_is_waiting_inside()
    {
        IEnumerator Parent()
        {
            yield return Ticker("child", () => null);
            _log.Add("parent:back");
        }
        var parent = _owner.StartRoutine(Parent());
        Frames(2);
        // Only the parent's handle is stopped, while the routine actually waiting is the child.
        // The log ends at child:2@2 and the parent's own line never appears.
        _owner.StopRoutine(parent);
        Frames(2);
        Assert.Equal(new[] { "child:0@0", "child:1@1", "child:2@2" }, _log);
        Assert.Equal(0, _world.RunningRoutineCount);
    }

    [Fact]
    public void Stale_handles_do_not_touch_a_new_routine_that_reuses_the_pooled_one()
    {
        var old = _owner.StartRoutine(Ticker("old", () => null));
        _owner.StopRoutine(old);
        Frames(1);   // the stopped routine goes back to the pool
        var fresh = _owner.StartRoutine(Ticker("new", () => null));
        // Confirms that the object really was reused; without that the checks below would prove
        // nothing. The two handles hold the same object and still differ, so a handle's identity
        // rests on more than that reference.
        Assert.Same(old.Routine, fresh.Routine);
        Assert.NotEqual(old, fresh);

        Assert.False(old.IsRunning);
        _owner.StopRoutine(old);
        Assert.True(fresh.IsRunning);
        Frames(1);
        Assert.Equal("new:1@2", _log[^1]);
    }

    [Fact]
    public void A_stopped_waiter_is_not_woken_in_its_pooled_successor()
    {
        // "long" is awaited by "waiter"; the waiter is stopped and its pooled object reused by "other",
        // which waits inside a child of its own. When "long" ends, "other" must stay in its child.
        var longOne = _owner.StartRoutine(Ticker("long", () => null, 3));
        IEnumerator Waiter()
        {
            yield return longOne;
            _log.Add("waiter:woke");
        }
        IEnumerator Other()
        {
            // Ten seconds is 320 frames, far beyond the five this test runs, so any line from
            // other's body after this wait would come from a wrong wake-up.
            yield return Ticker("otherChild", () => new WaitForSeconds(10f), 1);
            _log.Add("other:woke");
        }
        var waiter = _owner.StartRoutine(Waiter());
        _owner.StopRoutine(waiter);
        Frames(1);
        var other = _owner.StartRoutine(Other());
        // The case exists only if the stopped waiter's object is taken up again, so the reuse is
        // asserted before the outcome.
        Assert.Same(waiter.Routine, other.Routine);
        Frames(4);
        Assert.DoesNotContain("waiter:woke", _log);
        Assert.DoesNotContain("other:woke", _log);
        Assert.Contains("long:end@3", _log);
    }

    [Fact]
    public void Two_routines_may_wait_for_the_same_one()
    {
        var target = _owner.StartRoutine(Ticker("target", () => null, 2));
        IEnumerator Waiter(string name)
        {
            yield return target;
            _log.Add($"{name}@{_world.Time.FrameCount}");
        }
        _owner.StartRoutine(Waiter("w1"));
        _owner.StartRoutine(Waiter("w2"));
        // The target still has a wait to go after frame 1 and ends in frame 2. The first waiter
        // must go on in frame 2; for the second the test asks only that it has gone on by frame 3.
        Frames(1);
        Assert.DoesNotContain("w2@1", _log);
        Frames(2);
        Assert.Contains("w1@2", _log);
        Assert.Contains(_log, e => e.StartsWith("w2@"));
    }

    [Fact]
    public void A_waiter_goes_on_when_the_routine_it_waits_for_is_stopped()
    {
        // The target gets an owner of its own, so that destroying that owner ends the target but
        // leaves the waiter running.
        var other = _world.CreateObject("other").AddComponent<Probe>();
        var target = other.StartRoutine(Ticker("target", () => null));
        IEnumerator Waiter()
        {
            yield return target;
            _log.Add($"waiter@{_world.Time.FrameCount}");
        }
        _owner.StartRoutine(Waiter());
        Frames(1);
        _world.Destroy(other.GameObject);   // lands at the end of frame 2's update phase
        Frames(2);
        // The target still runs in frame 2, before the destroy lands, and the waiter follows in
        // frame 3.
        Assert.Equal(new[] { "target:0@0", "target:1@1", "target:2@2", "waiter@3" }, _log);
    }

    [Fact]
    public void Routines_die_with_their_owner_deactivated_or_destroyed_but_not_disabled()
    {
        var holder = _world.CreateObject("holder");
        var a = _world.CreateObject("a", holder.Transform).AddComponent<Probe>();
        var b = _world.CreateObject("b").AddComponent<Probe>();
        var c = _world.CreateObject("c").AddComponent<Probe>();
        var ha = a.StartRoutine(Ticker("a", () => null));
        var hb = b.StartRoutine(Ticker("b", () => null));
        var hc = c.StartRoutine(Ticker("c", () => null));

        c.Enabled = false;
        // The probe is on a child of this object, so it is deactivated through its parent, and its
        // routine stops at once without a frame being run.
        holder.SetActive(false);
        Assert.False(ha.IsRunning);
        _world.Destroy(b.GameObject);
        Assert.True(hb.IsRunning);   // until the destroy happens at the end of the update phase
        Frames(2);
        Assert.False(hb.IsRunning);
        Assert.True(hc.IsRunning);
        Assert.Equal(new[] { "a:0@0", "b:0@0", "c:0@0", "b:1@1", "c:1@1", "c:2@2" }, _log);

        // Starting a routine on an inactive object is refused with an exception rather than put
        // off until it is active again.
        Assert.Throws<InvalidOperationException>(() => a.StartRoutine(Ticker("x", () => null)));
        // Reactivating does not bring the old routine back; had it resumed, it would have logged
        // a:1@3.
        holder.SetActive(true);
        Frames(1);
        Assert.DoesNotContain("a:1@3", _log);
    }

    /// <summary>
    /// Each name is a different way for a routine to end before the real check, so that what is
    /// left behind by one ending cannot keep later routines from being found and stopped.
    /// </summary>
    public static TheoryData<string> EarlierRuns => new() { "done at once", "ran out", "stopped", "threw", "nested", "stopped all" };

    [Theory]
    [MemberData(nameof(EarlierRuns))]
    public void Deactivating_the_owner_stops_what_it_runs_whatever_its_earlier_routines_did(string earlier)
    {
        IEnumerator Thrower()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }
        IEnumerator Parent()
        {
            yield return Ticker("child", () => null, 1);
        }

        switch (earlier)
        {
            case "done at once": _owner.StartRoutine(Ticker("x", () => null, 0)); break;
            case "ran out": _owner.StartRoutine(Ticker("x", () => null, 1)); break;
            case "stopped": _owner.StopRoutine(_owner.StartRoutine(Ticker("x", () => null))); break;
            case "threw": _owner.StartRoutine(Thrower()); break;
            case "nested": _owner.StartRoutine(Parent()); break;
            case "stopped all": _owner.StartRoutine(Parent()); _owner.StopAllRoutines(); break;
        }
        try
        {
            // In the throwing case the exception leaves this loop in frame 1 and the remaining
            // frames are not run. The filter lets it pass only there; in any other case it fails
            // the test.
            Frames(3);
        }
        catch (InvalidOperationException) when (earlier == "threw") { }
        Assert.Equal(0, _world.RunningRoutineCount);

        // One routine waits inside a child and one waits by itself, so deactivating has to reach
        // both kinds. The counts are read with no frame in between: the stop is immediate.
        var outer = _owner.StartRoutine(Parent());
        var ticker = _owner.StartRoutine(Ticker("late", () => null));
        _owner.GameObject.SetActive(false);
        Assert.False(outer.IsRunning);
        Assert.False(ticker.IsRunning);
        Assert.Equal(0, _world.RunningRoutineCount);
    }

    [Fact]
    public void Invoke_runs_after_its_delay_and_can_be_cancelled()
    {
        void Ping() => _log.Add($"ping@{_world.Time.FrameCount}");
        void Pong() => _log.Add($"pong@{_world.Time.FrameCount}");

        _owner.Invoke(Ping, 0.125f);
        _owner.Invoke(Pong, 0.125f);
        // Each mention of Ping as an argument makes a new delegate, so pending calls have to be
        // matched by delegate equality, not by reference.
        Assert.True(_owner.IsInvoking(Ping));
        _owner.CancelInvoke(Pong);
        Assert.False(_owner.IsInvoking(Pong));
        Frames(3);
        Assert.Empty(_log);
        Frames(1);
        Assert.Equal(new[] { "ping@4" }, _log);
        Assert.False(_owner.IsInvoking());

        _owner.Invoke(Ping, 0.0625f);
        _owner.Invoke(Pong, 0.0625f);
        _owner.CancelInvoke();
        // Both calls would have been due after two frames; four are run to show that cancelling
        // without an argument dropped them all.
        Frames(4);
        Assert.Equal(new[] { "ping@4" }, _log);

        // Deactivating or destroying the owner drops its calls.
        var other = _world.CreateObject("other").AddComponent<Probe>();
        other.Invoke(Ping, 0.03125f);
        other.GameObject.SetActive(false);
        var third = _world.CreateObject("third").AddComponent<Probe>();
        // Two frames of delay are needed here: the destroy lands at the end of the next frame's
        // update phase, so the owner is gone before the call falls due.
        third.Invoke(Pong, 0.0625f);
        _world.Destroy(third.GameObject);
        Frames(3);
        Assert.Equal(new[] { "ping@4" }, _log);
    }

    [Fact]
    public void Delayed_calls_run_in_the_order_asked_also_many_and_ones_asked_for_by_a_running_call()
    {
        // Frames at which each call falls due (more calls than the list first holds); call 1 asks for another that
        // waits no time, which runs in the next frame's pass, and call 5 is cancelled by call 0.
        int[] dueFrames = { 1, 2, 1, 3, 2, 3, 1, 2, 3, 1, 2 };
        var calls = new Action[dueFrames.Length];
        void Late() => _log.Add($"late@{_world.Time.FrameCount}");
        for (int i = 0; i < calls.Length; i++)
        {
            // The loop variable is shared by all the lambdas and would have its final value by the
            // time they run, so each call keeps a copy of its own index.
            int k = i;
            calls[k] = () =>
            {
                _log.Add($"c{k}@{_world.Time.FrameCount}");
                // The array is read when call 0 runs in frame 1, by which time it is full. Call 5
                // was due in frame 3, so it is still pending and its line is missing from the
                // expected list.
                if (k == 0) _owner.CancelInvoke(calls[5]);
                if (k == 1) _owner.Invoke(Late, 0f);
            };
            _owner.Invoke(calls[k], dueFrames[k] * Dt);
        }
        // The last call falls due in frame 3; the fourth frame shows that nothing runs twice or
        // late. Within a frame the order is that of asking, so the late call, asked for in frame
        // 2, comes after c3 and c8.
        Frames(4);
        Assert.Equal(new[]
        {
            "c0@1", "c2@1", "c6@1", "c9@1",
            "c1@2", "c4@2", "c7@2", "c10@2",
            "c3@3", "c8@3", "late@3",
        }, _log);
        Assert.False(_owner.IsInvoking());
    }
}
