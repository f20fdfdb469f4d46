using System.Numerics;
using Flume.Game.Data;

namespace Flume.Game.PhysicsAndBots;

/// <summary>The race camera's level data (data/camera.json): follow tuning, the camera's place on the rig, the lens and the speed lines.</summary>
public sealed class CameraData : ILevelDataChecked
{
    /// <summary>Rate at which the rig's yaw follows the track, per second.</summary>
    [LevelDataRange(0.1, 100)]
    public float CameraSmoothFollowRot = 4f;

    /// <summary>Rate at which the camera's sideways offset follows the steering angle, per second.</summary>
    [LevelDataRange(0.1, 100)]
    public float camXFollowReaction = 5f;

    /// <summary>Smoothing rate of the track's per-step turn, per second.</summary>
    [LevelDataRange(0.1, 100)]
    public float camSmoothDeltaRotSpeed = 3f;

    /// <summary>Divisor of the yaw lead into curves: the rig leads by the turning rate (degrees per second) / camDriftK.</summary>
    [LevelDataRange(0.1, 1000)]
    public float camDriftK = 2.5f;

    /// <summary>Height of the fever lift, units.</summary>
    [LevelDataRange(0, 50)]
    public float FeverCamDistance = 3f;

    /// <summary>The camera's place on the rig, units: y up and z along the rig's forward axis; x is the follow's sideways offset and starts here.</summary>
    [LevelDataRange(-50, 50)]
    public Vector3 camOffset = new(0f, 2.6f, -7f);

    /// <summary>Vertical field of view in wide windows, degrees.</summary>
    [LevelDataRange(20, 120)]
    public float fieldOfView = 60f;

    /// <summary>The narrowest horizontal field of view: tall windows widen the vertical one to keep it, degrees.</summary>
    [LevelDataRange(20, 120)]
    public float minHorizontalFieldOfView = 56f;

    /// <summary>The widest vertical field of view a tall window may get, degrees.</summary>
    [LevelDataRange(20, 150)]
    public float maxFieldOfView = 95f;

    /// <summary>Nearest distance drawn, units.</summary>
    [LevelDataRange(0.01, 10)]
    public float nearClip = 0.2f;

    /// <summary>Farthest distance drawn, units.</summary>
    [LevelDataRange(10, 10000)]
    public float farClip = 800f;

    /// <summary>How far in front of a tube wall that stands between the player and the camera the view is kept, units.</summary>
    [LevelDataRange(0, 5)]
    public float wallMargin = 0.35f;

    /// <summary>The speed lines shown while the player boosts.</summary>
    public SpeedLinesData speedLines = new();

    public (string field, string problem)? Check()
    {
        if (maxFieldOfView < fieldOfView) return (nameof(maxFieldOfView), $"must not be below fieldOfView ({fieldOfView})");
        if (farClip <= nearClip) return (nameof(farClip), $"must be beyond nearClip ({nearClip})");
        return null;
    }
}
