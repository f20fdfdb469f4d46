/*
 * Places a box and a sphere collider on a rotated child of a rotated parent and works out their
 * world shapes twice: first through RefreshShape, then through UpdateWorldShape with the object's
 * matrix. Both calls write to the same properties, so the first results are copied out before the
 * second call and compared afterwards within small tolerances.
 */
using System.Numerics;
using Flume.Engine.Physics;
using Flume.Engine.Tests.Core;

namespace Flume.Engine.Tests.Physics;

// Spheres and boxes take their world shape from the transform's position, rotation and scale when it is exactly
// that, and from its matrix otherwise: both routes must give the same shape.
public class ShapeSyncTests
{
    /// <summary>
    /// Parent scale, then child scale. The rows cover uniform, uneven, negative, mirrored and
    /// flattened scales. The uneven parent (1, 2, 3) above a rotated child causes shear, which
    /// position, rotation and scale alone cannot express.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Scales => new()
    {
        { Vector3.One, Vector3.One },
        { new(2, 2, 2), new(1, 3, 0.5f) },
        { new(-1.5f, -1.5f, -1.5f), Vector3.One },
        { Vector3.One, new(-1, 2, 1) },
        { new(1, 2, 3), Vector3.One },
        { new(2, 2, 2), new(1, 0, 1) },
    };

    [Theory]
    [MemberData(nameof(Scales))]
    public void Placement_and_matrix_routes_give_the_same_shape(Vector3 parentScale, Vector3 scale)
    {
        var world = new World(1);
        var parent = world.CreateObject("parent").Transform;
        parent.SetPositionAndRotation(new Vector3(3, -2, 8), Mathx.Euler(20, 130, -35));
        parent.LocalScale = parentScale;
        var go = world.CreateObject("shape", parent);
        go.Transform.LocalPosition = new Vector3(1, 0.5f, -2);
        go.Transform.LocalRotation = Mathx.Euler(-10, 45, 70);
        go.Transform.LocalScale = scale;
        var box = go.AddComponent<BoxCollider>();
        // An off-centre box with three different sizes makes a swapped axis or a dropped centre
        // offset show up in the comparison.
        box.Center = new Vector3(0.2f, -0.4f, 1f);
        box.Size = new Vector3(1.2f, 1.6f, 12f);
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Center = new Vector3(0f, 1f, 2f);
        sphere.Radius = 0.7f;

        box.RefreshShape();
        sphere.RefreshShape();
        // This copy has to come before UpdateWorldShape, or the test would compare the second
        // result with itself.
        var placed = (box.WorldCenter, box.AxisX, box.AxisY, box.AxisZ, box.HalfSize, box.BoundsMin, box.BoundsMax);
        var placedSphere = (sphere.WorldCenter, sphere.WorldRadius);
        Matrix4x4 m = go.Transform.LocalToWorldMatrix;
        box.UpdateWorldShape(m);
        sphere.UpdateWorldShape(m);

        Near.Equal(box.WorldCenter, placed.WorldCenter, 1e-3f);
        Near.Equal(box.AxisX, placed.AxisX, 1e-4f);
        Near.Equal(box.AxisY, placed.AxisY, 1e-4f);
        Near.Equal(box.AxisZ, placed.AxisZ, 1e-4f);
        Near.Equal(box.HalfSize, placed.HalfSize, 1e-3f);
        Near.Equal(box.BoundsMin, placed.BoundsMin, 1e-3f);
        Near.Equal(box.BoundsMax, placed.BoundsMax, 1e-3f);
        Near.Equal(sphere.WorldCenter, placedSphere.WorldCenter, 1e-3f);
        Near.Equal(sphere.WorldRadius, placedSphere.WorldRadius, 1e-4f);
    }
}
