/*
 * Checks the order inside one fixed step: the FixedUpdate hook, then body movement and trigger
 * events, then routines waiting on Wait.FixedUpdate. A single frame is run, and the hook, the
 * trigger event and the routine each write a journal entry.
 */
using System.Collections;
using System.Numerics;
using Flume.Engine.Physics;

namespace Flume.Engine.Tests.Core;

public class PhysicsStepOrderTests
{
    private readonly World _world = new();
    private List<string> Log => Journal.Of(_world);

    [Fact]
    public void Bodies_move_and_triggers_fire_between_FixedUpdate_and_the_step_routines()
    {
        // The frame below has the same length, which gives a single step. Since 1/64 is exact in
        // binary, 64 * 1/64 moves the body by exactly 1.
        _world.Time.FixedDeltaTime = 1f / 64f;
        var mover = _world.CreateObject("mover");
        var body = mover.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Velocity = new Vector3(64, 0, 0);   // one unit a step
        mover.AddComponent<SphereCollider>().Radius = 0.5f;
        var watcher = mover.AddComponent<TriggerWatcher>();
        var gate = _world.CreateObject("gate");
        // Two radii of 0.5 meet at a distance of 1. The mover starts 1.5 away, outside, and ends
        // the step 0.5 away, inside.
        gate.Transform.Position = new Vector3(1.5f, 0, 0);
        var trigger = gate.AddComponent<SphereCollider>();
        trigger.Radius = 0.5f;
        trigger.IsTrigger = true;

        IEnumerator AfterStep()
        {
            yield return Wait.FixedUpdate;
            Journal.Add(_world, $"routine x={mover.Transform.Position.X}");
        }
        watcher.OnFixedUpdateDo = w =>
        {
            w.OnFixedUpdateDo = null;
            Journal.Add(_world, $"fixed x={mover.Transform.Position.X}");
        };
        watcher.StartRoutine(AfterStep());
        _world.Frame(1f / 64f);
        // Entries from Probe such as "mover.Awake" contain a dot and are filtered out; the
        // positions 0 and 1 print without one.
        Assert.Equal(new[] { "fixed x=0", "enter gate", "routine x=1" }, Log.Where(e => !e.Contains('.')));
    }

    private sealed class TriggerWatcher : Probe
    {
        protected internal override void OnTriggerEnter(Collider other) => Journal.Add(World, $"enter {other.GameObject.Name}");
    }
}
