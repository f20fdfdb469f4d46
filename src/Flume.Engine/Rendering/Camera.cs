using System.Numerics;

namespace Flume.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its object's forward axis. The host draws the world through
/// <see cref="Main"/> each frame; the lens values are read then.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>The tag that marks the main camera when several are enabled.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Nearest distance drawn, in units.</summary>
    public float NearClip { get; set; } = 0.1f;

    /// <summary>Farthest distance drawn, in units.</summary>
    public float FarClip { get; set; } = 1000f;

    public CameraClearMode ClearMode { get; set; } = CameraClearMode.Skybox;

    /// <summary>The colour behind everything when <see cref="ClearMode"/> is <see cref="CameraClearMode.SolidColor"/>.</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Marks the camera the world is seen through, ahead of cameras without the mark.</summary>
    public bool IsMain { get; set; }

    /// <summary>
    /// The camera the world is seen through: the first active and enabled camera marked <see cref="IsMain"/>
    /// or tagged <see cref="MainCameraTag"/>, else the first active and enabled camera, else null.
    /// </summary>
    public static Camera? Main(World world)
    {
        var cameras = RenderScene.Of(world).Cameras;
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].IsMain || cameras[i].CompareTag(MainCameraTag)) return cameras[i];
        return cameras.Count > 0 ? cameras[0] : null;
    }

    /// <summary>Row-vector matrix from world space to this camera's space (x right, y up, z forward; scale ignored).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            Matrix4x4 rigid = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(rigid, out var view);
            return view;
        }
    }

    /// <summary>
    /// Where a world point appears: x and y from 0 to 1 across the view (from the left, from the bottom),
    /// z its distance in front of the camera in units (negative behind it). <paramref name="aspect"/> is width / height.
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 worldPoint, float aspect)
    {
        Vector3 p = Vector3.Transform(worldPoint, WorldToCameraMatrix);
        float tan = MathF.Tan(FieldOfView * (MathF.PI / 360f));
        float z = MathF.Abs(p.Z) < 1e-6f ? 1e-6f : p.Z;
        float x = p.X / (z * tan * aspect);
        float y = p.Y / (z * tan);
        return new Vector3(0.5f + 0.5f * x, 0.5f + 0.5f * y, p.Z);
    }

    protected internal override void OnEnable() => RenderScene.Of(World).Add(this);

    protected internal override void OnDisable() => RenderScene.Of(World).Remove(this);
}
