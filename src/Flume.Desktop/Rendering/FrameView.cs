using System.Numerics;

namespace Flume.Desktop.Rendering;

/// <summary>The camera of the frame being drawn, in engine space, for things drawn after the meshes.</summary>
internal readonly record struct FrameView(
    Matrix4x4 View,
    Matrix4x4 Projection,
    Matrix4x4 WorldToCamera,
    Vector3 Eye,
    Vector3 Forward,
    Vector3 Right,
    Vector3 Up,
    float FieldOfView,
    int Width,
    int Height,
    bool Valid)
{
    /// <summary>
    /// Screen position in pixels (y down from the top) of a world point, and its distance along the view;
    /// false when the point is behind the eye.
    /// </summary>
    public bool ToScreen(Vector3 world, out Vector2 screen, out float depth)
    {
        Vector3 p = Vector3.Transform(world, WorldToCamera);
        depth = p.Z;
        screen = default;
        if (p.Z <= 0.05f) return false;
        float tan = MathF.Tan(FieldOfView * (MathF.PI / 360f));
        float aspect = Width / (float)Math.Max(1, Height);
        float x = p.X / (p.Z * tan * aspect), y = p.Y / (p.Z * tan);
        screen = new Vector2((x * 0.5f + 0.5f) * Width, (0.5f - y * 0.5f) * Height);
        return true;
    }
}
