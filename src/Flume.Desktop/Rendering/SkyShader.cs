/*
 * Paints the sky by running a fragment shader over a screen-sized rectangle, rebuilding a view ray
 * for each pixel from the camera axes. SceneRenderer calls Draw after clearing the screen and
 * before it sets up the 3D matrices, so the scene covers the sky. It passes the same light
 * direction, light colour and fog colour as the surface shader gets, which keeps the sun and the
 * fogged horizon in step with the meshes.
 */
using System.Numerics;
using Raylib_cs;

namespace Flume.Desktop.Rendering;

/// <summary>The sky: a gradient by the elevation of each pixel's view ray, with a sun disc and glow. Drawn first, full screen.</summary>
internal sealed unsafe class SkyShader : IDisposable
{
    /// <summary>
    /// The ray's y is the sine of its elevation, 0 at the horizon, and picks the upper or lower
    /// gradient. sunDir is the way the light travels, so the sun sits opposite; the high power
    /// makes the small disc and the low one the wide glow. The fog band fades out by 0.12: at 0.06
    /// the colour is half fog.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec2 resolution;
        uniform vec3 camForward;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec2 lens;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec4 fog;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = gl_FragCoord.xy / resolution * 2.0 - 1.0;
            vec3 dir = normalize(camForward + ndc.x * lens.x * camRight + ndc.y * lens.y * camUp);
            float e = dir.y;
            vec3 c = e >= 0.0 ? mix(skyHorizon, skyTop, pow(e, 0.55)) : mix(skyHorizon, skyBottom, pow(-e, 0.45));
            float s = max(dot(dir, -sunDir), 0.0);
            c += sunColor * (pow(s, 1200.0) * 1.2 + pow(s, 40.0) * 0.18);
            // With fog the band round the horizon turns to the fog colour, so what fog hides melts into the sky.
            c = mix(c, fog.rgb, fog.a * (1.0 - smoothstep(0.0, 0.12, abs(e))));
            finalColor = vec4(c, 1.0);
        }
        """;

    private readonly int _resolution, _forward, _right, _up, _lens, _top, _horizon, _bottom, _sunDir, _sunColor, _fog;

    public SkyShader()
    {
        // The pointer overload expects a C string, so the terminating zero is added by hand.
        byte[] fs = System.Text.Encoding.UTF8.GetBytes(FragmentSource + "\0");
        // A null vertex source makes raylib use its default vertex shader, which is enough for a
        // 2D rectangle. The bytes need pinning only during the call.
        fixed (byte* f = fs) Shader = Raylib.LoadShaderFromMemory(null, (sbyte*)f);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("the sky shader did not compile");
        _resolution = Raylib.GetShaderLocation(Shader, "resolution");
        _forward = Raylib.GetShaderLocation(Shader, "camForward");
        _right = Raylib.GetShaderLocation(Shader, "camRight");
        _up = Raylib.GetShaderLocation(Shader, "camUp");
        _lens = Raylib.GetShaderLocation(Shader, "lens");
        _top = Raylib.GetShaderLocation(Shader, "skyTop");
        _horizon = Raylib.GetShaderLocation(Shader, "skyHorizon");
        _bottom = Raylib.GetShaderLocation(Shader, "skyBottom");
        _sunDir = Raylib.GetShaderLocation(Shader, "sunDir");
        _sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        _fog = Raylib.GetShaderLocation(Shader, "fog");
    }

    public Shader Shader { get; }

    /// <summary>Draws the sky over the whole screen for a camera with the given axes (engine space); <paramref name="fog"/> is the fog colour with alpha 1 when fog is on.</summary>
    public void Draw(int width, int height, Vector3 forward, Vector3 right, Vector3 up, float fovDegrees,
        Vector3 top, Vector3 horizon, Vector3 bottom, Vector3 sunDirection, Vector3 sunColor, Vector4 fog)
    {
        // π/360 halves the angle and converts it to radians: 60 degrees gives tan 30°, about
        // 0.577.
        float tan = MathF.Tan(fovDegrees * (MathF.PI / 360f));
        // The shader divides gl_FragCoord by this, so it has to be the size in pixels of the area
        // drawn to.
        Set(_resolution, new Vector2(width, height));
        Set(_forward, forward);
        Set(_right, right);
        Set(_up, up);
        // Half extents of the view at distance 1. At 1600 × 900 and 60 degrees that is about 1.03
        // across and 0.577 up.
        Set(_lens, new Vector2(tan * width / height, tan));
        Set(_top, top);
        Set(_horizon, horizon);
        Set(_bottom, bottom);
        Set(_sunDir, sunDirection);
        Set(_sunColor, sunColor);
        Raylib.SetShaderValue(Shader, _fog, &fog, ShaderUniformDataType.Vec4);
        Raylib.BeginShaderMode(Shader);
        // Only there to produce a fragment for each pixel; the shader does not read the white
        // tint.
        Raylib.DrawRectangle(0, 0, width, height, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    private void Set(int loc, Vector2 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec2);
    private void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
