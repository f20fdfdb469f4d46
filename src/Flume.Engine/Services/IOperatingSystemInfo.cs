namespace Flume.Engine.Services;

/// <summary>What the game needs to know about the operating system it runs on.</summary>
public interface IOperatingSystemInfo
{
    /// <summary>The Android API level; 0 when not running on Android.</summary>
    int AndroidApiLevel { get; }
}
