using System.Numerics;
using Flume.Engine.Physics;

namespace Flume.Engine.Tests.Physics;

public class BroadPhaseTests
{
    // Layered: movers on layers 0, 3 and 5 and statics on 0 and 3, with 3 ignoring itself and 5 ignoring 0, so
    // that layers are swept alone, against each other and not at all.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Trigger_messages_match_an_all_pairs_check_while_things_move_come_and_go(bool layered)
    {
        var scene = new PhysicsScene();
        var random = new Random(5);
        var movers = new List<(SphereCollider s, Rigidbody b, Vector3 v)>();
        var statics = new List<Collider>();
        int[] moverLayers = layered ? [0, 3, 5] : [0], staticLayers = layered ? [0, 3] : [0];
        if (layered)
        {
            scene.Physics.IgnoreLayerCollision(3, 3);
            scene.Physics.IgnoreLayerCollision(5, 0);
        }
        for (int i = 0; i < 40; i++)
        {
            var s = scene.Sphere($"m{i}", RandomPoint(random), 0.3f + (float)random.NextDouble(), trigger: true);
            s.GameObject.Layer = moverLayers[i % moverLayers.Length];
            movers.Add((s, PhysicsScene.Body(s, kinematic: true), RandomPoint(random) * 0.05f));
        }
        for (int i = 0; i < 40; i++)
        {
            var size = new Vector3(0.5f + 3f * (float)random.NextDouble(), 0.5f + (float)random.NextDouble(), 0.5f + 6f * (float)random.NextDouble());
            var box = scene.Box($"s{i}", RandomPoint(random), size, trigger: i % 2 == 0);
            box.Transform.Rotation = Quaternion.CreateFromYawPitchRoll((float)random.NextDouble() * 3f, 0.3f, 0f);
            box.GameObject.Layer = staticLayers[i / 2 % staticLayers.Length];
            statics.Add(box);
        }
        statics.Add(scene.Tube("tube", new Vector3(-5f, 0f, -20f), length: 40f, radius: 4f, span: 200f));
        // A tube wall the movers slide through: its triangle searches resume where the last step's ended.
        statics.Add(scene.MeshObject("wall", TestMeshes.Tube(along: 30, around: 16, radius: 5f, length: 30f), new Vector3(4f, -3f, -15f)));
        bool Meet(Collider a, Collider b) => !scene.Physics.GetIgnoreLayerCollision(a.Layer, b.Layer);

        var inside = new HashSet<(string, string)>();
        int enters = 0;
        for (int step = 0; step < 300; step++)
        {
            for (int i = 0; i < movers.Count; i++)
            {
                var (s, b, v) = movers[i];
                Vector3 p = b.Position + v;
                // Bounce inside a 40-unit box; now and then teleport, or switch a mover off and on.
                if (MathF.Abs(p.X) > 20f || MathF.Abs(p.Y) > 20f || MathF.Abs(p.Z) > 20f) { v = -v; p = b.Position + v; }
                if (random.Next(200) == 0) p = RandomPoint(random);
                b.MovePosition(p);
                movers[i] = (s, b, v);
                if (random.Next(300) == 0) s.Enabled = !s.Enabled;
            }
            // A few static boxes drift, now and then jump (their tree boxes change under the bodies' cached lists).
            for (int i = 0; i < statics.Count; i += 5)
            {
                var t = statics[i].Transform;
                t.Position = (step + i) % 97 == 0 ? -t.Position : t.Position + new Vector3(0.05f, 0f, -0.03f);
            }
            scene.Log.Clear();
            scene.Step();

            // Replay this step's messages seen by movers onto the running set, then compare with all pairs.
            foreach (var line in scene.Log)
            {
                string self = line[..line.IndexOf(':')];
                if (!self.StartsWith('m')) continue;
                string other = line[(line.IndexOf('(') + 1)..^1];
                if (line.Contains("Enter")) { enters++; Assert.True(inside.Add((self, other)), $"step {step}: double enter {line}"); }
                else Assert.True(inside.Remove((self, other)), $"step {step}: exit without enter {line}");
            }
            // Disabled colliders forget their pairs without messages.
            inside.RemoveWhere(p => !movers.First(m => m.s.GameObject.Name == p.Item1).s.Enabled
                                    || (p.Item2.StartsWith('m') && !movers.First(m => m.s.GameObject.Name == p.Item2).s.Enabled));

            var expected = new HashSet<(string, string)>();
            foreach (var (s, _, _) in movers)
            {
                if (!s.Enabled) continue;
                foreach (var (o, _, _) in movers)
                    if (o != s && o.Enabled && Meet(s, o) && Touch(s, o)) expected.Add((s.GameObject.Name, o.GameObject.Name));
                foreach (var o in statics)
                    if (Meet(s, o) && Touch(s, o)) expected.Add((s.GameObject.Name, o.GameObject.Name));
            }
            Assert.True(expected.SetEquals(inside), $"step {step}: expected {expected.Count} pairs, tracked {inside.Count}");
        }
        Assert.True(enters > 100, $"only {enters} enters: the fixture no longer exercises the broad phase");
        Assert.True(scene.Physics.StaticTree.Height < 12 && scene.Physics.BodyTree.Height < 12, $"tree heights {scene.Physics.StaticTree.Height}, {scene.Physics.BodyTree.Height}");
    }

    // Bodies keep their lists of nearby static colliders across steps in which the static tree changes elsewhere.
    // Pair order (and so message order) follows those lists, so each must stay exactly what a fresh walk of the tree
    // over its box gives: the same colliders, met in the same order, while statics drift, jump, come and go.
    [Fact]
    public void Kept_near_lists_match_a_fresh_tree_walk_while_static_colliders_move()
    {
        var scene = new PhysicsScene();
        var random = new Random(11);
        var bodies = new List<(Rigidbody b, Vector3 v)>();
        for (int i = 0; i < 12; i++)
        {
            var s = scene.Sphere($"m{i}", RandomPoint(random), 0.5f + (float)random.NextDouble(), trigger: true);
            bodies.Add((PhysicsScene.Body(s, kinematic: true), RandomPoint(random) * 0.01f));
        }
        var statics = new List<BoxCollider>();
        for (int i = 0; i < 80; i++)
            statics.Add(scene.Box($"s{i}", RandomPoint(random), new Vector3(0.5f + 2f * (float)random.NextDouble()), trigger: i % 3 == 0));

        int kept = 0;
        for (int step = 0; step < 400; step++)
        {
            foreach (var (b, v) in bodies) b.MovePosition(b.Position + v);
            // Pads wobbling in place (reinserted now and then), one jumping, one switched off and on.
            for (int i = 0; i < statics.Count; i += 4)
                statics[i].Transform.Position += new Vector3(MathF.Sin(step * 0.7f + i), 0f, MathF.Cos(step * 0.5f)) * 0.08f;
            if (step % 7 == 0) statics[random.Next(statics.Count)].Transform.Position = RandomPoint(random);
            if (step % 11 == 0) statics[random.Next(statics.Count)].Enabled ^= true;
            int versionBefore = scene.Physics.StaticTree.Version;
            var listsBefore = bodies.Select(x => (x.b.Broad.NearMin, x.b.Broad.NearMax)).ToList();
            scene.Step();

            AabbTree tree = scene.Physics.StaticTree;
            for (int k = 0; k < bodies.Count; k++)
            {
                Rigidbody b = bodies[k].b;
                Assert.Equal(tree.Version, b.Broad.NearVersion);
                if (tree.Version != versionBefore && (b.Broad.NearMin, b.Broad.NearMax) == listsBefore[k]) kept++;
                var fresh = Walk(tree, b.Broad.NearMin, b.Broad.NearMax);
                Assert.Equal(fresh, b.Broad.Near.Take(b.Broad.NearCount).Select(c => c.GameObject.Name).ToList());
            }
        }
        Assert.True(kept > 500, $"only {kept} lists kept across a tree change: the fixture no longer exercises keeping them");
    }

    // Each leaf's place in the order every query meets leaves (the second child first).
    private static Dictionary<int, int> Ranks(AabbTree tree)
    {
        var rank = new Dictionary<int, int>();
        var stack = new Stack<int>();
        if (tree.Root != AabbTree.Null) stack.Push(tree.Root);
        while (stack.Count > 0)
        {
            int id = stack.Pop();
            AabbTree.Node node = tree.Nodes[id];
            if (node.IsLeaf) rank[id] = rank.Count;
            else
            {
                stack.Push(node.Child1);
                stack.Push(node.Child2);
            }
        }
        return rank;
    }

    // The static tree's leaves meeting a box, in the order every query meets them (the second child first).
    private static List<string> Walk(AabbTree tree, Vector3 min, Vector3 max)
    {
        var found = new List<string>();
        if (tree.Root == AabbTree.Null) return found;
        var stack = new Stack<int>();
        stack.Push(tree.Root);
        while (stack.Count > 0)
        {
            AabbTree.Node node = tree.Nodes[stack.Peek()];
            int id = stack.Pop();
            if (!ShapeMath.AabbOverlap(min, max, node.Min, node.Max)) continue;
            if (node.IsLeaf) found.Add(tree.Items[id]!.GameObject.Name);
            else
            {
                stack.Push(node.Child1);
                stack.Push(node.Child2);
            }
        }
        return found;
    }

    // What lets a kept list skip walking the whole tree: the tree's word that no turn since a version moved two parts
    // meeting a box past each other, and the order of two leaves read from their paths. Checked against the order of
    // a full walk while leaves drift, jump and come, so that the tree turns both ways all the time.
    [Fact]
    public void The_static_tree_knows_when_a_kept_walk_is_still_in_order()
    {
        var random = new Random(5);
        var tree = new AabbTree(16, displacementMultiplier: 4f);
        var leaves = new List<int>();
        Vector3 Size() => new Vector3(0.5f) + 3f * new Vector3((float)random.NextDouble(), (float)random.NextDouble(), (float)random.NextDouble());
        void Add()
        {
            Vector3 at = RandomPoint(random);
            leaves.Add(tree.CreateProxy(at, at + Size(), new BoxCollider()));
        }
        for (int i = 0; i < 40; i++) Add();

        int kept = 0, turned = 0;
        for (int round = 0; round < 3000; round++)
        {
            Vector3 qmin = RandomPoint(random), qmax = qmin + 4f * Size();
            int version = tree.Version;
            Dictionary<int, int> rank = Ranks(tree);
            List<int> walked = leaves.Where(id => ShapeMath.AabbOverlap(qmin, qmax, tree.Nodes[id].Min, tree.Nodes[id].Max))
                .OrderBy(id => rank[id]).ToList();
            for (int k = random.Next(1, 4); k > 0; k--)
            {
                int id = leaves[random.Next(leaves.Count)];
                AabbTree.Node node = tree.Nodes[id];
                Vector3 to = random.Next(3) == 0 ? RandomPoint(random) : node.Min + new Vector3(1.5f, -1f, 0.5f);
                tree.MoveProxy(id, to, to + (node.Max - node.Min), to - node.Min);
            }
            if (round % 50 == 0) Add();

            rank = Ranks(tree);
            if (tree.OrderKeptSince(version, qmin, qmax))
            {
                kept++;
                List<int> stayed = walked.Where(id => !tree.InsertedSince(id, version)).ToList();
                Assert.Equal(stayed.OrderBy(id => rank[id]), stayed);
            }
            else turned++;
            int a = leaves[random.Next(leaves.Count)], b = leaves[random.Next(leaves.Count)];
            if (a != b) Assert.Equal(rank[a] < rank[b], tree.MetBefore(a, b));
        }
        Assert.True(kept > 500 && turned > 500, $"kept {kept}, turned {turned}: the fixture no longer exercises both answers");
    }

    [Fact]
    public void A_teleported_collider_gets_a_tight_box_and_a_steady_mover_one_stretched_ahead()
    {
        var scene = new PhysicsScene();
        // A track piece laid out from a pool far below, and a body sliding along +z.
        var piece = scene.Box("piece", new Vector3(0f, -5000f, 0f), new Vector3(10f, 10f, 40f));
        var mover = scene.Sphere("mover", Vector3.Zero, radius: 0.5f);
        var body = PhysicsScene.Body(mover, kinematic: true);
        scene.Step();
        piece.Transform.Position = new Vector3(0f, 0f, 100f);
        for (int i = 1; i <= 10; i++)
        {
            body.MovePosition(new Vector3(0f, 0f, 0.5f * i));
            scene.Step();
        }

        AabbTree.Node pieceBox = scene.Physics.StaticTree.Nodes[piece.Broad.Proxy];
        Vector3 slack = (pieceBox.Max - pieceBox.Min) - (piece.Bounds.Max - piece.Bounds.Min);
        Assert.True(slack.X < 5f && slack.Y < 5f && slack.Z < 5f, $"the teleported box is {slack} wider than the piece");
        AabbTree.Node moverBox = scene.Physics.BodyTree.Nodes[mover.Broad.Proxy];
        Vector3 reach = moverBox.Max - moverBox.Min;
        Assert.True(reach.Z > reach.X + 1f, $"a steady mover's box is stretched along its motion: {reach}");
    }

    [Fact]
    public void The_pair_table_agrees_with_a_dictionary_through_heavy_churn()
    {
        var table = new PairTable(4);
        var reference = new Dictionary<ulong, int>();
        var random = new Random(3);
        for (int i = 0; i < 200_000; i++)
        {
            // Few distinct keys, so that probe runs collide and removals shift entries back.
            ulong key = ((ulong)(uint)random.Next(1, 40) << 32) | (uint)random.Next(1, 40);
            switch (random.Next(3))
            {
                case 0:
                    ref int v = ref table.GetOrAdd(key, out bool exists);
                    Assert.Equal(reference.ContainsKey(key), exists);
                    if (!exists) v = i;
                    reference.TryAdd(key, i);
                    Assert.Equal(reference[key], v);
                    break;
                case 1:
                    if (!reference.ContainsKey(key)) break;
                    table.Set(key, -i);
                    reference[key] = -i;
                    break;
                default:
                    table.Remove(key);
                    reference.Remove(key);
                    break;
            }
            Assert.Equal(reference.Count, table.Count);
        }
        foreach (var (key, value) in reference) Assert.Equal(value, table.GetOrAdd(key, out _));
    }

    // A first rider in a dense field of trigger boxes, then a crowd of riders built later riding into it together,
    // one box each: the later riders start with the room the first one needed for what is near it, and the room
    // for their pairs and messages was made as they were set up, so the step they all enter in allocates nothing.
    [Fact]
    public void Riders_built_later_enter_a_dense_field_together_without_allocating()
    {
        const int Side = 12;
        var scene = new PhysicsScene();
        var world = scene.World;
        for (int x = 0; x < Side; x++)
        for (int y = 0; y < Side; y++)
        {
            var box = world.CreateObject("box").AddComponent<BoxCollider>();
            box.Transform.Position = new Vector3(x * 0.5f, y * 0.5f, 50f);
            box.Size = new Vector3(0.3f);
            box.IsTrigger = true;
        }
        SphereCollider Rider(Vector3 at)
        {
            var sphere = world.CreateObject("rider").AddComponent<SphereCollider>();
            sphere.Transform.Position = at;
            sphere.Radius = 0.1f;
            PhysicsScene.Body(sphere, kinematic: true);
            return sphere;
        }
        var first = Rider(new Vector3(2.5f, 2.5f, 50f));
        scene.Step(2);
        Assert.True(first.GameObject.GetComponent<Rigidbody>()!.Broad.Near.Length > 16, "the field is not dense enough");

        var crowd = new List<SphereCollider>();
        for (int i = 0; i < Side * Side; i++) crowd.Add(Rider(new Vector3(i * 3f, 0f, 0f)));
        scene.Step(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < crowd.Count; i++) crowd[i].Transform.Position = new Vector3(i % Side * 0.5f, i / Side * 0.5f, 50f);
        scene.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static bool Touch(SphereCollider s, Collider other)
    {
        s.RefreshShape();
        other.RefreshShape();
        return PhysicsWorld.Overlap(s, other, 0f, out _, out _, out _);
    }

    private static Vector3 RandomPoint(Random r)
        => new((float)(r.NextDouble() * 40 - 20), (float)(r.NextDouble() * 40 - 20), (float)(r.NextDouble() * 40 - 20));
}
