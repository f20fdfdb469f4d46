using System.Numerics;
using Raylib_cs;

namespace Flume.Desktop.Rendering;

/// <summary>
/// The lighting, fog and material uniforms of <see cref="LitShader.FragmentSource"/>, looked up once in a shader
/// that uses it, and the typed setters for them.
/// </summary>
internal readonly unsafe struct SurfaceUniforms
{
    private readonly Shader _shader;
    private readonly int _matColor, _emission, _unlit, _specular, _opaque;
    private readonly int _lightDir, _lightColor, _ambient, _cameraPos, _fogColor, _fogRange;

    public SurfaceUniforms(Shader shader)
    {
        _shader = shader;
        _matColor = Loc("matColor");
        _emission = Loc("emission");
        _unlit = Loc("unlit");
        _specular = Loc("specular");
        _opaque = Loc("opaque");
        _lightDir = Loc("lightDir");
        _lightColor = Loc("lightColor");
        _ambient = Loc("ambient");
        _cameraPos = Loc("cameraPos");
        _fogColor = Loc("fogColor");
        _fogRange = Loc("fogRange");
    }

    /// <summary>Where the named uniform sits in the shader (-1 when the shader has none).</summary>
    public int Loc(string name) => Raylib.GetShaderLocation(_shader, name);

    /// <summary>Light, ambient, eye and fog (world units for the fog's start and end); <paramref name="fogOn"/> false disables fog.</summary>
    public void SetFrame(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 cameraPos, Vector3 fog, bool fogOn, float fogStart, float fogEnd)
    {
        Set(_lightDir, lightDirection);
        Set(_lightColor, lightColor);
        Set(_ambient, ambient);
        Set(_cameraPos, cameraPos);
        Set(_fogColor, new Vector4(fog, fogOn ? 1f : 0f));
        Set(_fogRange, new Vector2(fogStart, fogEnd));
    }

    /// <summary>The material: colour, emission, unlit and opaque as 0..1 blends, and the specular strength.</summary>
    public void SetMaterial(Vector4 color, Vector3 emission, float unlit, float specular, float opaque)
    {
        Set(_matColor, color);
        Set(_emission, emission);
        Set(_unlit, unlit);
        Set(_specular, specular);
        Set(_opaque, opaque);
    }

    public void Set(int loc, float v) => Raylib.SetShaderValue(_shader, loc, &v, ShaderUniformDataType.Float);
    public void Set(int loc, Vector2 v) => Raylib.SetShaderValue(_shader, loc, &v, ShaderUniformDataType.Vec2);
    public void Set(int loc, Vector3 v) => Raylib.SetShaderValue(_shader, loc, &v, ShaderUniformDataType.Vec3);
    public void Set(int loc, Vector4 v) => Raylib.SetShaderValue(_shader, loc, &v, ShaderUniformDataType.Vec4);
}
