using System.Numerics;
using Flume.Engine;
using Flume.Engine.Rendering;
using Raylib_cs;
using ECamera = Flume.Engine.Rendering.Camera;
using EColor = Flume.Engine.Rendering.Color;
using EMaterial = Flume.Engine.Rendering.Material;
using EMesh = Flume.Engine.Rendering.Mesh;
using RColor = Raylib_cs.Color;

namespace Flume.Desktop.Rendering;

/// <summary>
/// Draws a world's 3D scene through its main camera: the clear (sky or colour), opaque meshes near to far,
/// then transparent ones far to near, culling what the view or the fog hides. Keeps no game state; reuses its
/// buffers so a frame allocates nothing once every mesh and texture is loaded.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly LitShader _lit = new();
    private readonly SkinnedShader _skinned = new();
    private readonly SkyShader _sky = new();
    private readonly GpuMeshCache _meshes = new();
    private readonly TextureCache _textures;
    private Raylib_cs.Material _material;
    private Raylib_cs.Material _figureMaterial;
    private QueuedDraw[] _opaque = new QueuedDraw[256];
    private QueuedDraw[] _transparent = new QueuedDraw[256];
    private int _opaqueCount, _transparentCount;

    public SceneRenderer(Action<string> warn)
    {
        _textures = new TextureCache(warn);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _lit.Shader;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = RColor.White;
        _figureMaterial = Raylib.LoadMaterialDefault();
        _figureMaterial.Shader = _skinned.Shader;
        _figureMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = RColor.White;
    }

    public TextureCache Textures => _textures;

    /// <summary>Triangles and draw calls of the last frame.</summary>
    public int TrianglesDrawn { get; private set; }
    public int DrawCalls { get; private set; }

    /// <summary>The view of the last frame, for drawing in-world things (particles, labels) on top.</summary>
    public FrameView View { get; private set; }

    /// <summary>
    /// Draws the scene of <paramref name="world"/> to a <paramref name="width"/> × <paramref name="height"/> screen.
    /// <paramref name="shake"/> moves the eye in camera axes (units) without touching the camera. Returns false when there is no camera.
    /// </summary>
    public bool Draw(World world, int width, int height, Vector3 shake)
    {
        TrianglesDrawn = DrawCalls = 0;
        _meshes.BeginFrame();
        var scene = RenderScene.Of(world);
        var settings = scene.Settings;
        ECamera? camera = ECamera.Main(world);
        if (camera == null)
        {
            Raylib.ClearBackground(new RColor(20, 24, 30, 255));
            View = default;
            return false;
        }

        float aspect = width / (float)Math.Max(1, height);
        Quaternion rot = camera.Transform.Rotation;
        Vector3 forward = Vector3.Transform(Mathx.Forward, rot);
        Vector3 right = Vector3.Transform(Mathx.Right, rot);
        Vector3 up = Vector3.Transform(Mathx.Up, rot);
        Vector3 eye = camera.Transform.Position + right * shake.X + up * shake.Y + forward * shake.Z;
        float near = MathF.Max(0.01f, camera.NearClip);
        float far = MathF.Max(near + 0.01f, camera.FarClip);
        float drawDistance = settings.FogEnabled ? MathF.Min(far, MathF.Max(settings.FogEnd, near + 0.01f)) : far;

        Light? light = Light.Main(world);
        Vector3 lightDir = light != null ? light.Direction : Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        Vector3 lightColor = light != null ? Rgb(light.Color) * light.Intensity : Vector3.Zero;

        if (camera.ClearMode == CameraClearMode.SolidColor)
            Raylib.ClearBackground(ToRaylib(camera.BackgroundColor with { A = 1f }));
        else
        {
            Raylib.ClearBackground(ToRaylib(settings.SkyHorizonColor));
            _sky.Draw(width, height, forward, right, up, camera.FieldOfView,
                Rgb(settings.SkyTopColor), Rgb(settings.SkyHorizonColor), Rgb(settings.SkyBottomColor), lightDir, lightColor,
                new Vector4(Rgb(settings.FogColor), settings.FogEnabled ? 1f : 0f));
        }

        Matrix4x4 view = GlSpace.View(eye, rot);
        Matrix4x4 projection = GlSpace.Perspective(camera.FieldOfView, aspect, near, far);
        Matrix4x4 worldToCamera = view * GlSpace.Mirror; // the mirror is its own inverse
        var cull = new CullVolume(worldToCamera, camera.FieldOfView, aspect, near, drawDistance);
        View = new FrameView(view, projection, worldToCamera, eye, forward, right, up, camera.FieldOfView, width, height, true);

        _lit.SetFrame(lightDir, lightColor, Rgb(settings.AmbientColor), eye, Rgb(settings.FogColor),
            settings.FogEnabled, settings.FogStart, settings.FogEnd);
        _skinned.SetFrame(lightDir, lightColor, Rgb(settings.AmbientColor), eye, Rgb(settings.FogColor),
            settings.FogEnabled, settings.FogStart, settings.FogEnd);

        Begin3D(view, projection);
        _opaqueCount = _transparentCount = 0;
        var renderers = scene.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            EMesh? mesh = r.Mesh;
            EMaterial? mat = r.Material;
            if (mesh == null || mat == null || mesh.TriangleCount == 0) continue;
            GpuMesh gpu = _meshes.Get(mesh);
            Matrix4x4 model = r.Transform.LocalToWorldMatrix;
            if (r.FarMesh is { TriangleCount: > 0 } farMesh && gpu.ChunkCount == 1)
            {
                var (lc, lr) = gpu.ChunkBounds(0);
                var (centre, radius) = CullVolume.Transform(lc, lr, model);
                if (Vector3.Distance(centre, eye) - radius > r.FarDistance) gpu = _meshes.Get(farMesh);
            }
            for (int c = 0; c < gpu.ChunkCount; c++)
            {
                var (lc, lr) = gpu.ChunkBounds(c);
                var (centre, radius) = CullVolume.Transform(lc, lr, model);
                if (!cull.Visible(centre, radius, out _)) continue;
                float alpha = r.NearFadeAlpha(MathF.Max(0f, Vector3.Distance(centre, eye) - radius));
                if (alpha <= 0f) continue;
                var draw = new QueuedDraw(gpu, c, mat, model, Vector3.DistanceSquared(centre, eye), alpha);
                if (mat.Transparent || alpha < 1f) Add(ref _transparent, ref _transparentCount, draw);
                else Add(ref _opaque, ref _opaqueCount, draw);
            }
        }

        if (_opaqueCount > 0)
        {
            // Near to far: the tube round the eye fills most of the screen, and what it hides then fails the
            // depth test before it is shaded, which is most of a software renderer's frame.
            _opaque.AsSpan(0, _opaqueCount).Sort(static (a, b) => a.DistanceSquared.CompareTo(b.DistanceSquared));
            for (int i = 0; i < _opaqueCount; i++)
            {
                ref QueuedDraw d = ref _opaque[i];
                DrawChunk(scene, d.Mesh, d.Chunk, d.Material, d.Model, d.Alpha);
            }
            Array.Clear(_opaque, 0, _opaqueCount); // drop references to materials
        }

        DrawFigures(scene, cull, eye);

        if (_transparentCount > 0)
        {
            // A cached static lambda: sorting with a comparer object would make a new delegate every frame.
            _transparent.AsSpan(0, _transparentCount).Sort(static (a, b) => b.DistanceSquared.CompareTo(a.DistanceSquared));
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            Raylib.BeginBlendMode(BlendMode.Alpha);
            for (int i = 0; i < _transparentCount; i++)
            {
                ref QueuedDraw d = ref _transparent[i];
                DrawChunk(scene, d.Mesh, d.Chunk, d.Material, d.Model, d.Alpha);
            }
            Raylib.EndBlendMode();
            Rlgl.EnableDepthMask();
            Array.Clear(_transparent, 0, _transparentCount); // drop references to materials
        }
        return true;
    }

    // Each skinned figure is one draw: its bones move its vertices in the shader. Far figures use their stand-in.
    private void DrawFigures(RenderScene scene, in CullVolume cull, Vector3 eye)
    {
        var figures = scene.SkinnedRenderers;
        for (int i = 0; i < figures.Count; i++)
        {
            SkinnedMeshRenderer r = figures[i];
            EMesh? mesh = r.Mesh;
            if (mesh == null || mesh.TriangleCount == 0 || r.Bones.Length == 0) continue;
            Vector3 centre = r.Transform.Position;
            if (!cull.Visible(centre, r.BoundsRadius, out _)) continue;
            if (r.FarMesh is { TriangleCount: > 0 } far && Vector3.Distance(centre, eye) - r.BoundsRadius > r.FarDistance) mesh = far;
            GpuMesh gpu = _meshes.Get(mesh);
            _skinned.SetFigure(r);
            for (int c = 0; c < gpu.ChunkCount; c++)
            {
                Raylib.DrawMesh(gpu.Chunk(c), _figureMaterial, Matrix4x4.Identity);
                TrianglesDrawn += gpu.Chunk(c).TriangleCount;
                DrawCalls++;
            }
        }
    }

    /// <summary>Sets up the 3D matrices; the caller ends with <see cref="End3D"/>.</summary>
    public static void Begin3D(in Matrix4x4 view, in Matrix4x4 projection)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(GlSpace.ToRaylib(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(GlSpace.ToRaylib(view));
        Rlgl.EnableDepthTest();
    }

    /// <summary>Back to the 2D screen matrices.</summary>
    public static void End3D() => Raylib.EndMode3D();

    // alpha below 1: a prop fading out near the lens, drawn with the transparent ones.
    private void DrawChunk(RenderScene scene, GpuMesh gpu, int chunk, EMaterial mat, in Matrix4x4 model, float alpha)
    {
        Vector4 color = mat.Color.ToVector4();
        color.W *= alpha;
        _lit.SetMaterial(color, Rgb(mat.Emission), mat.Unlit, mat.Transparent || alpha < 1f, mat.Transparent, mat.TextureOffset, mat.TextureScale);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures.Get(scene, mat.TextureName);
        if (mat.DoubleSided) Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(gpu.Chunk(chunk), _material, GlSpace.ToRaylib(model));
        if (mat.DoubleSided) Rlgl.EnableBackfaceCulling();
        TrianglesDrawn += gpu.Chunk(chunk).TriangleCount;
        DrawCalls++;
    }

    private static void Add(ref QueuedDraw[] queue, ref int count, in QueuedDraw d)
    {
        if (count == queue.Length) Array.Resize(ref queue, queue.Length * 2);
        queue[count++] = d;
    }

    public static Vector3 Rgb(EColor c) => new(c.R, c.G, c.B);

    public static RColor ToRaylib(EColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    public void Dispose()
    {
        _meshes.Dispose();
        _textures.Dispose();
        _lit.Dispose();
        _skinned.Dispose();
        _sky.Dispose();
    }

    private readonly record struct QueuedDraw(GpuMesh Mesh, int Chunk, EMaterial Material, Matrix4x4 Model, float DistanceSquared, float Alpha);
}
