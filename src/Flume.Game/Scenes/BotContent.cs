using System.Numerics;
using Flume.Engine;
using Flume.Engine.Animation;
using Flume.Engine.Physics;
using Flume.Engine.Rendering;
using Flume.Game.PhysicsAndBots;
using Flume.Game.Racers;
using Flume.Game.Data;

namespace Flume.Game.Scenes;

/// <summary>
/// Builds the bots' part of the scene from data/bots.json (and the bot racer of data/racer.json): the racer-contact
/// referee, the bot manager with its names and flags (drawn into pictures), and the bot template: a racer from
/// <see cref="RacerContent.BuildRacer"/> with the bot's driver and behaviour, the two sensor fans on kinematic
/// carriers of their own and the hidden flight rig.
/// </summary>
public static class BotContent
{
    /// <summary>The bots' level data file.</summary>
    public const string FileName = "bots.json";

    /// <summary>Name of the bot template.</summary>
    public const string TemplateName = "Bot";

    /// <summary>Reads and checks data/bots.json (throws <see cref="LevelDataException"/>).</summary>
    public static BotsData ReadData(LevelData data) => data.Get<BotsData>(FileName);

    /// <summary>Creates the referee, the bot manager and the bot template; runs inside the scene build, after the racers.</summary>
    public static void Build(GameSceneContext ctx)
    {
        var data = ReadData(ctx.Data);
        var racers = RacerContent.ReadData(ctx.Data);
        float searchStep = TrackContent.ReadData(ctx.Data).deltaPosToMove;
        var world = ctx.World;
        var gm = ctx.GameManager;

        gm.charsIteractionManager = CreateInteractionManager(world, data.interactions, ctx.Managers.Transform);
        SetSensorLayers(world, data.sensors);
        var template = CreateBotTemplate(world, data, racers, searchStep, RaceContent.ReadData(ctx.Data).labels);
        gm.botManager = CreateBotManager(world, data, template, ctx.Managers.Transform);
    }

    /// <summary>The racer-contact referee with its tuning, under <paramref name="parent"/>.</summary>
    public static CharsIteractionManager CreateInteractionManager(World world, InteractionData data, Transform? parent)
    {
        var referee = world.CreateObject("CharsIteractionManager", parent).AddComponent<CharsIteractionManager>();
        referee.AccelerationCurve = Curve(data.AccelerationCurve);
        referee.BrakingCurve = Curve(data.BrakingCurve);
        referee.MaxAcceleration = data.MaxAcceleration;
        referee.AccelerationDuration = data.AccelerationDuration;
        referee.MaxBraking = data.MaxBraking;
        referee.BrakingDuration = data.BrakingDuration;
        referee.BumpForceK = data.BumpForceK;
        referee.MinMaxBumpForce = data.MinMaxBumpForce;
        referee.BumpForceDecreasingK = data.BumpForceDecreasingK;
        return referee;
    }

    /// <summary>The bot manager with its tuning and the flags drawn into the scene's pictures, under <paramref name="parent"/>.</summary>
    public static BotManager CreateBotManager(World world, BotsData data, Template template, Transform? parent)
    {
        var manager = world.CreateObject("BotManager", parent).AddComponent<BotManager>();
        manager.BotTemplate = template;
        manager.BotsSpawnOffset = data.BotsSpawnOffset;
        manager.MarketingFinishClearance = data.MarketingFinishClearance;
        manager.MinMaxSpeed = data.MinMaxSpeed;
        manager.Nicknames = data.nicknames.ToArray();
        var scene = RenderScene.Of(world);
        manager.Flags = new string[data.flags.Count];
        for (int i = 0; i < data.flags.Count; i++)
        {
            if (world.IsDrawn) scene.AddTexture(FlagPainter.Paint(data.flags[i]));
            manager.Flags[i] = FlagPainter.PictureName(data.flags[i]);
        }
        return manager;
    }

    /// <summary>Sensors meet only racers and obstacles: not each other, not the tube.</summary>
    public static void SetSensorLayers(World world, SensorData sensors)
    {
        foreach (int layer in sensors.ignoreLayers) world.Physics.IgnoreLayerCollision(sensors.layer, layer);
    }

    /// <summary>
    /// Registers and returns the bot template (each bot draws its skin when the race is set up), with the label over
    /// each bot when <paramref name="labels"/> are given.
    /// </summary>
    public static Template CreateBotTemplate(World world, BotsData data, RacerData racers, float searchStep, Race.RaceLabelData? labels = null)
    {
        var template = new Template(TemplateName, w => BuildBot(w, data, racers, searchStep, labels: labels).GameObject);
        world.RegisterTemplate(template);
        return template;
    }

    /// <summary>One bot: the racer with its driver, behaviour, sensor rig and hidden flight rig (and its label, given <paramref name="labels"/>), wired.</summary>
    public static BotController BuildBot(World world, BotsData data, RacerData racers, float searchStep, Transform? parent = null,
        Race.RaceLabelData? labels = null)
    {
        world.BeginBuild();
        try
        {
            var racer = RacerContent.BuildRacer(world, TemplateName, racers.bot, racers, searchStep, parent);
            var root = racer.GameObject;

            var driver = root.AddComponent<BotController>();
            var logic = root.AddComponent<BotLogic>();
            var rig = root.AddComponent<CharUltrasonicController>();

            driver.characterController = racer;
            driver.botLogic = logic;
            driver.BotControlMaxRotation = data.driver.BotControlMaxRotation;
            driver.SmoothControlDelay = data.driver.SmoothControlDelay;
            driver.AirPositionControlDelay = data.driver.AirPositionControlDelay;
            driver.DeltaFollowPlayerGoFar = data.driver.DeltaFollowPlayerGoFar;

            logic.botController = driver;
            logic.ultrasonicController = rig;
            logic.deltaFrontalAngle = data.sensors.frontalDeltaAngle;

            BuildSensorRig(world, rig, racer, data.sensors);
            racer.botController = driver;
            racer.charUltrasonicController = rig;
            racer.flightUltraSonicContainer = BuildFlightRig(world, racer, data.sensors);
            if (labels != null) LabelContent.AttachIndicator(world, racer, labels);
            return driver;
        }
        finally
        {
            world.EndBuild();
        }
    }

    // The two fans, each on a carrier node with a kinematic body of its own (so obstacles, which have none, are
    // seen, and the sensors never count as part of the racer's body) that makes them a sensor set.
    private static void BuildSensorRig(World world, CharUltrasonicController rig, CharController racer, SensorData s)
    {
        rig.botLogic = racer.GameObject.GetComponent<BotLogic>()!;
        rig.charController = racer;
        rig.FollowerGO = racer.FollowerGO;
        rig.CharRigid = racer.charRigidContainer;
        var seen = new LayerMask(0);
        foreach (int layer in s.seeLayers) seen = seen.With(layer);
        rig.Frontal = Carrier(world, "FrontalSensors", racer.Transform, s.layer, seen);
        rig.Local = Carrier(world, "LocalSensors", racer.Transform, s.layer, seen);

        var own = racer.charRigidContainer.GameObject;
        rig.FrontalUltrasonicColliders = new UltrasonicCollider[s.frontalCount];
        for (int i = 0; i < s.frontalCount; i++)
        {
            // Sensor i at control angle 22 × (4 − i): the low indexes on the right (positive angles).
            Quaternion roll = Mathx.Euler(0f, 0f, s.frontalDeltaAngle * (4 - i));
            Vector3 position = Vector3.Transform(new Vector3(0f, -s.frontalRadius, s.frontalAhead), roll);
            var sensor = Sensor(world, rig, own, "Frontal" + i, rig.Frontal, s.layer, UltrasonicCollider.UltrasonicColliderType.Frontal, i,
                new SensorBoxData { center = Vector3.Zero, size = s.frontalSize });
            sensor.Transform.LocalPosition = position;
            sensor.Transform.LocalRotation = roll;
            rig.FrontalUltrasonicColliders[i] = sensor;
        }

        rig.LocalUltrasonicColliders = new UltrasonicCollider[s.local.Count];
        for (int i = 0; i < s.local.Count; i++)
            rig.LocalUltrasonicColliders[i] = Sensor(world, rig, own, "Local" + i, rig.Local, s.layer, UltrasonicCollider.UltrasonicColliderType.Local, i, s.local[i]);
    }

    private static Transform Carrier(World world, string name, Transform parent, int layer, LayerMask seen)
    {
        var carrier = world.CreateObject(name, parent);
        carrier.Layer = layer;
        var body = carrier.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        // The fan's boxes form a sensor set: tested against racers and obstacles only.
        body.SensorLayers = seen;
        return carrier.Transform;
    }

    private static UltrasonicCollider Sensor(World world, CharUltrasonicController rig, GameObject own, string name, Transform carrier, int layer,
        UltrasonicCollider.UltrasonicColliderType type, int index, SensorBoxData box)
    {
        var go = world.CreateObject(name, carrier);
        go.Layer = layer;
        var volume = go.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Center = box.center;
        volume.Size = box.size;
        var sensor = go.AddComponent<UltrasonicCollider>();
        sensor.characterGO = own;
        sensor.charUltrasonicController = rig;
        sensor.type = type;
        sensor.index = index;
        return sensor;
    }

    // The flight rig: solid spheres fanned out ahead of the body; hidden, as the racer's set-up keeps it.
    private static FlightUltraSonicContainer BuildFlightRig(World world, CharController racer, SensorData s)
    {
        var go = world.CreateObject("FlightSensors", racer.Transform);
        go.Layer = s.flightLayer;
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var container = go.AddComponent<FlightUltraSonicContainer>();
        container.charController = racer;
        container.CharRigidContainer = racer.charRigidContainer;
        container.deltaAngle = s.flightDeltaAngle;
        container.Containers = new Transform[s.flightCount];
        container.flightUltraSonicControllers = new FlightUltraSonicController[s.flightCount];
        for (int i = 0; i < s.flightCount; i++)
        {
            var holder = world.CreateObject("FlightContainer" + i, go.Transform);
            holder.Layer = s.flightLayer;
            var sensorObject = world.CreateObject("FlightSensor" + i, holder.Transform);
            sensorObject.Layer = s.flightLayer;
            sensorObject.Transform.LocalPosition = new Vector3(0f, 0f, s.flightAhead);
            sensorObject.AddComponent<SphereCollider>().Radius = s.flightRadius;
            var sensor = sensorObject.AddComponent<FlightUltraSonicController>();
            sensor.flightUltraSonicContainer = container;
            sensor.index = i;
            container.Containers[i] = holder.Transform;
            container.flightUltraSonicControllers[i] = sensor;
        }
        go.SetActive(false);
        return container;
    }

    private static AnimationCurve Curve(List<Vector4> keys)
    {
        var frames = new Keyframe[keys.Count];
        for (int i = 0; i < keys.Count; i++) frames[i] = new Keyframe(keys[i].X, keys[i].Y, keys[i].Z, keys[i].W);
        return new AnimationCurve(frames);
    }
}
