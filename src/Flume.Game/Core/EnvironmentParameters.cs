namespace Flume.Game.Core;

/// <summary>The environment choice; stored as JSON under "EnvironmentParameters".</summary>
public sealed class EnvironmentParameters
{
    /// <summary>The environment reached by progression, or (A/B mode 6) the one the player picked.</summary>
    public int currentEnvironmentIndex = 0;
}
