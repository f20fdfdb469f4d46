/*
 * Checks the frame-time summary, both as JSON and through its direct queries, on inputs whose
 * percentiles can be worked out by hand.
 */
using System.Text.Json;
using Flume.Desktop.Hosting;

namespace Flume.Desktop.Tests;

public sealed class FrameStatsTests
{
    [Fact]
    public void Summary_uses_nearest_rank_percentiles()
    {
        var stats = new FrameStats();
        // With 1 to 100 as input, the nearest rank for p95 is the 95th value, 95. An interpolating
        // median would give 50.5 instead of 50.
        for (int i = 1; i <= 100; i++) stats.Add(i);
        using var json = JsonDocument.Parse(stats.ToJson());
        var r = json.RootElement;
        Assert.Equal(100, r.GetProperty("frames").GetInt32());
        Assert.Equal(50, r.GetProperty("medianMs").GetDouble());
        Assert.Equal(95, r.GetProperty("p95Ms").GetDouble());
        Assert.Equal(99, r.GetProperty("p99Ms").GetDouble());
        Assert.Equal(100, r.GetProperty("maxMs").GetDouble());
        Assert.Equal(["frames", "medianMs", "p95Ms", "p99Ms", "maxMs"], r.EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void No_frames_give_zeros_and_a_long_run_keeps_every_frame()
    {
        Assert.Equal("{\"frames\":0,\"medianMs\":0,\"p95Ms\":0,\"p99Ms\":0,\"maxMs\":0}", new FrameStats().ToJson());
        var stats = new FrameStats();
        for (int i = 0; i < 10000; i++) stats.Add(16.5);
        stats.Add(250.25);
        Assert.Equal(10001, stats.Count);
        Assert.Equal(250.25, stats.Max());
        // Rank 9901 of 10001 still falls among the 16.5 values, so the single slow frame shows
        // only in Max.
        Assert.Equal(16.5, stats.Percentile(0.99));
    }
}
