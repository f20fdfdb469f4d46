using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Flume.Engine;

/// <summary>
/// Position, rotation and scale of a <see cref="GameObject"/> relative to its parent, with the
/// world-space values derived lazily. Left-handed: +z forward, +y up, +x right.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    // Local Euler angles as last read back, valid until the local rotation is next written: game code reads them
    // several times a frame between turns, and each read costs three arctangents.
    private Vector3 _localEuler;
    private bool _localEulerValid;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();

    // World values, valid while _dirty is false. Under parents of uniform scale (the usual case) the world placement
    // is exactly position, rotation and per-axis scale (_trs), composed without matrices; the matrices are then built
    // only when asked for. Otherwise the chain can skew, and the matrix product is the truth.
    private bool _dirty = true;
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private Vector3 _worldScale = Vector3.One;
    private bool _trs;
    private bool _matrixValid;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private bool _inverseValid;
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }

    /// <summary>Bumped every time this transform's world placement may have changed; lets caches (splines, broad phase) notice a move.</summary>
    public int Version { get; private set; }

    // Colliders registered on this transform, and whether the physics world already has it in its list of moved
    // transforms (or of moved triggers left for the next step): a sync then visits only what moved. The world is held
    // here too (while there are colliders), so that marking a move loads no collider.
    internal Physics.Collider? FirstCollider;
    internal Physics.PhysicsWorld? ColliderWorld;
    internal bool InPhysicsMoved, InPhysicsWaiting;
    // Set by the physics while every collider here is a sensor that keeps its box in its parent's frame (its
    // carrier's): a move of the parent or above changes nothing the sync looks at, so it sends no notice.
    internal bool PhysicsQuietUnderParent;

    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>The topmost ancestor (itself when it has no parent).</summary>
    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            _localEulerValid = false;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Local Euler angles (pitch, yaw, roll) in degrees, read back in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get
        {
            if (!_localEulerValid)
            {
                _localEuler = Mathx.ToEuler(_localRotation);
                _localEulerValid = true;
            }
            return _localEuler;
        }
        set => LocalRotation = Mathx.Euler(value);
    }

    /// <summary>World Euler angles (pitch, yaw, roll) in degrees, read back in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Mathx.ToEuler(Rotation);
        set => Rotation = Mathx.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _position; }
        set
        {
            LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _rotation; }
        set
        {
            LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    /// <summary>Scale of the whole chain, ignoring skew.</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    /// <summary>Row-vector matrix taking local points to world points (v * M).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            if (!_matrixValid)
            {
                _localToWorld = Compose(_worldScale, _rotation, _position);
                _matrixValid = true;
            }
            return _localToWorld;
        }
    }

    /// <summary>Row-vector matrix taking world points to local points; exact under non-uniform scale in the chain.</summary>
    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4 localToWorld = LocalToWorldMatrix;
            if (!_inverseValid)
            {
                if (!Matrix4x4.Invert(localToWorld, out _worldToLocal)) _worldToLocal = FlatInverse();
                _inverseValid = true;
            }
            return _worldToLocal;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Mathx.Forward, Rotation);
        set => Rotation = Mathx.LookRotation(value, Mathx.Up);
    }

    public Vector3 Right => Vector3.Transform(Mathx.Right, Rotation);
    public Vector3 Up
    {
        get => Vector3.Transform(Mathx.Up, Rotation);
        set => Rotation = Mathx.FromToRotation(Mathx.Up, value);
    }

    /// <summary>Local direction to world direction (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    /// <summary>World direction to local direction (rotation only).</summary>
    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>Local point to world point (position, rotation and scale).</summary>
    public Vector3 TransformPoint(Vector3 point)
    {
        Refresh();
        return _trs ? _position + Vector3.Transform(point * _worldScale, _rotation) : Vector3.Transform(point, LocalToWorldMatrix);
    }

    /// <summary>World point to local point.</summary>
    public Vector3 InverseTransformPoint(Vector3 point)
    {
        Refresh();
        // A flat axis leaves only the matrix route, which maps it to 0.
        if (_trs && _worldScale.X != 0f && _worldScale.Y != 0f && _worldScale.Z != 0f)
            return Vector3.Transform(point - _position, Quaternion.Conjugate(_rotation)) / _worldScale;
        return Vector3.Transform(point, WorldToLocalMatrix);
    }

    /// <summary>
    /// The world placement as position, rotation and per-axis scale, when it is exactly that (no parent of
    /// non-uniform scale above); false when only the matrix describes it (the scale given is then meaningless).
    /// </summary>
    internal bool TryGetWorldPlacement(out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        Refresh();
        position = _position;
        rotation = _rotation;
        scale = _worldScale;
        return _trs;
    }

    // A zero scale somewhere makes the chain singular: undo rotation and position, and map the flat axes to 0.
    private Matrix4x4 FlatInverse()
    {
        Vector3 s = LossyScale;
        return Matrix4x4.CreateTranslation(-_position)
             * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(_rotation))
             * Matrix4x4.CreateScale(SafeDiv(1f, s.X), SafeDiv(1f, s.Y), SafeDiv(1f, s.Z));
    }

    private static float SafeDiv(float a, float b) => b == 0f ? 0f : a / b;

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns the object so that its forward axis points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Mathx.Up);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        Vector3 dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Mathx.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Rotates by Euler angles in degrees, about the local axes by default.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        Quaternion q = Mathx.Euler(eulerDegrees);
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    /// <summary>Rotates about an axis by degrees, the axis in local space by default.</summary>
    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false)
    {
        if (worldSpace) Rotation = Mathx.AngleAxis(degrees, axis) * Rotation;
        else LocalRotation = _localRotation * Mathx.AngleAxis(degrees, axis);
    }

    /// <summary>Moves by a translation, in local axes by default.</summary>
    public void Translate(Vector3 translation, bool worldSpace = false)
        => Position += worldSpace ? translation : TransformDirection(translation);

    /// <summary>Attaches this transform under a new parent (or the root when null).</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        for (Transform? p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");

        Vector3 pos = Position;
        Quaternion rot = Rotation;
        Vector3 scale = LossyScale;
        bool wasActive = GameObject.ActiveInHierarchy;

        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        GameObject.World.Physics.HierarchyChanged();

        if (worldPositionStays)
        {
            _localPosition = parent == null ? pos : parent.InverseTransformPoint(pos);
            _localRotation = parent == null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            _localEulerValid = false;
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
        }
        MarkDirty();
        GameObject.World.OnHierarchyActiveMaybeChanged(GameObject, wasActive);
    }

    /// <summary>Finds a direct child by name, or a descendant when the name holds '/'-separated steps.</summary>
    public Transform? Find(string path)
    {
        Transform current = this;
        // Walks the '/'-separated names in place: animators look paths up at every rebind.
        foreach (var range in path.AsSpan().Split('/'))
        {
            var part = path.AsSpan(range);
            Transform? next = null;
            foreach (var c in current._children)
                if (part.SequenceEqual(c.GameObject.Name)) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    internal void DetachForDestroy()
    {
        _parent?._children.Remove(this);
        _parent = null;
        GameObject.World.Physics.HierarchyChanged();
    }

    private void MarkDirty()
    {
        if (Moved()) MarkChildrenDirty();
    }

    /// <summary>
    /// Bumps the version and tells the physics (unless only the parent moved and it needs no notice for that); true
    /// when this was clean and has children to mark in turn.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Moved(bool byParent = false)
    {
        Version++;
        if (ColliderWorld != null && !InPhysicsMoved && !(byParent && PhysicsQuietUnderParent)) ColliderWorld.TransformMoved(this);
        // A dirty transform's descendants are dirty too (refreshing a child refreshes its parents first).
        if (_dirty) return false;
        _dirty = true;
        return _children.Count != 0;
    }

    private void MarkChildrenDirty()
    {
        // Marking touches no hierarchy, so the list cannot change under the loop. Leaves (most children: sensors,
        // parts) are marked here without a call of their own.
        foreach (Transform child in CollectionsMarshal.AsSpan(_children))
            if (child.Moved(byParent: true)) child.MarkChildrenDirty();
    }

    // Most reads find the transform clean: the check stays small enough to inline at every getter.
    private void Refresh()
    {
        if (_dirty) Recompute();
    }

    private void Recompute()
    {
        Transform? parent = _parent;
        if (parent == null)
        {
            _position = _localPosition;
            _rotation = _localRotation;
            _worldScale = _localScale;
            _trs = true;
        }
        else
        {
            parent.Refresh();
            Vector3 ps = parent._worldScale;
            if (parent._trs && ps.X == ps.Y && ps.Y == ps.Z)
            {
                // A uniform scale commutes with rotation, so the placement composes exactly without a matrix.
                _position = parent._position + Vector3.Transform(_localPosition * ps.X, parent._rotation);
                _rotation = Quaternion.Normalize(parent._rotation * _localRotation);
                _worldScale = _localScale * ps.X;
                _trs = true;
            }
            else
            {
                _localToWorld = Compose(_localScale, _localRotation, _localPosition) * parent.LocalToWorldMatrix;
                _rotation = Quaternion.Normalize(parent._rotation * _localRotation);
                _position = _localToWorld.Translation;
                _trs = false;
            }
        }
        _matrixValid = !_trs;
        _inverseValid = false;
        _dirty = false;
    }

    /// <summary>Scale × rotation × translation as one row-vector matrix, built in place: the rotation's rows scaled, the translation set.</summary>
    private static Matrix4x4 Compose(Vector3 scale, Quaternion rotation, Vector3 translation)
    {
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(rotation);
        m.M11 *= scale.X; m.M12 *= scale.X; m.M13 *= scale.X;
        m.M21 *= scale.Y; m.M22 *= scale.Y; m.M23 *= scale.Y;
        m.M31 *= scale.Z; m.M32 *= scale.Z; m.M33 *= scale.Z;
        m.Translation = translation;
        return m;
    }
}
