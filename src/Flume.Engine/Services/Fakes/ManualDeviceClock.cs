namespace Flume.Engine.Services.Fakes;

/// <summary>A device clock that only moves when the test sets or advances it.</summary>
public sealed class ManualDeviceClock : IDeviceClock
{
    /// <summary>Starts at noon on 1 January 2024.</summary>
    public ManualDeviceClock()
        : this(new DateTime(2024, 1, 1, 12, 0, 0))
    {
    }

    /// <summary>Starts at <paramref name="now"/>.</summary>
    public ManualDeviceClock(DateTime now) => Now = now;

    /// <summary>The local date and time reported; settable at will.</summary>
    public DateTime Now { get; set; }

    /// <summary>Moves the clock by <paramref name="span"/> (negative goes back).</summary>
    public void Advance(TimeSpan span) => Now += span;
}
