using System.Numerics;
using Flume.Engine.Rendering;
using Raylib_cs;

namespace Flume.Desktop.Rendering;

/// <summary>
/// Draws a skinned figure in one call: each vertex is moved by its bone's world matrix (uploaded as three rows
/// per bone) and coloured by its material slot; the bone and the slot ride in the vertex colour's red and green
/// bytes (see <see cref="MeshChunker"/>). Lighting and fog are the surface shader's.
/// </summary>
internal sealed unsafe class SkinnedShader : IDisposable
{
    private static readonly string VertexSource = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 bones[{{SkinnedMeshRenderer.MaxBones * 3}}];
        uniform vec4 slotColors[{{SkinnedMeshRenderer.MaxSlots}}];
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec2 fragUV;
        out vec4 fragColor;
        void main()
        {
            int b = int(vertexColor.r * 255.0 + 0.5) * 3;
            int s = int(vertexColor.g * 255.0 + 0.5);
            vec4 p = vec4(vertexPosition, 1.0);
            vec4 n = vec4(vertexNormal, 0.0);
            vec3 world = vec3(dot(bones[b], p), dot(bones[b + 1], p), dot(bones[b + 2], p));
            fragNormal = vec3(dot(bones[b], n), dot(bones[b + 1], n), dot(bones[b + 2], n));
            fragPos = world;
            fragUV = vertexTexCoord;
            fragColor = slotColors[s];
            gl_Position = mvp * vec4(world, 1.0);
        }
        """;

    private readonly SurfaceUniforms _surface;
    private readonly int _bones, _slotColors;
    private readonly Vector4[] _boneRows = new Vector4[SkinnedMeshRenderer.MaxBones * 3];
    private readonly Vector4[] _colors = new Vector4[SkinnedMeshRenderer.MaxSlots];

    public SkinnedShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, LitShader.FragmentSource);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("the figure shader did not compile");
        _surface = new SurfaceUniforms(Shader);
        _bones = _surface.Loc("bones");
        _slotColors = _surface.Loc("slotColors");
    }

    public Shader Shader { get; }

    /// <summary>Per frame: light, ambient, eye and fog, as the surface shader has them.</summary>
    public void SetFrame(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 cameraPos, Vector3 fog, bool fogOn, float fogStart, float fogEnd)
    {
        _surface.SetFrame(lightDirection, lightColor, ambient, cameraPos, fog, fogOn, fogStart, fogEnd);
        // The colour comes per vertex from the slots, so the material is plain white, lit and opaque.
        _surface.SetMaterial(Vector4.One, Vector3.Zero, unlit: 0f, specular: LitShader.MatteSpecular, opaque: 1f);
    }

    /// <summary>Per figure: its bones' world matrices and its slot colours.</summary>
    public void SetFigure(SkinnedMeshRenderer r)
    {
        var bones = r.Bones;
        int boneCount = Math.Min(bones.Length, SkinnedMeshRenderer.MaxBones);
        for (int i = 0; i < boneCount; i++)
        {
            Matrix4x4 m = bones[i].LocalToWorldMatrix;
            // Row-vector matrices: world = x·row1 + y·row2 + z·row3 + row4; the shader dots the columns.
            _boneRows[3 * i] = new Vector4(m.M11, m.M21, m.M31, m.M41);
            _boneRows[3 * i + 1] = new Vector4(m.M12, m.M22, m.M32, m.M42);
            _boneRows[3 * i + 2] = new Vector4(m.M13, m.M23, m.M33, m.M43);
        }
        var materials = r.Materials;
        int slots = Math.Min(materials.Length, SkinnedMeshRenderer.MaxSlots);
        for (int i = 0; i < slots; i++) _colors[i] = materials[i].Color.ToVector4() + new Vector4(SceneRenderer.Rgb(materials[i].Emission), 0f);
        fixed (Vector4* rows = _boneRows) Raylib.SetShaderValueV(Shader, _bones, rows, ShaderUniformDataType.Vec4, Math.Max(1, boneCount * 3));
        fixed (Vector4* colors = _colors) Raylib.SetShaderValueV(Shader, _slotColors, colors, ShaderUniformDataType.Vec4, Math.Max(1, slots));
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
