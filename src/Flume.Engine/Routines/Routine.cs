using System.Collections;

namespace Flume.Engine;

internal enum WaitKind { Frame, Seconds, Realtime, FixedStep, EndOfFrame, Until, Child, Handle, Starting }

/// <summary>
/// One running iterator and what it waits for. Pooled: the generation tells stale handles and links apart,
/// so a link to a routine that ended (and may now run something else) is ignored.
/// </summary>
internal sealed class Routine
{
    public int Generation;
    public bool Active;

    /// <summary>Place in the scheduler's list of started routines (and in its arrays beside it).</summary>
    public int Index;
    public IEnumerator? Enumerator;

    /// <summary>The enumerator when it is a kept routine: stepped through a class call, which costs less than the interface's.</summary>
    public ReusableRoutine? Reusable;
    public Behaviour? Owner;
    public WaitKind Kind;
    public double WakeTime;
    public long StampFrame;
    public long StampFixedStep;
    public Func<bool>? Until;

    /// <summary>The routine this one waits for (Child: woken by its end; Handle: polled each frame).</summary>
    public Routine? Target;
    public int TargetGeneration;

    /// <summary>The target was started for this routine (a yielded iterator) and stops with it.</summary>
    public bool OwnsTarget;

    /// <summary>The one routine woken when this one ends.</summary>
    public Routine? Waiter;
    public int WaiterGeneration;

    /// <summary>True when <paramref name="r"/> is still the running routine it was at <paramref name="generation"/>.</summary>
    public static bool Live(Routine? r, int generation) => r != null && r.Generation == generation && r.Active;
}
