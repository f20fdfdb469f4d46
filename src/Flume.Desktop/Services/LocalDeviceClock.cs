using Flume.Engine.Services;

namespace Flume.Desktop.Services;

/// <summary>The machine's local date and time.</summary>
internal sealed class LocalDeviceClock : IDeviceClock
{
    public DateTime Now => DateTime.Now;
}
