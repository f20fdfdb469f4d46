namespace Flume.Engine.Services;

/// <summary>The looping tunes of the game.</summary>
public enum MusicTrack
{
    /// <summary>No music.</summary>
    None,

    /// <summary>The tune of the menu.</summary>
    Menu,

    /// <summary>The tune of a race.</summary>
    Race,
}
