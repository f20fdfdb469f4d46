using System.Numerics;
using Flume.Game.Data;

namespace Flume.Game.PhysicsAndBots;

/// <summary>The bots' level data (data/bots.json): the bot driver, the field, the contact referee, the sensors, the names and the flags.</summary>
public sealed class BotsData : ILevelDataChecked
{
    /// <summary>The driver of every bot (the bot template's <see cref="BotController"/>).</summary>
    public BotDriverData driver = new();

    /// <summary>Smallest and largest gap between consecutive bots at the start, metres.</summary>
    [LevelDataRange(0.5, 50)]
    public Vector2 BotsSpawnOffset = new(2.5f, 5f);

    /// <summary>In a marketing build, the last bot starts at least this far before the track's end, metres: a wider field is squeezed.</summary>
    [LevelDataRange(0, 400)]
    public float MarketingFinishClearance = 80f;

    /// <summary>Smallest and largest default speed of a bot, units per second.</summary>
    [LevelDataRange(0, 50)]
    public Vector2 MinMaxSpeed = new(7f, 10f);

    /// <summary>The racer-contact referee's tuning.</summary>
    public InteractionData interactions = new();

    /// <summary>The sensors of the bot template.</summary>
    public SensorData sensors = new();

    /// <summary>Names the bots are given, one per bot and race (no name twice); enough for the largest field.</summary>
    [LevelDataMinCount(40)]
    public List<string> nicknames = new();

    /// <summary>Flags drawn beside the names, chosen with repetition.</summary>
    [LevelDataMinCount(10)]
    public List<FlagData> flags = new();

    public (string field, string problem)? Check()
    {
        if (BotsSpawnOffset.X > BotsSpawnOffset.Y) return (nameof(BotsSpawnOffset), "the smallest gap is larger than the largest");
        if (MinMaxSpeed.X > MinMaxSpeed.Y) return (nameof(MinMaxSpeed), "the smallest speed is larger than the largest");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < nicknames.Count; i++)
        {
            if (string.IsNullOrWhiteSpace(nicknames[i])) return ($"{nameof(nicknames)}[{i}]", "empty name");
            if (!seen.Add(nicknames[i])) return ($"{nameof(nicknames)}[{i}]", $"\"{nicknames[i]}\" is listed twice");
        }
        seen.Clear();
        for (int i = 0; i < flags.Count; i++)
        {
            if (!seen.Add(flags[i].name)) return ($"{nameof(flags)}[{i}].name", $"\"{flags[i].name}\" is listed twice");
        }
        return null;
    }
}
