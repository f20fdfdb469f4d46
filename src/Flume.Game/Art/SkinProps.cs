using System.Numerics;
using Flume.Engine;
using Flume.Engine.Rendering;

namespace Flume.Game.Art;

/// <summary>The crown of the race leader and the stars of a game over: meshes and materials shared by every figure.</summary>
public static class SkinProps
{
    /// <summary>A gold band with five points, 0.3 units across, standing on y = 0.</summary>
    public static readonly Mesh Crown = BuildCrown();

    /// <summary>A small flat five-pointed star facing z.</summary>
    public static readonly Mesh Star = BuildStar();

    /// <summary>The crown's gold.</summary>
    public static readonly Material Gold = new("crown gold") { Color = new Color(1f, 0.8f, 0.2f), Emission = new Color(0.25f, 0.18f, 0.02f) };

    /// <summary>The stars' glow.</summary>
    public static readonly Material StarGlow = new("head stars") { Color = new Color(1f, 0.95f, 0.4f), Emission = new Color(0.6f, 0.55f, 0.15f), DoubleSided = true };

    private static Mesh BuildCrown()
    {
        var m = new FigureMesh(8);
        m.Limb(0, 0, Vector3.Zero, new Vector3(0f, 0.07f, 0f), 0.13f, 0.135f);
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5f;
            var at = new Vector3(MathF.Cos(a) * 0.12f, 0.06f, MathF.Sin(a) * 0.12f);
            m.Cone(0, 0, at, at + new Vector3(0f, 0.09f, 0f), 0.04f);
        }
        return m.ToMesh("crown");
    }

    private static Mesh BuildStar()
    {
        var vertices = new Vector3[11];
        var normals = new Vector3[11];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? 0.07f : 0.03f;
            vertices[i] = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
            normals[i] = -Vector3.UnitZ;
        }
        vertices[10] = Vector3.Zero;
        normals[10] = -Vector3.UnitZ;
        var triangles = new int[30];
        for (int i = 0; i < 10; i++)
        {
            triangles[3 * i] = 10;
            triangles[3 * i + 1] = i;
            triangles[3 * i + 2] = (i + 1) % 10;
        }
        return new Mesh("head star") { Vertices = vertices, Normals = normals, Triangles = triangles };
    }

    /// <summary>Hangs the crown (hidden) and the head stars (hidden) over a head whose top is <paramref name="top"/> above the bone.</summary>
    public static (GameObject crown, GameObject stars) Attach(World world, Transform head, float top)
    {
        var crown = world.CreateObject("Crown", head);
        crown.Transform.LocalPosition = new Vector3(0f, top - 0.02f, 0f);
        crown.Transform.LocalEulerAngles = new Vector3(-8f, 0f, 0f);
        var r = crown.AddComponent<MeshRenderer>();
        r.Mesh = Crown;
        r.Material = Gold;
        crown.SetActive(false);

        var stars = world.CreateObject("HeadStars", head);
        stars.Transform.LocalPosition = new Vector3(0f, top + 0.08f, 0f);
        stars.AddComponent<Track.Scenery.SimpleRotator>().speed = 220f;
        for (int i = 0; i < 3; i++)
        {
            float a = i * MathF.Tau / 3f;
            var star = world.CreateObject("Star", stars.Transform);
            star.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 0.22f, 0f, MathF.Sin(a) * 0.22f);
            star.Transform.LocalEulerAngles = new Vector3(0f, -a * Mathx.Rad2Deg + 90f, 0f);
            var sr = star.AddComponent<MeshRenderer>();
            sr.Mesh = Star;
            sr.Material = StarGlow;
        }
        stars.SetActive(false);
        return (crown, stars);
    }
}
