namespace Flume.Engine.Physics;

/// <summary>The four messages a physics step sends.</summary>
internal enum PhysicsMessageKind : byte
{
    TriggerEnter,
    TriggerExit,
    CollisionEnter,
    CollisionExit,
}
