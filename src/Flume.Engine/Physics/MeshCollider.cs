using System.Numerics;
using Flume.Engine.Rendering;

namespace Flume.Engine.Physics;

/// <summary>
/// Triangle-mesh geometry in the object's local space; both faces are solid. Queries run through a tree built once
/// per mesh version (shared by every collider using the mesh), with rays and shapes carried into local space.
/// Scale is taken as uniform (its largest axis) for sphere and box tests.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;
    private MeshBvh? _bvh;

    public MeshCollider() : base(ColliderKind.Mesh) { }

    /// <summary>The triangles; null collides with nothing. Call <see cref="Mesh.Changed"/> after editing its arrays in place.</summary>
    public Mesh? Mesh
    {
        get => _mesh;
        set { _mesh = value; _bvh = null; ShapeChanged(); }
    }

    // World state as of the last physics sync.
    internal Matrix4x4 LocalToWorld, WorldToLocal, NormalToWorld;
    internal float Scale = 1f;

    internal MeshBvh? Tree => _bvh;

    /// <summary>The mesh was edited since the tree was taken from it (its version moved on).</summary>
    internal bool SourceChanged => _mesh != null && (_bvh == null || _bvh.BuiltVersion != _mesh.Version);

    internal override void UpdateWorldShape(in Matrix4x4 m)
    {
        LocalToWorld = m;
        if (!Matrix4x4.Invert(m, out WorldToLocal)) WorldToLocal = Matrix4x4.Identity;
        NormalToWorld = Matrix4x4.Transpose(WorldToLocal);
        Scale = MathF.Max(ShapeMath.MaxAxisScale(m), 1e-12f);
        if (_mesh == null)
        {
            _bvh = null;
            BoundsMin = BoundsMax = m.Translation;
            return;
        }
        _bvh = MeshBvh.For(_mesh);
        ShapeMath.TransformAabb(_mesh.BoundsMin, _mesh.BoundsMax, m, out BoundsMin, out BoundsMax);
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, ref RaycastHit hit)
    {
        if (_bvh == null) return false;
        // Not normalised on purpose: t along the local ray is the world distance.
        Vector3 lo = Vector3.Transform(origin, WorldToLocal);
        Vector3 ld = Vector3.TransformNormal(direction, WorldToLocal);
        if (!_bvh.Raycast(lo, ld, maxDistance, out float t, out int tri, out Vector3 faceNormal)) return false;
        SetHit(ref hit, origin, direction, t, tri, faceNormal);
        return true;
    }

    /// <summary>
    /// Casts a world ray against a run of the mesh's triangles only: <paramref name="count"/> of them from
    /// <paramref name="firstTriangle"/> (places in <see cref="Rendering.Mesh.Triangles"/> divided by 3), with the same
    /// test and the same hit as a ray cast through the whole mesh. For callers that know from the mesh's layout where
    /// the ray lands. A collider out of the physics world (disabled, inactive) is not hit.
    /// </summary>
    public bool RaycastTriangles(Vector3 origin, Vector3 direction, float maxDistance, int firstTriangle, int count, out RaycastHit hit)
    {
        hit = default;
        Mesh? mesh = _mesh;
        if (Id == 0 || mesh == null) return false;
        float len = direction.Length();
        if (!(len > 0f) || !float.IsFinite(len) || !(maxDistance >= 0f)) return false;
        direction /= len;
        Transform t = CachedTransform;
        if (t.Version != SyncedVersion) RefreshShape(t);

        Vector3[] verts = mesh.Vertices;
        int[] tris = mesh.Triangles;
        int end = Math.Min(firstTriangle + count, tris.Length / 3);
        Vector3 lo = Vector3.Transform(origin, WorldToLocal);
        Vector3 ld = Vector3.TransformNormal(direction, WorldToLocal);
        float best = maxDistance;
        int found = -1;
        Vector3 e1Best = default, e2Best = default;
        for (int i = Math.Max(firstTriangle, 0); i < end; i++)
        {
            Vector3 a = verts[tris[3 * i]];
            Vector3 e1 = verts[tris[3 * i + 1]] - a, e2 = verts[tris[3 * i + 2]] - a;
            if (!ShapeMath.RayTriangle(lo, ld, a, e1, e2, best, out float tHit)) continue;
            best = tHit;
            found = i;
            e1Best = e1;
            e2Best = e2;
        }
        if (found < 0) return false;
        SetHit(ref hit, origin, direction, best, found, Vector3.Cross(e1Best, e2Best));
        return true;
    }

    /// <summary>
    /// Fills <paramref name="hit"/> for triangle <paramref name="triangle"/> at <paramref name="distance"/> along the
    /// world ray, its local face normal taken to the world and turned back towards the ray's origin.
    /// </summary>
    private void SetHit(ref RaycastHit hit, Vector3 origin, Vector3 direction, float distance, int triangle, Vector3 localNormal)
    {
        Vector3 n = Mathx.NormalizedOrZero(Vector3.TransformNormal(localNormal, NormalToWorld));
        if (Vector3.Dot(n, direction) > 0f) n = -n;
        hit.Distance = distance;
        hit.Point = origin + direction * distance;
        hit.Normal = n;
        hit.Collider = this;
        hit.TriangleIndex = triangle;
    }

    /// <summary>
    /// True when the sphere (world centre and radius, plus <paramref name="margin"/>) touches the triangles;
    /// <paramref name="hint"/> is the triangle to try first (-1 for none), left at the one found.
    /// </summary>
    internal bool SphereOverlaps(Vector3 center, float radius, float margin, ref int hint)
        => _bvh != null && _bvh.AnyWithin(Vector3.Transform(center, WorldToLocal), (radius + margin) / Scale, ref hint);

    /// <summary>Sphere against the triangles: the nearest surface point, the normal towards the centre and the depth.</summary>
    internal bool SphereContact(Vector3 center, float radius, float margin, out Vector3 point, out Vector3 normal, out float depth)
    {
        point = default;
        normal = default;
        depth = 0f;
        if (_bvh == null) return false;
        Vector3 lc = Vector3.Transform(center, WorldToLocal);
        float lr = (radius + margin) / Scale;
        if (!_bvh.ClosestPointWithin(lc, lr, out Vector3 q, out Vector3 face)) return false;
        point = Vector3.Transform(q, LocalToWorld);
        Vector3 off = center - point;
        float dist = off.Length();
        if (dist > 1e-6f) normal = off / dist;
        else
        {
            // Centre on the surface: fall back to the face normal.
            normal = Mathx.NormalizedOrZero(Vector3.TransformNormal(face, NormalToWorld));
        }
        depth = radius - dist;
        return true;
    }
}
