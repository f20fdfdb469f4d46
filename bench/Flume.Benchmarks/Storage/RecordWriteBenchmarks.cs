using BenchmarkDotNet.Attributes;
using Flume.Engine.Storage;
using Flume.Game.Core;

namespace Flume.Benchmarks.Storage;

/// <summary>
/// The write a kill or a jump makes mid-race: the achievement counters turned to their stored text. The text
/// itself is the only allocation expected (the store takes a string).
/// </summary>
[MemoryDiagnoser]
public class RecordWriteBenchmarks
{
    private readonly AchievementSettings _record = new()
    {
        totalJumps = 1234, totalKills = 56, totalGames = 78, lastPlayTime = "2027-01-02T12:00:00.0000000",
        watchedRewardedVideos = [3, 3, 7],
    };

    [Benchmark]
    public string AchievementRecordToJson()
    {
        _record.totalKills++;
        return JsonRecordSerializer.ToJson(_record);
    }
}
