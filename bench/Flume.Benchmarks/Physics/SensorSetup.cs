namespace Flume.Benchmarks.Physics;

/// <summary>How the benchmark race field's racers carry their sensors.</summary>
public enum SensorSetup
{
    /// <summary>Ten small trigger spheres on each racer's body, every layer meeting every other.</summary>
    Open,

    /// <summary>The same spheres on a layer that ignores itself and the tube volumes.</summary>
    Layered,

    /// <summary>
    /// The bots' rig: on each of 20 bots, a fan of nine long boxes and four local boxes on two carriers with a body
    /// of their own, on a layer that ignores itself and the tube's layer (volumes and meshes); the track pieces are
    /// made at the origin and then laid out, and the racers roll as they steer.
    /// </summary>
    GameRig,

    /// <summary>The bots' rig with each carrier a sensor set that looks for the racers' bodies and the obstacles, as the game sets it up.</summary>
    GameRigSet,
}
