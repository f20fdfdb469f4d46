using System.Numerics;

namespace Flume.Game.Data;

/// <summary>The level data of obstacles, trampolines and the booster (data/obstacles.json). Distances in metres, angles in degrees.</summary>
public sealed class ObstacleData : ILevelDataChecked
{
    /// <summary>Range (min, max) of the random spacing between placed obstacles and trampolines along the track.</summary>
    [LevelDataRange(1, 1000)]
    public Vector2 ObstaclesDeltaDistance = new(20f, 40f);

    /// <summary>Every obstacle and trampoline template; each goes into the placement list its obstaclePos names.</summary>
    [LevelDataMinCount(3)]
    public List<ObstacleTemplateData> obstacles = new();

    /// <summary>Speed along the track assumed when checking that a trampoline's throw comes down on open track, metres per second.</summary>
    [LevelDataRange(1, 200)]
    public float TrampolineLandingCheckSpeed = 30f;

    /// <summary>Chance (0 to 1) that a trampoline drawn for a spot is placed; otherwise the spot stays empty.</summary>
    [LevelDataRange(0, 1)]
    public float TrampolineKeepShare = 0.5f;

    /// <summary>Share (0 to 1) of the placed trampolines that the bots steer round like obstacles.</summary>
    [LevelDataRange(0, 1)]
    public float TrampolineBotsAvoidShare = 0.9f;

    /// <summary>Physics layer of the volume over a trampoline that only the bots' sensors see (they then steer round it).</summary>
    [LevelDataRange(0, 31)]
    public int trampolineBotHintLayer = 12;

    /// <summary>Physics layer of the obstacles' volumes (tag "obstacle"): their own, so the bots' sensors can look for them alone.</summary>
    [LevelDataRange(0, 31)]
    public int obstacleLayer = 13;

    /// <summary>
    /// Obstacles, trampolines and boosters are not drawn nearer the camera than x metres and fade in up to y, so one
    /// passing right in front of the lens never fills the view.
    /// </summary>
    [LevelDataRange(0, 50)]
    public Vector2 nearCameraFade = new(1.5f, 4f);

    /// <summary>The booster template.</summary>
    public BoosterData booster = new();

    /// <summary>The burst of pieces shown when an obstacle breaks.</summary>
    public BreakEffectData breakEffect = new();

    /// <summary>The spacing range is ordered and every placement list has at least one template.</summary>
    public (string field, string problem)? Check()
    {
        if (ObstaclesDeltaDistance.X > ObstaclesDeltaDistance.Y) return ("ObstaclesDeltaDistance", "min is above max");
        if (nearCameraFade.X > nearCameraFade.Y) return ("nearCameraFade", "the hiding distance is beyond the fade's end");
        foreach (Flume.Game.Track.ObstacleController.ObstaclePos pos in Enum.GetValues<Flume.Game.Track.ObstacleController.ObstaclePos>())
            if (!obstacles.Exists(o => o.obstaclePos == pos)) return ("obstacles", $"no template for the {pos} list");
        for (int i = 0; i < obstacles.Count; i++)
            if (obstacles[i].minMaxAngle.X > obstacles[i].minMaxAngle.Y) return ($"obstacles[{i}].minMaxAngle", "min is above max");
        return null;
    }
}
