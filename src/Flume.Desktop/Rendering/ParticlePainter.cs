using System.Numerics;
using Flume.Engine;
using Flume.Engine.Effects;
using Flume.Engine.Rendering;
using Raylib_cs;

namespace Flume.Desktop.Rendering;

/// <summary>
/// Draws every live particle as a soft round square facing the camera, blended over the scene, faded by the
/// fog and not drawn beyond it. A particle that moves more than its own size in <see cref="Exposure"/> is drawn
/// as a streak along the way it came (a camera's motion blur): fast sparks and speed lines read as lines.
/// Runs inside the 3D pass, after the meshes; allocates nothing.
/// </summary>
internal sealed class ParticlePainter
{
    /// <summary>Seconds of motion a particle's streak shows.</summary>
    public const float Exposure = 1f / 30f;

    private readonly TextureCache _textures;

    public ParticlePainter(TextureCache textures) => _textures = textures;

    public int ParticlesDrawn { get; private set; }

    public void Draw(World world, in FrameView view)
    {
        ParticlesDrawn = 0;
        if (!view.Valid) return;
        var systems = ParticleRegistry.Of(world).Systems;
        if (systems.Count == 0) return;
        var settings = RenderSettings.Of(world);
        bool fog = settings.FogEnabled;
        float fogStart = settings.FogStart, fogSpan = MathF.Max(0.001f, settings.FogEnd - settings.FogStart);

        Rlgl.DrawRenderBatchActive();
        // Quads are built in engine space and reach the screen through the mirrored view: cull neither face.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        Rlgl.SetTexture(_textures.Get(null, "particle").Id);
        Rlgl.Begin(DrawMode.Quads);
        Vector3 right = view.Right * 0.5f, up = view.Up * 0.5f;
        for (int s = 0; s < systems.Count; s++)
        {
            ParticleSystem system = systems[s];
            if (system.ParticleCount == 0) continue;
            bool local = system.SimulationSpace == ParticleSimulationSpace.Local;
            Matrix4x4 toWorld = local ? system.Transform.LocalToWorldMatrix : Matrix4x4.Identity;
            ReadOnlySpan<Particle> particles = system.Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly Particle p = ref particles[i];
                if (p.Size <= 0f || p.Color.A <= 0.004f) continue;
                Vector3 at = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                float depth = Vector3.Dot(at - view.Eye, view.Forward);
                if (depth < 0.05f) continue;
                float alpha = p.Color.A;
                if (fog)
                {
                    float f = Math.Clamp((Vector3.Distance(at, view.Eye) - fogStart) / fogSpan, 0f, 1f);
                    if (f >= 1f) continue;
                    alpha *= 1f - f;
                }
                Rlgl.Color4ub(Byte(p.Color.R), Byte(p.Color.G), Byte(p.Color.B), Byte(alpha));
                Vector3 velocity = local ? Vector3.TransformNormal(p.Velocity, toWorld) : p.Velocity;
                if (!Streak(at, velocity * Exposure, p.Size, view.Eye))
                {
                    Vector3 r = right * p.Size, u = up * p.Size;
                    Corner(at - r + u, 0f, 0f);
                    Corner(at - r - u, 0f, 1f);
                    Corner(at + r - u, 1f, 1f);
                    Corner(at + r + u, 1f, 0f);
                }
                ParticlesDrawn++;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    // A quad from where the particle was a moment ago to where it is, its width across the view ray; false when
    // the particle moved less than its size (or straight along the view ray), which leaves it a plain square.
    private static bool Streak(Vector3 at, Vector3 trail, float size, Vector3 eye)
    {
        if (trail.LengthSquared() <= size * size) return false;
        Vector3 across = Vector3.Cross(trail, at - eye);
        float length = across.Length();
        if (length < 1e-6f) return false;
        across *= size * 0.5f / length;
        Vector3 tail = at - trail;
        Corner(tail - across, 0f, 0f);
        Corner(tail + across, 0f, 1f);
        Corner(at + across, 1f, 1f);
        Corner(at - across, 1f, 0f);
        return true;
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
