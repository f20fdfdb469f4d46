using System.Numerics;
using Flume.Engine;
using Flume.Engine.Effects;
using Flume.Engine.Physics;
using Flume.Engine.Rendering;
using Flume.Engine.Animation;
using Flume.Game.Art;
using Flume.Game.PhysicsAndBots;
using Flume.Game.Racers;
using Flume.Game.Data;

namespace Flume.Game.Scenes;

/// <summary>
/// Builds the racers from data/racer.json: the player's racer in the scene (with its <see cref="PlayerController"/>)
/// and, through <see cref="BuildRacer"/>, the racer part every bot template reuses: the four-frame rig, the path
/// follower, the body with its contact sphere and effects, and the look (the skin model's container, colour sets and
/// effects; the skin itself is chosen when the race is set up). The player also gets its glider.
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
            var racer = BuildRacer(world, "Player", data.player, data, searchStep, parent);
            racer.gliderController = BuildGlider(world, racer.charRigidContainer);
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
    /// bump trail, spark and pool effects), the visual container where the skin model is created, and the
    /// <see cref="CharVisualController"/> with the colour sets and the racer's speed and acceleration effects.
    /// <paramref name="searchStep"/> is the follower's nearest-point search step, units.
    /// Add the driver (player or bot controller) to the returned racer's object.
    /// </summary>
    public static CharController BuildRacer(World world, string name, RacerTuning tuning, RacerData looks, float searchStep,
        Transform? parent = null)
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
            racer.charVisualController = BuildVisuals(world, root, bodyObject.Transform, visual.Transform, racer, looks);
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
        rigid.bumpParticle = Stream(body.GameObject.AddComponent<ParticleSystem>(), new Color(1f, 1f, 1f, 0.8f), perSecond: 0f,
            perMetre: 0f, lifetime: new FloatRange(0.3f, 0.6f), speed: new FloatRange(0.2f, 0.8f), size: new FloatRange(0.15f, 0.3f),
            spread: 60f, max: 64);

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

    private static GameObject BuildBoosterTrails(World world, Transform body) =>
        Trail(world, body, "BoosterTrails", new Vector3(0f, 0.4f, -0.5f), new Color(0.4f, 0.95f, 1f, 0.85f),
            perSecond: 30f, perMetre: 2f, lifetime: new FloatRange(0.3f, 0.5f), speed: new FloatRange(1f, 2f),
            size: new FloatRange(0.2f, 0.35f), spread: 15f, max: 64);

    // A ribbon of warm sparks left behind the floating racer, by distance so it thins when slow.
    private static GameObject BuildFeverTrail(World world, Transform body) =>
        Trail(world, body, "FeverTrail", new Vector3(0f, 0.5f, -0.4f), new Color(1f, 0.55f, 0.85f, 0.9f),
            perSecond: 40f, perMetre: 3f, lifetime: new FloatRange(0.5f, 0.9f), speed: new FloatRange(0.5f, 1.5f),
            size: new FloatRange(0.25f, 0.45f), spread: 25f, max: 128);

    // A stream of particles thrown backwards off the body (spread: the cone's half-angle in degrees), off until
    // its state turns it on.
    private static GameObject Trail(World world, Transform body, string name, Vector3 at, Color color, float perSecond,
        float perMetre, FloatRange lifetime, FloatRange speed, FloatRange size, float spread, int max)
    {
        var go = world.CreateObject(name, body);
        go.Transform.LocalPosition = at;
        go.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        Stream(go.AddComponent<ParticleSystem>(), color, perSecond, perMetre, lifetime, speed, size, spread, max);
        go.SetActive(false);
        return go;
    }

    // The look of a steadily emitting system: rates per second and per metre moved, ranges for the new particles.
    private static ParticleSystem Stream(ParticleSystem ps, Color color, float perSecond, float perMetre, FloatRange lifetime,
        FloatRange speed, FloatRange size, float spread, int max)
    {
        ps.Emission.RateOverTime = perSecond;
        ps.Emission.RateOverDistance = perMetre;
        ps.StartLifetime = lifetime;
        ps.StartSpeed = speed;
        ps.StartSize = size;
        ps.StartColor = color;
        ps.ShapeAngle = spread;
        ps.MaxParticles = max;
        return ps;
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

    // ---- the look: the skin model's container, the colour sets, the racer's own effects ----

    // The effects hang on the body, not in the container: its first child is the skin model that every skin change replaces.
    private static CharVisualController BuildVisuals(World world, GameObject root, Transform body, Transform visual, CharController racer, RacerData looks)
    {
        var container = visual.GameObject.AddComponent<CharacterVisualContainer>();
        var controller = root.AddComponent<CharVisualController>();
        var sets = SkinColorSets.For(looks.visuals);
        controller.charController = racer;
        controller.characterVisualContainer = container;
        controller.PlayerMaterials = sets.Player;
        controller.BotMaterials = sets.Bots;
        container.charVisualController = controller;

        // Spray thrown up behind the ring as it slides, by distance travelled.
        var spray = world.CreateObject("CharSpeedParticles", body);
        spray.Transform.LocalPosition = new Vector3(0f, 0.1f, -0.45f);
        spray.Transform.LocalEulerAngles = new Vector3(-35f, 180f, 0f);
        Stream(spray.AddComponent<ParticleSystem>(), new Color(0.9f, 0.97f, 1f, 0.75f), perSecond: 0f, perMetre: 1.2f,
            lifetime: new FloatRange(0.25f, 0.45f), speed: new FloatRange(1f, 2.2f), size: new FloatRange(0.12f, 0.22f),
            spread: 35f, max: 24).GravityModifier = 0.6f;
        controller.CharSpeedParticles = spray;

        // A bright rush round the rider while a booster pushes (shown by the boost animation).
        controller.CharAccelerationParticles = Trail(world, body, "CharAccelerationParticles", new Vector3(0f, 0.7f, 0.3f),
            new Color(1f, 0.95f, 0.55f, 0.9f), perSecond: 40f, perMetre: 0f, lifetime: new FloatRange(0.2f, 0.35f),
            speed: new FloatRange(4f, 7f), size: new FloatRange(0.06f, 0.12f), spread: 25f, max: 24);
        return controller;
    }

    // The player's inflatable wing over the body, folded away until a flight opens it.
    private static GliderController BuildGlider(World world, Transform body)
    {
        var go = world.CreateObject("Glider", body);
        go.Transform.LocalPosition = new Vector3(0f, 1.35f, -0.1f);
        var wing = world.CreateObject("Wing", go.Transform);
        var r = wing.AddComponent<MeshRenderer>();
        r.Mesh = GliderMeshes.Wing;
        r.Material = GliderMeshes.Canvas;
        var anim = go.AddComponent<Animator>();
        anim.Controller = GliderMeshes.Controller;
        anim.PoseOnly = true; // it scales the drawn wing only; whether the glider is open is its state
        var glider = go.AddComponent<GliderController>();
        glider.anim = anim;
        return glider;
    }
}
