using System.Numerics;

namespace Flume.Engine.Physics;

/// <summary>A message waiting to be sent at the end of a physics step; the ids tell whether both colliders still exist then.</summary>
internal struct PhysicsMessage
{
    public PhysicsMessageKind Kind;
    public Collider A, B;
    public int IdA, IdB;

    /// <summary>Contact point, normal from B towards A, separation and velocity of B minus velocity of A.</summary>
    public Vector3 Point, Normal, RelativeVelocity;
    public float Separation;

    public readonly bool Alive => A.Id == IdA && B.Id == IdB;
}
