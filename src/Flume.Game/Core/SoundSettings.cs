namespace Flume.Game.Core;

/// <summary>The sound switches of the settings strip; stored as JSON under "SoundSettings".</summary>
public sealed class SoundSettings
{
    /// <summary>Effects (and the water) are heard.</summary>
    public bool soundOn = true;

    /// <summary>The music is heard.</summary>
    public bool musicOn = true;
}
