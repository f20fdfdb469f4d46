using System.Numerics;

namespace Flume.Engine.Physics;

/// <summary>
/// Makes its object (and the colliders on it and below it) a body. A dynamic body is moved by the world each
/// physics step: semi-implicit Euler at the step length with the world's gravity (when <see cref="UseGravity"/>),
/// the forces added since the last step, then linear drag. A kinematic body moves only where its transform or
/// <see cref="MovePosition"/> puts it; its velocity is kept but not integrated. Bodies take part while enabled and active.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _isKinematic;

    // Forces added since the last step, by mode.
    private Vector3 _force, _acceleration, _impulse, _velocityChange;

    private bool _hasMovePosition, _hasMoveRotation;
    private Vector3 _movePosition;
    private Quaternion _moveRotation = Quaternion.Identity;

    internal bool Registered;
    internal int Slot = -1;
    internal Transform CachedTransform = null!;

    /// <summary>The broad phase's bookkeeping of this body: its colliders of the step and the static ones near it.</summary>
    internal BodyBroadPhase Broad = new();

    // The layers the body's sensor set looks for (0: it has none), and the set, kept by the world between steps.
    internal uint SensorMask;
    internal SensorSet? SensorSet;

    /// <summary>Where the body stood after the last step: kinematic bodies' velocity is measured from it.</summary>
    internal Vector3 LastStepPosition;
    internal bool HasLastStepPosition;

    /// <summary>The velocity the contacts see: <see cref="Velocity"/> when dynamic, the measured motion of the last step when kinematic.</summary>
    internal Vector3 PointVelocity;

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Angular velocity in radians per second about world axes; turns a dynamic body each step.</summary>
    public Vector3 AngularVelocity { get; set; }

    /// <summary>Mass in mass units (default 1; kept above zero).</summary>
    public float Mass
    {
        get => _mass;
        set => _mass = value > 1e-7f ? value : 1e-7f;
    }

    /// <summary>Whether the world's <see cref="PhysicsWorld.Gravity"/> accelerates this body (default true).</summary>
    public bool UseGravity { get; set; } = true;

    /// <summary>Linear drag per second (default 0): velocity is divided by 1 + drag × step length each step.</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = value >= 0f ? value : 0f;
    }

    /// <summary>Angular drag per second (default 0.05), applied to <see cref="AngularVelocity"/> like <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = value >= 0f ? value : 0f;
    }

    /// <summary>A kinematic body is not moved by the world; switching it on drops forces not yet applied.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (value) ClearForces();
        }
    }

    /// <summary>
    /// Layers this body's triggers look for as a sensor set (default none). With any layer set, the body's
    /// triggers leave the general pair finding: each physics step they are tested against the colliders on these
    /// layers only (less those their own layer ignores), and get the usual trigger enter and exit messages. Made for
    /// many small volumes riding on one carrier that care about few kinds of collider.
    /// </summary>
    public LayerMask SensorLayers
    {
        get => new((int)SensorMask);
        set
        {
            if (SensorMask == (uint)value.Value) return;
            SensorMask = (uint)value.Value;
            if (Registered) World.Physics.SensorSetsChanged();
        }
    }

    /// <summary>World axes this body may not move along or turn about while dynamic.</summary>
    public RigidbodyConstraints Constraints { get; set; }

    /// <summary>World position of the body; setting it moves the object at once.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>World rotation of the body; setting it turns the object at once.</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>Adds a force for the next physics step; see <see cref="ForceMode"/> for units. Kinematic bodies ignore it.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _acceleration += force; break;
            case ForceMode.Impulse: _impulse += force; break;
            case ForceMode.VelocityChange: _velocityChange += force; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode));
        }
    }

    /// <summary>Moves the body to a world position at the start of the next physics step (the last call wins).</summary>
    public void MovePosition(Vector3 position)
    {
        _movePosition = position;
        _hasMovePosition = true;
    }

    /// <summary>Turns the body to a world rotation at the start of the next physics step (the last call wins).</summary>
    public void MoveRotation(Quaternion rotation)
    {
        _moveRotation = rotation;
        _hasMoveRotation = true;
    }

    protected internal override void OnEnable() => World.Physics.Register(this);

    protected internal override void OnDisable()
    {
        World.Physics.Unregister(this);
        _hasMovePosition = _hasMoveRotation = false;
        ClearForces();
    }

    private void ClearForces() => _force = _acceleration = _impulse = _velocityChange = Vector3.Zero;

    /// <summary>One physics step of <paramref name="dt"/> seconds: pending moves, then integration when dynamic.</summary>
    internal void Step(float dt, Vector3 gravity)
    {
        Transform t = CachedTransform;
        if (_hasMovePosition && _hasMoveRotation) t.SetPositionAndRotation(_movePosition, _moveRotation);
        else if (_hasMovePosition) t.Position = _movePosition;
        else if (_hasMoveRotation) t.Rotation = _moveRotation;
        _hasMovePosition = _hasMoveRotation = false;

        if (_isKinematic)
        {
            Vector3 p = t.Position;
            PointVelocity = HasLastStepPosition && dt > 0f ? (p - LastStepPosition) / dt : Vector3.Zero;
            LastStepPosition = p;
            HasLastStepPosition = true;
            return;
        }

        float invMass = 1f / _mass;
        Vector3 v = Velocity;
        v += ((UseGravity ? gravity : Vector3.Zero) + _force * invMass + _acceleration) * dt + _impulse * invMass + _velocityChange;
        ClearForces();
        if (_drag > 0f) v /= 1f + _drag * dt;
        RigidbodyConstraints c = Constraints;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0f;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0f;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
        Velocity = v;
        PointVelocity = v;

        Vector3 w = AngularVelocity;
        if (_angularDrag > 0f) w /= 1f + _angularDrag * dt;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) w.X = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = 0f;
        AngularVelocity = w;

        if (v != Vector3.Zero) t.Position += v * dt;
        float angle = w.Length() * dt;
        if (angle > 0f) t.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / (angle / dt), angle) * t.Rotation);
        LastStepPosition = t.Position;
        HasLastStepPosition = true;
    }
}
