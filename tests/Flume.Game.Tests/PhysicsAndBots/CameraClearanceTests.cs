/*
 * Checks how the lens object that carries CameraClearance parts from the race camera's own node
 * when a wall blocks the line to the rider. One scene goes through the cases in order: settled,
 * blocked, not drawn, drawn again, cleared, and back in the menu. The rider stands still, so the
 * node and rider positions measured at the start stay valid as references throughout.
 */
using System.Numerics;
using Flume.Engine;
using Flume.Engine.Physics;
using Flume.Engine.Rendering;
using Flume.Game.Core;
using Flume.Game.PhysicsAndBots;

namespace Flume.Game.Tests.PhysicsAndBots;

public sealed class CameraClearanceTests
{
    [Fact]
    public void A_wall_between_the_player_and_the_camera_brings_the_view_in_front_of_it_and_the_view_eases_back_when_clear()
    {
        var s = new CameraScene();
        var lens = Camera.Main(s.World)!.GameObject.GetComponent<CameraClearance>()!;
        // The mask is a bit set, so 1 << 8 selects layer 8, the layer both test walls are put on.
        lens.layerMask = 1 << 8;
        s.Camera.StartCamera();
        s.Step(400); // settled on the follower
        Vector3 node = s.Camera.cam.Position;
        Assert.Equal(node, lens.Transform.Position);

        // A wall across the line from the rider to the camera, halfway.
        Vector3 rider = s.Body.Position + s.Body.Up * lens.targetHeight;
        var wall = s.World.CreateObject("Wall");
        wall.Layer = 8;
        wall.Transform.Position = Vector3.Lerp(rider, node, 0.5f);
        // Turns the wall's thin z axis along the line of sight, so its 6 × 6 face blocks the view.
        wall.Transform.Rotation = Mathx.LookRotation(node - rider);
        wall.AddComponent<BoxCollider>().Size = new Vector3(6f, 6f, 0.2f);
        s.Step();
        // The box is 0.2 thick, so its near face lies 0.1 closer to the rider than its centre: a
        // centre at 4 gives 3.9.
        float toWall = Vector3.Distance(rider, wall.Transform.Position) - 0.1f;
        float seen = Vector3.Distance(rider, lens.Transform.Position);
        Assert.InRange(seen, toWall - lens.margin - 0.01f, toWall - lens.margin + 0.01f);
        Assert.True(Vector3.Distance(node, s.Camera.cam.Position) < 1e-3f, "the race camera's own node moved");

        // Nothing draws the world: the lens stays where it is; drawn again, it is in front of the wall at once.
        Vector3 pulled = lens.Transform.Position;
        s.World.IsDrawn = false;
        wall.Transform.Position = Vector3.Lerp(rider, node, 0.3f);
        s.Step(3);
        Assert.Equal(pulled, lens.Transform.Position);
        s.World.IsDrawn = true;
        s.Step();
        float toNearer = Vector3.Distance(rider, wall.Transform.Position) - 0.1f;
        Assert.InRange(Vector3.Distance(rider, lens.Transform.Position), toNearer - lens.margin - 0.01f, toNearer - lens.margin + 0.01f);

        s.World.Destroy(wall);
        // 150 steps of 0.02 s give the easing 3 s to finish.
        s.Step(150);
        Assert.True(Vector3.Distance(node, lens.Transform.Position) < 0.01f, "the view did not ease back out");

        GameManager.GameStarted = false; // the menu view is never pulled in
        var again = s.World.CreateObject("Wall");
        again.Layer = 8;
        again.Transform.Position = Vector3.Lerp(rider, node, 0.5f);
        again.Transform.Rotation = Mathx.LookRotation(node - rider);
        again.AddComponent<BoxCollider>().Size = new Vector3(6f, 6f, 0.2f);
        s.Step();
        Assert.Equal(s.Camera.cam.Position, lens.Transform.Position);
    }
}
