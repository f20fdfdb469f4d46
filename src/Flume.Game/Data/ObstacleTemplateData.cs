using System.Numerics;
using Flume.Engine.Rendering;
using Flume.Game.Track;

namespace Flume.Game.Data;

/// <summary>One obstacle or trampoline template of data/obstacles.json.</summary>
public sealed class ObstacleTemplateData
{
    /// <summary>What the template is and looks like.</summary>
    public enum Shape
    {
        /// <summary>A striped inflatable barrel standing on the wall.</summary>
        Barrel,
        /// <summary>A stack of two inflatable cones.</summary>
        Cone,
        /// <summary>A padded bumper block.</summary>
        Block,
        /// <summary>A big beach ball.</summary>
        Ball,
        /// <summary>A trampoline pad that throws racers up (not an obstacle racers break).</summary>
        Trampoline,
    }

    /// <summary>Template name (unique).</summary>
    [LevelDataMinCount(1)]
    public string name = "";

    /// <summary>The placement list the template belongs to.</summary>
    public ObstacleController.ObstaclePos obstaclePos;

    /// <summary>Range (min, max) of the roll round the tube when placed; positive rolls seat it on the right wall.</summary>
    [LevelDataRange(-100, 100)]
    public Vector2 minMaxAngle;

    /// <summary>Its look.</summary>
    public Shape shape;

    /// <summary>Overall size, metres (height of an obstacle, diameter of a trampoline pad).</summary>
    [LevelDataRange(0.3, 4)]
    public float size = 1.6f;

    /// <summary>Main colour.</summary>
    public Color color;

    /// <summary>Second colour (stripes, rims).</summary>
    public Color stripeColor;

    /// <summary>Trampolines: upward speed given to a racer, metres per second.</summary>
    [LevelDataOptional, LevelDataRange(1, 60)]
    public float JumpUpSpeed = 14f;

    /// <summary>Trampolines: multiplier on the racer's speed along the track.</summary>
    [LevelDataOptional, LevelDataRange(0, 3)]
    public float JumpForwardK = 1f;
}
