using System.Collections;

namespace Flume.Engine;

/// <summary>
/// A routine object its behaviour keeps and starts again for every run: for routines started over and over (on
/// every bump, landing or bot decision), where a fresh iterator per start would be garbage per start. A subclass is
/// the routine written as a small state machine: <see cref="Step"/> runs the code from <see cref="Part"/> up to the
/// next wait and hands that wait to <see cref="Yield"/>, or returns false at the end. Each start begins at part 0,
/// whether the last run ended or was stopped; it runs like an iterator (first step inside StartRoutine, the same
/// waits). Starting it while a run of it is still going throws: check <see cref="IsRunning"/> and make another one.
/// </summary>
public abstract class ReusableRoutine : IEnumerator
{
    private object? _current;
    private bool _running, _stepping;

    /// <summary>The part of the routine that runs at the next step: 0 at the start of a run.</summary>
    protected int Part;

    /// <summary>
    /// True from the start of a run until it ends or is stopped, and while a step runs: a run that stops itself is
    /// still inside its step, which must not start over under it.
    /// </summary>
    public bool IsRunning => _running || _stepping;

    /// <summary>
    /// The routine to start: <paramref name="kept"/> when it is free, else a fresh one made by
    /// <paramref name="create"/> for <paramref name="owner"/> (a start while the kept run still goes). Pass a static
    /// lambda, so that asking allocates nothing when the kept one is free.
    /// </summary>
    public static TRun Reuse<TRun, TOwner>(TRun kept, TOwner owner, Func<TOwner, TRun> create) where TRun : ReusableRoutine
        => kept.IsRunning ? create(owner) : kept;

    /// <summary>Runs the routine from <see cref="Part"/> to its next wait (returning <see cref="Yield"/>) or to its end (false).</summary>
    protected abstract bool Step();

    /// <summary>Waits for <paramref name="wait"/> (as an iterator yields it); the next step runs part <paramref name="next"/>.</summary>
    protected bool Yield(object? wait, int next)
    {
        _current = wait;
        Part = next;
        return true;
    }

    internal void BeginRun()
    {
        if (IsRunning) throw new InvalidOperationException($"{GetType().Name} is still running; start another instance.");
        _running = true;
        Part = 0;
        _current = null;
    }

    internal void EndRun()
    {
        _running = false;
        _current = null;
    }

    /// <summary>What the last step waits for (the iterator's Current), read by the scheduler without an interface call.</summary>
    internal object? Wait => _current;

    /// <summary>One step of the run (the iterator's MoveNext), called by the scheduler without an interface call.</summary>
    internal bool StepRun()
    {
        _stepping = true;
        try
        {
            return Step();
        }
        finally
        {
            _stepping = false;
        }
    }

    object? IEnumerator.Current => _current;
    bool IEnumerator.MoveNext() => StepRun();
    void IEnumerator.Reset() => throw new NotSupportedException();
}
