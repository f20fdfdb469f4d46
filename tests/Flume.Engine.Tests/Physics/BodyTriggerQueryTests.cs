using System.Numerics;
using System.Runtime.CompilerServices;
using Flume.Engine.Physics;

namespace Flume.Engine.Tests.Physics;

// Triggers riding on bodies are kept apart from solid colliders and synced lazily for queries that pass
// through triggers; queries that ask for triggers must still see them where they are now.
public class BodyTriggerQueryTests
{
    [Fact]
    public void Queries_see_a_moving_body_trigger_only_when_they_ask_for_triggers_and_follow_its_trigger_flag()
    {
        var scene = new PhysicsScene();
        var carrier = scene.Object("carrier", new Vector3(0f, 0f, 0f));
        var body = carrier.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var sensor = scene.Sphere("sensor", new Vector3(0f, 0f, 10f), radius: 1f, trigger: true, parent: carrier.Transform);
        scene.Step();

        // Moved twice without a step: once through a query that ignores triggers, once more after it.
        carrier.Transform.Position = new Vector3(20f, 0f, 0f);
        Assert.False(scene.Physics.Raycast(new Vector3(20f, 10f, 10f), -Vector3.UnitY, out _));
        carrier.Transform.Position = new Vector3(40f, 0f, 0f);
        Assert.False(scene.Physics.Raycast(new Vector3(20f, 10f, 10f), -Vector3.UnitY, out _, queryTriggers: QueryTriggers.Collide));
        Assert.True(scene.Physics.Raycast(new Vector3(40f, 10f, 10f), -Vector3.UnitY, out var hit, queryTriggers: QueryTriggers.Collide));
        Assert.Same(sensor, hit.Collider);
        Span<Collider> found = new Collider[4];
        Assert.Equal(1, scene.Physics.OverlapSphere(new Vector3(40f, 0f, 10f), 0.5f, found, queryTriggers: QueryTriggers.Collide));
        Assert.Equal(0, scene.Physics.OverlapSphere(new Vector3(40f, 0f, 10f), 0.5f, found));

        // No longer a trigger: solid, hit by every ray; a trigger again: passed through.
        sensor.IsTrigger = false;
        carrier.Transform.Position = new Vector3(60f, 0f, 0f);
        Assert.True(scene.Physics.Raycast(new Vector3(60f, 10f, 10f), -Vector3.UnitY, out hit));
        Assert.Same(sensor, hit.Collider);
        sensor.IsTrigger = true;
        Assert.False(scene.Physics.Raycast(new Vector3(60f, 10f, 10f), -Vector3.UnitY, out _));
        Assert.True(scene.Physics.CheckSphere(new Vector3(60f, 0f, 10f), 0.5f, queryTriggers: QueryTriggers.Collide));
    }

    [Fact]
    public void A_trigger_moved_between_steps_by_its_parent_enters_and_exits_where_it_is_at_the_step()
    {
        var scene = new PhysicsScene();
        var carrier = scene.Object("carrier", Vector3.Zero);
        var body = carrier.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        scene.Sphere("sensor", new Vector3(0f, 0f, 5f), radius: 1f, trigger: true, parent: carrier.Transform);
        scene.Box("wall", new Vector3(30f, 0f, 5f), Vector3.One);
        scene.Step();
        Assert.Empty(scene.Log);

        // A ray that ignores triggers runs in between and must not leave the sensor behind for the step.
        carrier.Transform.Position = new Vector3(30f, 0f, 0f);
        scene.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out _);
        scene.Step();
        Assert.Contains("sensor:TriggerEnter(wall)", scene.Log);

        scene.Log.Clear();
        carrier.Transform.Position = Vector3.Zero;
        scene.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out _);
        scene.Step();
        Assert.Contains("sensor:TriggerExit(wall)", scene.Log);
    }

    [Fact]
    public void A_destroyed_body_trigger_that_moved_is_not_held_by_the_physics_world()
    {
        var scene = new PhysicsScene();
        var sensor = MovedSensorThenDestroyed(scene);
        scene.Step(3);
        Assert.DoesNotContain(scene.World.Objects, o => o.Name == "sensor"); // also lets the world forget its destroyed objects
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(sensor.TryGetTarget(out _), "the destroyed sensor is still reachable");
    }

    // Moves a carried trigger (its tree box then lags: nothing asked for triggers) and destroys the carrier.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<SphereCollider> MovedSensorThenDestroyed(PhysicsScene scene)
    {
        var carrier = scene.Object("carrier", Vector3.Zero);
        carrier.AddComponent<Rigidbody>().IsKinematic = true;
        var sensor = scene.Sphere("sensor", new Vector3(0f, 0f, 5f), radius: 1f, trigger: true, parent: carrier.Transform);
        scene.Step();
        carrier.Transform.Position = new Vector3(50f, 0f, 0f);
        scene.Step();
        scene.World.Destroy(carrier);
        return new WeakReference<SphereCollider>(sensor);
    }
}
