/*
 * Checks Transform's world placement, directions, reparenting, version counter and Euler angles
 * against values worked out by hand or composed from the local values. Each test builds a small
 * hierarchy through Node, then reads world values, and several change an ancestor afterwards to
 * prove that a value read earlier does not go stale. xUnit makes a new instance of the class for
 * each test case, so the world field is never shared between them. Most comparisons go through
 * Near because the chains accumulate float rounding; the few Assert.Equal calls on vectors demand
 * exactly the same floats.
 */
using System.Numerics;

namespace Flume.Engine.Tests.Core;

public class TransformTests
{
    private readonly World _world = new();

    /// <summary>
    /// Position, angles (in degrees) and scale are local to the parent, so for a root they are also
    /// the world values. The parent is given at creation, before the local values are set, so
    /// attaching cannot rewrite them.
    /// </summary>
    private Transform Node(string name, Vector3 position, Vector3 euler, Vector3 scale, Transform? parent = null)
    {
        var t = _world.CreateObject(name, parent).Transform;
        t.LocalPosition = position;
        t.LocalEulerAngles = euler;
        t.LocalScale = scale;
        return t;
    }

    [Fact]
    public void Child_world_placement_composes_parent_scale_rotation_and_position()
    {
        // Scale applies first, then rotation, then translation: (1, 0, 0) doubles to (2, 0, 0),
        // the yaw turns it to (0, 0, -2), and adding (1, 2, 3) gives (1, 2, 1).
        var parent = Node("parent", new(1, 2, 3), new(0, 90, 0), new(2, 2, 2));
        var child = Node("child", new(1, 0, 0), new(90, 0, 0), Vector3.One, parent);

        // Local +x, doubled, then yawed 90 degrees onto -z.
        Near.Equal(new Vector3(1, 2, 1), child.Position);
        // The child's own pitch first, then the parent's yaw: forward goes down and stays down.
        Near.Equal(Mathx.Down, child.Forward);
        // The child's pitch turns about its own x axis and leaves right alone, so only the
        // parent's yaw moves it, from +x to -z.
        Near.Equal(Mathx.Back, child.Right);
        Near.Rotation(Mathx.Euler(90, 90, 0), child.Rotation);
        Near.Equal(new Vector3(2, 2, 2), child.LossyScale);
    }

    [Fact]
    public void World_setters_round_trip_through_a_rotated_scaled_chain()
    {
        // Every level is turned, and a and b are scaled unevenly, so a setter that skipped a level
        // or applied scale and rotation in the wrong order would miss the target.
        var a = Node("a", new(5, -1, 2), new(10, 30, -20), new(1, 2, 3));
        var b = Node("b", new(0.5f, 1, -2), new(0, 0, 45), new(0.5f, 1, 2), a);
        var c = Node("c", new(1, 1, 1), new(-30, 200, 5), Vector3.One, b);

        var target = new Vector3(-3, 4, 7.5f);
        var turn = Mathx.Euler(12, 340, 95);
        // Position is set before rotation and both are read only afterwards, so a rotation setter
        // that shifted the position would show up here.
        c.Position = target;
        c.Rotation = turn;
        Near.Equal(target, c.Position, 1e-3f);
        Near.Rotation(turn, c.Rotation);

        foreach (var p in new[] { Vector3.Zero, new Vector3(1, -2, 3), new Vector3(-7, 0.25f, 11) })
        {
            // The round trip runs local to world and back on c, and world to local and back on b,
            // so both orders of the pair are covered.
            Near.Equal(p, c.InverseTransformPoint(c.TransformPoint(p)), 1e-3f);
            Near.Equal(p, b.TransformPoint(b.InverseTransformPoint(p)), 1e-3f);
        }
        // A point's local form under c matches the matrix chain built by hand.
        Matrix4x4.Invert(c.LocalToWorldMatrix, out var worldToLocal);
        Near.Equal(Vector3.Transform(target + Vector3.One, worldToLocal), c.InverseTransformPoint(target + Vector3.One), 1e-3f);
    }

    // Chains of three, by their scales: uniform all the way (composed without matrices), a non-uniform leaf under
    // uniform parents, a non-uniform parent (its children skew), a mirrored uniform parent, and a flat parent.
    public static TheoryData<Vector3, Vector3, Vector3> ScaleChains => new()
    {
        { new(2, 2, 2), new(0.5f, 0.5f, 0.5f), Vector3.One },
        { new(3, 3, 3), Vector3.One, new(1, 2, 0.5f) },
        { Vector3.One, new(1, 2, 3), new(2, 2, 2) },
        { new(-2, -2, -2), new(1.5f, 1.5f, 1.5f), new(1, -1, 2) },
        { new(1, 0, 1), Vector3.One, Vector3.One },
    };

    [Theory]
    [MemberData(nameof(ScaleChains))]
    public void World_placement_points_and_matrices_match_the_matrix_chain(Vector3 scaleA, Vector3 scaleB, Vector3 scaleC)
    {
        var a = Node("a", new(5, -1, 2), new(10, 30, -20), scaleA);
        var b = Node("b", new(0.5f, 1, -2), new(0, 0, 45), scaleB, a);
        var c = Node("c", new(1, 1, 1), new(-30, 200, 5), scaleC, b);
        // One zero factor makes the whole product exactly zero, so the exact comparison is enough.
        // The row with scale (1, 0, 1) is the flat one.
        bool flat = scaleA.X * scaleA.Y * scaleA.Z * scaleB.X * scaleB.Y * scaleB.Z * scaleC.X * scaleC.Y * scaleC.Z == 0f;
        static Matrix4x4 Local(Transform t)
            => Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);

        // The first round fills the caches, and the second reads them again after the root has
        // moved and turned.
        for (int round = 0; round < 2; round++)
        {
            // System.Numerics multiplies row vectors from the left, so the leaf's matrix comes
            // first and the root's last.
            Matrix4x4 expected = Local(c) * Local(b) * Local(a);
            Matrix4x4 actual = c.LocalToWorldMatrix;
            for (int row = 0; row < 4; row++)
                for (int col = 0; col < 4; col++)
                    Near.Equal(expected[row, col], actual[row, col], 1e-3f);
            Near.Equal(expected.Translation, c.Position, 1e-3f);
            // Quaternions compose the other way round: the right-hand factor turns first, so the
            // root stands on the left. Scale takes no part, even when it mirrors.
            Near.Rotation(a.LocalRotation * b.LocalRotation * c.LocalRotation, c.Rotation);
            foreach (var p in new[] { Vector3.Zero, new Vector3(1, -2, 3), new Vector3(-7, 0.25f, 11) })
            {
                Near.Equal(Vector3.Transform(p, expected), c.TransformPoint(p), 1e-3f);
                Near.Equal(Vector3.Transform(p, b.WorldToLocalMatrix), b.InverseTransformPoint(p), 1e-3f);
                // A flat chain squeezes a whole axis onto one plane, so the lost coordinate cannot
                // be recovered and the round trip is left out.
                if (!flat) Near.Equal(p, c.InverseTransformPoint(c.TransformPoint(p)), 1e-3f);
            }
            // Moving the root must reach the leaf's cached placement.
            a.LocalPosition += new Vector3(3, 0, -1);
            a.LocalRotation *= Mathx.Euler(0, 25, 0);
        }
    }

    [Fact]
    public void Directions_turn_with_rotation_only()
    {
        // The offset of 10 and the scale of 3 are there to be ignored: either one leaking into a
        // direction would change its length or end point.
        var parent = Node("parent", new(10, 0, 0), new(0, 90, 0), new(3, 3, 3));
        var child = Node("child", Vector3.Zero, new(0, 0, 90), Vector3.One, parent);

        // Roll takes up to left, the parent's yaw takes left to forward; no scale, no offset.
        Near.Equal(Mathx.Forward, child.TransformDirection(Mathx.Up));
        Near.Equal(Mathx.Up, child.InverseTransformDirection(Mathx.Forward));
        Near.Equal(Mathx.Forward, child.Up);
        // This vector is not of unit length, so the round trip also shows that length is kept.
        var d = new Vector3(0.3f, -2, 5);
        Near.Equal(d, child.InverseTransformDirection(child.TransformDirection(d)));
    }

    [Fact]
    public void SetParent_keeps_world_placement_unless_told_not_to()
    {
        var parent = Node("parent", new(4, 0, -2), new(0, -90, 30), new(2, 2, 2));
        var child = Node("child", new(1, 2, 3), new(15, 25, 35), Vector3.One);
        Vector3 pos = child.Position;
        Quaternion rot = child.Rotation;

        // By default the world placement stays and the local values are recomputed: under a parent
        // of scale 2, a world scale of 1 needs a local scale of 0.5.
        child.SetParent(parent);
        Assert.Same(parent, child.Parent);
        Near.Equal(pos, child.Position, 1e-4f);
        Near.Rotation(rot, child.Rotation);
        Near.Equal(Vector3.One, child.LossyScale);
        Near.Equal(new Vector3(0.5f, 0.5f, 0.5f), child.LocalScale);

        child.SetParent(null);
        Near.Equal(pos, child.Position, 1e-4f);
        Near.Rotation(rot, child.Rotation);

        // Here the local values stay instead. The child was a root at pos, so pos becomes its
        // local position and the parent carries it elsewhere in the world.
        child.SetParent(parent, worldPositionStays: false);
        Near.Equal(pos, child.LocalPosition, 1e-4f);
        Near.Equal(parent.TransformPoint(pos), child.Position, 1e-4f);

        // The child is under the parent at this point, so this call would close a loop in the
        // hierarchy.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    [Fact]
    public void Version_changes_whenever_the_world_placement_does()
    {
        var root = Node("root", Vector3.Zero, Vector3.Zero, Vector3.One);
        var mid = Node("mid", Mathx.Forward, Vector3.Zero, Vector3.One, root);
        var leaf = Node("leaf", Mathx.Forward, Vector3.Zero, Vector3.One, mid);

        // A cache on the leaf, like a spline's samples: rebuilt when the version moved.
        int seen = leaf.Version;
        Vector3 cached = leaf.Position;
        void Check()
        {
            // Comparing with the uncached composition first catches a stale position even when the
            // version did change.
            Near.Equal(FromLocals(leaf), leaf.Position);
            bool moved = Vector3.Distance(cached, leaf.Position) > 1e-5f;
            // The rule runs one way only: a move must change the version, but the version may also
            // change without a move.
            if (moved) Assert.NotEqual(seen, leaf.Version);
            // The copy is refreshed only when the version changes, as a real user of it would do.
            // A missed change leaves it stale, and the last assertion compares it with the leaf's
            // position.
            if (leaf.Version != seen) { seen = leaf.Version; cached = leaf.Position; }
        }

        root.Position = new Vector3(1, 0, 0); Check();
        root.Position = new Vector3(2, 0, 0); Check();
        mid.LocalPosition = new Vector3(0, 1, 0);
        root.Rotation = Mathx.Euler(0, 90, 0); Check();
        // The leaf's own values are untouched, yet doubling mid's scale puts it two units from mid
        // instead of one.
        mid.LocalScale = new Vector3(2, 2, 2); Check();
        // Two moves with nobody looking in between, then a look.
        root.Position = new Vector3(5, 0, 0);
        root.Position = new Vector3(6, 0, 0); Check();
        var other = Node("other", new(0, 10, 0), Vector3.Zero, Vector3.One);
        mid.SetParent(other); Check();
        // Reparenting kept the world placement, so this turn of the new ancestor is what shows
        // that the leaf now follows it.
        other.LocalEulerAngles = new Vector3(0, 0, 90); Check();
        Assert.Equal(cached, leaf.Position);
    }

    /// <summary>World position composed from the local values alone, ignoring every cache.</summary>
    private static Vector3 FromLocals(Transform t)
    {
        // Walks from t up to the root, scaling, turning and shifting the point at each level. With
        // the starting hierarchy the point goes from (0, 0, 1) at the leaf to (0, 0, 2) at mid,
        // and the root leaves it there.
        Vector3 p = Vector3.Zero;
        for (Transform? n = t; n != null; n = n.Parent)
            p = n.LocalPosition + Vector3.Transform(p * n.LocalScale, n.LocalRotation);
        return p;
    }

    [Fact]
    public void LocalEulerAngles_read_back_in_0_to_360_and_set_the_rotation()
    {
        var t = Node("t", Vector3.Zero, new(-10, 370, -0.5f), Vector3.One);
        Near.Equal(new Vector3(350, 10, 359.5f), t.LocalEulerAngles, 1e-3f);
        Near.Rotation(Mathx.Euler(-10, 10, -0.5f), t.LocalRotation);

        // Rotate multiplies on the right, so the turn is about the transform's own axes.
        t.Rotate(new Vector3(0, 90, 0));
        Near.Rotation(Mathx.Euler(-10, 10, -0.5f) * Mathx.Euler(0, 90, 0), t.LocalRotation);
    }

    // The angles read back are kept between reads; every way of turning the transform must make the next read
    // see the new rotation, exactly as converting it afresh would.
    public static TheoryData<string> Turns => new() { "LocalRotation", "LocalEulerAngles", "Rotation", "Rotate", "LookAt", "Forward", "SetParent" };

    [Theory]
    [MemberData(nameof(Turns))]
    public void LocalEulerAngles_follow_every_turn(string turn)
    {
        var parent = Node("parent", new(1, 2, 3), new(20, 40, 0), Vector3.One);
        var t = Node("t", new(0, 1, 0), new(10, 30, 5), Vector3.One);
        // This read fills the kept angles. Without it, a turn that failed to invalidate them would
        // go unnoticed.
        Vector3 before = t.LocalEulerAngles;
        switch (turn)
        {
            case "LocalRotation": t.LocalRotation = Mathx.Euler(50, -20, 15); break;
            case "LocalEulerAngles": t.LocalEulerAngles = new Vector3(before.X, before.Y, 80); break;
            case "Rotation": t.Rotation = Mathx.Euler(0, 90, 0); break;
            case "Rotate": t.Rotate(Vector3.UnitZ, 25f); break;
            case "LookAt": t.LookAt(new Vector3(-4, 0, 2)); break;
            case "Forward": t.Forward = new Vector3(1, 1, 0); break;
            case "SetParent": t.SetParent(parent); break;
        }
        // Exact equality holds because both sides must come from the same conversion of the same
        // rotation. The next assertion makes sure the turn really changed something.
        Assert.Equal(Mathx.ToEuler(t.LocalRotation), t.LocalEulerAngles);
        Assert.NotEqual(before, t.LocalEulerAngles);
    }

    [Fact]
    public void LookAt_points_forward_at_the_target()
    {
        var parent = Node("parent", new(0, 5, 0), new(0, 45, 0), Vector3.One);
        // The parent's offset and 45 degree yaw make local and world space differ, so LookAt must
        // treat its target as a world point.
        var t = Node("t", new(1, 0, 0), Vector3.Zero, Vector3.One, parent);
        var target = new Vector3(3, -2, 9);
        t.LookAt(target);
        Near.Equal(Vector3.Normalize(target - t.Position), t.Forward);
        Near.Equal(0f, t.Right.Y, 1e-5f);   // no roll against world up

        // The target lies straight along +x, and turning forward from +z to +x is a yaw of exactly
        // 90 degrees.
        var u = Node("u", new(1, 1, 1), Vector3.Zero, Vector3.One);
        u.LookAt(new Vector3(4, 1, 1));
        Near.Equal(new Vector3(0, 90, 0), u.EulerAngles, 1e-3f);
    }
}
