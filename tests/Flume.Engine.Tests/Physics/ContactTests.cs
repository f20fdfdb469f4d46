/*
 * Builds small scenes of spheres, boxes and a tube mesh, steps them, and checks which collision
 * messages arrive and where the bodies end up. A PhysicsScene supplies the colliders, and its Log
 * gathers lines in the order they were sent, so the exact comparisons also pin that order and the
 * absence of repeats. The kinematic bump test drives its bodies with MovePosition followed by a
 * Step and reads contact details from the MessageLog on a sphere. The dynamic tests set starting
 * velocities or gravity, let the bodies run, and compare the outcome within tolerances.
 */
using System.Numerics;
using Flume.Engine.Tests.Core;

namespace Flume.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void Kinematic_spheres_bump_with_enter_and_exit_on_both_sides()
    {
        var scene = new PhysicsScene();
        var a = scene.Sphere("a", Vector3.Zero, 0.5f);
        var b = scene.Sphere("b", new Vector3(3f, 0f, 0f), 0.5f);
        var ba = PhysicsScene.Body(a, kinematic: true);
        var bb = PhysicsScene.Body(b, kinematic: true);
        scene.Step();
        Assert.Empty(scene.Log);

        // a slides into b at 40 units per second.
        ba.MovePosition(new Vector3(0.4f, 0f, 0f));
        scene.Step();
        // The centres are now 0.8 apart against radii that sum to 1, so this is the first step
        // with an overlap; after the move to 0.4 the surfaces were still 1.6 apart.
        ba.MovePosition(new Vector3(2.2f, 0f, 0f));
        scene.Step();
        Assert.Equal(["a:CollisionEnter(b)", "b:CollisionEnter(a)"], scene.Log);

        var seenByB = b.GetComponent<MessageLog>()!;
        Assert.Same(ba, seenByB.LastOtherBody);
        Near.Equal(new Vector3(1f, 0f, 0f), seenByB.LastNormal);       // from a towards b
        Near.Equal(new Vector3(2.6f, 0f, 0f), seenByB.LastPoint);      // midway between the surfaces
        // 1.8 units divided by a step of 0.02 seconds gives 90.
        Near.Equal(new Vector3(90f, 0f, 0f), seenByB.LastRelativeVelocity, 1e-2f); // a's 1.8 units this step, seen from b
        Near.Equal(new Vector3(-1f, 0f, 0f), a.GetComponent<MessageLog>()!.LastNormal);

        // Kinematic bodies are not pushed apart.
        Assert.Equal(new Vector3(2.2f, 0f, 0f), ba.Position);

        scene.Log.Clear();
        ba.MovePosition(Vector3.Zero);
        scene.Step();
        Assert.Equal(["a:CollisionExit(b)", "b:CollisionExit(a)"], scene.Log);
    }

    [Fact]
    public void Kinematic_contacts_can_be_switched_off_and_static_geometry_never_reports_to_kinematic_bodies()
    {
        var scene = new PhysicsScene();
        scene.Physics.ReportKinematicContacts = false;
        var a = scene.Sphere("a", Vector3.Zero, 0.5f);
        var b = scene.Sphere("b", new Vector3(0.8f, 0f, 0f), 0.5f);
        PhysicsScene.Body(a, kinematic: true);
        PhysicsScene.Body(b, kinematic: true);
        // The wall's near face is at x = -0.3 and a reaches to -0.5, so they do overlap; the
        // silence about the wall below comes from its being static, not from a gap.
        scene.Box("wall", new Vector3(-0.8f, 0f, 0f), Vector3.One);
        scene.Step(2);
        Assert.Empty(scene.Log);

        // The spheres have overlapped all along, so the enter comes from the switch and not from
        // movement.
        scene.Physics.ReportKinematicContacts = true;
        scene.Step();
        Assert.Equal(["a:CollisionEnter(b)", "b:CollisionEnter(a)"], scene.Log);
    }

    [Fact]
    public void A_dynamic_sphere_comes_to_rest_on_a_box_with_one_enter()
    {
        var scene = new PhysicsScene();
        scene.Box("floor", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        var ball = scene.Sphere("ball", new Vector3(0f, 3f, 0f), 0.5f);
        var body = PhysicsScene.Body(ball, kinematic: false, gravity: true);

        scene.Step(150);

        // The whole log is compared, so a bounce that broke contact and touched again would fail
        // here with an extra exit and enter.
        Assert.Equal(["floor:CollisionEnter(ball)", "ball:CollisionEnter(floor)"], scene.Log);
        Near.Equal(0.5f, body.Position.Y, 0.01f);
        Assert.True(MathF.Abs(body.Velocity.Y) < 0.25f, $"still moving: {body.Velocity}");
        Near.Equal(Vector3.UnitY, ball.GetComponent<MessageLog>()!.LastNormal, 1e-3f);
    }

    [Fact]
    public void A_dynamic_sphere_falling_into_a_tube_mesh_stays_inside_its_wall()
    {
        var scene = new PhysicsScene();
        var tube = scene.MeshObject("tube", TestMeshes.Tube(along: 20, around: 24, radius: 3f, length: 20f), Vector3.Zero);
        tube.GameObject.AddComponent<MessageLog>().Log = scene.Log;
        var ball = scene.Sphere("ball", new Vector3(0f, 0f, 10f), 0.5f);
        var body = PhysicsScene.Body(ball, kinematic: false, gravity: true);
        body.Velocity = new Vector3(1f, 0f, 0f);

        scene.Step(200);

        Assert.Contains("ball:CollisionEnter(tube)", scene.Log);
        float fromAxis = new Vector2(body.Position.X, body.Position.Y).Length();
        // Wall radius 3 less ball radius 0.5 puts a resting centre about 2.5 from the axis.
        Assert.InRange(fromAxis, 2.2f, 2.9f);
        Assert.True(body.Position.Y < 0f);
    }

    [Fact]
    public void Two_dynamic_spheres_part_and_keep_their_momentum()
    {
        var scene = new PhysicsScene();
        var a = scene.Sphere("a", Vector3.Zero, 0.5f);
        var b = scene.Sphere("b", new Vector3(1.5f, 0f, 0f), 0.5f);
        var ba = PhysicsScene.Body(a, kinematic: false);
        var bb = PhysicsScene.Body(b, kinematic: false);
        bb.Mass = 3f;
        ba.Velocity = new Vector3(10f, 0f, 0f);

        // The gap of 0.5 closes by 0.2 a step, so they meet on the third step and have the rest to
        // part.
        scene.Step(10);

        Assert.Contains("a:CollisionEnter(b)", scene.Log);
        Near.Equal(10f, ba.Mass * ba.Velocity.X + bb.Mass * bb.Velocity.X, 1e-3f);
        Assert.True(bb.Position.X - ba.Position.X >= 1f - 1e-3f);
    }
}
