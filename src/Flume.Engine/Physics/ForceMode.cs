namespace Flume.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector. Every mode takes effect at the next physics step.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in mass-units per second squared (newtons): velocity += force / mass × step length.</summary>
    Force,

    /// <summary>A continuous acceleration in units per second squared, whatever the mass: velocity += acceleration × step length.</summary>
    Acceleration,

    /// <summary>An instant push in mass-units per second: velocity += impulse / mass.</summary>
    Impulse,

    /// <summary>An instant change of velocity in units per second, whatever the mass.</summary>
    VelocityChange,
}
