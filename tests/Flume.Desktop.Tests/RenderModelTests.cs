/*
 * Checks the engine's render model without opening a window: which renderers a scene lists, how
 * materials are shared, which camera is the main one, how points project, and that settings and
 * lights belong to one world. The tests build their own World and read the results straight from
 * RenderScene, Camera, RenderSettings and Light. A frame is run only where a destroyed object has
 * to disappear.
 */
using System.Numerics;
using Flume.Engine;
using Flume.Engine.Rendering;

namespace Flume.Desktop.Tests;

public sealed class RenderModelTests
{
    private static MeshRenderer Renderer(World world, string name, Material? material = null, Transform? parent = null)
    {
        var go = world.CreateObject(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.Material = material;
        return r;
    }

    [Fact]
    public void Only_active_enabled_renderers_are_in_the_render_scene()
    {
        var world = new World(1);
        var scene = RenderScene.Of(world);
        var parent = world.CreateObject("parent");
        var a = Renderer(world, "a", parent: parent.Transform);
        var b = Renderer(world, "b");
        var c = Renderer(world, "c");
        Assert.Equal(3, scene.Renderers.Count);

        // Two different ways out of the scene: b by its own flag, a through its inactive parent.
        // Neither needs a frame to take effect.
        b.Enabled = false;
        parent.SetActive(false);
        Assert.Equal([c], scene.Renderers);

        world.Destroy(c.GameObject);
        // Destruction is completed by the frame, so the list is checked only afterwards.
        world.Frame(1f / 60f);
        Assert.Empty(scene.Renderers);

        parent.SetActive(true);
        b.Enabled = true;
        // Compared as sets, so the order in which renderers come back does not matter.
        Assert.Equal(new HashSet<MeshRenderer> { a, b }, scene.Renderers.ToHashSet());
    }

    [Fact]
    public void A_shared_material_changes_every_renderer_and_an_instance_only_its_own()
    {
        var world = new World(1);
        var tube = new Material("tube") { Color = Color.Red, TextureName = "stripes" };
        var first = Renderer(world, "first", tube);
        var second = Renderer(world, "second", tube);

        // Changed after both renderers took the material, so seeing it through the second shows
        // that they hold the same object.
        tube.TextureOffset = new Vector2(0f, 0.25f);
        Assert.Equal(new Vector2(0f, 0.25f), second.Material!.TextureOffset);

        // The first read gives this renderer its own copy and puts it in place of the shared
        // material; later reads return that same copy. Texture name and offset come along, while
        // the new colour stays off the shared one.
        Material own = first.MaterialInstance;
        own.Color = Color.Blue;
        Assert.NotSame(tube, own);
        Assert.Same(own, first.MaterialInstance);
        Assert.Same(own, first.Material);
        Assert.Equal(Color.Red, tube.Color);
        Assert.Equal("stripes", own.TextureName);
        Assert.Equal(new Vector2(0f, 0.25f), own.TextureOffset);

        // Going back to the shared material must not make it writable through MaterialInstance,
        // which again has to give something other than the shared object.
        first.Material = tube;
        Assert.NotSame(tube, first.MaterialInstance);
    }

    [Fact]
    public void The_main_camera_is_the_marked_one_else_the_first_enabled()
    {
        var world = new World(1);
        Assert.Null(Camera.Main(world));
        var plain = world.CreateObject("plain").AddComponent<Camera>();
        Assert.Same(plain, Camera.Main(world));
        var tagged = world.CreateObject("tagged");
        tagged.Tag = Camera.MainCameraTag;
        var main = tagged.AddComponent<Camera>();
        Assert.Same(main, Camera.Main(world));
        // The tag counts only while the camera is enabled, so the choice falls back to the
        // untagged one.
        main.Enabled = false;
        Assert.Same(plain, Camera.Main(world));
        Assert.Null(Camera.Main(new World(2)));
    }

    [Fact]
    public void Viewport_points_follow_the_left_handed_camera()
    {
        var world = new World(1);
        var go = world.CreateObject("cam");
        go.Transform.Position = new Vector3(0, 0, -10);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 90f;

        Vector3 centre = cam.WorldToViewportPoint(Vector3.Zero, 1f);
        // X and Y run from 0 to 1 across the view, and Z is the distance ahead: from -10 to 0 is
        // 10.
        Assert.Equal(new Vector3(0.5f, 0.5f, 10f), centre);
        // At 90° and distance 10 the view is 20 units tall: +x 5 units is three quarters across, +y 5 three quarters up.
        Vector3 p = cam.WorldToViewportPoint(new Vector3(5, 5, 0), 1f);
        Assert.Equal(0.75f, p.X, 4);
        Assert.Equal(0.75f, p.Y, 4);
        // The point lies 10 units behind the camera, which shows as a negative Z.
        Assert.True(cam.WorldToViewportPoint(new Vector3(0, 0, -20), 1f).Z < 0);

        // Turned to look along +x, a point at +x is ahead and +z is on the left.
        go.Transform.Position = Vector3.Zero;
        go.Transform.LookAt(new Vector3(1, 0, 0));
        Vector3 q = cam.WorldToViewportPoint(new Vector3(10, 0, 5), 1f);
        Assert.Equal(10f, q.Z, 4);
        // Five units to the left at distance 10 puts X near 0.25; the test asks only for the left
        // half.
        Assert.True(q.X < 0.5f);
    }

    [Fact]
    public void Each_world_has_its_own_settings_and_lights()
    {
        var a = new World(1);
        var b = new World(2);
        RenderSettings.Of(a).FogEnabled = true;
        Assert.False(RenderSettings.Of(b).FogEnabled);
        Assert.Same(RenderSettings.Of(a), RenderScene.Of(a).Settings);
        var sun = a.CreateObject("sun");
        // A pitch of 90° turns the forward axis from +z to straight down, which the direction
        // check below expects within rounding.
        sun.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var light = sun.AddComponent<Light>();
        Assert.Same(light, Light.Main(a));
        Assert.Null(Light.Main(b));
        Assert.Equal(0f, Vector3.Distance(new Vector3(0, -1, 0), light.Direction), 4);
    }
}
