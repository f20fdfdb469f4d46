using System.Numerics;

namespace Flume.Engine.Physics;

/// <summary>
/// A solid contact between two colliders, as seen from one of them; the argument of
/// <see cref="Behaviour.OnCollisionEnter"/> and <see cref="Behaviour.OnCollisionExit"/>.
/// The physics world reuses one instance for every message, so read what you need during the call
/// and do not keep the reference.
/// </summary>
public sealed class Collision
{
    private ContactPoint _contact;
    private Collider? _collider;
    private Collider? _thisCollider;

    internal Collision() { }

    /// <summary>The other collider.</summary>
    public Collider Collider => _collider ?? throw new InvalidOperationException("Empty collision.");

    /// <summary>The collider on the receiving side.</summary>
    public Collider ThisCollider => _thisCollider ?? throw new InvalidOperationException("Empty collision.");

    /// <summary>The other collider's object.</summary>
    public GameObject GameObject => Collider.GameObject;

    /// <summary>The other collider's transform.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>The body of the other collider, or null for static geometry.</summary>
    public Rigidbody? Rigidbody { get; private set; }

    /// <summary>Velocity of the other side minus velocity of this side, in units per second, when the contact was measured.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    /// <summary>Number of contact points (one: the deepest).</summary>
    public int ContactCount => _collider == null ? 0 : 1;

    /// <summary>The deepest contact point (on an exit: the last one measured).</summary>
    public ContactPoint Contact => _contact;

    public ContactPoint GetContact(int index)
    {
        if (index != 0 || _collider == null) throw new ArgumentOutOfRangeException(nameof(index));
        return _contact;
    }

    internal void Set(Collider self, Collider other, Vector3 point, Vector3 normal, float separation, Vector3 relativeVelocity)
    {
        _thisCollider = self;
        _collider = other;
        Rigidbody = other.CachedBody;
        RelativeVelocity = relativeVelocity;
        _contact = new ContactPoint(point, normal, separation, self, other);
    }

    internal void Clear()
    {
        _thisCollider = null;
        _collider = null;
        Rigidbody = null;
        _contact = default;
    }
}
