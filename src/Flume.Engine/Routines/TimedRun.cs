namespace Flume.Engine;

/// <summary>
/// A kept routine that runs once per physics step over a span of game time: at its start it notes the clock and
/// calls <see cref="Begin"/>; each step it works out the fraction <c>t</c> of the span gone by (<see cref="Fraction"/>,
/// 0 to 1 and beyond) and hands it to <see cref="Apply"/>; the first step that finds <c>t</c> at 1 or more calls
/// <see cref="End"/> instead, and the routine ends. The run after <c>t</c> reached 1 still applies it once, so the
/// last value shown is the end value.
/// </summary>
public abstract class TimedRun : ReusableRoutine
{
    private float _start, _t;

    /// <summary>The clock the span is measured on (the owner's world time).</summary>
    protected abstract GameTime Clock { get; }

    /// <summary>The fraction for <paramref name="elapsed"/> seconds of game time since the start.</summary>
    protected abstract float Fraction(float elapsed);

    /// <summary>Runs at the start of each run, after the clock was noted.</summary>
    protected virtual void Begin() { }

    /// <summary>Applies the fraction <paramref name="t"/> of this step.</summary>
    protected abstract void Apply(float t);

    /// <summary>Runs once the span is over.</summary>
    protected virtual void End() { }

    protected sealed override bool Step()
    {
        var time = Clock;
        if (Part == 0)
        {
            _start = time.Time;
            _t = 0f;
            Begin();
        }
        if (!(_t < 1f))
        {
            End();
            return false;
        }
        _t = Fraction(time.Time - _start);
        Apply(_t);
        return Yield(WaitForFixedUpdate.Instance, 1);
    }
}
