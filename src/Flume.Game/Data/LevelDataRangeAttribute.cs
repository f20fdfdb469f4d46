namespace Flume.Game.Data;

/// <summary>
/// Bounds a number read from level data (both ends allowed); on a list or array it bounds every entry.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class LevelDataRangeAttribute : Attribute
{
    public LevelDataRangeAttribute(double min, double max)
    {
        Min = min;
        Max = max;
    }

    public double Min { get; }
    public double Max { get; }
}
