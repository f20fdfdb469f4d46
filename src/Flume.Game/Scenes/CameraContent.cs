using System.Numerics;
using Flume.Engine;
using Flume.Engine.Animation;
using Flume.Engine.Effects;
using Flume.Engine.Rendering;
using Flume.Game.PhysicsAndBots;
using Flume.Game.Racers;
using Flume.Game.Data;

namespace Flume.Game.Scenes;

/// <summary>
/// Builds the race camera from data/camera.json: the rig with its <see cref="CameraController"/>, the camera node as
/// the rig's child carrying the lens (the main camera, kept clear of the tube walls) and the speed lines in front of
/// it; links the player's racer and puts the controller in the registry. Runs inside the scene build, after the racers.
/// </summary>
public static class CameraContent
{
    /// <summary>The camera's level data file.</summary>
    public const string FileName = "camera.json";

    /// <summary>Reads and checks data/camera.json (throws <see cref="LevelDataException"/>).</summary>
    public static CameraData ReadData(LevelData data) => data.Get<CameraData>(FileName);

    /// <summary>Creates the camera rig for the scene's player.</summary>
    public static void Build(GameSceneContext ctx)
    {
        var data = ReadData(ctx.Data);
        int tubes = 1 << TrackContent.ReadData(ctx.Data).tube.layer;
        ctx.GameManager.cameraController = BuildCamera(ctx.World, data, ctx.GameManager.playerController.characterController, tubes);
    }

    /// <summary>
    /// The rig at the scene root following <paramref name="player"/> (also for tests): camera node, lens and speed
    /// lines; <paramref name="wallMask"/> holds the layers whose walls the view is kept clear of.
    /// </summary>
    public static CameraController BuildCamera(World world, CameraData data, CharController player, int wallMask = 0)
    {
        world.BeginBuild();
        try
        {
            var rig = world.CreateObject("CameraRig");
            rig.Transform.Position = CameraController.MenuRigPosition;
            rig.Transform.LocalEulerAngles = CameraController.MenuRigAngles;

            var camObject = world.CreateObject("Camera", rig.Transform);
            camObject.Transform.LocalPosition = data.camOffset;
            camObject.Transform.LocalEulerAngles = CameraController.CamAngles;
            var lensObject = world.CreateObject("Main Camera", camObject.Transform);
            lensObject.Tag = Camera.MainCameraTag;
            var camera = lensObject.AddComponent<Camera>();
            camera.IsMain = true;
            camera.FieldOfView = data.fieldOfView;
            camera.NearClip = data.nearClip;
            camera.FarClip = data.farClip;
            var lens = lensObject.AddComponent<CameraLens>();
            lens.camera = camera;
            lens.fieldOfView = data.fieldOfView;
            lens.minHorizontalFieldOfView = data.minHorizontalFieldOfView;
            lens.maxFieldOfView = data.maxFieldOfView;

            var controller = rig.AddComponent<CameraController>();
            controller.characterController = player;
            controller.PlayerFollowerGO = player.FollowerGO;
            controller.cam = camObject.Transform;
            controller.mainCamera = camera;
            controller.CameraSmoothFollowRot = data.CameraSmoothFollowRot;
            controller.camXFollowReaction = data.camXFollowReaction;
            controller.camSmoothDeltaRotSpeed = data.camSmoothDeltaRotSpeed;
            controller.camDriftK = data.camDriftK;
            controller.FeverCamDistance = data.FeverCamDistance;
            controller.SpeedParticleSystem = BuildSpeedLines(world, camObject.Transform, data.speedLines);

            // After the controller, so that it sees where this frame's follow put the camera node.
            var clearance = lensObject.AddComponent<CameraClearance>();
            clearance.target = player.charRigidContainer;
            clearance.layerMask = wallMask;
            clearance.margin = data.wallMargin;
            return controller;
        }
        finally
        {
            world.EndBuild();
        }
    }

    // Streaks start on a disc ahead of the camera and rush back past it; they move with the camera (local space),
    // so they read as the camera's own speed whatever the racer does. Off until a boost sets their rate.
    private static ParticleSystem BuildSpeedLines(World world, Transform cam, SpeedLinesData d)
    {
        var go = world.CreateObject("SpeedLines", cam);
        go.Transform.LocalPosition = new Vector3(0f, 0f, d.distance);
        go.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.SimulationSpace = ParticleSimulationSpace.Local;
        ps.Emission.RateOverTime = 0f;
        ps.ShapeRadius = d.radius;
        ps.ShapeAngle = d.spread;
        ps.StartSpeed = new FloatRange(d.speed.X, d.speed.Y);
        ps.StartLifetime = new FloatRange(d.lifetime.X, d.lifetime.Y);
        ps.StartSize = new FloatRange(d.size.X, d.size.Y);
        ps.StartColor = d.color;
        ps.AlphaOverLifetime = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.25f, 1f), new Keyframe(1f, 0f));
        ps.MaxParticles = d.maxParticles;
        return ps;
    }
}
