namespace Flume.Engine.Services;

/// <summary>The device's local date and time (wall clock, not game time).</summary>
public interface IDeviceClock
{
    /// <summary>The current local date and time.</summary>
    DateTime Now { get; }

    /// <summary><see cref="Now"/> in the text form that <see cref="DeviceDateText.TryParse"/> reads back exactly.</summary>
    string NowText => DeviceDateText.Format(Now);
}
