using System.Collections;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Flume.Engine;

/// <summary>
/// Runs the world's routines. Each wait kind resumes at its own point of the frame (see <see cref="World"/>):
/// next physics step after the step's messages, next frame and seconds after Update, end of frame last.
/// A routine never resumes in the same pass in which it yielded. Beside the list of started routines, in start order,
/// two small arrays note which point looks at each and from when the frame pass may resume it: a pass searches them,
/// a vector at a time, and touches only the routines it may resume, in the same order as before.
/// </summary>
internal sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Routine> _active = new();
    private RoutinePass[] _passOf = new RoutinePass[64];
    private double[] _dueAt = new double[64];
    private readonly Stack<Routine> _pool = new();
    // Delayed calls in the order they were asked for. An array, not a list: the runtime has no ahead-of-time code for
    // a list of this struct and would compile one at every start.
    private DelayedCall[] _invokes = new DelayedCall[8];
    private int _invokeCount;
    private bool _inEndOfFrame;
    private int _finishedSinceCompact;

    private struct DelayedCall
    {
        public Behaviour Owner;
        public Action Action;
        public double Due;
        public bool Cancelled;
    }

    public RoutineScheduler(World world) => _world = world;

    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var r in _active) if (r.Active) n++;
            return n;
        }
    }

    public RoutineHandle Start(Behaviour owner, IEnumerator enumerator) => Start(owner, enumerator, null);

    private RoutineHandle Start(Behaviour owner, IEnumerator enumerator, Routine? waiter)
    {
        var reusable = enumerator as ReusableRoutine;
        reusable?.BeginRun();
        var r = _pool.Count > 0 ? _pool.Pop() : new Routine();
        r.Active = true;
        r.Enumerator = enumerator;
        r.Reusable = reusable;
        r.Owner = owner;
        owner.RoutineCount++;
        r.Kind = WaitKind.Frame;
        if (waiter != null)
        {
            r.Waiter = waiter;
            r.WaiterGeneration = waiter.Generation;
        }
        var handle = new RoutineHandle(r);
        // Listed before its first step, so that a stop from inside that step (say, the owner deactivated) finds it.
        r.Index = _active.Count;
        _active.Add(r);
        if (r.Index == _passOf.Length)
        {
            Array.Resize(ref _passOf, r.Index * 2);
            Array.Resize(ref _dueAt, r.Index * 2);
        }
        Note(r);
        Advance(r);
        if (!r.Active && r.Index == _active.Count - 1)
        {
            // Done in one step: straight back to the pool, so loops of short nested routines stay flat.
            _active.RemoveAt(_active.Count - 1);
            _pool.Push(r);
        }
        return handle;
    }

    public void Stop(RoutineHandle handle)
    {
        if (handle.IsRunning) Finish(handle.Routine!, natural: false);
    }

    public void StopOwnedBy(Behaviour owner)
    {
        // Most behaviours that are deactivated or destroyed run no routine: skip the walk over every routine.
        for (int i = 0; i < _active.Count && owner.RoutineCount > 0; i++)
        {
            var r = _active[i];
            if (r.Active && r.Owner == owner) Finish(r, natural: false);
        }
        for (int i = 0; i < _invokeCount; i++)
            if (_invokes[i].Owner == owner) _invokes[i].Cancelled = true;
    }

    public void Invoke(Behaviour owner, Action action, float delay)
    {
        if (_invokeCount == _invokes.Length) Array.Resize(ref _invokes, _invokes.Length * 2);
        _invokes[_invokeCount++] = new DelayedCall { Owner = owner, Action = action, Due = _world.Time.TimeAsDouble + Math.Max(0f, delay) };
    }

    public void CancelInvoke(Behaviour owner, Action? action)
    {
        for (int i = 0; i < _invokeCount; i++)
        {
            ref var call = ref _invokes[i];
            if (call.Owner == owner && (action == null || call.Action.Equals(action))) call.Cancelled = true;
        }
    }

    public bool IsInvoking(Behaviour owner, Action? action)
    {
        for (int i = 0; i < _invokeCount; i++)
        {
            ref readonly var call = ref _invokes[i];
            if (!call.Cancelled && call.Owner == owner && (action == null || call.Action.Equals(action))) return true;
        }
        return false;
    }

    /// <summary>After each physics step's messages.</summary>
    public void ResumeFixedStep()
    {
        long step = _world.Time.FixedStepCount;
        int count = _active.Count;
        for (int i = NextInPass(RoutinePass.FixedStep, 0, count); i >= 0; i = NextInPass(RoutinePass.FixedStep, i + 1, count))
        {
            var r = _active[i];
            if (r.Active && r.Kind == WaitKind.FixedStep && r.StampFixedStep < step) Advance(r);
        }
        Compact();
    }

    /// <summary>After Update: next-frame, seconds, real-time and condition waits, then delayed calls.</summary>
    public void ResumeFrame()
    {
        var time = _world.Time;
        long frame = time.FrameCount;
        double now = time.TimeAsDouble, real = time.UnscaledTimeAsDouble;
        int count = _active.Count;
        // Seconds not yet due, and routines this pass does not look at, are passed over without a look at the routine.
        for (int i = NextDue(0, count, now); i >= 0; i = NextDue(i + 1, count, now))
        {
            var r = _active[i];
            if (!r.Active || r.StampFrame >= frame) continue;
            bool due = r.Kind switch
            {
                WaitKind.Frame => true,
                WaitKind.Seconds => now >= r.WakeTime,
                WaitKind.Realtime => real >= r.WakeTime,
                WaitKind.Until => r.Until!(),
                WaitKind.Handle => !Routine.Live(r.Target, r.TargetGeneration),
                _ => false,
            };
            if (due) Advance(r);
        }
        Compact();
        RunDueInvokes(now);
    }

    /// <summary>Last thing in a frame.</summary>
    public void ResumeEndOfFrame()
    {
        _inEndOfFrame = true;
        try
        {
            long frame = _world.Time.FrameCount;
            int count = _active.Count;
            for (int i = NextInPass(RoutinePass.EndOfFrame, 0, count); i >= 0; i = NextInPass(RoutinePass.EndOfFrame, i + 1, count))
            {
                var r = _active[i];
                if (r.Active && r.Kind == WaitKind.EndOfFrame && r.StampFrame <= frame) Advance(r);
            }
        }
        finally
        {
            // A routine that threw must not leave later frames thinking they are still at their end.
            _inEndOfFrame = false;
        }
        Compact();
    }

    /// <summary>
    /// The first place from <paramref name="from"/> up to <paramref name="count"/> that <paramref name="pass"/> looks at,
    /// or -1. The notes are read as they stand at the call, so routines resumed before change what is found after.
    /// A vector search: most routines wait elsewhere (coins wait seconds), so the step and end-of-frame passes skip
    /// whole runs of them at once.
    /// </summary>
    private int NextInPass(RoutinePass pass, int from, int count)
    {
        if (from >= count) return -1;
        int found = MemoryMarshal.Cast<RoutinePass, byte>(_passOf.AsSpan(from, count - from)).IndexOf((byte)pass);
        return found < 0 ? -1 : from + found;
    }

    /// <summary>
    /// The first place from <paramref name="from"/> up to <paramref name="count"/> whose frame-pass time has come by
    /// <paramref name="now"/>, or -1; read as the notes stand at the call, four at a time where the machine can.
    /// </summary>
    private int NextDue(int from, int count, double now)
    {
        double[] dueAt = _dueAt;
        int i = from;
        if (Vector256.IsHardwareAccelerated)
        {
            var nowV = Vector256.Create(now);
            ref double first = ref MemoryMarshal.GetArrayDataReference(dueAt);
            for (; i <= count - Vector256<double>.Count; i += Vector256<double>.Count)
            {
                uint due = Vector256.LessThanOrEqual(Vector256.LoadUnsafe(ref first, (nuint)i), nowV).ExtractMostSignificantBits();
                if (due != 0) return i + BitOperations.TrailingZeroCount(due);
            }
        }
        for (; i < count; i++)
            if (now >= dueAt[i]) return i;
        return -1;
    }

    private void RunDueInvokes(double now)
    {
        int count = _invokeCount;
        for (int i = 0; i < count; i++)
        {
            // A copy: the call may ask for more delayed calls and so move the array.
            var call = _invokes[i];
            if (call.Cancelled || now < call.Due) continue;
            _invokes[i].Cancelled = true;
            if (!call.Owner.IsDestroyed) call.Action();
        }
        int kept = 0;
        for (int i = 0; i < _invokeCount; i++)
            if (!_invokes[i].Cancelled) _invokes[kept++] = _invokes[i];
        Array.Clear(_invokes, kept, _invokeCount - kept);
        _invokeCount = kept;
    }

    private void Advance(Routine r)
    {
        // A loop, not recursion: a nested routine that ends in its first step lets the parent go on at once.
        while (true)
        {
            bool more;
            var reusable = r.Reusable;
            var enumerator = r.Enumerator!;
            try
            {
                more = reusable != null ? reusable.StepRun() : enumerator.MoveNext();
            }
            catch
            {
                Finish(r, natural: false);
                throw;
            }
            if (!r.Active) return; // stopped from inside its own step
            if (!more)
            {
                Finish(r, natural: true);
                return;
            }
            if (!BeginWait(r, reusable != null ? reusable.Wait : enumerator.Current)) return;
        }
    }

    /// <summary>Records what <paramref name="r"/> now waits for; false when that wait is already over.</summary>
    private bool BeginWait(Routine r, object? wait)
    {
        var time = _world.Time;
        r.StampFrame = time.FrameCount;
        r.Until = null;
        r.Target = null;
        r.OwnsTarget = false;
        switch (wait)
        {
            case null:
                r.Kind = WaitKind.Frame;
                break;
            case WaitForSeconds ws:
                r.Kind = WaitKind.Seconds;
                r.WakeTime = time.TimeAsDouble + ws.Seconds;
                break;
            case WaitForSecondsRealtime wr:
                r.Kind = WaitKind.Realtime;
                r.WakeTime = time.UnscaledTimeAsDouble + wr.Seconds;
                break;
            case WaitForFixedUpdate:
                r.Kind = WaitKind.FixedStep;
                r.StampFixedStep = time.FixedStepCount;
                break;
            case WaitForEndOfFrame:
                r.Kind = WaitKind.EndOfFrame;
                if (_inEndOfFrame) r.StampFrame = time.FrameCount + 1;
                break;
            case WaitUntil wu:
                r.Kind = WaitKind.Until;
                r.Until = wu.Condition;
                break;
            case IEnumerator child:
            {
                // While the child takes its first step its end must not wake this routine: that is our loop's job.
                r.Kind = WaitKind.Starting;
                Note(r);
                var h = Start(r.Owner!, child, r);
                if (!r.Active) return false;
                if (!h.IsRunning) return true;
                r.Kind = WaitKind.Child;
                r.Target = h.Routine;
                r.TargetGeneration = h.Generation;
                r.OwnsTarget = true;
                break;
            }
            case RoutineHandle h:
            {
                if (!h.IsRunning) return true;
                var target = h.Routine!;
                if (target == r)
                {
                    r.Kind = WaitKind.Frame;
                    break;
                }
                r.Target = target;
                r.TargetGeneration = h.Generation;
                if (Routine.Live(target.Waiter, target.WaiterGeneration))
                {
                    // Someone already waits on it; the rest look each frame.
                    r.Kind = WaitKind.Handle;
                }
                else
                {
                    r.Kind = WaitKind.Child;
                    target.Waiter = r;
                    target.WaiterGeneration = r.Generation;
                }
                break;
            }
            default:
                r.Kind = WaitKind.Frame;
                break;
        }
        Note(r);
        return false;
    }

    /// <summary>
    /// Notes which pass looks at <paramref name="r"/> and from when the frame pass does (every frame, from its wake
    /// time for seconds, never when another pass or none looks at it): after every change of its wait or its end. The
    /// passes then skip, without touching it, what they would not resume anyway.
    /// </summary>
    private void Note(Routine r)
    {
        int i = r.Index;
        var pass = r.Active ? PassOf[(int)r.Kind] : RoutinePass.None;
        _passOf[i] = pass;
        _dueAt[i] = pass != RoutinePass.Frame ? double.PositiveInfinity
            : r.Kind == WaitKind.Seconds ? r.WakeTime : double.NegativeInfinity;
    }

    // The pass that looks at each kind of wait (by WaitKind): a routine waiting inside another is looked at by none.
    private static readonly RoutinePass[] PassOf = BuildPassOf();

    private static RoutinePass[] BuildPassOf()
    {
        var passOf = new RoutinePass[Enum.GetValues<WaitKind>().Length];
        passOf[(int)WaitKind.FixedStep] = RoutinePass.FixedStep;
        passOf[(int)WaitKind.EndOfFrame] = RoutinePass.EndOfFrame;
        foreach (var kind in new[] { WaitKind.Frame, WaitKind.Seconds, WaitKind.Realtime, WaitKind.Until, WaitKind.Handle })
            passOf[(int)kind] = RoutinePass.Frame;
        return passOf;
    }

    /// <summary>
    /// Ends a routine. A nested routine it started ends with it. Its waiter goes on at once when it ran to its
    /// end (<paramref name="natural"/>), or at the next frame when it was stopped.
    /// </summary>
    private void Finish(Routine r, bool natural)
    {
        if (!r.Active) return;
        int generation = r.Generation;
        var waiter = r.Waiter;
        int waiterGeneration = r.WaiterGeneration;
        var target = r.Target;
        int targetGeneration = r.TargetGeneration;
        bool ownsTarget = r.OwnsTarget;

        r.Active = false;
        Note(r);
        r.Generation++;
        r.Reusable?.EndRun();
        r.Reusable = null;
        r.Enumerator = null;
        r.Owner!.RoutineCount--;
        r.Owner = null;
        r.Until = null;
        r.Target = null;
        r.Waiter = null;
        r.OwnsTarget = false;
        _finishedSinceCompact++;

        if (Routine.Live(target, targetGeneration))
        {
            if (ownsTarget) Finish(target!, natural: false);
            else if (target!.Waiter == r && target.WaiterGeneration == generation) target.Waiter = null;
        }

        if (!Routine.Live(waiter, waiterGeneration) || waiter!.Target != r || waiter.TargetGeneration != generation) return;
        if (waiter.Kind != WaitKind.Child) return;
        if (natural)
        {
            Advance(waiter);
        }
        else
        {
            waiter.Kind = WaitKind.Frame;
            waiter.Target = null;
            waiter.StampFrame = _world.Time.FrameCount - 1;
            Note(waiter);
        }
    }

    private void Compact()
    {
        if (_finishedSinceCompact == 0) return;
        _finishedSinceCompact = 0;
        int write = 0;
        for (int read = 0; read < _active.Count; read++)
        {
            var r = _active[read];
            if (!r.Active)
            {
                _pool.Push(r);
                continue;
            }
            if (write != read)
            {
                _active[write] = r;
                _passOf[write] = _passOf[read];
                _dueAt[write] = _dueAt[read];
                r.Index = write;
            }
            write++;
        }
        _active.RemoveRange(write, _active.Count - write);
    }
}
