using Flume.Engine.Services;

namespace Flume.Desktop.Services;

/// <summary>The desktop is not Android: API level 0, so the game's old-phone branch never applies.</summary>
internal sealed class DesktopOperatingSystemInfo : IOperatingSystemInfo
{
    public int AndroidApiLevel => 0;
}
