using Flume.Engine;
using Flume.Game.Core;
using Flume.Game.PhysicsAndBots;
using Flume.Game.Racers;
using Flume.Game.Data;
using Flume.Game.Scenes;

namespace Flume.Game.Tests.PhysicsAndBots;

/// <summary>
/// The race camera built by the real camera content from data/camera.json, following a bare player racer whose
/// follower frame and body the test moves by hand. A race is on (<see cref="GameManager.GameStarted"/>). Frames are
/// one physics step (0.02 s) long, so every <see cref="Step"/> is exactly one follow step.
/// </summary>
internal sealed class CameraScene
{
    public const float StepTime = 0.02f;

    public CameraScene(int seed = 1)
    {
        World = new World(seed);
        World.BeginBuild();
        var racerObject = World.CreateObject("Player");
        Follower = World.CreateObject("Follower", racerObject.Transform).Transform;
        Body = World.CreateObject("Body", racerObject.Transform).Transform;
        Racer = racerObject.AddComponent<CharController>();
        Racer.FollowerGO = Follower;
        Racer.charRigidContainer = Body;
        Racer.characterStatus = CharController.CharacterStatus.OnTube;
        World.EndBuild();
        Camera = CameraContent.BuildCamera(World, CameraContent.ReadData(LevelData.Open()), Racer);
        World.Frame(0f); // Start
        GameManager.GameStarted = true;
    }

    public World World { get; }
    public CharController Racer { get; }
    public Transform Follower { get; }
    public Transform Body { get; }
    public CameraController Camera { get; }

    public Transform Rig => Camera.Transform;

    /// <summary>Runs <paramref name="steps"/> frames of one physics step each; <paramref name="beforeEach"/> moves the racer first.</summary>
    public void Step(int steps = 1, Action? beforeEach = null)
    {
        for (int i = 0; i < steps; i++)
        {
            beforeEach?.Invoke();
            World.Frame(StepTime);
        }
    }

    /// <summary>Moves the follower frame along its own forward axis by <paramref name="distance"/> units.</summary>
    public void Advance(float distance) => Follower.Position += Follower.Forward * distance;

    /// <summary>Signed yaw of the rig relative to the follower frame, degrees in (−180, 180].</summary>
    public float RigLead => Mathx.DeltaAngle(Follower.LocalEulerAngles.Y, Rig.LocalEulerAngles.Y);
}
