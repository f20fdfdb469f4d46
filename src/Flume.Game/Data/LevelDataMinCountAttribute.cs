namespace Flume.Game.Data;

/// <summary>A list or array read from level data needs at least this many entries (a text: at least this many characters).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class LevelDataMinCountAttribute : Attribute
{
    public LevelDataMinCountAttribute(int count) => Count = count;

    public int Count { get; }
}
