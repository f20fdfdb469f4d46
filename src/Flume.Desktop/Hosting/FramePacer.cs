using System.Diagnostics;

namespace Flume.Desktop.Hosting;

/// <summary>
/// Holds the loop to a target frame rate: sleeps most of the spare time and spins the last moment, so the
/// time spent working (<see cref="LastBusyMs"/>) can be told apart from the time spent waiting.
/// </summary>
internal sealed class FramePacer
{
    private long _frameStart = Stopwatch.GetTimestamp();

    /// <summary>Milliseconds the last frame took from start to start, waiting included.</summary>
    public double LastFrameMs { get; private set; }

    /// <summary>Milliseconds the last frame worked before it began waiting.</summary>
    public double LastBusyMs { get; private set; }

    /// <summary>Call at the end of each frame; waits until 1/<paramref name="targetFps"/> s has passed since the last call (not at all when 0 or less).</summary>
    public void EndFrame(int targetFps)
    {
        long now = Stopwatch.GetTimestamp();
        LastBusyMs = Stopwatch.GetElapsedTime(_frameStart, now).TotalMilliseconds;
        if (targetFps > 0)
        {
            double frameMs = 1000.0 / targetFps;
            double left = frameMs - LastBusyMs;
            if (left > 2.0) Thread.Sleep(TimeSpan.FromMilliseconds(left - 1.5));
            while (Stopwatch.GetElapsedTime(_frameStart).TotalMilliseconds < frameMs) Thread.SpinWait(64);
        }
        now = Stopwatch.GetTimestamp();
        LastFrameMs = Stopwatch.GetElapsedTime(_frameStart, now).TotalMilliseconds;
        _frameStart = now;
    }
}
