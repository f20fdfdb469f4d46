using System.Numerics;
using Raylib_cs;

namespace Flume.Desktop.Rendering;

/// <summary>
/// The surface shader: one directional light with ambient and a touch of specular, distance fog, vertex
/// colours × material colour × texture (with offset and scale), optional emission. All in engine world space.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>
    /// The attribute names, mvp and texture0 are the ones raylib binds by default, so renaming one
    /// here disconnects it. The normal is transformed with w = 0 so that translation cannot bend
    /// it. Texture coordinates are scaled before they are shifted: 0.5 with scale 2 and offset 0.25
    /// gives 1.25.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 texOffset;
        uniform vec2 texScale;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec2 fragUV;
        out vec4 fragColor;
        void main()
        {
            fragPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragUV = vertexTexCoord * texScale + texOffset;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The lighting and fog, shared with the skinned figures' shader.</summary>
    internal const string FragmentSource = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec2 fragUV;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 matColor;
        uniform vec3 emission;
        uniform float unlit;
        uniform float specular;
        uniform float opaque;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 cameraPos;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragUV) * matColor * fragColor;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 toEye = normalize(cameraPos - fragPos);
            float diffuse = max(dot(n, -lightDir), 0.0);
            float shine = diffuse > 0.0 ? pow(max(dot(reflect(lightDir, n), toEye), 0.0), 24.0) * specular : 0.0;
            vec3 lit = base.rgb * (ambient + lightColor * diffuse) + lightColor * shine;
            vec3 rgb = mix(lit, base.rgb, unlit) + emission;
            float f = fogColor.a * clamp((distance(fragPos, cameraPos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(rgb, fogColor.rgb, f), mix(base.a, 1.0, opaque));
        }
        """;

    /// <summary>Specular strength of an ordinary surface (the figures' too); glossy ones shine with <see cref="GlossySpecular"/>.</summary>
    internal const float MatteSpecular = 0.12f;

    /// <summary>Specular strength of a glossy surface (water, glass).</summary>
    internal const float GlossySpecular = 0.45f;

    private readonly SurfaceUniforms _surface;
    private readonly int _texOffset, _texScale;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("the surface shader did not compile");
        _surface = new SurfaceUniforms(Shader);
        _texOffset = _surface.Loc("texOffset");
        _texScale = _surface.Loc("texScale");
        // raylib fills these itself in DrawMesh once it knows where they are.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = _surface.Loc("matModel");
        Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = _surface.Loc("matNormal");
    }

    /// <summary>
    /// A struct, but copies share the Locs pointer, so the matrix locations written in the
    /// constructor also reach the copy in SceneRenderer's material.
    /// </summary>
    public Shader Shader { get; }

    /// <summary>Per frame: light, ambient, eye and fog. <paramref name="fogOn"/> false disables fog.</summary>
    public void SetFrame(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 cameraPos, Vector3 fog, bool fogOn, float fogStart, float fogEnd) =>
        _surface.SetFrame(lightDirection, lightColor, ambient, cameraPos, fog, fogOn, fogStart, fogEnd);

    /// <summary>
    /// Per draw: the material's values. <paramref name="transparent"/> blends by the colour's alpha; a
    /// <paramref name="glossy"/> surface (water, glass: the transparent materials) shines more.
    /// </summary>
    public void SetMaterial(Vector4 color, Vector3 emission, bool unlit, bool transparent, bool glossy, Vector2 offset, Vector2 scale)
    {
        _surface.SetMaterial(color, emission, unlit ? 1f : 0f, glossy ? GlossySpecular : MatteSpecular, transparent ? 0f : 1f);
        _surface.Set(_texOffset, offset);
        _surface.Set(_texScale, scale);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
