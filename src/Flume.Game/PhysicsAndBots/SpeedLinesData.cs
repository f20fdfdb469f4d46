using System.Numerics;
using Flume.Engine.Rendering;
using Flume.Game.Data;

namespace Flume.Game.PhysicsAndBots;

/// <summary>The speed lines of data/camera.json: streaks that start ahead of the camera and rush past it.</summary>
public sealed class SpeedLinesData
{
    /// <summary>How far ahead of the camera the streaks start, units.</summary>
    [LevelDataRange(0, 100)]
    public float distance = 12f;

    /// <summary>Radius of the disc across the view they start from, units.</summary>
    [LevelDataRange(0, 50)]
    public float radius = 3.5f;

    /// <summary>Half-angle of their spread about the view axis, degrees.</summary>
    [LevelDataRange(0, 90)]
    public float spread = 12f;

    /// <summary>Smallest and largest speed toward the camera, units per second.</summary>
    [LevelDataRange(0, 500)]
    public Vector2 speed = new(35f, 45f);

    /// <summary>Shortest and longest life, seconds.</summary>
    [LevelDataRange(0.01, 10)]
    public Vector2 lifetime = new(0.25f, 0.35f);

    /// <summary>Smallest and largest width, units.</summary>
    [LevelDataRange(0.001, 5)]
    public Vector2 size = new(0.05f, 0.09f);

    /// <summary>Colour (and opacity) of a streak.</summary>
    public Color color = new(1f, 1f, 1f, 0.7f);

    /// <summary>Most streaks alive at once.</summary>
    [LevelDataRange(1, 4096)]
    public int maxParticles = 96;
}
