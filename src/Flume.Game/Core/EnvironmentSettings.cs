namespace Flume.Game.Core;

/// <summary>One environment as the level designer sets it up (not stored).</summary>
public sealed class EnvironmentSettings
{
    /// <summary>Name of the environment's start scene.</summary>
    public string StartSceneName = "";

    /// <summary>Name of the environment's finish scene.</summary>
    public string EndSceneName = "";

    /// <summary>Display name.</summary>
    public string environmentName = "";
}
