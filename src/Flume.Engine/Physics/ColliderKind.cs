namespace Flume.Engine.Physics;

/// <summary>Shape of a collider, for the narrow phase's switch (cheaper than double dispatch). Ordered simplest first.</summary>
internal enum ColliderKind
{
    Sphere = 0,
    Box = 1,
    Mesh = 2,
    Tube = 3,
}
