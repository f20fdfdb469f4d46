/*
 * Checks that a kinematic body given SensorLayers, a sensor set, reports enters and exits for its
 * child trigger boxes just as the general pair finding does. Field builds the world, and Advance
 * moves it and returns one step's messages; the first test runs two fields side by side, one in
 * each mode. The other tests take a single field with sets, then move, disable, reparent or switch
 * things between steps and look for exact lines in Scene.Log or ask queries. Many of them lean on
 * racer 0, which is unscaled, and on its middle box, sensor0.2, centred 4 units ahead of it.
 */
using System.Numerics;
using Flume.Engine.Physics;

namespace Flume.Engine.Tests.Physics;

public class SensorSetTests
{
    /// <summary>
    /// Field builds its ignore rules from these numbers, so an object put on another layer is
    /// ignored by the sensors until the loop in the constructor lets that layer through.
    /// </summary>
    private const int RacerLayer = 9, SensorLayer = 10, ObstacleLayer = 13, PadLayer = 0;

    /// <summary>
    /// Racers (kinematic trigger spheres, some scaled up) each carrying a fan of trigger boxes on a kinematic carrier
    /// (turned and stretched in their own ways, the last one on a mount below the carrier), obstacles and pads (static
    /// trigger boxes), on a field laid out from <c>seed</c>. With <c>asSets</c> the
    /// carriers are sensor sets looking for racers and obstacles; without, the sensors' layer ignores every other
    /// layer, so the general pair finding should report the very same pairs.
    /// </summary>
    private sealed class Field
    {
        public readonly PhysicsScene Scene = new();
        public readonly List<Transform> Racers = new();
        public readonly List<Transform> Carriers = new();
        public readonly List<Collider> Obstacles = new();
        /// <summary>
        /// Filled five to a fan, so sensor k of fan i is at index 5 * i + k. Index 2 is the middle
        /// box of fan 0: unturned, unstretched and directly on its carrier.
        /// </summary>
        public readonly List<Collider> Members = new();

        public Field(int seed, bool asSets)
        {
            // The layout depends on the order of draws from this generator, and asSets draws
            // nothing, so two fields with one seed start out identical. A draw made in just one
            // mode would make comparing them meaningless.
            var rng = new Random(seed);
            // Applied in both modes. The sensors' own layer is ignored too, so boxes of
            // neighbouring fans do not pair with each other.
            for (int layer = 0; layer < 32; layer++)
                if (layer != RacerLayer && layer != ObstacleLayer) Scene.Physics.IgnoreLayerCollision(SensorLayer, layer);
            for (int i = 0; i < 10; i++)
            {
                var pos = new Vector3(rng.NextSingle() * 8f - 4f, 0f, rng.NextSingle() * 60f);
                var racer = Scene.Sphere($"racer{i}", pos, 0.5f, trigger: true);
                racer.GameObject.Layer = RacerLayer;
                // Scales cycle through 1, 1.25 and 1.5, and the fan hangs below the racer, so
                // sensors are also tried under a scaled parent. Racer 0 keeps scale 1, which the
                // tests that place things at fixed offsets rely on.
                racer.Transform.LocalScale = new Vector3(1f + i % 3 * 0.25f);
                PhysicsScene.Body(racer, kinematic: true);
                Racers.Add(racer.Transform);

                var carrier = Scene.Object($"fan{i}", pos, racer.Transform);
                carrier.Layer = SensorLayer;
                var body = carrier.AddComponent<Rigidbody>();
                body.IsKinematic = true;
                body.UseGravity = false;
                // The sole difference between the modes; everything else about the field must stay
                // the same for both.
                if (asSets) body.SensorLayers = LayerMask.Of(RacerLayer, ObstacleLayer);
                Carriers.Add(carrier.Transform);
                var mount = Scene.Object($"mount{i}", Vector3.Zero, carrier.Transform).Transform;
                mount.LocalPosition = Vector3.Zero;
                for (int k = 0; k < 5; k++)
                {
                    // The last box hangs one level deeper, so a set has to take in boxes further
                    // down than its carrier's direct children.
                    var member = Scene.Object($"sensor{i}.{k}", Vector3.Zero, k == 4 ? mount : carrier.Transform);
                    member.Layer = SensorLayer;
                    // Relative to the parent: x runs from -2.4 to 2.4, and a box 8 deep centred at
                    // 4 reaches from the carrier to 8 units ahead when unscaled.
                    member.Transform.LocalPosition = new Vector3((k - 2) * 1.2f, 0f, 4f);
                    member.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (k - 2) * 0.4f);
                    if (k == 3) member.Transform.LocalScale = new Vector3(1f, 1.3f, 0.8f);
                    var box = member.AddComponent<BoxCollider>();
                    box.Size = new Vector3(1f, 1.5f, 8f);
                    box.IsTrigger = true;
                    member.AddComponent<MessageLog>().Log = Scene.Log;
                    Members.Add(box);
                }
            }
            for (int i = 0; i < 14; i++)
            {
                var obstacle = Scene.Box($"obstacle{i}", new Vector3(rng.NextSingle() * 8f - 4f, 0f, rng.NextSingle() * 70f), new Vector3(1.5f), trigger: true);
                obstacle.GameObject.Layer = ObstacleLayer;
                Obstacles.Add(obstacle);
                var pad = Scene.Box($"pad{i}", new Vector3(rng.NextSingle() * 8f - 4f, 0f, rng.NextSingle() * 70f), new Vector3(2f, 0.5f, 2f), trigger: true);
                pad.GameObject.Layer = PadLayer;
            }
        }

        /// <summary>Moves every racer a little forward and sideways, turns its fan, and steps; the step's messages, sorted.</summary>
        public List<string> Advance(Random rng)
        {
            Scene.Log.Clear();
            for (int i = 0; i < Racers.Count; i++)
            {
                // Three draws per racer in a fixed order, so two fields stay in lockstep only if
                // their generators have the same seed and history. The new rotation replaces the
                // old one, so a fan swings within half a radian and does not wind up.
                Racers[i].Position += new Vector3(rng.NextSingle() * 1.2f - 0.6f, 0f, rng.NextSingle() * 1.5f);
                Carriers[i].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rng.NextSingle() - 0.5f);
            }
            Scene.Step();
            // Sorting leaves the order of messages within a step out of the comparison, while a
            // message sent twice still shows as an extra line.
            var log = Scene.Log.ToList();
            log.Sort(StringComparer.Ordinal);
            return log;
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_sensor_set_reports_the_same_enters_and_exits_as_the_general_pairs(int seed)
    {
        var sets = new Field(seed, asSets: true);
        var plain = new Field(seed, asSets: false);
        // Two generators with one seed, not one shared: a shared one would hand the two fields
        // different moves.
        var moveSets = new Random(seed * 31);
        var movePlain = new Random(seed * 31);
        int messages = 0;
        for (int step = 0; step < 80; step++)
        {
            var expected = plain.Advance(movePlain);
            var got = sets.Advance(moveSets);
            // Compared after every step, so a message that comes a step late fails at once instead
            // of evening out over the run.
            Assert.Equal(expected, got);
            messages += got.Count;
            Assert.DoesNotContain(got, m => m.Contains("sensor") && m.Contains("pad"));
        }
        // The field is busy enough for the comparison to mean something.
        Assert.True(messages > 100, $"only {messages} messages");
    }

    /// <summary>
    /// A set meets a layer only if its SensorLayers include it and its members' layer does not
    /// ignore it. Fan 0 first has the mask without the permission; later fan 1 has the permission
    /// without the mask.
    /// </summary>
    [Fact]
    public void A_set_meets_only_the_layers_it_looks_for_less_those_its_members_ignore()
    {
        var field = new Field(4, asSets: true);
        var body = field.Carriers[0].GameObject.GetComponent<Rigidbody>()!;
        body.SensorLayers = LayerMask.Of(RacerLayer, ObstacleLayer, PadLayer);
        // Every pad under the first fan: pads are on a layer the sensors' layer ignores, so still nothing.
        var pad = field.Scene.Box("underfoot", field.Carriers[0].Position + new Vector3(0f, 0f, 4f), new Vector3(6f, 2f, 8f), trigger: true);
        pad.GameObject.Layer = PadLayer;
        field.Scene.Step();
        Assert.DoesNotContain(field.Scene.Log, m => m.Contains("sensor") && m.Contains("underfoot"));

        // Nothing moves before the next step, so lifting the ignore must by itself be enough for
        // the set to find the pad.
        field.Scene.Physics.IgnoreLayerCollision(SensorLayer, PadLayer, ignore: false);
        field.Scene.Step();
        Assert.Contains(field.Scene.Log, m => m.StartsWith("sensor0.") && m.EndsWith("TriggerEnter(underfoot)"));
        Assert.DoesNotContain(field.Scene.Log, m => m.StartsWith("sensor1.") && m.Contains("underfoot"));
    }

    /// <summary>
    /// The switch in the test matches these labels literally; one it did not know would remove
    /// nothing, and the last assertion would fail for want of a new enter.
    /// </summary>
    public static TheoryData<string> Removals => new() { "disable member", "disable obstacle", "destroy obstacle", "deactivate fan" };

    [Theory]
    [MemberData(nameof(Removals))]
    public void Taking_a_member_or_target_away_sends_no_exit_and_coming_back_enters_again(string removal)
    {
        var field = new Field(5, asSets: true);
        var obstacle = field.Obstacles[0];
        var member = field.Members[2];
        // Put the first racer's middle sensor right on the first obstacle.
        field.Racers[0].Position = obstacle.Transform.Position - new Vector3(0f, 0f, 4f);
        // The box and the obstacle now share a centre, and this first step records the pair that
        // the removal must forget.
        field.Scene.Step();
        Assert.Contains($"{member.GameObject.Name}:TriggerEnter({obstacle.GameObject.Name})", field.Scene.Log);
        field.Scene.Log.Clear();

        switch (removal)
        {
            case "disable member": member.Enabled = false; break;
            case "disable obstacle": obstacle.Enabled = false; break;
            case "destroy obstacle": field.Scene.World.Destroy(obstacle.GameObject); break;
            case "deactivate fan": field.Carriers[0].GameObject.SetActive(false); break;
        }
        // Nothing moves during these steps, so an exit could come only from the removal; the
        // second step catches one sent late.
        field.Scene.Step(2);
        Assert.DoesNotContain(field.Scene.Log, m => m.Contains("Exit"));
        if (removal.StartsWith("destroy")) return;

        // Restores both switches whichever was changed. The pair was forgotten, so shapes that
        // still overlap count as a fresh enter.
        member.Enabled = obstacle.Enabled = true;
        field.Carriers[0].GameObject.SetActive(true);
        field.Scene.Step();
        Assert.Contains($"{member.GameObject.Name}:TriggerEnter({obstacle.GameObject.Name})", field.Scene.Log);
    }

    [Fact]
    public void A_static_target_moved_into_or_out_of_a_fan_is_seen_where_it_is_now()
    {
        var field = new Field(7, asSets: true);
        var obstacle = field.Obstacles[0];
        // The line holds the word Enter just once, so replacing it below gives the matching exit
        // line.
        string enter = $"{field.Members[2].GameObject.Name}:TriggerEnter({obstacle.GameObject.Name})";
        // Parked far away first: the random layout might already have it in the fan, and then no
        // new enter would follow.
        obstacle.Transform.Position = new Vector3(0f, 0f, -500f);
        field.Scene.Step();
        field.Scene.Log.Clear();

        // Only the obstacle moves; the fan stands still, so the set has to notice a change in a
        // target as well as in its own members.
        obstacle.Transform.Position = field.Carriers[0].Position + new Vector3(0f, 0f, 4f);
        field.Scene.Step();
        Assert.Contains(enter, field.Scene.Log);

        field.Scene.Log.Clear();
        obstacle.Transform.Position = new Vector3(0f, 0f, -500f);
        field.Scene.Step();
        Assert.Contains(enter.Replace("Enter", "Exit"), field.Scene.Log);
    }

    [Fact]
    public void Queries_that_hit_triggers_find_the_members_where_they_are_now()
    {
        // Far from everything, the fans meet nothing step after step; a query still sees a member where it is.
        var field = new Field(8, asSets: true);
        var racer = field.Racers[0];
        // The middle box starts at its racer's centre, so the racer's own sphere would overlap it
        // in every step and the fan would not be idle.
        racer.GameObject.GetComponent<SphereCollider>()!.Enabled = false;
        var sensorLayer = LayerMask.Of(SensorLayer);
        for (int i = 1; i <= 3; i++)
        {
            racer.Position = new Vector3(500f * i, 0f, 0f);
            field.Scene.Step();
            // Asked after every step too: a query brings the triggers' tree up to date, and the next move must show again.
            Assert.True(field.Scene.Physics.CheckSphere(field.Members[2].Transform.Position, 0.1f, sensorLayer, QueryTriggers.Collide));
        }
        Vector3 middle = field.Members[2].Transform.Position;
        Assert.True(field.Scene.Physics.CheckSphere(middle, 0.1f, sensorLayer, QueryTriggers.Collide));
        Assert.True(field.Scene.Physics.Raycast(middle + new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, 10f, sensorLayer, QueryTriggers.Collide));
        // The box is 1.5 high and unturned, so the ray meets its top 0.75 above its centre.
        Assert.Equal(middle.Y + 0.75f, hit.Point.Y, 3);
        // Nor where the fan was a step ago.
        Assert.False(field.Scene.Physics.CheckSphere(new Vector3(1000f, 0f, 4f), 0.1f, sensorLayer, QueryTriggers.Collide));
    }

    [Fact]
    public void A_member_moved_on_its_carrier_sees_from_its_new_place()
    {
        var field = new Field(9, asSets: true);
        var obstacle = field.Obstacles[0];
        var member = field.Members[2];
        // The box ends 8 ahead of the racer and the obstacle's near face is 39.25 ahead, so they
        // start well apart.
        field.Racers[0].Position = obstacle.Transform.Position - new Vector3(0f, 0f, 40f);
        field.Scene.Step(2);
        Assert.DoesNotContain($"{member.GameObject.Name}:TriggerEnter({obstacle.GameObject.Name})", field.Scene.Log);

        // The box slides 36 units forward along the carrier: onto the obstacle.
        member.Transform.LocalPosition += new Vector3(0f, 0f, 36f);
        field.Scene.Step();
        Assert.Contains($"{member.GameObject.Name}:TriggerEnter({obstacle.GameObject.Name})", field.Scene.Log);

        // And a longer box reaches it from where it was.
        field.Scene.Log.Clear();
        member.Transform.LocalPosition -= new Vector3(0f, 0f, 36f);
        field.Scene.Step();
        Assert.Contains($"{member.GameObject.Name}:TriggerExit({obstacle.GameObject.Name})", field.Scene.Log);
        ((BoxCollider)member).Size = new Vector3(1f, 1.5f, 80f);
        // Only Size has changed since the last step: centred at 4, the box now spans -36 to 44 and
        // covers the obstacle at 40. A set must pick up a new shape even when no transform moves.
        field.Scene.Step();
        Assert.Contains($"{member.GameObject.Name}:TriggerEnter({obstacle.GameObject.Name})", field.Scene.Log);
    }

    /// <summary>
    /// The last label is handled by the default case of the switch below, so a new label needs a
    /// case of its own.
    /// </summary>
    public static TheoryData<string> Changes => new() { "moved to another fan", "moved to a mount below its carrier", "moved to its racer's body", "its set switched off" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_member_that_changes_parent_or_set_is_seen_where_it_is_now(string change)
    {
        var field = new Field(10, asSets: true);
        var obstacle = field.Obstacles[0];
        var member = field.Members[2];
        string enter = $"{member.GameObject.Name}:TriggerEnter({obstacle.GameObject.Name})";
        Transform carrier = field.Carriers[0];
        // Two fans far from everything (their own racers' spheres too): their members' world shapes are left behind.
        for (int i = 0; i < 2; i++)
        {
            field.Racers[i].GameObject.GetComponent<SphereCollider>()!.Enabled = false;
            field.Racers[i].Position = new Vector3(i == 0 ? -500f : 500f, 0f, 0f);
        }
        field.Scene.Step(2);

        switch (change)
        {
            // With worldPositionStays false the box keeps its local place, so it jumps to the
            // matching spot under the new parent, here some 1000 units away.
            case "moved to another fan": member.Transform.SetParent(field.Carriers[1], worldPositionStays: false); break;
            case "moved to a mount below its carrier":
                member.Transform.SetParent(field.Scene.Object("mount", carrier.Position, carrier).Transform, worldPositionStays: false);
                break;
            // The racer's body was given no SensorLayers, so the box leaves the set although it
            // still rides with the same racer.
            case "moved to its racer's body": member.Transform.SetParent(field.Racers[0], worldPositionStays: false); break;
            default: carrier.GameObject.GetComponent<Rigidbody>()!.SensorLayers = LayerMask.None; break;
        }
        field.Scene.Step();
        // The old carrier goes elsewhere, unless the member still rides on it.
        if (!member.Transform.IsChildOf(carrier)) carrier.LocalPosition += new Vector3(0f, 0f, -300f);
        // Were the box still tied to its old carrier, its shape would now be 300 units off and the
        // obstacle placed at its transform would miss it.
        field.Scene.Step();
        field.Scene.Log.Clear();

        // An obstacle comes to the member where it is, and goes again.
        obstacle.Transform.Position = member.Transform.Position;
        field.Scene.Step();
        Assert.Contains(enter, field.Scene.Log);
        obstacle.Transform.Position = new Vector3(0f, 0f, -500f);
        field.Scene.Step();
        Assert.Contains(enter.Replace("Enter", "Exit"), field.Scene.Log);
    }

    public static TheoryData<string> Leavings => new()
    {
        "its set switched off", "its carrier's body removed", "it stops being a trigger",
        "it joins, moves and is asked about before a step, then its set is switched off",
    };

    [Theory]
    [MemberData(nameof(Leavings))]
    public void A_member_that_leaves_its_set_follows_its_racer_again(string leaving)
    {
        // A fan ridden far from everything for a few steps: its members move only with their racer.
        var field = new Field(11, asSets: true);
        var obstacle = field.Obstacles[0];
        Collider member = field.Members[2];
        Transform racer = field.Racers[0], carrier = field.Carriers[0];
        racer.GameObject.GetComponent<SphereCollider>()!.Enabled = false;
        for (int i = 1; i <= 3; i++)
        {
            racer.Position = new Vector3(-500f * i, 0f, 0f);
            field.Scene.Step();
        }

        switch (leaving)
        {
            case "its set switched off": carrier.GameObject.GetComponent<Rigidbody>()!.SensorLayers = LayerMask.None; break;
            case "its carrier's body removed": carrier.GameObject.GetComponent<Rigidbody>()!.Enabled = false; break;
            // The obstacle is itself a trigger, so a solid box still gets trigger messages from
            // meeting it.
            case "it stops being a trigger": member.IsTrigger = false; break;
            default:
                // A new box joins the set, and the query reads its place before any step has run;
                // the set is then switched off at once. The rest of the test follows this box
                // instead of the middle one.
                var joining = field.Scene.Object("joining", Vector3.Zero, carrier);
                joining.Layer = SensorLayer;
                var box = joining.AddComponent<BoxCollider>();
                box.Size = new Vector3(1f, 1.5f, 8f);
                box.IsTrigger = true;
                joining.AddComponent<MessageLog>().Log = field.Scene.Log;
                joining.Transform.LocalPosition = new Vector3(0f, 0f, 4f);
                Assert.True(field.Scene.Physics.CheckSphere(joining.Transform.Position, 0.1f, LayerMask.Of(SensorLayer), QueryTriggers.Collide));
                carrier.GameObject.GetComponent<Rigidbody>()!.SensorLayers = LayerMask.None;
                member = box;
                break;
        }
        field.Scene.Step();
        field.Scene.Log.Clear();

        // The racer (not the member, nor its carrier) brings the member onto the obstacle, then away again.
        Vector3 offset = member.Transform.Position - racer.Position;
        racer.Position = obstacle.Transform.Position - offset;
        field.Scene.Step();
        string enter = $"{member.GameObject.Name}:TriggerEnter({obstacle.GameObject.Name})";
        Assert.Contains(enter, field.Scene.Log);
        racer.Position = new Vector3(-500f, 0f, 0f);
        field.Scene.Step();
        Assert.Contains(enter.Replace("Enter", "Exit"), field.Scene.Log);
    }

    [Fact]
    public void Switching_a_set_on_or_off_keeps_its_pairs_without_messages()
    {
        var field = new Field(6, asSets: true);
        field.Racers[0].Position = field.Obstacles[0].Transform.Position - new Vector3(0f, 0f, 4f);
        field.Scene.Step();
        // Counts the pairs of the whole field, so one lost or doubled elsewhere shows up too.
        int pairs = field.Scene.Physics.PairCount;
        Assert.True(pairs > 0);
        var body = field.Carriers[0].GameObject.GetComponent<Rigidbody>()!;

        field.Scene.Log.Clear();
        // A step follows each switch, so the pairs have to pass from the set to the general
        // finding and back. Nothing moves, so a pair dropped and found again would betray itself
        // as an enter in the log.
        body.SensorLayers = LayerMask.None;
        field.Scene.Step();
        body.SensorLayers = LayerMask.Of(RacerLayer, ObstacleLayer);
        field.Scene.Step();
        Assert.Empty(field.Scene.Log);
        Assert.Equal(pairs, field.Scene.Physics.PairCount);
    }
}
