/*
 * Checks how a Rigidbody's velocity and position change over fixed physics steps. Each test builds
 * its own PhysicsScene, so nothing but the step length is shared, then sets up a body, calls Step
 * and compares the result with values worked out from Dt. Forces and MovePosition or MoveRotation
 * requests wait for the next Step, so the tests assert both before and after it. A direct set of
 * Position or Velocity can be read back without a step.
 */
using System.Numerics;
using Flume.Engine.Physics;
using Flume.Engine.Tests.Core;

namespace Flume.Engine.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// Must equal the length of one scene step, because the expected velocities and positions are
    /// computed from it.
    /// </summary>
    private const float Dt = 0.02f;

    [Fact]
    public void Gravity_integrates_semi_implicitly_at_the_step_length()
    {
        var scene = new PhysicsScene();
        var body = scene.Object("ball", Vector3.Zero).AddComponent<Rigidbody>();
        scene.Physics.Gravity = new Vector3(0f, -10f, 0f);

        scene.Step(3);

        // Velocity first, then position with the new velocity: y = -g dt² (1 + 2 + 3).
        Near.Equal(new Vector3(0f, -10f * 3 * Dt, 0f), body.Velocity);
        // With these numbers y is -10 × 0.0004 × 6 = -0.024. Moving with the old velocity would
        // sum 0 + 1 + 2 and give -0.012, so the tolerance tells the two orders apart.
        Near.Equal(new Vector3(0f, -10f * Dt * Dt * 6, 0f), body.Position, 1e-5f);
    }

    /// <summary>
    /// Mass 2 separates the modes that divide by mass from those that do not: the rows expect 0.04,
    /// 0.08, 2 and 4.
    /// </summary>
    public static TheoryData<ForceMode, float, float> ForceModes => new()
    {
        // mode, mass, expected velocity change along x for a vector of 4 after one step of 0.02 s
        { ForceMode.Force, 2f, 4f / 2f * Dt },
        { ForceMode.Acceleration, 2f, 4f * Dt },
        { ForceMode.Impulse, 2f, 4f / 2f },
        { ForceMode.VelocityChange, 2f, 4f },
    };

    [Theory]
    [MemberData(nameof(ForceModes))]
    public void Force_modes_change_velocity_at_the_next_step(ForceMode mode, float mass, float expected)
    {
        var scene = new PhysicsScene();
        var body = PhysicsScene.Body(scene.Object("b", Vector3.Zero).AddComponent<SphereCollider>(), kinematic: false);
        body.Mass = mass;
        // A non-zero start shows that the force is added to the velocity and does not replace it.
        // Only x is compared, so gravity along y cannot disturb the result.
        body.Velocity = new Vector3(1f, 0f, 0f);

        body.AddForce(new Vector3(4f, 0f, 0f), mode);
        Assert.Equal(1f, body.Velocity.X);

        scene.Step();
        Near.Equal(1f + expected, body.Velocity.X, 1e-5f);

        // Forces do not carry over to the following step.
        scene.Step();
        Near.Equal(1f + expected, body.Velocity.X, 1e-5f);
    }

    [Fact]
    public void Mass_squared_force_each_step_gives_gravity_times_mass()
    {
        // The flight code adds gravity × mass × mass as a force every FixedUpdate: the acceleration is gravity × mass.
        var scene = new PhysicsScene();
        var go = scene.Object("racer", Vector3.Zero);
        var body = go.AddComponent<Rigidbody>();
        // Leaves ExtraGravity as the only source of acceleration.
        body.UseGravity = false;
        body.Mass = 1.3f;
        go.AddComponent<ExtraGravity>();

        scene.Step(10);

        // -9.81 × 1.3 × 0.2 s is about -2.55. Ten full contributions are expected, so each
        // FixedUpdate has to run before its step integrates.
        Near.Equal(-9.81f * 1.3f * 10 * Dt, body.Velocity.Y, 1e-4f);
    }

    private sealed class ExtraGravity : Behaviour
    {
        protected internal override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            // ForceMode.Force divides by mass once, which leaves one factor of mass in the
            // acceleration.
            rb.AddForce(World.Physics.Gravity * rb.Mass * rb.Mass, ForceMode.Force);
        }
    }

    [Fact]
    public void Kinematic_bodies_keep_their_velocity_but_do_not_move()
    {
        var scene = new PhysicsScene();
        var body = PhysicsScene.Body(scene.Object("k", new Vector3(1f, 2f, 3f)).AddComponent<SphereCollider>(), kinematic: true, gravity: true);
        body.Velocity = new Vector3(5f, 0f, 0f);
        body.AddForce(new Vector3(0f, 100f, 0f), ForceMode.VelocityChange);

        scene.Step(5);

        // Had the body moved at its stored velocity, five steps would have carried it 0.5 along x.
        Assert.Equal(new Vector3(1f, 2f, 3f), body.Position);
        Assert.Equal(new Vector3(5f, 0f, 0f), body.Velocity);

        // Turning dynamic starts from the stored velocity; the force added while kinematic is gone.
        body.IsKinematic = false;
        body.UseGravity = false;
        scene.Step();
        // Expects x = 1.1. A leftover velocity change of 100 would also lift y by 2 in this one
        // step.
        Near.Equal(new Vector3(1f + 5f * Dt, 2f, 3f), body.Position);
    }

    [Fact]
    public void MovePosition_and_MoveRotation_apply_at_the_next_step()
    {
        var scene = new PhysicsScene();
        var body = PhysicsScene.Body(scene.Object("k", Vector3.Zero).AddComponent<SphereCollider>(), kinematic: true);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);

        body.MovePosition(new Vector3(0f, 0f, 4f));
        body.MoveRotation(turn);
        Assert.Equal(Vector3.Zero, body.Position);

        scene.Step();
        Assert.Equal(new Vector3(0f, 0f, 4f), body.Position);
        Near.Rotation(turn, body.Rotation);

        // Position set directly moves at once.
        body.Position = new Vector3(1f, 0f, 0f);
        Assert.Equal(new Vector3(1f, 0f, 0f), body.Transform.Position);
    }

    [Fact]
    public void Drag_and_constraints_shape_the_motion()
    {
        var scene = new PhysicsScene();
        var body = scene.Object("b", Vector3.Zero).AddComponent<Rigidbody>();
        body.UseGravity = true;
        body.Drag = 1f;
        body.Constraints = RigidbodyConstraints.FreezePositionY;
        body.Velocity = new Vector3(2f, 3f, 0f);

        scene.Step();

        // Drag divides the velocity: 2 / 1.02 is about 1.96078. Multiplying by 1 - 0.02 would give
        // 1.96, which the tolerance rejects.
        Near.Equal(2f / (1f + Dt), body.Velocity.X, 1e-5f);
        // The frozen axis loses both its starting velocity of 3 and the gravity of the step, hence
        // the exact zero.
        Assert.Equal(0f, body.Velocity.Y);
        Assert.Equal(0f, body.Position.Y);
    }

    [Fact]
    public void A_disabled_body_is_left_alone()
    {
        var scene = new PhysicsScene();
        var body = scene.Object("b", Vector3.Zero).AddComponent<Rigidbody>();
        body.Enabled = false;
        scene.Step(3);
        Assert.Equal(Vector3.Zero, body.Position);
        Assert.Equal(0, scene.Physics.BodyCount);
    }
}
