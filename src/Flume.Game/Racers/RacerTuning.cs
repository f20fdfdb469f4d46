using Flume.Game.Data;

namespace Flume.Game.Racers;

/// <summary>
/// The designer-set values of one kind of racer (the player's racer or the bot template): its base speed, how it
/// steers on the tube wall, which layers its placement rays see, its contact sphere and how it flies.
/// </summary>
public sealed class RacerTuning
{
    /// <summary>Base speed of the racer object along the track, units per second.</summary>
    [LevelDataRange(0, 100)]
    public float FollowSpeed = 10f;

    /// <summary>Normal limit of the control angle either way from the bottom of the tube, degrees.</summary>
    [LevelDataRange(10, 110)]
    public float MaxControlRotation = 75f;

    /// <summary>Change of the control angle in one steering step above which the limit lifts to 120°, degrees.</summary>
    [LevelDataRange(0.1, 90)]
    public float maxdeltaRotForJumping = 9f;

    /// <summary>How fast the control frame's roll follows the control angle, per second (× the physics step length per frame).</summary>
    [LevelDataRange(0.1, 50)]
    public float ControlDelay = 20f;

    /// <summary>Physics layers the placement rays test (the tube's collider layer).</summary>
    [LevelDataMinCount(1)]
    [LevelDataRange(0, 31)]
    public List<int> layerMask = new() { 8 };

    /// <summary>Physics layer of the racer's body and contact sphere.</summary>
    [LevelDataRange(0, 31)]
    public int bodyLayer = 9;

    /// <summary>Radius of the contact sphere, units: small enough that a racer swung to 120° is outside the tube volume.</summary>
    [LevelDataRange(0.05, 2)]
    public float sphereRadius = 0.4f;

    /// <summary>Whether the physics engine's own gravity also pulls the flying body (besides the racer's extra gravity).</summary>
    public bool bodyUsesEngineGravity;

    /// <summary>Heading change in degrees per unit of steering input per call, in flight.</summary>
    [LevelDataRange(0, 10)]
    public float AirControlSensitivity = 0.6f;

    /// <summary>Sideways velocity added per unit of steering input in trampoline flight, units per second.</summary>
    [LevelDataRange(0, 10)]
    public float trampJumpSensitivity = 0.3f;

    /// <summary>Fastest sideways drift that steering gives a trampoline flight, units per second.</summary>
    [LevelDataRange(0, 50)]
    public float trampolineMaxSideSpeed = 6f;

    /// <summary>Vertical acceleration of controlled flight, units per second squared (negative pulls down).</summary>
    [LevelDataRange(-200, 0)]
    public float GravityForce = -22f;

    /// <summary>Multiplier on the launch's horizontal speed during controlled flight.</summary>
    [LevelDataRange(0, 5)]
    public float ForwardSpeed = 1.15f;
}
