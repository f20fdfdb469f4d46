using System.Globalization;

namespace Flume.Desktop.Hosting;

/// <summary>
/// Frame times collected over a run (one number per frame, no allocation until the buffer doubles) and
/// their summary: median, 95th and 99th percentile and maximum in milliseconds.
/// </summary>
internal sealed class FrameStats
{
    private double[] _ms = new double[4096];

    public int Count { get; private set; }

    /// <summary>Adds one frame of <paramref name="milliseconds"/>.</summary>
    public void Add(double milliseconds)
    {
        if (Count == _ms.Length) Array.Resize(ref _ms, _ms.Length * 2);
        _ms[Count++] = milliseconds;
    }

    /// <summary>The value below which <paramref name="fraction"/> of the frames lie (nearest rank); 0 with no frames.</summary>
    public double Percentile(double fraction)
    {
        if (Count == 0) return 0;
        var sorted = _ms.AsSpan(0, Count).ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(fraction * Count) - 1;
        return sorted[Math.Clamp(rank, 0, Count - 1)];
    }

    public double Max()
    {
        double m = 0;
        for (int i = 0; i < Count; i++) m = Math.Max(m, _ms[i]);
        return m;
    }

    /// <summary>The summary as one JSON object: <c>{"frames":n,"medianMs":…,"p95Ms":…,"p99Ms":…,"maxMs":…}</c>.</summary>
    public string ToJson() => string.Create(CultureInfo.InvariantCulture,
        $"{{\"frames\":{Count},\"medianMs\":{Round(Percentile(0.5))},\"p95Ms\":{Round(Percentile(0.95))},\"p99Ms\":{Round(Percentile(0.99))},\"maxMs\":{Round(Max())}}}");

    private static double Round(double v) => Math.Round(v, 3);
}
