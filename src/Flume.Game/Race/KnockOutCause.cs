namespace Flume.Game.Race;

/// <summary>Why the player's race ended in a game over.</summary>
public enum KnockOutCause
{
    /// <summary>No game over in this race.</summary>
    None = 0,

    /// <summary>The player threw itself out (a swing, or a fall with no launch at all).</summary>
    Self = 1,

    /// <summary>A rival's bump threw the player out.</summary>
    Rival = 2,

    /// <summary>A track object threw the player out: a trampoline, or a bump whose bumper an obstacle cleared.</summary>
    Obstacle = 3,
}
