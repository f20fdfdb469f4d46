using System.Numerics;

namespace Flume.Desktop.Rendering;

/// <summary>
/// The view volume of one camera in its own space (x right, y up, z forward), for testing bounding spheres.
/// Made once per frame; testing does not allocate.
/// </summary>
internal readonly struct CullVolume
{
    private readonly Matrix4x4 _worldToCamera;
    private readonly float _near, _far;
    private readonly Vector2 _side, _vertical; // (cos, sin) of the half angles

    public CullVolume(in Matrix4x4 worldToCamera, float fovDegrees, float aspect, float near, float far)
    {
        _worldToCamera = worldToCamera;
        _near = near;
        _far = far;
        float tanY = MathF.Tan(fovDegrees * (MathF.PI / 360f));
        float hy = MathF.Atan(tanY), hx = MathF.Atan(tanY * aspect);
        _side = new Vector2(MathF.Cos(hx), MathF.Sin(hx));
        _vertical = new Vector2(MathF.Cos(hy), MathF.Sin(hy));
    }

    /// <summary>Distance beyond which nothing is drawn (the far clip, or the fog end when it is nearer).</summary>
    public float Far => _far;

    /// <summary>True when a sphere at <paramref name="centre"/> (world) of <paramref name="radius"/> may be seen; <paramref name="depth"/> is its centre's distance along the view.</summary>
    public bool Visible(Vector3 centre, float radius, out float depth)
    {
        Vector3 p = Vector3.Transform(centre, _worldToCamera);
        depth = p.Z;
        if (p.Z + radius < _near) return false;
        if (p.Length() - radius > _far) return false;
        if (MathF.Abs(p.X) * _side.X - p.Z * _side.Y > radius) return false;
        if (MathF.Abs(p.Y) * _vertical.X - p.Z * _vertical.Y > radius) return false;
        return true;
    }

    /// <summary>A world bounding sphere for a local one under a row-vector matrix (scaled by the largest axis scale).</summary>
    public static (Vector3 centre, float radius) Transform(Vector3 localCentre, float localRadius, in Matrix4x4 m)
    {
        float sx = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float sy = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float sz = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        float s = MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
        return (Vector3.Transform(localCentre, m), localRadius * s);
    }
}
