namespace Flume.Engine.Services.Fakes;

/// <summary>An operating system whose version the test sets.</summary>
public sealed class FakeOperatingSystemInfo : IOperatingSystemInfo
{
    /// <summary>The Android API level to report; 0 (not Android) by default.</summary>
    public int AndroidApiLevel { get; set; }
}
