using System.Collections;

namespace Flume.Engine;

internal enum WaitKind { Frame, Seconds, Realtime, FixedStep, EndOfFrame, Until, Child }

/// <summary>One running iterator and what it waits for. Pooled: the generation tells stale handles apart.</summary>
internal sealed class Routine
{
    public int Generation;
    public bool Active;
    public IEnumerator? Enumerator;
    public Behaviour? Owner;
    public WaitKind Kind;
    public double WakeTime;
    public long StampFrame;
    public long StampFixedStep;
    public Func<bool>? Until;
    public Routine? Parent;
}
