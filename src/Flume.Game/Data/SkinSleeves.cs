namespace Flume.Game.Data;

/// <summary>How far a skin's top covers the arms.</summary>
public enum SkinSleeves
{
    Bare = 0,
    Short = 1,
    Long = 2,
}
