namespace Flume.Engine;

/// <summary>
/// Waits a routine can yield. Yielding <c>null</c> waits for the next frame; yielding an <see cref="System.Collections.IEnumerator"/>
/// runs it as a nested routine (it stops with its parent) and goes on when it ends; yielding a <see cref="RoutineHandle"/>
/// goes on when that routine ends or is stopped.
/// Wait objects carry no per-run state, so a routine may keep one and yield it again and again.
/// </summary>
public abstract class RoutineWait { }

/// <summary>Resumes after a number of seconds of game time (scaled; never at time scale 0).</summary>
public sealed class WaitForSeconds : RoutineWait
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    /// <summary>Seconds of game time; read when the routine yields this wait.</summary>
    public float Seconds { get; set; }
}

/// <summary>Resumes after a number of real (unscaled) seconds.</summary>
public sealed class WaitForSecondsRealtime : RoutineWait
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
    public float Seconds { get; set; }
}

/// <summary>
/// Resumes right after the next physics step (after its trigger and contact messages). Yielded inside a step
/// (FixedUpdate, a contact message), that is the following step, so a loop of these runs once per step.
/// </summary>
public sealed class WaitForFixedUpdate : RoutineWait
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Resumes at the end of the frame, after destroys and rendering.</summary>
public sealed class WaitForEndOfFrame : RoutineWait
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes at the first frame (after Update) in which the condition holds.</summary>
public sealed class WaitUntil : RoutineWait
{
    public WaitUntil(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}

/// <summary>Shorthands for the waits.</summary>
public static class Wait
{
    public static WaitForFixedUpdate FixedUpdate => WaitForFixedUpdate.Instance;
    public static WaitForEndOfFrame EndOfFrame => WaitForEndOfFrame.Instance;
    public static WaitForSeconds Seconds(float seconds) => new(seconds);
    public static WaitForSecondsRealtime Realtime(float seconds) => new(seconds);
}
