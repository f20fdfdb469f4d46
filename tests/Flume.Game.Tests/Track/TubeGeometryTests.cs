/*
 * Checks the geometry built from the segment library: centre-line shapes, the splines that follow
 * them, the visible, coarse and collider meshes, the rider volumes and the validation of the data
 * file. Most tests take a segment by name from TubeSegments and compare its meshes or its built
 * object with the shape it came from. The placement test builds a whole race instead and probes
 * every tube in it with rays and points. The small extension class at the end only supplies object
 * names for failure messages.
 */
using System.Numerics;
using Flume.Engine;
using Flume.Engine.Physics;
using Flume.Engine.Rendering;
using Flume.Engine.Splines;
using Flume.Game.Track;
using Flume.Game.Data;
using Flume.Game.Scenes;

namespace Flume.Game.Tests.Track;

public class TubeGeometryTests
{
    [Fact]
    public void TheLibrary_HasTheRolesThePatternsNeed()
    {
        var data = TrackScene.Library;
        int l = data.middleTubes.Count;
        int open = data.middleTubes.Count(m => !m.is360Tube);
        Assert.True(open >= 14, $"{open} ordinary middle types");
        Assert.Contains(data.middleTubes, m => m.is360Tube);
        // Ordinary patterns (1 to 5) reach types 0, 1, 2 to 8, 10, 11 and L - 3: none of them may be a 360 tube.
        foreach (int t in new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 10, 11, l - 3 }) Assert.False(data.middleTubes[t].is360Tube, $"type {t}");
        // Pattern 0 can draw a 360 tube, so the ordinary list must not contain it.
        Assert.DoesNotContain(0, data.LevelPatterns);
        // In the 360 mode, pattern 0 draws from 2 to L - 3, where the 360 tubes are.
        Assert.Contains(0, data.LevelPatterns360);
        // The second argument of Range is a count: with 20 types it is 16, giving types 2 to 17,
        // which is 2 to L - 3.
        Assert.Contains(Enumerable.Range(2, l - 4), t => data.middleTubes[t].is360Tube);
    }

    [Theory]
    [MemberData(nameof(TubeSegments.Names), MemberType = typeof(TubeSegments))]
    public void EverySegment_StartsAtItsOriginHeadingForward_DescendsAllTheWay_AndItsSplineFollowsTheShape(string name)
    {
        var segment = TubeSegments.Find(name);
        var shape = segment.Shape;
        Assert.Equal(Vector3.Zero, shape.Positions[0]);
        Assert.True(Vector3.Dot(shape.Tangents[0], Vector3.UnitZ) > 0.99f);
        // Strictly lower at each sample: even a level stretch fails.
        for (int i = 1; i < shape.SampleCount; i++) Assert.True(shape.Positions[i].Y < shape.Positions[i - 1].Y, $"{name} climbs at sample {i}");

        var world = new World(1);
        // No materials are needed here, since only the spline and the controller are read.
        var root = world.Instantiate(new Template(name, w => segment.Build(w, null, null)));
        var controller = root.GetComponent<TubeSceneController>()!;
        var spline = controller.splineComputer;
        Assert.Equal(shape.Length, controller.GetLength(), shape.Length * 1e-3f);
        bool forward = controller.followDirection == Spline.Direction.Forward;
        for (int k = 0; k <= 20; k++)
        {
            double travelled = k / 20.0;
            // Progress is measured along the travel, so for a segment followed backward it is
            // turned round before the spline is evaluated.
            var s = spline.Evaluate(forward ? travelled : 1.0 - travelled);
            shape.SampleAt((float)(travelled * shape.Length), out Vector3 expected, out _, out _, out Vector3 up);
            Assert.True(Vector3.Distance(expected, s.Position) < 0.1f, $"{name} at {travelled:0.00}: {s.Position} vs {expected}");
            // The roll is compared only for closed tubes; a dot product of 0.99 allows about 8°
            // between the two up vectors.
            if (shape.Is360) Assert.True(Vector3.Dot(up, s.Up) > 0.99f, $"{name} roll at {travelled:0.00}");
        }
        // The exit faces the shape's exit heading, turned only about the vertical.
        Vector3 exit = Vector3.Transform(Mathx.Forward, controller.GetLastPointRotation());
        // The heading is measured from +Z towards +X, so straight ahead is 0°.
        float yaw = MathF.Atan2(exit.X, exit.Z) * Mathx.Rad2Deg;
        // DeltaAngle compares across the wrap: an exit yaw of -90° becomes 270°, Atan2 gives -90°,
        // and the difference is still 0.
        Assert.Equal(0f, Mathx.DeltaAngle(Mathx.WrapAngle360(shape.ExitYaw), yaw), 1);
        Assert.True(Vector3.Distance(shape.ExitPosition, controller.GetLastPointPos()) < 1e-3f);
    }

    [Theory]
    [InlineData("TubeBendLeft", false)]
    [InlineData("Tube360Roll", true)]
    public void TheTubeMesh_FacesTheRiders_AndTheTextureRunsInWholeRepeats(string name, bool closed)
    {
        var segment = TubeSegments.Find(name);
        var shape = segment.Shape;
        float r = TrackScene.Library.tube.radius;
        foreach (var mesh in segment.Visual)
        {
            var given = mesh.Normals;
            // A second mesh with the same vertices and triangles gets its normals from the winding
            // alone. Each must lie within 60° of the stored normal, otherwise lighting and the
            // visible side of the triangle would disagree.
            var wound = new Mesh { Vertices = mesh.Vertices, Triangles = mesh.Triangles };
            wound.RecalculateNormals();
            for (int i = 0; i < given.Length; i++)
                Assert.True(Vector3.Dot(given[i], wound.Normals[i]) > 0.5f, $"vertex {i} is wound against its normal");
        }
        // The inner surface lies on the radius, its normals pointing at the centre line.
        var inner = segment.Collider;
        // Each vertex is compared with every centre-line sample, so only every seventh is tested
        // to keep this quick.
        for (int i = 0; i < inner.Vertices.Length; i += 7)
        {
            var v = inner.Vertices[i];
            float nearest = shape.Positions.Min(p => Vector3.Distance(p, v));
            Assert.InRange(nearest, r - 0.05f, r + 0.01f);
        }
        // The last V coordinate must be a whole number so that the texture pattern finishes a
        // repeat at the joint with the next segment.
        float lastV = segment.Visual[^1].UV[^1].Y;
        Assert.Equal(MathF.Round(lastV), lastV, 3);
        // Only open tubes carry water.
        Assert.Equal(closed, segment.Water.Count == 0);
    }

    [Theory]
    [MemberData(nameof(TubeSegments.Names), MemberType = typeof(TubeSegments))]
    public void FarTubes_HaveACoarseStandInOverTheSameLength_AndTheColliderKeepsTheFullProfile(string name)
    {
        var segment = TubeSegments.Find(name);
        var world = new World(seed: 1);
        var root = segment.Build(world, new Material(), new Material());
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers);

        Assert.NotEmpty(renderers);
        foreach (var r in renderers)
        {
            Assert.NotNull(r.FarMesh);
            Assert.Equal(TubeSegmentBuilder.FarMeshDistance, r.FarDistance);
            // The coarse mesh must have less than half the triangles of the full one, or switching
            // to it would save little.
            Assert.True(r.FarMesh!.TriangleCount * 2 < r.Mesh!.TriangleCount, $"{r.GameObject.Name}: {r.FarMesh.TriangleCount} against {r.Mesh.TriangleCount} triangles");
            // Both forms start and end on the same rings, so a tube does not change length when it turns coarse.
            Assert.True(Vector3.Distance(r.Mesh.Vertices[0], r.FarMesh.Vertices[0]) < 1e-3f);
            Assert.True(Vector3.Distance(r.Mesh.Vertices[^1], r.FarMesh.Vertices[^1]) < 1e-3f);
        }
        // The collider has no coarse form, so rays meet the same wall at any distance.
        Assert.Same(segment.Collider, root.GetComponentInChildren<MeshCollider>()!.Mesh);
    }

    [Fact]
    public void LongMeshesAreSplit_IntoPiecesThatShareTheirJoiningRing()
    {
        var segment = TubeSegments.Find("TubeSpiralLeft");
        var profile = TrackScene.Library.tube;
        // The number of vertices each ring adds to a visible mesh; with 16 sides it would be 2 *
        // 17 + 4 = 38.
        int perRing = 2 * (profile.sides + 1) + 4;
        var pieces = TubeMeshBuilder.BuildVisual(segment.Shape, profile, maxVertices: 500);

        Assert.True(pieces.Count > 3);
        Assert.All(pieces, m => Assert.True(m.Vertices.Length <= 500));
        // The last ring of one piece must equal the first ring of the next exactly, not just
        // closely, so that no crack shows between them.
        for (int i = 1; i < pieces.Count; i++)
            Assert.Equal(pieces[i - 1].Vertices.TakeLast(perRing), pieces[i].Vertices.Take(perRing));
        // Repeating the joining ring adds vertices but no triangles, so the total does not depend
        // on where the mesh is split.
        Assert.Equal(segment.Visual.Sum(m => m.TriangleCount), pieces.Sum(m => m.TriangleCount));
    }

    [Fact]
    public void PlacementRaysHitTheWallUpToTheRim_AndTheVolumesHoldARiderUntilHeClimbsPastIt()
    {
        var scene = new TrackScene(seed: 2);
        scene.BuildRace(raceNum: 2, sceneLength: 800f);
        var profile = scene.Data.tube;
        int mask = LayerMask.Of(profile.layer);
        var volumes = scene.World.FindObjectsOfType<TubeVolumeCollider>();

        foreach (var c in scene.Chain)
        {
            var spline = c.splineComputer;
            // The percentages include points close to both ends, where a gap between neighbouring
            // tubes would show.
            foreach (double percent in new[] { 0.02, 0.37, 0.81, 0.98 })
            {
                var s = spline.Evaluate(percent);
                foreach (float roll in new[] { -100f, -60f, 0f, 45f, 100f, 125f })
                {
                    var q = Quaternion.CreateFromAxisAngle(s.Forward, roll * Mathx.Deg2Rad);
                    // Roll 0 looks at the floor, and larger angles climb the wall on either side,
                    // turning about the direction of the tube.
                    Vector3 down = Vector3.Transform(-s.Up, q);
                    bool wall = c.is360Tube || MathF.Abs(roll) < profile.rimAngle;
                    bool hit = scene.World.Physics.Raycast(s.Position, down, out var h, 10f, mask);
                    if (wall)
                    {
                        Assert.True(hit && h.CompareTag("tube"), $"{c.name()} {percent} roll {roll}: no wall");
                        // The wall is made of flat faces whose middles lie a little inside the
                        // radius, so a hit may come slightly short but hardly beyond it.
                        Assert.InRange(h.Distance, profile.radius - 0.1f, profile.radius + 0.01f);
                    }
                    else
                    {
                        // A ray that leaves over the rim may still meet another part of the track
                        // further away, so only a hit near this tube's own radius counts as a
                        // wall.
                        Assert.False(hit && h.Distance < profile.radius + 1f, $"{c.name()} {percent} roll {roll}: a wall above the rim");
                    }
                    // A rider on the wall at this roll: inside a volume of its tube unless past the volume's edge.
                    Vector3 rider = s.Position + down * profile.radius;
                    // The volumes of all tubes are searched, because near a joint a neighbour's
                    // volume may be the one that holds the rider.
                    bool inside = volumes.Any(v => v.Contains(rider));
                    bool expected = c.is360Tube || MathF.Abs(roll) <= profile.volumeAngle;
                    Assert.True(expected == inside, $"{c.name()} {percent} roll {roll}: inside = {inside}");
                }
            }
        }
    }

    [Fact]
    public void ABadPieceIsReported_NamingTheFileAndTheField()
    {
        // The real file is altered in memory: a 90° bend over 20 m instead of 40 m has an average
        // radius of about 12.7 m instead of 25.5 m. The replaced text must match the file's
        // spacing exactly; if the data changes, nothing is replaced and the test fails because no
        // exception comes.
        string json = File.ReadAllText(Path.Combine(LevelData.Open().Folder, TrackContent.FileName))
            .Replace("\"length\": 40, \"turn\": -90", "\"length\": 20, \"turn\": -90");
        var e = Assert.Throws<LevelDataException>(() => LevelData.Parse<TrackData>("data/track.json", json));
        Assert.Contains("data/track.json", e.Message);
        // The message has to lead an editor of the data straight to the entry: segment index,
        // piece index and field, all counted from 0.
        Assert.Contains("middleTubes[4].pieces[0].turn", e.Message);
    }
}

internal static class TubeSceneControllerNames
{
    public static string name(this TubeSceneController c) => c.GameObject.Name;
}
