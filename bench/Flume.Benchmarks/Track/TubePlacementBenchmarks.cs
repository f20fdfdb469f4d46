/*
 * Times two ways to find where a racer's ray meets the wall of one bend segment: a masked query of
 * the physics world, and a cast on the segment's surface that is also told the distance along it.
 * Setup builds the segment and the rays once, and both benchmarks replay the same arrays, so their
 * times compare directly. Each returns its summed hit distances, which keeps the casts from being
 * optimised away.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Flume.Engine;
using Flume.Engine.Physics;
using Flume.Engine.Splines;
using Flume.Game.Data;
using Flume.Game.Scenes;
using Flume.Game.Track;

namespace Flume.Benchmarks.Track;

/// <summary>
/// A racer's placement ray onto a real segment (a bend, placed away from the origin): through the physics world's
/// trees and the mesh's own tree, against the face the segment's layout names.
/// </summary>
[MemoryDiagnoser]
public class TubePlacementBenchmarks
{
    private const int Rays = 256;

    private readonly Vector3[] _origins = new Vector3[Rays];
    private readonly Vector3[] _directions = new Vector3[Rays];
    /// <summary>
    /// Metres along the segment in the direction of travel, index for index with the origins and
    /// directions.
    /// </summary>
    private readonly float[] _distances = new float[Rays];
    private World _world = null!;
    private TubeSceneController _segment = null!;
    private int _mask;

    [GlobalSetup]
    public void Setup()
    {
        var library = TubeLibrary.For(TrackContent.ReadData(LevelData.Open()));
        var builder = library.Middle.First(m => !m.Shape.Is360 && m.Shape.Name.Contains("Bend"));
        _world = new World(3);
        var root = _world.Instantiate(new Template(builder.Shape.Name, w => builder.Build(w, null, null)));
        root.Transform.SetPositionAndRotation(new Vector3(30f, -40f, 500f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f));
        _segment = root.GetComponent<TubeSceneController>()!;
        _mask = 1 << _segment.surfaceCollider!.GameObject.Layer;
        bool forward = _segment.followDirection == Spline.Direction.Forward;
        var random = new Random(5);
        for (int i = 0; i < Rays; i++)
        {
            // From 0.02 up to 0.98, so no ray starts at the segment's very ends.
            double travelled = 0.02 + 0.96 * random.NextDouble();
            // A segment followed backwards is read from its far end: travelled 0.25 evaluates the
            // spline at 0.75.
            var s = _segment.splineComputer.Evaluate(forward ? travelled : 1.0 - travelled);
            float angle = (float)(random.NextDouble() * 150.0 - 75.0) * Mathx.Deg2Rad;
            _origins[i] = s.Position;
            // Straight down in the spline's frame, swung up to 75 degrees to either side about the
            // direction of travel.
            _directions[i] = -Vector3.Transform(s.Up, Quaternion.CreateFromAxisAngle(s.Forward, angle));
            _distances[i] = (float)travelled * _segment.GetLength();
        }
        _world.Physics.SyncTransforms();
    }

    /// <summary>
    /// Each call casts all the rays, so the reported time is per ray.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Rays)]
    public float MeshRay()
    {
        float sum = 0f;
        PhysicsWorld physics = _world.Physics;
        for (int i = 0; i < Rays; i++)
            if (physics.Raycast(_origins[i], _directions[i], out RaycastHit hit, 10f, _mask)) sum += hit.Distance;
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Rays)]
    public float KnownFace()
    {
        float sum = 0f;
        TubeSurface surface = _segment.surface!;
        MeshCollider collider = _segment.surfaceCollider!;
        for (int i = 0; i < Rays; i++)
            if (surface.Raycast(collider, _distances[i], _origins[i], _directions[i], 10f, out RaycastHit hit)) sum += hit.Distance;
        return sum;
    }
}
