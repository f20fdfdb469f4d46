using System.Numerics;

namespace Flume.Engine.Physics;

/// <summary>Where a ray met a collider. Filled by the ray casts of <see cref="PhysicsWorld"/>.</summary>
public struct RaycastHit
{
    /// <summary>World point where the ray entered the collider's surface.</summary>
    public Vector3 Point;

    /// <summary>Unit surface normal at <see cref="Point"/>, facing back towards the ray's origin.</summary>
    public Vector3 Normal;

    /// <summary>World units from the ray's origin to <see cref="Point"/>.</summary>
    public float Distance;

    /// <summary>The collider hit (null for an empty result).</summary>
    public Collider? Collider;

    /// <summary>Index of the triangle hit on a <see cref="MeshCollider"/>; -1 for other shapes.</summary>
    public int TriangleIndex;

    /// <summary>The hit collider's transform.</summary>
    public readonly Transform? Transform => Collider?.Transform;

    /// <summary>The hit collider's object.</summary>
    public readonly GameObject? GameObject => Collider?.GameObject;

    /// <summary>The body the hit collider belongs to, if any.</summary>
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>True when a collider was hit and its object carries <paramref name="tag"/>.</summary>
    public readonly bool CompareTag(string tag) => Collider != null && Collider.CompareTag(tag);
}
