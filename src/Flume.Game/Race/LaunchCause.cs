namespace Flume.Game.Race;

/// <summary>What threw a racer out of the tube.</summary>
public enum LaunchCause
{
    /// <summary>Its own fast swing up the wall.</summary>
    Swing = 0,

    /// <summary>A sideways bump (from a rival, or a bump whose bumper was cleared by an obstacle).</summary>
    Bump = 1,

    /// <summary>A bot's deliberate jump.</summary>
    SelfJump = 2,

    /// <summary>A trampoline pad.</summary>
    Trampoline = 3,
}
