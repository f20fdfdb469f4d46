using System.Numerics;
using Flume.Game.Data;

namespace Flume.Game.PhysicsAndBots;

/// <summary>The designer-set values of the bot template's driver (<see cref="BotController"/>).</summary>
public sealed class BotDriverData
{
    /// <summary>Steering limit of clamped targets and of the idle weave, degrees.</summary>
    [LevelDataRange(5, 110)]
    public float BotControlMaxRotation = 62f;

    /// <summary>Rate of the steering smoothing, per second (× the physics step length per step).</summary>
    [LevelDataRange(0.1, 100)]
    public float SmoothControlDelay = 15f;

    /// <summary>Rate of the follow-player position blend in flight, per second.</summary>
    [LevelDataRange(0.01, 50)]
    public float AirPositionControlDelay = 2f;

    /// <summary>Growth of the follow-player flight's offset, metres per second: x sideways, y forward.</summary>
    [LevelDataRange(-20, 20)]
    public Vector2 DeltaFollowPlayerGoFar = new(0.8f, 1.5f);
}
