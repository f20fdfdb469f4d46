namespace Flume.Game.Core;

/// <summary>Start counter and character flags; stored as JSON under "GameSettings".</summary>
public sealed class GameSettings
{
    /// <summary>Races started: raised at every press of the start button; picks the menu tip.</summary>
    public int SessionCount = 0;

    /// <summary>Stored and loaded only.</summary>
    public bool CharacterSelected = false;

    /// <summary>Stored and loaded only.</summary>
    public bool isMaleCharacter = false;
}
