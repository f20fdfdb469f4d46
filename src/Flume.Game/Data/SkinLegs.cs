namespace Flume.Game.Data;

/// <summary>How far a skin's bottom covers the legs.</summary>
public enum SkinLegs
{
    Briefs = 0,
    Shorts = 1,
    Long = 2,
}
