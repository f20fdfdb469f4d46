/*
 * Fills an empty world with the renderer demo in one call. The path points are computed first
 * because both the half-pipe mesh and the rider positions are taken from them. Objects with a mesh
 * go through AddMesh, while the sun, fountain and camera are put together by hand. At the end
 * DemoMotion receives the camera, the shared materials and the HUD images, and it is what moves
 * them afterwards.
 */
using System.Numerics;
using Flume.Engine;
using Flume.Engine.Rendering;

namespace Flume.Desktop.Demo;

/// <summary>
/// A small lit scene for working on the renderer without the game (<c>--demo</c>): a curving half-pipe
/// with riders in it, a big ball, flowing water, fog and the sky, seen by a slowly circling camera.
/// </summary>
internal static class DemoScene
{
    public static void Build(World world)
    {
        var settings = RenderSettings.Of(world);
        settings.FogEnabled = true;
        settings.FogStart = 80f;
        settings.FogEnd = 380f;
        // Matching the fog to the horizon lets distant geometry fade into the sky without a
        // visible edge.
        settings.FogColor = settings.SkyHorizonColor;

        var sun = world.CreateObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);

        var path = new List<Vector3>();
        for (int i = 0; i <= 160; i++)
        {
            float t = i / 160f;
            // Over 161 points the path sways up to 18 units to each side, drops from height 20 to
            // -6 and runs from z = -40 to z = 200.
            path.Add(new Vector3(MathF.Sin(t * 5f) * 18f, 20f - t * 26f, t * 240f - 40f));
        }
        var tubeMaterial = new Material("tube") { Color = new Color(1f, 0.55f, 0.15f), TextureName = "stripes", DoubleSided = true };
        // A span of 200 degrees is more than half a circle, so the rims rise a little above the
        // centre line.
        AddMesh(world, "Half-pipe", DemoMeshes.HalfPipe(path, 4f, 200f, 40), tubeMaterial, Vector3.Zero);

        var riderMaterial = new Material("rider") { Color = new Color(0.2f, 0.75f, 0.35f) };
        var riderMesh = DemoMeshes.Sphere(0.7f, 12, 18);
        var riders = new List<GameObject>();
        for (int i = 0; i < 6; i++)
        {
            // Picks points 20, 34 and so on up to 90, well inside the 161 available; more riders
            // or a wider step must stay below 161.
            Vector3 p = path[20 + i * 14];
            // The path is the tube's centre line, so the riders are lowered by 3.2 of its radius
            // of 4 to sit near the bottom, with a varying sideways shift. Rider 0 gets its own
            // material, as DemoHud labels it the player.
            var r = AddMesh(world, "Rider " + i, riderMesh, i == 0 ? new Material("player") { Color = new Color(0.95f, 0.2f, 0.3f) } : riderMaterial, p + new Vector3(MathF.Sin(i * 1.7f) * 1.5f, -3.2f, 0f));
            r.Transform.LocalScale = new Vector3(1f, 1.4f, 1f);
            riders.Add(r);
        }

        var ballMaterial = new Material("ball") { Color = new Color(0.9f, 0.9f, 1f), TextureName = "checker" };
        AddMesh(world, "Ball", DemoMeshes.Sphere(9f, 32, 48), ballMaterial, new Vector3(-34f, 4f, 70f));

        var water = new Material("water") { Color = new Color(0.25f, 0.6f, 0.95f, 0.72f), TextureName = "water", TextureScale = new Vector2(24f, 24f), Transparent = true };
        AddMesh(world, "Water", DemoMeshes.Plane(800f, 40), water, new Vector3(0f, -8f, 100f));

        var glass = new Material("glass") { Color = new Color(0.6f, 0.9f, 1f, 0.35f), Transparent = true };
        AddMesh(world, "Bubble", DemoMeshes.Sphere(5f, 16, 24), glass, new Vector3(16f, 2f, 40f));

        var fountain = world.CreateObject("Fountain");
        // Directly above the ball's centre and just under its top, which is at 4 + 9 = 13, so the
        // spray seems to rise out of the ball.
        fountain.Transform.Position = new Vector3(-34f, 12f, 70f);
        // Pitches the emitter so that the spray goes up before gravity pulls it back.
        fountain.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        var spray = fountain.AddComponent<Flume.Engine.Effects.ParticleSystem>();
        spray.Emission.RateOverTime = 80f;
        spray.StartSpeed = new Flume.Engine.Effects.FloatRange(8f, 12f);
        spray.StartLifetime = new Flume.Engine.Effects.FloatRange(1.5f, 2.2f);
        spray.StartSize = new Flume.Engine.Effects.FloatRange(0.6f, 1.2f);
        spray.StartColor = new Color(0.85f, 0.95f, 1f, 0.8f);
        spray.GravityModifier = 0.8f;
        spray.ShapeAngle = 20f;

        var rig = world.CreateObject("Camera rig");
        var cam = world.CreateObject("Main Camera", rig.Transform);
        cam.Tag = Camera.MainCameraTag;
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClip = 600f;
        // The component sits on the rig but moves the camera child, whose position it sets each
        // update; the rig itself stays where it is.
        var motion = rig.AddComponent<DemoMotion>();
        motion.Camera = cam.Transform;
        motion.Focus = new Vector3(0f, 4f, 40f);
        // The same material instances the renderers use, so changing them in DemoMotion changes
        // what is drawn.
        motion.Water = water;
        motion.Tube = tubeMaterial;
        (motion.Bar, motion.Timer) = DemoHud.Build(world, riders);
    }

    /// <summary>
    /// The object has no parent, so its local position is also its world position. The mesh and
    /// material are stored as given, which lets several riders share one of each.
    /// </summary>
    private static GameObject AddMesh(World world, string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = world.CreateObject(name);
        go.Transform.LocalPosition = position;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return go;
    }
}
