using System.Numerics;
using Flume.Engine.Rendering;
using Flume.Game.Data;

namespace Flume.Game.Race;

/// <summary>The labels over the racers (race.json "labels"): the bots' place, nickname and flag, and the player's nickname.</summary>
public sealed class RaceLabelData : ILevelDataChecked
{
    /// <summary>Height of the nickname line over the label's node (just above the body), scene units.</summary>
    [LevelDataRange(0, 10)]
    public float height;

    /// <summary>Height of the bots' place line over their nickname line, scene units.</summary>
    [LevelDataRange(0, 5)]
    public float lineGap;

    /// <summary>Line heights in the scene, scene units.</summary>
    [LevelDataRange(0.05, 5)]
    public float placeSize, nickSize;

    /// <summary>Smallest line height on screen, pixels, so that far labels stay readable.</summary>
    [LevelDataRange(0, 100)]
    public float minScreenSize;

    /// <summary>The bots' labels are never drawn over the player's racer: a disc of this radius round its middle, scene units.</summary>
    [LevelDataRange(0, 10)]
    public float keepClearRadius;

    /// <summary>Height of the player's racer's middle over its body's node, scene units.</summary>
    [LevelDataRange(0, 5)]
    public float keepClearHeight;

    /// <summary>Colours of the place, of the bots' nicknames and of the player's nickname.</summary>
    public Color placeColor, nickColor, playerColor;

    /// <summary>
    /// Labels are not drawn nearer the camera than x metres and fade in up to y, so a racer passing right by the lens
    /// does not carry a huge name across the view; farther labels are drawn as before.
    /// </summary>
    [LevelDataRange(0, 50)]
    public Vector2 nearCameraFade;

    /// <summary>The near-camera fade is ordered.</summary>
    public (string field, string problem)? Check() =>
        nearCameraFade.X > nearCameraFade.Y ? ("nearCameraFade", "the hiding distance is beyond the fade's end") : null;
}
