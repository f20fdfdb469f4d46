/*
 * Builds one shape at a time with SceneryMeshBuilder, turns it into a mesh with ToMesh and checks
 * the finished arrays, not the calls that filled them. The theory takes closed solids and tests
 * winding and stored normals against the direction away from the shape; the other test takes a
 * flat ground patch and tests its facing and texture coordinates. Each run makes its own builder,
 * so no geometry carries over.
 */
using System.Numerics;
using Flume.Engine;
using Flume.Engine.Rendering;
using Flume.Game.Art;

namespace Flume.Game.Tests.Track.Environments;

public class SceneryMeshBuilderTests
{
    public static TheoryData<string> Shapes => new() { "box", "cylinder", "cone", "sphere", "torus", "placed box" };

    // The renderer culls back faces: every triangle must be wound clockwise seen from outside the shape, i.e. its
    // (b − a) × (c − a) points away from the shape's centre, and its stored normal agrees.
    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryFaceIsWoundToBeSeenFromOutside(string shape)
    {
        var kit = new SceneryMeshBuilder();
        // Off the origin on purpose: a shape built round the origin instead of this point fails
        // the outward test.
        var centre = new Vector3(2f, 1f, -3f);
        switch (shape)
        {
            case "box": kit.Box(centre, new Vector3(2f, 3f, 4f), Color.White); break;
            // The base sits 1 below the centre and the height is 2, so the centre lies inside the
            // solid.
            case "cylinder": kit.Cylinder(centre - new Vector3(0f, 1f, 0f), 1f, 1f, 2f, 7, Color.White, capBottom: true); break;
            case "cone": kit.Cylinder(centre - new Vector3(0f, 1f, 0f), 1.5f, 0f, 2f, 7, Color.White, capBottom: true); break;
            case "sphere": kit.Sphere(centre, new Vector3(1f, 2f, 1.5f), 4, 8, Color.White); break;
            case "torus": kit.Torus(centre, 3f, 0.5f, 10, 5, Color.White); break;
            case "placed box":
                kit.Place(centre, Mathx.Euler(30f, 70f, -20f), new Vector3(1f, 2f, 0.5f));
                kit.Box(Vector3.Zero, Vector3.One, Color.White);
                break;
        }
        var mesh = kit.ToMesh(shape);
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        // Keeps the loop below from passing on an empty mesh.
        Assert.True(mesh.TriangleCount > 4);
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            // Left unnormalised because only signs are tested; a triangle without area gives zero
            // and fails too.
            var front = Vector3.Cross(b - a, c - a);
            var outward = (a + b + c) / 3f - centre;
            if (shape == "torus")
            {
                // Away from the ring's own centre line, not from the middle of the hole.
                var ring = new Vector3(outward.X, 0f, outward.Z);
                // A spot on the inner side at (2.5, 0, 0) becomes (-0.5, 0, 0): towards the hole,
                // which is outward there.
                outward -= Vector3.Normalize(ring) * 3f;
            }
            Assert.True(Vector3.Dot(front, outward) > 0f, $"{shape}: triangle {i / 3} faces inwards");
            Assert.True(Vector3.Dot(front, mesh.Normals[t[i]]) > 0f, $"{shape}: triangle {i / 3} has its normal reversed");
        }
    }

    [Fact]
    public void Ground_FacesUp_AndTilesOnceEveryTileLength()
    {
        var kit = new SceneryMeshBuilder();
        kit.Ground(new Vector3(0f, 2f, 0f), new Vector2(40f, 20f), 10f, Color.White);
        var mesh = kit.ToMesh("ground");
        for (int i = 0; i < mesh.Triangles.Length; i += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Triangles[i]], b = mesh.Vertices[mesh.Triangles[i + 1]], c = mesh.Vertices[mesh.Triangles[i + 2]];
            Assert.True(Vector3.Cross(b - a, c - a).Y > 0f);
        }
        // The coordinates follow position, not the patch's corner: a vertex at x = 20 has u = 2.
        for (int i = 0; i < mesh.Vertices.Length; i++)
            Assert.Equal(new Vector2(mesh.Vertices[i].X, mesh.Vertices[i].Z) / 10f, mesh.UV[i]);
    }
}
