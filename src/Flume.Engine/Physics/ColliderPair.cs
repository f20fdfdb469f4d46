using System.Numerics;

namespace Flume.Engine.Physics;

/// <summary>
/// Two colliders seen overlapping (a trigger pair) or touching (a contact pair), A the one registered first.
/// Kept from step to step so that enter and exit are the difference between two steps' sets.
/// </summary>
internal struct ColliderPair
{
    public ulong Key;
    public Collider A, B;
    public int IdA, IdB;

    /// <summary>The step that last saw the pair.</summary>
    public int Stamp;

    /// <summary>Not yet announced with an enter message.</summary>
    public bool IsNew;

    public bool IsTrigger;

    /// <summary>Where the last narrow-phase search of the pair ended (centre-line segment or triangle), -1 for none: the next one starts there.</summary>
    public int Hint;

    /// <summary>Last measured contact: point, normal from B towards A, separation, velocity of B minus velocity of A.</summary>
    public Vector3 Point, Normal, RelativeVelocity;
    public float Separation;

    public readonly bool Alive => A.Id == IdA && B.Id == IdB;
}
