using System.Numerics;
using Flume.Engine;
using Flume.Engine.Animation;
using Flume.Engine.Effects;
using Flume.Engine.Physics;
using Flume.Engine.Rendering;
using Flume.Engine.UI;
using Flume.Game.Track;
using Flume.Game.Track.Scenery;
using Ride = Flume.Game.Data.EnvironmentThemeData.Ride;
using Flume.Game.Art;
using Flume.Game.Data;

namespace Flume.Game.Scenes;

/// <summary>
/// The environment scenes: for every theme a start scene (the start hill, deck, gate and arch, flags, landmarks, the
/// sun sign and the sunlight) and a finish scene (the pool with its water volume and pool controller, deck, stands and
/// dancing spectators, the ride, the crown, the arch and the scenery on the plain), registered under their names as
/// scenes loaded additively. Loading one applies the theme's sky, fog and ambient light.
/// </summary>
public static class EnvironmentScenes
{
    /// <summary>Texture name of the pool's water (provided by the host).</summary>
    public const string WaterTexture = "water";

    /// <summary>Registers the two scenes of every environment of <paramref name="data"/> with <paramref name="world"/>.</summary>
    public static void Register(World world, EnvironmentData data, TrackData track)
    {
        var layout = new EnvironmentLayout(data.pool, track);
        var scenery = new Material("scenery");
        for (int i = 0; i < data.environments.Count; i++)
        {
            var theme = data.environments[i];
            int index = i;
            var look = new Looks(
                scenery,
                new Material("ground " + i) { TextureName = EnvironmentTextures.GroundName(i) },
                new Material("pool water " + i) { Color = theme.water, Transparent = true, DoubleSided = true, TextureName = WaterTexture },
                new Material("sun " + i) { Unlit = true, DoubleSided = true, Emission = new Color(0.2f, 0.2f, 0.15f) });
            // The meshes wait for the environment's first load: most runs see one or two of the environments.
            world.Scenes.Register(theme.StartSceneName, w => BuildStart(w, theme, EnvironmentMeshes.For(data, track, index), data.texts, look));
            world.Scenes.Register(theme.EndSceneName, w => BuildFinish(w, theme, EnvironmentMeshes.For(data, track, index), layout, data.texts, look));
        }
    }

    private sealed record Looks(Material Scenery, Material Ground, Material Water, Material Sun);

    /// <summary>The theme's sky, fog and ambient light (the world has one of each).</summary>
    public static void ApplyAtmosphere(World world, EnvironmentThemeData theme)
    {
        var settings = RenderSettings.Of(world);
        settings.SkyTopColor = theme.skyTop;
        settings.SkyHorizonColor = theme.skyHorizon;
        settings.SkyBottomColor = theme.skyBottom;
        settings.FogEnabled = true;
        settings.FogColor = theme.fogColor;
        settings.FogStart = theme.fogStart;
        settings.FogEnd = theme.fogEnd;
        settings.AmbientColor = theme.ambient;
    }

    private static void BuildStart(World world, EnvironmentThemeData theme, EnvironmentMeshes m, EnvironmentTexts texts, Looks look)
    {
        ApplyAtmosphere(world, theme);
        var root = Root(world, theme.StartSceneName, isStart: true);
        Statics(world, root.Transform, m.StartStatic, look.Scenery);

        var sunlight = world.CreateObject("Sunlight", root.Transform);
        sunlight.Transform.LocalRotation = Mathx.Euler(theme.sunAngles.X, theme.sunAngles.Y, 0f);
        var light = sunlight.AddComponent<Light>();
        light.Color = theme.sunColor;
        light.Intensity = theme.sunIntensity;

        SunSign(world, root.Transform, new Vector3(-48f, 40f, 150f), m.Sun, look.Sun, theme.sunSpin);
        foreach (var at in m.StartGems) Gem(world, root.Transform, at, m.Gem, look.Scenery);
        Banner(world, root.Transform, m.StartBanner, texts.start);
    }

    private static void BuildFinish(World world, EnvironmentThemeData theme, EnvironmentMeshes m, EnvironmentLayout layout, EnvironmentTexts texts, Looks look)
    {
        ApplyAtmosphere(world, theme);
        var root = Root(world, theme.EndSceneName, isStart: false);
        var environment = root.GetComponent<EnvironmentController>()!;
        Renderer(world, root.Transform, "Piers", m.Supports, look.Scenery);

        var poolFrame = world.CreateObject("Pool", root.Transform);
        poolFrame.Transform.LocalPosition = layout.PoolOrigin;
        poolFrame.Transform.LocalRotation = layout.PoolRotation;
        var p = poolFrame.Transform;
        Statics(world, p, m.FinishStatic, look.Scenery);
        Renderer(world, p, "Plain", m.Ground, look.Ground);
        GroundGameOver(world, p, layout);

        var water = Water(world, p, layout, m, look.Water);
        // A game over stands the player 0.65 below the pool controller: it sits that far above the plain, so the
        // player stands on the ground beside the track rather than up to its head in it.
        var controllerObject = world.CreateObject("PoolController", p);
        controllerObject.Transform.LocalPosition = new Vector3(0f, layout.DeckTop - 0.02f + StandUpDrop, 0f);
        var pool = controllerObject.AddComponent<PoolController>();
        pool.PoolWater = water;

        // The ribbon across the near edge goes when the player dives in; the celebration starts.
        var ribbon = Renderer(world, p, "FinishRibbon", m.Ribbon, look.Scenery).GameObject;
        ribbon.Transform.LocalPosition = new Vector3(0f, 1.6f, layout.PoolNear + 0.2f);
        var celebration = world.CreateObject("Celebration", p);
        for (int i = -1; i <= 1; i++)
            Confetti(world, celebration.Transform, new Vector3(i * layout.Pool.width * 0.3f, 9f, layout.WaterCentre.Z + i * 6f), theme);
        celebration.SetActive(false);
        pool.SceneElementsToHideAtPool = new[] { ribbon };
        pool.SceneElementsToShowAtPool = new[] { celebration };

        // The rings on the water make way for the diving camera; the fish and bubbles show under water.
        var floaties = world.CreateObject("Floaties", p);
        for (int i = 0; i < 6; i++)
        {
            var ring = Renderer(world, floaties.Transform, "Floatie " + i, m.Floatie, look.Scenery).Transform;
            ring.LocalPosition = new Vector3((i % 3 - 1) * layout.Pool.width * 0.3f, 0.1f, layout.PoolNear + 12f + (i / 3) * 20f + i);
        }
        var underwater = world.CreateObject("Underwater", p);
        for (int i = 0; i < 5; i++)
        {
            // Each fish swims round the middle of the pool on its own circle.
            var school = world.CreateObject("School " + i, underwater.Transform);
            school.Transform.LocalPosition = layout.WaterCentre + new Vector3(0f, -5f - 2f * (i % 3), 0f);
            school.Transform.LocalEulerAngles = new Vector3(0f, i * 70f, 0f);
            school.AddComponent<SimpleRotator>().speed = (i % 2 == 0 ? 1f : -1f) * (18f + 6f * i);
            var fish = Renderer(world, school.Transform, "Fish", m.Fish, look.Scenery).Transform;
            fish.LocalPosition = new Vector3(4f + 1.5f * i, 0f, 0f);
            fish.LocalEulerAngles = new Vector3(0f, i % 2 == 0 ? 180f : 0f, 0f); // head first round the circle
        }
        Bubbles(world, underwater.Transform, layout);
        underwater.SetActive(false);
        environment.SceneElementsToHideAtPool = new[] { floaties };
        environment.SceneElementsToShowAtPool = new[] { underwater };

        Spectators(world, p, m, look.Scenery);
        RideObject(world, p, theme, m, look.Scenery);

        var crown = Renderer(world, p, "Crown", m.Crown, look.Scenery).GameObject;
        crown.Transform.LocalPosition = m.CrownPosition;
        crown.Transform.LocalEulerAngles = new Vector3(-72f, 0f, 0f);
        crown.AddComponent<crownScript>().RotSpeed = theme.crownSpin;

        SunSign(world, p, new Vector3(30f, 55f, layout.PoolFar + 170f), m.Sun, look.Sun, theme.sunSpin);
        foreach (var at in m.FinishGems) Gem(world, p, at, m.Gem, look.Scenery);
        Banner(world, p, m.FinishBanner, texts.finish);
    }

    // ---- pieces ----

    private static GameObject Root(World world, string name, bool isStart)
    {
        var root = world.CreateObject(name);
        root.Tag = EnvironmentController.EnvironmentTag;
        root.AddComponent<EnvironmentController>().isStartEnvironment = isStart;
        return root;
    }

    // The plain has no collider: a racer that falls off the track would drop through it and fall on out of
    // sight before reaching the track's game-over volume far below. Four "gameOver" triggers under the plain's
    // four sheets end that fall at the ground; the hole over the deck and the water stays open for the dive.
    private const float PlainReach = 3000f, GroundGameOverThickness = 60f;

    // How far below the pool controller a game over stands the player (the racer's own rule), metres.
    private const float StandUpDrop = 0.65f;

    private static void GroundGameOver(World world, Transform poolFrame, EnvironmentLayout layout)
    {
        var pool = layout.Pool;
        float gx = pool.width * 0.5f + pool.deckWidth, g0 = layout.PoolNear - pool.deckWidth, g1 = layout.PoolFar + pool.deckWidth;
        float y = layout.DeckTop - 0.02f - GroundGameOverThickness * 0.5f;
        const float far = PlainReach;
        GroundGameOverBox(world, poolFrame, new Vector3(0f, y, (g0 - far) * 0.5f), new Vector2(2f * far, far + g0));
        GroundGameOverBox(world, poolFrame, new Vector3(0f, y, (g1 + far) * 0.5f), new Vector2(2f * far, far - g1));
        GroundGameOverBox(world, poolFrame, new Vector3(-(gx + far) * 0.5f, y, (g0 + g1) * 0.5f), new Vector2(far - gx, g1 - g0));
        GroundGameOverBox(world, poolFrame, new Vector3((gx + far) * 0.5f, y, (g0 + g1) * 0.5f), new Vector2(far - gx, g1 - g0));
    }

    private static void GroundGameOverBox(World world, Transform parent, Vector3 center, Vector2 size)
    {
        var go = world.CreateObject("GroundGameOver", parent);
        go.Tag = TrackContent.GameOverTag;
        go.Transform.LocalPosition = center;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(size.X, GroundGameOverThickness, size.Y);
    }

    private static MeshRenderer Renderer(World world, Transform parent, string name, Mesh mesh, Material material)
    {
        var r = world.CreateObject(name, parent).AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    private static void Statics(World world, Transform parent, Mesh?[] sectors, Material material)
    {
        for (int i = 0; i < sectors.Length; i++)
            if (sectors[i] != null) Renderer(world, parent, "Scenery " + i, sectors[i]!, material);
    }

    // The water: its volume tagged "poolWater" (origin on the surface) and the surface in chunks that scroll.
    private static GameObject Water(World world, Transform pool, EnvironmentLayout layout, EnvironmentMeshes m, Material material)
    {
        var water = world.CreateObject("PoolWater", pool);
        water.Tag = PoolWater.PoolWaterTag;
        water.Transform.LocalPosition = layout.WaterCentre;
        var volume = water.AddComponent<BoxCollider>();
        var poolWater = water.AddComponent<PoolWater>();
        poolWater.Size = new Vector2(layout.Pool.width, layout.Pool.length);
        poolWater.Depth = layout.Pool.depth;
        poolWater.volume = volume;
        for (int i = 0; i < m.WaterChunks.Length; i++)
        {
            var chunk = Renderer(world, water.Transform, "Water " + i, m.WaterChunks[i], material);
            chunk.Transform.LocalPosition = m.WaterChunkOffsets[i];
            chunk.GameObject.AddComponent<LPWWaterChunk>();
            var flow = chunk.GameObject.AddComponent<waterAnimation>();
            flow.meshRenderer = chunk;
            flow.speed = 0.04f;
        }
        return water;
    }

    private static void Spectators(World world, Transform pool, EnvironmentMeshes m, Material material)
    {
        var stands = world.CreateObject("Audience", pool);
        for (int i = 0; i < m.SpectatorSpots.Length; i++)
        {
            var (at, yaw) = m.SpectatorSpots[i];
            var spectator = world.CreateObject("Spectator " + i, stands.Transform);
            spectator.Transform.LocalPosition = at;
            spectator.Transform.LocalEulerAngles = new Vector3(0f, yaw + (i % 3 - 1) * 12f, 0f);
            Renderer(world, spectator.Transform, EnvironmentAnimations.SpectatorBody, m.Spectators[(i * 7 + i / 3) % m.Spectators.Length], material);
            var animator = spectator.AddComponent<Animator>();
            animator.Controller = EnvironmentAnimations.Spectator;
            animator.PoseOnly = true;
            spectator.AddComponent<AudienceCharController>().animator = animator;
        }
    }

    // The ride: its turning part and the seats on it, which keep upright as it turns.
    private static void RideObject(World world, Transform pool, EnvironmentThemeData theme, EnvironmentMeshes m, Material material)
    {
        var ride = world.CreateObject("Ride", pool);
        ride.Transform.LocalPosition = m.RidePosition;
        bool wheel = theme.ride == Ride.Wheel;
        var rotor = Renderer(world, ride.Transform, "Rotor", m.RideRotor, material).GameObject;
        if (wheel)
        {
            rotor.Transform.LocalPosition = new Vector3(0f, EnvironmentMeshes.WheelHub, 0f);
            // Stood on edge: the rotor's up axis (which it turns about) lies along the pool frame's x.
            rotor.Transform.LocalRotation = Mathx.Euler(0f, 0f, 90f);
        }
        else rotor.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        rotor.AddComponent<karusselController>().Speed = theme.rideSpeed;
        float radius = wheel ? EnvironmentMeshes.WheelRadius : EnvironmentMeshes.CarouselRadius;
        for (int i = 0; i < EnvironmentMeshes.RideSeats; i++)
        {
            float angle = MathF.Tau * i / EnvironmentMeshes.RideSeats;
            var seat = Renderer(world, rotor.Transform, "Seat " + i, m.RideSeat, material).GameObject;
            seat.Transform.LocalPosition = new Vector3(MathF.Cos(angle) * radius, wheel ? 0f : 8f, MathF.Sin(angle) * radius);
            if (wheel) seat.Transform.LocalRotation = Mathx.Euler(0f, 0f, -90f);
            seat.AddComponent<karuselCapsule>();
        }
    }

    private static void SunSign(World world, Transform parent, Vector3 at, Mesh mesh, Material material, float spin)
    {
        var pivot = world.CreateObject("SunSign", parent);
        pivot.Transform.LocalPosition = at;
        var sun = Renderer(world, pivot.Transform, "Sun", mesh, material).GameObject;
        sun.AddComponent<sunrotating>().rotSpeed = spin;
    }

    private static void Gem(World world, Transform parent, Vector3 at, Mesh mesh, Material material)
    {
        var gem = Renderer(world, parent, "Gem", mesh, material).GameObject;
        gem.Transform.LocalPosition = at;
        gem.AddComponent<SimpleRotator>().speed = 90f;
    }

    private static void Banner(World world, Transform parent, Vector3 at, string text)
    {
        var banner = world.CreateObject("Banner", parent);
        banner.Transform.LocalPosition = at;
        var label = banner.AddComponent<WorldLabel>();
        label.Content = text;
        label.Size = 1.7f;
        label.Bold = true;
        label.Color = Color.White;
    }

    private static void Confetti(World world, Transform parent, Vector3 at, EnvironmentThemeData theme)
    {
        var go = world.CreateObject("Confetti", parent);
        go.Transform.LocalPosition = at;
        go.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.StartColor = theme.accents[(int)MathF.Abs(at.X) % theme.accents.Count];
        ps.StartLifetime = new FloatRange(1.6f, 2.4f);
        ps.StartSpeed = new FloatRange(6f, 10f);
        ps.StartSize = new FloatRange(0.25f, 0.45f);
        ps.GravityModifier = 0.45f;
        ps.ShapeAngle = 40f;
        ps.MaxParticles = 120;
        ps.Emission.RateOverTime = 40f;
        ps.AlphaOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
    }

    private static void Bubbles(World world, Transform parent, EnvironmentLayout layout)
    {
        for (int i = -1; i <= 1; i += 2)
        {
            var go = world.CreateObject("Bubbles", parent);
            go.Transform.LocalPosition = new Vector3(i * layout.Pool.width * 0.25f, -layout.Pool.depth + 0.5f, layout.WaterCentre.Z);
            go.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
            var ps = go.AddComponent<ParticleSystem>();
            ps.StartColor = new Color(0.9f, 0.97f, 1f, 0.7f);
            ps.StartLifetime = new FloatRange(3f, 4f);
            ps.StartSpeed = new FloatRange(3f, 5f);
            ps.StartSize = new FloatRange(0.15f, 0.35f);
            ps.ShapeAngle = 8f;
            ps.ShapeRadius = 2f;
            ps.MaxParticles = 80;
            ps.Emission.RateOverTime = 14f;
        }
    }
}
