namespace Flume.Engine.Animation;

/// <summary>What a clip track writes on its target object.</summary>
public enum AnimatedProperty
{
    /// <summary>Local scale, the same on all three axes.</summary>
    Scale = 0,
    ScaleX = 1,
    ScaleY = 2,
    ScaleZ = 3,
    LocalPositionX = 4,
    LocalPositionY = 5,
    LocalPositionZ = 6,

    /// <summary>The interface rectangle's anchored position, canvas units.</summary>
    AnchoredPositionX = 7,
    AnchoredPositionY = 8,

    /// <summary>Local roll (rotation about z) in degrees; pitch and yaw are kept.</summary>
    RotationZ = 9,

    /// <summary>Alpha of every graphic (image, text) on the target.</summary>
    Alpha = 10,

    /// <summary>The target is active while the value is at least 0.5 (not allowed on the animator's own object).</summary>
    Active = 11,

    /// <summary>Local rotation from three curves: pitch, yaw and roll in degrees (a bone's pose).</summary>
    LocalRotation = 12,
}
