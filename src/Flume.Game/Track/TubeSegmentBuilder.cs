using System.Numerics;
using Flume.Engine;
using Flume.Engine.Physics;
using Flume.Engine.Rendering;
using Flume.Engine.Splines;

namespace Flume.Game.Track;

/// <summary>
/// Everything one segment type needs, generated once from its data (the centre line, the meshes and the trigger
/// volumes' centre lines), and the factory that builds a fresh instance from it: the root with its spline and
/// <see cref="TubeSceneController"/>, the tube and water renderers, the "tube" mesh collider and the "tube" volumes.
/// Every instance shares the meshes.
/// </summary>
public sealed class TubeSegmentBuilder
{
    /// <summary>Tag of the tube's collider and trigger volumes.</summary>
    public const string TubeTag = "tube";

    private readonly TubeSegmentData _data;
    private readonly TubeProfileData _profile;
    private readonly int _typeIndex;
    private readonly int _splineSamples;
    private readonly bool _isFirst, _isFinish;
    private readonly List<(Vector3[] positions, Vector3[] ups)> _volumes = new();

    /// <summary>Generates the shape, meshes and volumes of a segment type. Runs once per type when the content is built.</summary>
    public TubeSegmentBuilder(TubeSegmentData data, TubeProfileData profile, TubeShapeSettings settings, int typeIndex,
        bool isFirst, bool isFinish)
    {
        _data = data;
        _profile = profile;
        _typeIndex = typeIndex;
        _splineSamples = settings.splineSamplesPerSpan;
        _isFirst = isFirst;
        _isFinish = isFinish;
        Shape = TubeShape.Build(data, settings);
        Visual = TubeMeshBuilder.BuildVisual(Shape, profile);
        Water = TubeMeshBuilder.BuildWater(Shape, profile);
        var far = TubeMeshBuilder.FarProfile(profile, Shape.Is360);
        FarVisual = TubeMeshBuilder.BuildVisual(Shape, far);
        FarWater = TubeMeshBuilder.BuildWater(Shape, far);
        Collider = TubeMeshBuilder.BuildCollider(Shape, profile);
        Surface = new TubeSurface(Shape, profile);
        ComputeBounds();
        ComputeVolumes();
    }

    public TubeShape Shape { get; }
    public List<Mesh> Visual { get; }
    public List<Mesh> Water { get; }

    /// <summary>Coarse stand-ins for <see cref="Visual"/> and <see cref="Water"/>, drawn beyond <see cref="FarMeshDistance"/>.</summary>
    public List<Mesh> FarVisual { get; }
    public List<Mesh> FarWater { get; }

    /// <summary>Beyond this distance from the eye a tube is drawn coarse, world units: far enough that its facets are a few pixels.</summary>
    public const float FarMeshDistance = 120f;
    public Mesh Collider { get; }

    /// <summary>The layout of <see cref="Collider"/>, for placement rays that know where they land.</summary>
    public TubeSurface Surface { get; }

    // A stand-in only where both forms are one mesh: pieces of a split mesh do not line up with the coarse ones.
    private static void SetFarMesh(MeshRenderer r, List<Mesh> near, List<Mesh> far)
    {
        if (near.Count != 1 || far.Count != 1) return;
        r.FarMesh = far[0];
        r.FarDistance = FarMeshDistance;
    }

    /// <summary>Local box around the whole tube, walls included.</summary>
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    /// <summary>The segment type's template (named after the segment), drawn with the given materials.</summary>
    public Template ToTemplate(Material? tubeMaterial, Material? waterMaterial)
        => new(Shape.Name, world => Build(world, tubeMaterial, waterMaterial));

    /// <summary>Builds one instance at the origin; its components wake when the surrounding build ends.</summary>
    public GameObject Build(World world, Material? tubeMaterial, Material? waterMaterial)
    {
        var root = world.CreateObject(Shape.Name);
        var spline = root.AddComponent<SplineComputer>();
        spline.Type = SplineComputer.SplineType.CatmullRom;
        spline.UpVectorMode = SplineComputer.UpMode.KeepUp;
        spline.Direction = Shape.Direction;
        spline.SampleRate = _splineSamples;
        spline.SetPoints(Shape.ControlPoints);

        var renderers = new MeshRenderer[Visual.Count];
        for (int i = 0; i < Visual.Count; i++)
        {
            var r = world.CreateObject(Visual.Count == 1 ? "Tube" : $"Tube {i}", root.Transform).AddComponent<MeshRenderer>();
            r.Mesh = Visual[i];
            r.Material = tubeMaterial;
            SetFarMesh(r, Visual, FarVisual);
            renderers[i] = r;
        }
        for (int i = 0; i < Water.Count; i++)
        {
            var r = world.CreateObject(Water.Count == 1 ? "Water" : $"Water {i}", root.Transform).AddComponent<MeshRenderer>();
            r.Mesh = Water[i];
            r.Material = waterMaterial;
            SetFarMesh(r, Water, FarWater);
        }

        var colliderObject = world.CreateObject("Collider", root.Transform);
        colliderObject.Tag = TubeTag;
        colliderObject.Layer = _profile.layer;
        var surfaceCollider = colliderObject.AddComponent<MeshCollider>();
        surfaceCollider.Mesh = Collider;

        for (int i = 0; i < _volumes.Count; i++)
        {
            var volumeObject = world.CreateObject(_volumes.Count == 1 ? "Volume" : $"Volume {i}", root.Transform);
            volumeObject.Tag = TubeTag;
            volumeObject.Layer = _profile.layer;
            var volume = volumeObject.AddComponent<TubeVolumeCollider>();
            volume.IsTrigger = true;
            volume.Radius = _profile.volumeRadius;
            volume.SpanDegrees = Shape.Is360 ? 360f : 2f * _profile.volumeAngle;
            volume.SetCentreLine(_volumes[i].positions, _volumes[i].ups);
        }

        var controller = root.AddComponent<TubeSceneController>();
        controller.splineComputer = spline;
        controller.followDirection = Shape.Direction;
        controller.meshRenderer = renderers.Length > 0 ? renderers[0] : null;
        controller.tubeRenderers = renderers;
        controller.ObstaclesAvailable = _data.ObstaclesAvailable;
        controller.isFirstScene = _isFirst;
        controller.isFinishScene = _isFinish;
        controller.TubeSceneIndex = _typeIndex;
        controller.is360Tube = Shape.Is360;
        controller.shape = Shape;
        controller.surface = Surface;
        controller.surfaceCollider = surfaceCollider;
        controller.defaultMaterial = tubeMaterial;
        controller.localBoundsMin = BoundsMin;
        controller.localBoundsMax = BoundsMax;
        return root;
    }

    private void ComputeBounds()
    {
        Vector3 min = Shape.Positions[0], max = min;
        foreach (var p in Shape.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var pad = new Vector3(_profile.radius + _profile.wallThickness);
        BoundsMin = min - pad;
        BoundsMax = max + pad;
    }

    // Volumes of at most volumeLength each, overlapping one another and reaching past both ends of the segment,
    // so a racer passes from volume to volume (and segment to segment) without ever being in none.
    private void ComputeVolumes()
    {
        float length = Shape.Length, overlap = _profile.volumeOverlap;
        int count = Math.Max(1, (int)MathF.Ceiling(length / _profile.volumeLength));
        for (int v = 0; v < count; v++)
        {
            float from = length * v / count - overlap, to = length * (v + 1) / count + overlap;
            int n = Math.Max(2, (int)MathF.Ceiling((to - from) / 1f) + 1);
            var positions = new Vector3[n];
            var ups = new Vector3[n];
            for (int i = 0; i < n; i++)
            {
                float d = from + (to - from) * i / (n - 1);
                float clamped = Math.Clamp(d, 0f, length);
                Shape.SampleAt(clamped, out Vector3 p, out Vector3 forward, out _, out Vector3 up);
                // Past an end the line runs on straight along the end's tangent.
                positions[i] = p + forward * (d - clamped);
                ups[i] = up;
            }
            _volumes.Add((positions, ups));
        }
    }
}
