using System.Numerics;

namespace Flume.Desktop.Rendering;

/// <summary>
/// The one place where the engine's left-handed world (z forward) meets OpenGL's right-handed one (z toward
/// the viewer). Meshes, model matrices, lights and fog all stay in engine space; only the view matrix carries
/// a z mirror. A mirror reverses the winding that reaches the screen, so triangles are uploaded in reverse
/// order (<see cref="FrontFaceOrder"/>) and engine front faces stay GL front faces.
/// </summary>
internal static class GlSpace
{
    /// <summary>Negates z: engine camera space (looking down +z) to GL eye space (looking down −z).</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>Row-vector view matrix for a camera placed at <paramref name="position"/> with <paramref name="rotation"/> in engine space.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        Matrix4x4 rigid = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(rigid, out var worldToCamera);
        return worldToCamera * Mirror;
    }

    /// <summary>Row-vector GL perspective projection (clip z from −1 to 1) for a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * (MathF.PI / 360f));
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>Raylib takes matrices for column vectors; ours are for row vectors (v * M).</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);

    /// <summary>
    /// The three indices of an engine triangle in GL order: engine triangles are clockwise seen from their
    /// front, and through the mirrored view that must become counter-clockwise.
    /// </summary>
    public static (int, int, int) FrontFaceOrder(int a, int b, int c) => (a, c, b);
}
