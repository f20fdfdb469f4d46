/*
 * Checks which trigger enter and exit messages the physics world sends, to whom and in what order,
 * as colliders move, leave, return or change layer, parent or mesh. Tests build a small scene,
 * usually through RacerAndVolume, change something and call Step, which applies the change, finds
 * the overlapping pairs and delivers the messages. Receivers append "receiver:Message(other)"
 * strings to the scene's shared Log, and the tests compare that text. Since the log only grows, a
 * test clears it before a phase whose messages it wants to see alone. Object names and component
 * order are therefore part of the expected results.
 */
using System.Numerics;
using Flume.Engine.Physics;

namespace Flume.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>A kinematic racer object whose trigger sphere sits on a child, and a static trigger box ahead of it.</summary>
    private static (PhysicsScene scene, Rigidbody body, SphereCollider sphere, BoxCollider volume) RacerAndVolume()
    {
        var scene = new PhysicsScene();
        var racer = scene.Object("racer", Vector3.Zero);
        // The body's object carries no collider of its own, so what this log records under "racer"
        // has been passed up from the child sphere.
        racer.AddComponent<MessageLog>().Log = scene.Log;
        var body = racer.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        // Being a child, the sphere rides along when the body is moved, so a body at z = 4.6 puts
        // the sphere's centre at z = 4.6 too.
        var sphere = scene.Sphere("sphere", Vector3.Zero, 0.5f, trigger: true, parent: racer.Transform);
        var volume = scene.Box("volume", new Vector3(0f, 0f, 5f), new Vector3(2f, 2f, 2f), trigger: true);
        return (scene, body, sphere, volume);
    }

    /// <summary>
    /// One pair gives three messages per event, in a fixed order: the moving collider's object, its
    /// body's object, then the other collider's object. The exact list comparison fails on a
    /// duplicate as well as on a missing message.
    /// </summary>
    [Fact]
    public void Enter_and_exit_reach_the_collider_the_body_and_the_other_side_once()
    {
        var (scene, body, _, _) = RacerAndVolume();
        scene.Step();
        Assert.Empty(scene.Log);

        // MovePosition only takes effect in the Step that follows, and the overlap it causes is
        // reported by that same step.
        body.MovePosition(new Vector3(0f, 0f, 4.6f));
        scene.Step();
        Assert.Equal(["sphere:TriggerEnter(volume)", "racer:TriggerEnter(volume)", "volume:TriggerEnter(sphere)"], scene.Log);

        // Staying inside sends nothing more.
        scene.Log.Clear();
        body.MovePosition(new Vector3(0f, 0.5f, 5f));
        scene.Step(3);
        Assert.Empty(scene.Log);

        body.MovePosition(new Vector3(0f, 0f, 10f));
        scene.Step();
        Assert.Equal(["sphere:TriggerExit(volume)", "racer:TriggerExit(volume)", "volume:TriggerExit(sphere)"], scene.Log);
    }

    /// <summary>Takes trigger enters only (and so does a type derived from it).</summary>
    private class EnterOnly : Behaviour
    {
        /// <summary>
        /// Must be set right after AddComponent, before a step can deliver a message, since the
        /// handler uses it unchecked.
        /// </summary>
        public List<string> Log = null!;
        /// <summary>
        /// The runtime type's name goes into the log, so a derived instance can be told from a
        /// plain EnterOnly one.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other) => Log.Add($"{GetType().Name}:TriggerEnter({other.GameObject.Name})");
    }

    /// <summary>
    /// Overrides nothing itself: it gets enters only if handlers inherited from a base class are
    /// recognised too.
    /// </summary>
    private sealed class EnterInherited : EnterOnly;

    private sealed class ExitOnly : Behaviour
    {
        public List<string> Log = null!;
        protected internal override void OnTriggerExit(Collider other) => Log.Add($"ExitOnly:TriggerExit({other.GameObject.Name})");
    }

    private sealed class TakesNone : Behaviour;

    [Fact]
    public void Each_message_reaches_the_behaviours_that_take_it_in_component_order_also_through_a_base_class()
    {
        // The racer ends up with MessageLog, TakesNone, ExitOnly, EnterInherited and EnterOnly in
        // that order. An enter thus logs MessageLog, EnterInherited, EnterOnly, and an exit logs
        // MessageLog, ExitOnly; the behaviours without a matching override are passed over without
        // disturbing the order of the rest.
        var (scene, body, _, _) = RacerAndVolume();
        var racer = body.GameObject;
        racer.AddComponent<TakesNone>();
        racer.AddComponent<ExitOnly>().Log = scene.Log;
        racer.AddComponent<EnterInherited>().Log = scene.Log;
        racer.AddComponent<EnterOnly>().Log = scene.Log;

        body.MovePosition(new Vector3(0f, 0f, 4.6f));
        scene.Step();
        Assert.Equal(
            ["sphere:TriggerEnter(volume)", "racer:TriggerEnter(volume)", "EnterInherited:TriggerEnter(volume)",
             "EnterOnly:TriggerEnter(volume)", "volume:TriggerEnter(sphere)"],
            scene.Log);

        scene.Log.Clear();
        body.MovePosition(new Vector3(0f, 0f, 10f));
        scene.Step();
        Assert.Equal(["sphere:TriggerExit(volume)", "racer:TriggerExit(volume)", "ExitOnly:TriggerExit(volume)", "volume:TriggerExit(sphere)"], scene.Log);
    }

    [Fact]
    public void Within_a_step_enters_come_before_exits()
    {
        // Two volumes side by side: one step carries the sphere from the first into the second.
        var (scene, body, _, _) = RacerAndVolume();
        scene.Box("next", new Vector3(0f, 0f, 8f), new Vector3(2f, 2f, 2f), trigger: true);
        // At z = 5 the sphere spans 4.5 to 5.5 and meets only the first volume; that enter is then
        // cleared so the next step's log holds just the change-over.
        body.MovePosition(new Vector3(0f, 0f, 5f));
        scene.Step();
        scene.Log.Clear();

        body.MovePosition(new Vector3(0f, 0f, 8f));
        scene.Step();

        Assert.Equal(
            ["sphere:TriggerEnter(next)", "racer:TriggerEnter(next)", "next:TriggerEnter(sphere)",
             "sphere:TriggerExit(volume)", "racer:TriggerExit(volume)", "volume:TriggerExit(sphere)"],
            scene.Log);
    }

    /// <summary>
    /// Each string must match a case of the switch below; an unmatched one would remove nothing and
    /// leave the pair counted. The "destroy" prefix also matters, as it ends the test before the
    /// part that brings things back.
    /// </summary>
    public static TheoryData<string> Removals => new() { "disable collider", "disable volume", "deactivate racer", "destroy racer", "destroy volume" };

    [Theory]
    [MemberData(nameof(Removals))]
    public void Taking_a_collider_away_sends_no_exit_and_forgets_the_pair(string removal)
    {
        var (scene, body, sphere, volume) = RacerAndVolume();
        body.MovePosition(new Vector3(0f, 0f, 5f));
        scene.Step();
        // The sphere, racer and volume messages prove that the pair exists before anything is
        // taken away.
        Assert.Equal(3, scene.Log.Count);
        scene.Log.Clear();

        switch (removal)
        {
            case "disable collider": sphere.Enabled = false; break;
            case "disable volume": volume.Enabled = false; break;
            case "deactivate racer": body.GameObject.SetActive(false); break;
            case "destroy racer": scene.World.Destroy(body.GameObject); break;
            case "destroy volume": scene.World.Destroy(volume.GameObject); break;
        }
        scene.Step(3);
        Assert.Empty(scene.Log);
        // An empty log alone could also come from a pair that is kept but silent, so the count
        // shows that it is really gone.
        Assert.Equal(0, scene.Physics.PairCount);

        // Destroyed objects cannot be switched back on, so only the disabled and deactivated cases
        // go on.
        if (removal.StartsWith("destroy")) return;
        // Coming back while still overlapping is a new enter.
        sphere.Enabled = volume.Enabled = true;
        // All three switches are set whichever case ran; those that were never off simply keep
        // their value.
        body.GameObject.SetActive(true);
        scene.Step();
        Assert.Contains("sphere:TriggerEnter(volume)", scene.Log);
        Assert.Contains("volume:TriggerEnter(sphere)", scene.Log);
    }

    [Fact]
    public void A_collider_disabled_by_an_earlier_message_of_the_step_gets_no_later_messages()
    {
        // Two volumes that each switch off whatever enters them: the first message switches the sphere off,
        // so the other volume's pair, found in the same step, is dropped unsent.
        var (scene, body, sphere, volume) = RacerAndVolume();
        volume.GameObject.AddComponent<DisableOtherOnEnter>();
        var coin = scene.Box("coin", new Vector3(0f, 0f, 5f), new Vector3(0.5f, 0.5f, 0.5f), trigger: true);
        coin.GameObject.AddComponent<DisableOtherOnEnter>();

        body.MovePosition(new Vector3(0f, 0f, 5f));
        scene.Step();

        Assert.False(sphere.Enabled);
        // Two pairs would give six messages. Three remain because the sphere is switched off only
        // by the last delivery of the first pair, after that object's MessageLog has written its
        // line.
        Assert.Equal(3, scene.Log.Count);
        // Which of the two volumes is served first is left open, so the expected list is built
        // from the name found in the first message.
        string first = scene.Log[0].Contains("coin") ? "coin" : "volume";
        Assert.Equal([$"sphere:TriggerEnter({first})", $"racer:TriggerEnter({first})", $"{first}:TriggerEnter(sphere)"], scene.Log);
    }

    private sealed class DisableOtherOnEnter : Behaviour
    {
        /// <summary>
        /// Switches off the collider that entered, not its body or object, so the racer itself
        /// stays active.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other) => other.Enabled = false;
    }

    [Fact]
    public void Two_triggers_on_bodies_report_each_other_but_static_triggers_and_one_body_parts_do_not()
    {
        var scene = new PhysicsScene();
        // The centres of a and b are 1.5 apart with radii adding up to 2, so they overlap. The
        // later a2 sits 1 from b and 0.5 from a: it meets both, but shares a body with a.
        var a = scene.Sphere("a", Vector3.Zero, 1f, trigger: true);
        var b = scene.Sphere("b", new Vector3(1.5f, 0f, 0f), 1f, trigger: true);
        PhysicsScene.Body(a, kinematic: true);
        PhysicsScene.Body(b, kinematic: true);
        // Two static triggers overlapping each other, and a second sphere on a's body.
        scene.Sphere("s1", new Vector3(0f, 10f, 0f), 1f, trigger: true);
        scene.Sphere("s2", new Vector3(0f, 10.5f, 0f), 1f, trigger: true);
        scene.Sphere("a2", new Vector3(0.5f, 0f, 0f), 1f, trigger: true, parent: a.Transform);

        scene.Step();

        Assert.Contains("a:TriggerEnter(b)", scene.Log);
        Assert.Contains("b:TriggerEnter(a)", scene.Log);
        // The child pairs with b in its own right, beside the pair its parent's collider makes.
        Assert.Contains("a2:TriggerEnter(b)", scene.Log);
        // a2's messages also reach its body's object a.
        Assert.Equal(2, scene.Log.Count(l => l == "a:TriggerEnter(b)"));
        Assert.DoesNotContain(scene.Log, l => l.Contains("s1") || l.Contains("s2"));
        // Messages naming a2 are allowed from b, but not from a, whose body a2 belongs to.
        Assert.DoesNotContain(scene.Log, l => l.Contains("(a2)") && l.StartsWith("a:"));
    }

    [Fact]
    public void Ignored_layer_pairs_send_nothing()
    {
        var (scene, body, sphere, volume) = RacerAndVolume();
        sphere.GameObject.Layer = 8;
        volume.GameObject.Layer = 9;
        // Set as (9, 8) and read back as (8, 9): the order of the two layers makes no difference.
        scene.Physics.IgnoreLayerCollision(9, 8);
        Assert.True(scene.Physics.GetIgnoreLayerCollision(8, 9));

        body.MovePosition(new Vector3(0f, 0f, 5f));
        scene.Step();
        Assert.Empty(scene.Log);

        // Nothing moves between the two steps, so the enter comes from lifting the rule alone: an
        // overlap that was ignored must be looked at again.
        scene.Physics.IgnoreLayerCollision(8, 9, ignore: false);
        scene.Step();
        Assert.Contains("sphere:TriggerEnter(volume)", scene.Log);
    }

    // A transform tells the world of its moves while it carries registered colliders: that must hold through its
    // colliders leaving and coming back, and through the first of two leaving.
    [Theory]
    [InlineData("only collider off and on")]
    [InlineData("first of two off")]
    [InlineData("both off, second back")]
    public void A_static_collider_follows_moves_after_colliders_on_its_object_come_and_go(string change)
    {
        var (scene, _, _, volume) = RacerAndVolume();
        // Both colliders share the object "volume", so the final message reads the same whichever
        // of them meets the sphere.
        var second = volume.GameObject.AddComponent<SphereCollider>();
        second.IsTrigger = true;
        second.Radius = 0.5f;
        scene.Step();
        switch (change)
        {
            case "only collider off and on":
                second.Enabled = false;
                volume.Enabled = false;
                // This step runs the world once with no collider left on the object, so that
                // coming back is a real return and not an off and on within one step.
                scene.Step();
                volume.Enabled = true;
                break;
            case "first of two off":
                volume.Enabled = false;
                break;
            case "both off, second back":
                volume.Enabled = false;
                second.Enabled = false;
                scene.Step();
                second.Enabled = true;
                break;
        }
        scene.Step();
        Assert.Empty(scene.Log);

        // The object has no body, so it is moved through its transform. From z = 5 it lands 0.5
        // from the sphere's centre, within reach of the box and of the 0.5 radius second sphere
        // alike.
        volume.Transform.Position = new Vector3(0f, 0f, 0.5f);
        scene.Step();
        Assert.Contains("sphere:TriggerEnter(volume)", scene.Log);
    }

    // The broad phase keeps each collider's layer: a change made while registered must reach both the sweep among
    // bodies and the pass against static colliders, whichever side changes.
    [Theory]
    [InlineData(false, "sphere")]
    [InlineData(false, "volume")]
    [InlineData(true, "sphere")]
    [InlineData(true, "volume")]
    public void A_pair_follows_its_objects_to_other_layers(bool volumeHasBody, string mover)
    {
        var (scene, body, sphere, volume) = RacerAndVolume();
        // With a body on both sides the pair is found among bodies; without one, the volume is met
        // as a static collider.
        if (volumeHasBody) PhysicsScene.Body(volume, kinematic: true);
        sphere.GameObject.Layer = 8;
        volume.GameObject.Layer = 9;
        scene.Physics.IgnoreLayerCollision(8, 9);
        body.MovePosition(new Vector3(0f, 0f, 5f));
        scene.Step();
        Assert.Empty(scene.Log);

        GameObject moving = mover == "sphere" ? sphere.GameObject : volume.GameObject;
        int from = moving.Layer;
        // Only layers 8 and 9 ignore each other, so moving either side to 10 lets the standing
        // overlap report.
        moving.Layer = 10;
        scene.Step();
        Assert.Contains("sphere:TriggerEnter(volume)", scene.Log);

        scene.Log.Clear();
        moving.Layer = from;
        scene.Step();
        // Returning to an ignored layer ends the pair with an exit, unlike disabling or destroying
        // a collider, which sends none.
        Assert.Contains("sphere:TriggerExit(volume)", scene.Log);
    }

    [Fact]
    public void A_body_added_later_is_found_and_a_static_trigger_then_reports()
    {
        var scene = new PhysicsScene();
        var s = scene.Sphere("s", Vector3.Zero, 1f, trigger: true);
        scene.Sphere("t", new Vector3(0.5f, 0f, 0f), 1f, trigger: true);
        scene.Step();
        Assert.Empty(scene.Log);
        // Asking before the body exists matters: the null answer must not be kept once a body is
        // added.
        Assert.Null(s.AttachedRigidbody);

        var rb = PhysicsScene.Body(s, kinematic: true);
        Assert.Same(rb, s.AttachedRigidbody);
        scene.Step();
        Assert.Contains("s:TriggerEnter(t)", scene.Log);
    }

    // A collider finds its body through its ancestors, and keeps the answer until the hierarchy changes: moving it
    // (or an ancestor) under a body makes it part of that body, moving it out makes it static again.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collider_moved_under_a_body_or_out_of_it_follows_its_new_ancestors(bool viaAncestor)
    {
        var scene = new PhysicsScene();
        scene.Sphere("zone", Vector3.Zero, 2f, trigger: true);
        var carrier = scene.Object("carrier", new Vector3(0f, 0f, 0.5f));
        carrier.AddComponent<MessageLog>().Log = scene.Log;
        var body = carrier.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var holder = scene.Object("holder", Vector3.Zero);
        var probe = scene.Sphere("probe", new Vector3(0.5f, 0f, 0f), 0.5f, trigger: true, parent: holder.Transform);
        // Moving the holder leaves the probe's own parent unchanged, so the probe must notice a
        // change higher up in its chain.
        Transform moved = viaAncestor ? holder.Transform : probe.Transform;
        scene.Step();
        Assert.Null(probe.AttachedRigidbody);
        Assert.DoesNotContain("probe:TriggerEnter(zone)", scene.Log);

        moved.SetParent(carrier.Transform);
        scene.Step();
        Assert.Same(body, probe.AttachedRigidbody);
        Assert.Contains("probe:TriggerEnter(zone)", scene.Log);
        // The carrier has no collider, so this message can only have come through the probe's new
        // attachment.
        Assert.Contains("carrier:TriggerEnter(zone)", scene.Log);

        scene.Log.Clear();
        // The probe stays well inside the zone's radius of 2, so the exit that follows is due to
        // losing the body and not to distance.
        moved.SetParent(null);
        scene.Step();
        Assert.Null(probe.AttachedRigidbody);
        // Static again: two static triggers do not meet, so the pair ends.
        Assert.Contains("probe:TriggerExit(zone)", scene.Log);
        scene.Log.Clear();
        scene.Step();
        // The exit is sent once, and the two static triggers do not pair up again.
        Assert.Empty(scene.Log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_mesh_edited_between_steps_is_met_at_the_next_step(bool inPlace)
    {
        var scene = new PhysicsScene();
        var mesh = TestMeshes.Floor(10f);
        scene.MeshObject("floor", mesh, Vector3.Zero).GameObject.AddComponent<MessageLog>().Log = scene.Log;
        // The sphere spans y = 0.5 to 1.5, clear of the floor at y = 0; raising the floor to 0.8
        // brings it inside without the sphere moving.
        var sphere = scene.Sphere("sphere", new Vector3(0f, 1f, 0f), 0.5f, trigger: true);
        PhysicsScene.Body(sphere, kinematic: true);
        // Steps and a query with nothing edited: a mesh edit after them must still be looked for.
        scene.Step(2);
        // Starting at y = 3 with a reach of 1, the ray stops at y = 2, above the sphere's top at
        // 1.5, and so hits nothing.
        Assert.False(scene.Physics.Raycast(new Vector3(0f, 3f, 0f), -Vector3.UnitY, out _, 1f));
        Assert.Empty(scene.Log);

        // Raised into the sphere.
        if (inPlace)
        {
            // Writing into the existing array goes past the mesh's property, so Changed has to
            // announce the edit; assigning a new array in the other branch needs no such call.
            for (int i = 0; i < mesh.Vertices.Length; i++) mesh.Vertices[i].Y = 0.8f;
            mesh.Changed();
        }
        else mesh.Vertices = mesh.Vertices.Select(v => v with { Y = 0.8f }).ToArray();
        scene.Step();
        // Two messages and not three: the sphere's collider and body share one object, which is
        // told once.
        Assert.Equal(["floor:TriggerEnter(sphere)", "sphere:TriggerEnter(floor)"], scene.Log);
    }
}
