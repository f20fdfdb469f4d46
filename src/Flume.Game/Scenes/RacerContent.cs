using System.Numerics;
using Flume.Engine;
using Flume.Engine.Effects;
using Flume.Engine.Physics;
using Flume.Engine.Rendering;
using Flume.Game.PhysicsAndBots;
using Flume.Game.Racers;
using Flume.Game.Data;

namespace Flume.Game.Scenes;

/// <summary>
/// Builds the racers from data/racer.json: the player's racer in the scene (with its <see cref="PlayerController"/>)
/// and, through <see cref="BuildRacer"/>, the racer part every bot template reuses: the four-frame rig, the path
/// follower, the body with its contact sphere and effects, and a simple rounded figure in the racer's colour.
/// </summary>
public static class RacerContent
{
    /// <summary>The racers' level data file.</summary>
    public const string FileName = "racer.json";

    /// <summary>Reads and checks data/racer.json (throws <see cref="LevelDataException"/>).</summary>
    public static RacerData ReadData(LevelData data) => data.Get<RacerData>(FileName);

    /// <summary>Creates the player's racer and puts its controller in the registry; runs inside the scene build.</summary>
    public static void Build(GameSceneContext ctx)
    {
        var data = ReadData(ctx.Data);
        float searchStep = TrackContent.ReadData(ctx.Data).deltaPosToMove;
        ctx.GameManager.playerController = BuildPlayer(ctx.World, data, searchStep);
    }

    /// <summary>The player's racer at the scene origin, with its controller's tuning from <paramref name="data"/>.</summary>
    public static PlayerController BuildPlayer(World world, RacerData data, float searchStep, Transform? parent = null)
    {
        world.BeginBuild();
        try
        {
            var racer = BuildRacer(world, "Player", data.player, data.playerColor, data, searchStep, parent, data.playerRingColor);
            var player = racer.GameObject.AddComponent<PlayerController>();
            player.characterController = racer;
            var control = data.playerControl;
            player.Sensitivity = control.Sensitivity;
            player.Speed = control.Speed;
            player.ControlBringToCenterSpeed = control.ControlBringToCenterSpeed;
            player.ControlBringToCenterReaction = control.ControlBringToCenterReaction;
            // Only the player's racer ever runs a fever.
            racer.FeverTrail = BuildFeverTrail(world, racer.charRigidContainer);
            racer.EnterFeverParticles = BuildEnterFeverParticles(world, racer.charRigidContainer);
            return player;
        }
        finally
        {
            world.EndBuild();
        }
    }

    /// <summary>
    /// One racer's object tree (its components wake when the surrounding build ends; outside a build at once):
    /// the root with <see cref="CharController"/>, the follower frame with the spline and path followers, the control
    /// frame, the body (kinematic rigid body, trigger sphere tagged "character", <see cref="CharRigidController"/>,
    /// bump trail, spark and pool effects) and the visual container holding the figure painted in
    /// <paramref name="color"/> on a ring of <paramref name="ringColor"/> (the bots' ring colour when not given).
    /// <paramref name="searchStep"/> is the follower's nearest-point search step, units.
    /// Add the driver (player or bot controller) to the returned racer's object.
    /// </summary>
    public static CharController BuildRacer(World world, string name, RacerTuning tuning, Color color, RacerData looks, float searchStep,
        Transform? parent = null, Color? ringColor = null)
    {
        world.BeginBuild();
        try
        {
            var root = world.CreateObject(name, parent);

            var followerObject = world.CreateObject("Follower", root.Transform);
            var spline = followerObject.AddComponent<Engine.Splines.SplineFollower>();
            var follower = followerObject.AddComponent<Track.PathFollower>();
            follower.splineFollower = spline;
            follower.deltaPosToMove = searchStep;

            var control = world.CreateObject("Control", root.Transform);

            var bodyObject = world.CreateObject("Body", root.Transform);
            bodyObject.Tag = CharRigidController.CharacterTag;
            bodyObject.Layer = tuning.bodyLayer;
            var rb = bodyObject.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            rb.UseGravity = tuning.bodyUsesEngineGravity;
            var sphere = bodyObject.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            sphere.Radius = tuning.sphereRadius;
            var rigid = bodyObject.AddComponent<CharRigidController>();
            rigid.rb = rb;
            rigid.sphereCollider = sphere;
            rigid.AirControlSensitivity = tuning.AirControlSensitivity;
            rigid.trampJumpSensitivity = tuning.trampJumpSensitivity;
            rigid.GravityForce = tuning.GravityForce;
            rigid.ForwardSpeed = tuning.ForwardSpeed;
            BuildBodyEffects(world, bodyObject.Transform, rigid);

            var visual = world.CreateObject("Visual", bodyObject.Transform);
            var figure = BuildFigure(world, visual.Transform, color, ringColor ?? looks.ringColor, looks);

            var racer = root.AddComponent<CharController>();
            racer.pathFollower = follower;
            follower.charController = racer;
            racer.charRigidController = rigid;
            racer.FollowerGO = followerObject.Transform;
            racer.CharControlGO = control.Transform;
            racer.charRigidContainer = bodyObject.Transform;
            racer.CharVisualContainer = visual.Transform;
            racer.rb = rb;
            racer.FollowSpeed = tuning.FollowSpeed;
            racer.MaxControlRotation = tuning.MaxControlRotation;
            racer.maxdeltaRotForJumping = tuning.maxdeltaRotForJumping;
            racer.ControlDelay = tuning.ControlDelay;
            racer.TrampolineMaxSideSpeed = tuning.trampolineMaxSideSpeed;
            racer.layerMask = Mask(tuning.layerMask);
            racer.boosterTrails = BuildBoosterTrails(world, bodyObject.Transform);
            rigid.charController = racer;
            figure.characterController = racer;
            return racer;
        }
        finally
        {
            world.EndBuild();
        }
    }

    private static int Mask(List<int> layers)
    {
        int mask = 0;
        foreach (int layer in layers) mask |= 1 << layer;
        return mask;
    }

    // ---- effects ----

    private static void BuildBodyEffects(World world, Transform body, CharRigidController rigid)
    {
        var trail = body.GameObject.AddComponent<ParticleSystem>();
        trail.Emission.RateOverTime = 0f;
        trail.Emission.RateOverDistance = 0f;
        trail.StartLifetime = new FloatRange(0.3f, 0.6f);
        trail.StartSpeed = new FloatRange(0.2f, 0.8f);
        trail.StartSize = new FloatRange(0.15f, 0.3f);
        trail.StartColor = new Color(1f, 1f, 1f, 0.8f);
        trail.ShapeAngle = 60f;
        trail.MaxParticles = 64;
        rigid.bumpParticle = trail;

        var sparkContainer = world.CreateObject("BumpSpark", body);
        var spark = world.CreateObject("Spark", sparkContainer.Transform);
        var sparks = Burst(spark, new Color(1f, 0.9f, 0.3f), 14, 4f, 0.25f);
        sparks.ShapeAngle = 180f;
        spark.SetActive(false);
        rigid.BumpSparkContainer = sparkContainer.Transform;
        rigid.bumpSpark = spark;

        var splash = world.CreateObject("PoolSplash", body);
        splash.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        Burst(splash, new Color(0.85f, 0.95f, 1f, 0.9f), 30, 6f, 0.4f).GravityModifier = 1f;
        splash.SetActive(false);
        rigid.PoolWaterEffects = splash;

        var surfaced = world.CreateObject("PoolSurfaced", body);
        surfaced.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        Burst(surfaced, new Color(1f, 1f, 1f, 0.8f), 16, 3f, 0.3f).GravityModifier = 0.6f;
        surfaced.SetActive(false);
        rigid.PoolWaterExitEffects = surfaced;
    }

    private static ParticleSystem Burst(GameObject go, Color color, int count, float speed, float size)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.Emission.RateOverTime = 0f;
        ps.Emission.Bursts.Add(new ParticleBurst(0f, count));
        ps.Looping = false;
        ps.Duration = 1f;
        ps.StartLifetime = new FloatRange(0.3f, 0.7f);
        ps.StartSpeed = new FloatRange(speed * 0.5f, speed);
        ps.StartSize = new FloatRange(size * 0.6f, size);
        ps.StartColor = color;
        ps.MaxParticles = count;
        return ps;
    }

    private static GameObject BuildBoosterTrails(World world, Transform body)
    {
        var go = world.CreateObject("BoosterTrails", body);
        go.Transform.LocalPosition = new Vector3(0f, 0.4f, -0.5f);
        go.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Emission.RateOverTime = 30f;
        ps.Emission.RateOverDistance = 2f;
        ps.StartLifetime = new FloatRange(0.3f, 0.5f);
        ps.StartSpeed = new FloatRange(1f, 2f);
        ps.StartSize = new FloatRange(0.2f, 0.35f);
        ps.StartColor = new Color(0.4f, 0.95f, 1f, 0.85f);
        ps.ShapeAngle = 15f;
        ps.MaxParticles = 64;
        go.SetActive(false);
        return go;
    }

    // A ribbon of warm sparks left behind the floating racer, by distance so it thins when slow.
    private static GameObject BuildFeverTrail(World world, Transform body)
    {
        var go = world.CreateObject("FeverTrail", body);
        go.Transform.LocalPosition = new Vector3(0f, 0.5f, -0.4f);
        go.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Emission.RateOverTime = 40f;
        ps.Emission.RateOverDistance = 3f;
        ps.StartLifetime = new FloatRange(0.5f, 0.9f);
        ps.StartSpeed = new FloatRange(0.5f, 1.5f);
        ps.StartSize = new FloatRange(0.25f, 0.45f);
        ps.StartColor = new Color(1f, 0.55f, 0.85f, 0.9f);
        ps.ShapeAngle = 25f;
        ps.MaxParticles = 128;
        go.SetActive(false);
        return go;
    }

    // A ring of sparks thrown out as the racer rises into the fever.
    private static GameObject BuildEnterFeverParticles(World world, Transform body)
    {
        var go = world.CreateObject("EnterFeverParticles", body);
        go.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
        go.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        var ps = Burst(go, new Color(1f, 0.85f, 0.3f, 0.95f), 40, 7f, 0.35f);
        ps.ShapeAngle = 80f;
        ps.GravityModifier = 0.3f;
        go.SetActive(false);
        return go;
    }

    // ---- the figure: a rider sitting on a ring, leaning back a little ----

    private static RacerFigure BuildFigure(World world, Transform visual, Color color, Color ringColor, RacerData looks)
    {
        var figureObject = world.CreateObject("Figure", visual);
        var figure = figureObject.AddComponent<RacerFigure>();
        figure.maxLean = looks.figureMaxLean;
        figure.flightTilt = looks.figureFlightTilt;

        var body = Part(world, figureObject.Transform, "Rider", FigureMeshes.Rider, new Material("racer") { Color = color });
        Part(world, figureObject.Transform, "Ring", FigureMeshes.Ring, new Material("racer ring") { Color = ringColor });
        var head = Part(world, figureObject.Transform, "Head", FigureMeshes.Head, new Material("racer head") { Color = looks.headColor });
        head.Transform.LocalPosition = FigureMeshes.HeadCentre;
        // Goggles on the front of the head show which way the rider faces.
        var goggles = Part(world, head.Transform, "Goggles", FigureMeshes.Head, new Material("racer goggles") { Color = looks.gogglesColor });
        goggles.Transform.LocalPosition = new Vector3(0f, 0.04f, FigureMeshes.HeadRadius * 0.45f);
        goggles.Transform.LocalScale = new Vector3(0.95f, 0.38f, 0.62f);
        figure.colouredParts = new[] { body };
        return figure;
    }

    private static MeshRenderer Part(World world, Transform parent, string name, Mesh mesh, Material material)
    {
        var r = world.CreateObject(name, parent).AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    // Shared by every racer of every world: plain data.
    private static class FigureMeshes
    {
        private const float LeanBack = 12f * Mathx.Deg2Rad;
        private static readonly Vector3 SpineBase = new(0f, 0.3f, 0f);
        private static readonly Vector3 SpineUp = new(0f, MathF.Cos(LeanBack), -MathF.Sin(LeanBack));
        private const float SpineLength = 0.5f, TorsoRadius = 0.27f;
        public const float HeadRadius = 0.26f;

        public static readonly Vector3 HeadCentre = SpineBase + SpineUp * (SpineLength + TorsoRadius + HeadRadius * 0.8f);
        public static readonly Mesh Rider = Capsule("racer rider", SpineBase, SpineUp, SpineLength, TorsoRadius);
        public static readonly Mesh Head = Sphere("racer head", HeadRadius);
        public static readonly Mesh Ring = Torus("racer ring", 0.5f, 0.17f, 0.17f);

        private static Mesh Sphere(string name, float r)
            => Grid(name, 10, 6, (u, v) =>
            {
                float lon = u * MathF.Tau, lat = (v - 0.5f) * MathF.PI;
                var n = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
                return (n * r, n);
            });

        // A sphere split at its equator with the two halves SpineLength apart along the spine.
        private static Mesh Capsule(string name, Vector3 basePoint, Vector3 axis, float length, float r)
        {
            Vector3 side = Vector3.UnitX, front = Vector3.Normalize(Vector3.Cross(side, axis));
            return Grid(name, 10, 8, (u, v) =>
            {
                float lon = u * MathF.Tau, lat = (v - 0.5f) * MathF.PI;
                Vector3 n = side * (MathF.Cos(lat) * MathF.Cos(lon)) + front * (MathF.Cos(lat) * MathF.Sin(lon)) + axis * MathF.Sin(lat);
                Vector3 centre = basePoint + axis * (TorsoRadius + (v >= 0.5f ? length : 0f));
                return (centre + n * r, n);
            });
        }

        private static Mesh Torus(string name, float major, float minor, float height)
            => Grid(name, 14, 6, (u, v) =>
            {
                float a = u * MathF.Tau, b = v * MathF.Tau;
                var radial = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                Vector3 n = radial * MathF.Cos(b) + Vector3.UnitY * MathF.Sin(b);
                return (radial * major + n * minor + Vector3.UnitY * height, n);
            });

        // A (columns × rows) grid of quads over u, v in [0, 1], each triangle wound to face along its outward normal.
        private static Mesh Grid(string name, int columns, int rows, Func<float, float, (Vector3 p, Vector3 n)> surface)
        {
            int stride = columns + 1;
            var vertices = new Vector3[stride * (rows + 1)];
            var normals = new Vector3[vertices.Length];
            for (int j = 0; j <= rows; j++)
            {
                for (int i = 0; i <= columns; i++)
                {
                    var (p, n) = surface(i / (float)columns, j / (float)rows);
                    vertices[j * stride + i] = p;
                    normals[j * stride + i] = Vector3.Normalize(n);
                }
            }
            var triangles = new List<int>(columns * rows * 6);
            for (int j = 0; j < rows; j++)
            {
                for (int i = 0; i < columns; i++)
                {
                    int a = j * stride + i, b = a + 1, c = a + stride + 1, d = a + stride;
                    AddTriangle(triangles, vertices, normals, a, b, c);
                    AddTriangle(triangles, vertices, normals, a, c, d);
                }
            }
            return new Mesh(name) { Vertices = vertices, Normals = normals, Triangles = triangles.ToArray() };
        }

        // Front faces are clockwise seen from outside: the face normal Cross(b − a, c − a) must point outwards.
        private static void AddTriangle(List<int> triangles, Vector3[] v, Vector3[] n, int a, int b, int c)
        {
            Vector3 face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            if (face.LengthSquared() < 1e-14f) return;
            if (Vector3.Dot(face, n[a] + n[b] + n[c]) < 0f) (b, c) = (c, b);
            triangles.Add(a);
            triangles.Add(b);
            triangles.Add(c);
        }
    }
}
