using System.Numerics;
using System.Runtime.CompilerServices;
using Flume.Engine;
using Flume.Engine.Animation;
using Flume.Engine.Effects;
using Flume.Engine.Physics;
using Flume.Engine.Rendering;
using Flume.Engine.Splines;
using Flume.Game.Track;
using Shape = Flume.Game.Data.ObstacleTemplateData.Shape;
using Flume.Game.Art;
using Flume.Game.Data;

namespace Flume.Game.Scenes;

/// <summary>
/// Builds the obstacles' part of the scene from data/obstacles.json: the placement manager with its evaluation
/// follower, a template for every obstacle and trampoline (filed in the left, centre and right lists by their data),
/// and the booster template the track manager's timer spawns. Every template root carries the tag the reset destroys.
/// </summary>
public static class ObstacleContent
{
    /// <summary>The obstacles' level data file.</summary>
    public const string FileName = "obstacles.json";

    /// <summary>Tag of every obstacle and trampoline root.</summary>
    public const string ObstacleContainerTag = "obstacleContainer";

    /// <summary>Tag of the booster root.</summary>
    public const string BoosterContainerTag = "BoosterContainer";

    /// <summary>Tag of an obstacle's contact volumes.</summary>
    public const string ObstacleTag = "obstacle";

    /// <summary>Tag of the booster's trigger volume.</summary>
    public const string BoosterTag = "booster";

    private const string BoosterArrowsMesh = "BoosterArrows";
    private static readonly Color BoosterRimColor = new(0.04f, 0.05f, 0.09f);

    /// <summary>Name of the booster template.</summary>
    public const string BoosterTemplateName = "Booster";

    private static readonly ConditionalWeakTable<ObstacleData, Dictionary<string, Mesh>> MeshCache = new();

    /// <summary>Reads and checks data/obstacles.json (throws <see cref="LevelDataException"/>).</summary>
    public static ObstacleData ReadData(LevelData data) => data.Get<ObstacleData>(FileName);

    /// <summary>Creates the obstacle manager and the templates; runs inside the scene build, after the track's content.</summary>
    public static void Build(GameSceneContext ctx)
    {
        var track = TrackContent.ReadData(ctx.Data);
        int tubeMask = LayerMask.Of(track.tube.layer);
        int sensorLayer = BotContent.ReadData(ctx.Data).sensors.layer;
        var manager = BuildObstacles(ctx.World, ReadData(ctx.Data), tubeMask, sensorLayer, ctx.Managers.Transform, out var booster);
        ctx.GameManager.obstacleTrampManager = manager;
        if (ctx.GameManager.sceneManager.Exists()) ctx.GameManager.sceneManager.BoosterTemplate = booster;
    }

    /// <summary>
    /// The obstacles on their own (also for tests): registers every template, and creates the manager under
    /// <paramref name="parent"/> with its lists filled. <paramref name="tubeLayerMask"/> is what the seating rays hit;
    /// the trampolines' bot hints are seen by colliders on <paramref name="botSensorLayer"/> only.
    /// </summary>
    public static ObstacleTrampManager BuildObstacles(World world, ObstacleData data, int tubeLayerMask, int botSensorLayer, Transform? parent, out Template booster)
    {
        for (int layer = 0; layer < 32; layer++)
            world.Physics.IgnoreLayerCollision(data.trampolineBotHintLayer, layer, layer != botSensorLayer);
        var meshes = MeshCache.GetValue(data, static d => BuildMeshes(d));
        var material = new Material("obstacle");
        // The pad is lit like the wall; its arrows are unlit so they read the same on every tube colour.
        var padMaterial = new Material("booster");
        var arrowMaterial = new Material("boosterArrows") { Unlit = true };

        var managerObject = world.CreateObject("ObstacleTrampManager", parent);
        var manager = managerObject.AddComponent<ObstacleTrampManager>();
        var followerObject = world.CreateObject("FollowerGO", managerObject.Transform);
        manager.splineFollower = followerObject.AddComponent<SplineFollower>();
        manager.FollowerGO = followerObject;
        manager.layerMask = tubeLayerMask;
        manager.ObstaclesDeltaDistance = data.ObstaclesDeltaDistance;
        manager.TrampolineLandingCheckSpeed = data.TrampolineLandingCheckSpeed;
        manager.TrampolineKeepShare = data.TrampolineKeepShare;
        manager.TrampolineBotsAvoidShare = data.TrampolineBotsAvoidShare;

        var left = new List<Template>();
        var center = new List<Template>();
        var right = new List<Template>();
        foreach (var o in data.obstacles)
        {
            var template = new Template(o.name, w => BuildObstacle(w, o, meshes[o.name], material, data.breakEffect, data.trampolineBotHintLayer,
                data.obstacleLayer, data.nearCameraFade));
            world.RegisterTemplate(template);
            (o.obstaclePos switch
            {
                ObstacleController.ObstaclePos.Left => left,
                ObstacleController.ObstaclePos.Center => center,
                _ => right,
            }).Add(template);
        }
        manager.LeftObstacles = left.ToArray();
        manager.CenterObstacles = center.ToArray();
        manager.RightObstacles = right.ToArray();

        booster = new Template(BoosterTemplateName, w => BuildBooster(w, data.booster, meshes[BoosterTemplateName], meshes[BoosterArrowsMesh],
            padMaterial, arrowMaterial, tubeLayerMask, data.nearCameraFade));
        world.RegisterTemplate(booster);
        return manager;
    }

    // ---- templates ----

    // Root (tag, controller) → Visual, Volume (tag "obstacle", or the trampoline's pad volume), BreakParticles (hidden).
    private static GameObject BuildObstacle(World world, ObstacleTemplateData o, Mesh mesh, Material material, BreakEffectData effect, int botHintLayer,
        int obstacleLayer, Vector2 nearFade)
    {
        var root = world.CreateObject(o.name);
        root.Tag = ObstacleContainerTag;
        var controller = root.AddComponent<ObstacleController>();
        controller.obstaclePos = o.obstaclePos;
        controller.minMaxAngle = o.minMaxAngle;

        var visual = world.CreateObject("Visual", root.Transform);
        var renderer = visual.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        renderer.NearFade = nearFade;
        controller.VisualContainer = visual;

        var volumeObject = world.CreateObject("Volume", root.Transform);
        var box = volumeObject.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        if (o.shape == Shape.Trampoline)
        {
            // A flat pad: the volume reaches up to the racers riding over it.
            volumeObject.Tag = TrampolineController.TrampolineTag;
            box.Size = new Vector3(o.size, 1.4f, o.size);
            box.Center = new Vector3(0f, 0.7f, 0f);
            var pad = visual.AddComponent<Animator>();
            pad.Controller = TrampolineAnimation;
            pad.PoseOnly = true; // it squashes the drawn pad only; the volumes hang off the root
            var trampoline = volumeObject.AddComponent<TrampolineController>();
            trampoline.JumpUpSpeed = o.JumpUpSpeed;
            trampoline.JumpForwardK = o.JumpForwardK;
            trampoline.animator = pad;
            // What the bots' sensors take for an obstacle: the pad's footprint, as tall as a barrel. Off until the
            // pad is placed and drawn as one the bots steer round.
            var hint = world.CreateObject("BotHint", root.Transform);
            hint.Tag = ObstacleTag;
            hint.Layer = botHintLayer;
            var hintBox = hint.AddComponent<BoxCollider>();
            hintBox.IsTrigger = true;
            hintBox.Size = new Vector3(o.size * 2f, 1.8f, o.size * 2f);
            hintBox.Center = new Vector3(0f, 0.9f, 0f);
            hint.SetActive(false);
            trampoline.BotHint = hint;
        }
        else
        {
            volumeObject.Tag = ObstacleTag;
            volumeObject.Layer = obstacleLayer;
            float width = o.shape == Shape.Block ? o.size * 1.3f : o.size * 0.75f;
            box.Size = new Vector3(width, o.size, width);
            box.Center = new Vector3(0f, o.size * 0.5f, 0f);
        }
        controller.boxColliders = new[] { box };

        var breakObject = world.CreateObject("BreakParticles", root.Transform);
        breakObject.Transform.LocalPosition = new Vector3(0f, o.size * 0.4f, 0f);
        breakObject.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f); // particles leave along the wall's normal
        var burst = breakObject.AddComponent<ParticleSystem>();
        burst.Looping = false;
        burst.Duration = effect.lifetime;
        burst.StartLifetime = new FloatRange(effect.lifetime * 0.6f, effect.lifetime);
        burst.StartSpeed = new FloatRange(effect.speed * 0.5f, effect.speed);
        burst.StartSize = new FloatRange(effect.size * 0.6f, effect.size);
        burst.StartColor = o.shape == Shape.Trampoline ? o.color : effect.color;
        burst.GravityModifier = 1.2f;
        burst.ShapeAngle = 70f;
        burst.ShapeRadius = o.size * 0.3f;
        burst.MaxParticles = effect.count;
        burst.Emission.RateOverTime = 0f;
        burst.Emission.Bursts.Add(new ParticleBurst(0f, effect.count));
        burst.AlphaOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        breakObject.SetActive(false);
        controller.BreakParticles = breakObject;
        return root;
    }

    // Root (tag "BoosterContainer", controller, path follower) → FollowerGO (spline follower), ControlGO,
    // BoosterVisual (pad, animator) → Volume (tag "booster"): the controller is the volume's grandparent.
    private static GameObject BuildBooster(World world, BoosterData b, Mesh mesh, Mesh arrowsMesh, Material material, Material arrowMaterial,
        int tubeLayerMask, Vector2 nearFade)
    {
        var root = world.CreateObject(BoosterTemplateName);
        root.Tag = BoosterContainerTag;
        var controller = root.AddComponent<BoosterController>();
        var path = root.AddComponent<PathFollower>();

        var followerObject = world.CreateObject("FollowerGO", root.Transform);
        path.splineFollower = followerObject.AddComponent<SplineFollower>();
        var control = world.CreateObject("ControlGO", root.Transform);
        var visual = world.CreateObject("BoosterVisual", root.Transform);
        var pad = world.CreateObject("Pad", visual.Transform);
        var renderer = pad.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        renderer.NearFade = nearFade;
        var arrows = world.CreateObject("Arrows", pad.Transform);
        var arrowsRenderer = arrows.AddComponent<MeshRenderer>();
        arrowsRenderer.Mesh = arrowsMesh;
        arrowsRenderer.Material = arrowMaterial;
        arrowsRenderer.NearFade = nearFade;
        var animator = visual.AddComponent<Animator>();
        animator.Controller = BoosterAnimation;
        animator.PoseOnly = true; // it swells the drawn pad only; the volume is the pad's sibling

        var volumeObject = world.CreateObject("Volume", visual.Transform);
        volumeObject.Tag = BoosterTag;
        var box = volumeObject.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(b.width, 1.6f, b.length);
        box.Center = new Vector3(0f, 0.8f, 0f);

        controller.pathFollower = path;
        controller.FollowerGO = followerObject;
        controller.ControlGO = control;
        controller.BoosterVisual = visual;
        controller.SpawnDistanceFromPlayer = b.SpawnDistanceFromPlayer;
        controller.BoosterSpeedLessFromPlayer = b.BoosterSpeedLessFromPlayer;
        controller.BoosterMaxAngle = b.BoosterMaxAngle;
        controller.layerMask = tubeLayerMask;
        controller.animator = animator;
        return root;
    }

    // ---- animations ----

    /// <summary>The booster: a slow pulse of the pad, and "Boost", a quick swell and flash back to the pulse.</summary>
    internal static readonly AnimatorController BoosterAnimation = MakeBoosterAnimation();

    /// <summary>The trampoline pad: at rest, and "Bounce", a squash and spring back.</summary>
    internal static readonly AnimatorController TrampolineAnimation = MakeTrampolineAnimation();

    private static AnimatorController MakeBoosterAnimation()
    {
        var c = new AnimatorController("booster");
        c.AddState("Idle", 0.8f, loop: true).Clip = new AnimationClip()
            .Add("Pad", AnimatedProperty.Scale, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.4f, 1.08f), new Keyframe(0.8f, 1f)));
        c.AddState(BoosterController.BoostState, 0.45f).Clip = new AnimationClip()
            .Add("Pad", AnimatedProperty.Scale, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.12f, 1.6f), new Keyframe(0.45f, 1f)))
            .Add("Pad", AnimatedProperty.LocalPositionY, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.12f, 0.35f), new Keyframe(0.45f, 0f)));
        c.AddTransition(BoosterController.BoostState, "Idle").AfterExitTime(1f);
        return c;
    }

    private static AnimatorController MakeTrampolineAnimation()
    {
        var c = new AnimatorController("trampoline");
        c.AddState("Idle", 1f, loop: true).Clip = new AnimationClip()
            .Add("", AnimatedProperty.ScaleY, AnimationCurve.Constant(0f, 1f, 1f));
        c.AddState(TrampolineController.BounceState, 0.5f).Clip = new AnimationClip()
            .Add("", AnimatedProperty.ScaleY, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.08f, 0.45f), new Keyframe(0.22f, 1.35f),
                new Keyframe(0.36f, 0.9f), new Keyframe(0.5f, 1f)));
        c.AddTransition(TrampolineController.BounceState, "Idle").AfterExitTime(1f);
        return c;
    }

    // ---- meshes ----

    private static Dictionary<string, Mesh> BuildMeshes(ObstacleData data)
    {
        var meshes = new Dictionary<string, Mesh>(StringComparer.Ordinal);
        var kit = new SceneryMeshBuilder();
        foreach (var o in data.obstacles)
        {
            kit.Clear();
            AddObstacle(kit, o);
            meshes[o.name] = kit.ToMesh(o.name);
        }
        kit.Clear();
        AddBooster(kit, data.booster);
        meshes[BoosterTemplateName] = kit.ToMesh(BoosterTemplateName);
        kit.Clear();
        AddBoosterArrows(kit, data.booster);
        meshes[BoosterArrowsMesh] = kit.ToMesh(BoosterArrowsMesh);
        return meshes;
    }

    // Each stands on its local origin (the wall) with its up along the wall's normal.
    private static void AddObstacle(SceneryMeshBuilder kit, ObstacleTemplateData o)
    {
        float s = o.size;
        Color a = o.color, b = o.stripeColor;
        switch (o.shape)
        {
            case Shape.Barrel:
            {
                float r = s * 0.36f;
                const int bands = 4;
                for (int i = 0; i < bands; i++)
                {
                    float y0 = s * i / bands, y1 = s * (i + 1) / bands;
                    float bulge = 1f + 0.12f * MathF.Sin(MathF.PI * (i + 0.5f) / bands);
                    kit.Cylinder(new Vector3(0f, y0, 0f), r * bulge, r * bulge, y1 - y0, 10, i % 2 == 0 ? a : b, b, capTop: i == bands - 1);
                }
                break;
            }
            case Shape.Cone:
                kit.Cylinder(Vector3.Zero, s * 0.42f, s * 0.42f, s * 0.08f, 10, b);
                kit.Cylinder(new Vector3(0f, s * 0.08f, 0f), s * 0.34f, s * 0.18f, s * 0.45f, 10, a, capTop: false);
                kit.Cylinder(new Vector3(0f, s * 0.53f, 0f), s * 0.18f, s * 0.16f, s * 0.1f, 10, b, capTop: false);
                kit.Cylinder(new Vector3(0f, s * 0.63f, 0f), s * 0.16f, 0f, s * 0.37f, 10, a);
                break;
            case Shape.Block:
                kit.Box(new Vector3(0f, s * 0.4f, 0f), new Vector3(s * 1.3f, s * 0.8f, s * 0.6f), a, b);
                kit.Box(new Vector3(0f, s * 0.9f, 0f), new Vector3(s * 1.1f, s * 0.2f, s * 0.5f), b);
                for (int i = -1; i <= 1; i += 2)
                    kit.Cylinder(new Vector3(i * s * 0.65f, 0f, 0f), s * 0.18f, s * 0.18f, s, 8, b);
                break;
            case Shape.Ball:
                kit.Sphere(new Vector3(0f, s * 0.5f, 0f), new Vector3(s * 0.5f), 6, 10, a);
                kit.Sphere(new Vector3(0f, s * 0.5f, 0f), new Vector3(s * 0.51f, s * 0.2f, s * 0.51f), 2, 10, b);
                break;
            case Shape.Trampoline:
            {
                float r = s * 0.5f;
                for (int i = 0; i < 4; i++)
                {
                    float angle = MathF.Tau * (i + 0.5f) / 4f;
                    kit.Cylinder(new Vector3(MathF.Cos(angle) * r * 0.8f, 0f, MathF.Sin(angle) * r * 0.8f), 0.07f, 0.07f, 0.35f, 5, new Color(0.25f, 0.25f, 0.3f));
                }
                kit.Torus(new Vector3(0f, 0.38f, 0f), r * 0.85f, r * 0.15f, 14, 5, a, b);
                kit.Disc(new Vector3(0f, 0.36f, 0f), r * 0.75f, 14, new Color(0.12f, 0.12f, 0.16f));
                break;
            }
        }
    }

    // A flat pad on a curved wall: its edges sink into the wall and the water sheet, so it stands this high
    // (metres above the seat) to clear the sheet across its whole width.
    private const float BoosterPadTop = 0.34f;
    private const float BoosterRim = 0.15f;

    // A dark backing plate a little wider than the pad, so the pad has an outline on light tubes.
    private static void AddBooster(SceneryMeshBuilder kit, BoosterData b)
    {
        float w = b.width, l = b.length;
        float rimTop = BoosterPadTop - 0.04f;
        kit.Box(new Vector3(0f, rimTop * 0.5f, 0f), new Vector3(w + 2f * BoosterRim, rimTop, l + 2f * BoosterRim), BoosterRimColor);
        kit.Box(new Vector3(0f, BoosterPadTop * 0.5f, 0f), new Vector3(w, BoosterPadTop, l), b.color);
    }

    // Three chevrons pointing along the track (+z), just above the pad (their own unlit mesh).
    private static void AddBoosterArrows(SceneryMeshBuilder kit, BoosterData b)
    {
        float w = b.width, l = b.length;
        float y = BoosterPadTop + 0.02f;
        for (int i = 0; i < 3; i++)
        {
            float z = -l * 0.32f + i * l * 0.3f;
            Vector3 tip = new(0f, y, z + l * 0.14f);
            Vector3 lw = new(-w * 0.38f, y, z - l * 0.08f), rw = new(w * 0.38f, y, z - l * 0.08f);
            Vector3 lin = new(-w * 0.38f, y, z - l * 0.18f), rin = new(w * 0.38f, y, z - l * 0.18f);
            Vector3 notch = new(0f, y, z + l * 0.04f);
            kit.Quad(lin, lw, tip, notch, b.arrowColor, Mathx.Up);
            kit.Quad(notch, tip, rw, rin, b.arrowColor, Mathx.Up);
        }
    }
}
