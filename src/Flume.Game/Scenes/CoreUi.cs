using Flume.Engine.UI;

namespace Flume.Game.Scenes;

/// <summary>The core's controls that have no field on the game controller, kept for the autoplay player and tests.</summary>
public sealed class CoreUi
{
    /// <summary>The menu's start button.</summary>
    public Button StartButton { get; internal set; } = null!;

    /// <summary>The continue button of the game-over screen.</summary>
    public Button GameOverContinueButton { get; internal set; } = null!;

    /// <summary>The continue button of the race-completed screen.</summary>
    public Button RaceCompletedContinueButton { get; internal set; } = null!;

    /// <summary>The touch manager fed by the touch surface.</summary>
    public Core.TouchManager TouchManager { get; internal set; } = null!;

    /// <summary>The rectangle of the full-screen touch surface.</summary>
    public RectTransform TouchSurfaceRect { get; internal set; } = null!;
}
