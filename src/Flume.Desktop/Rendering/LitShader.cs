using System.Numerics;
using Raylib_cs;

namespace Flume.Desktop.Rendering;

/// <summary>
/// The surface shader: one directional light with ambient and a touch of specular, distance fog, vertex
/// colours × material colour × texture (with offset and scale), optional emission. All in engine world space.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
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

    private readonly int _matColor, _emission, _unlit, _specular, _opaque, _texOffset, _texScale;
    private readonly int _lightDir, _lightColor, _ambient, _cameraPos, _fogColor, _fogRange;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("the surface shader did not compile");
        _matColor = Loc("matColor");
        _emission = Loc("emission");
        _unlit = Loc("unlit");
        _specular = Loc("specular");
        _opaque = Loc("opaque");
        _texOffset = Loc("texOffset");
        _texScale = Loc("texScale");
        _lightDir = Loc("lightDir");
        _lightColor = Loc("lightColor");
        _ambient = Loc("ambient");
        _cameraPos = Loc("cameraPos");
        _fogColor = Loc("fogColor");
        _fogRange = Loc("fogRange");
        // raylib fills these itself in DrawMesh once it knows where they are.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Loc("matModel");
        Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Loc("matNormal");
    }

    public Shader Shader { get; }

    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    /// <summary>Per frame: light, ambient, eye and fog. <paramref name="fogOn"/> false disables fog.</summary>
    public void SetFrame(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 cameraPos, Vector3 fog, bool fogOn, float fogStart, float fogEnd)
    {
        Set(_lightDir, lightDirection);
        Set(_lightColor, lightColor);
        Set(_ambient, ambient);
        Set(_cameraPos, cameraPos);
        Set(_fogColor, new Vector4(fog, fogOn ? 1f : 0f));
        Set(_fogRange, new Vector2(fogStart, fogEnd));
    }

    /// <summary>
    /// Per draw: the material's values. <paramref name="transparent"/> blends by the colour's alpha; a
    /// <paramref name="glossy"/> surface (water, glass: the transparent materials) shines more.
    /// </summary>
    public void SetMaterial(Vector4 color, Vector3 emission, bool unlit, bool transparent, bool glossy, Vector2 offset, Vector2 scale)
    {
        Set(_matColor, color);
        Set(_emission, emission);
        Set(_unlit, unlit ? 1f : 0f);
        Set(_specular, glossy ? 0.45f : 0.12f);
        Set(_opaque, transparent ? 0f : 1f);
        Set(_texOffset, offset);
        Set(_texScale, scale);
    }

    private void Set(int loc, float v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Float);
    private void Set(int loc, Vector2 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec2);
    private void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);
    private void Set(int loc, Vector4 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec4);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
