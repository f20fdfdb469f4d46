using System.Numerics;
using Flume.Engine;
using Flume.Engine.Physics;

namespace Flume.Benchmarks.Physics;

/// <summary>
/// A race's physics scene: 21 kinematic racers (trigger spheres) carrying sensor triggers (see <see cref="SensorSetup"/>),
/// sliding down a straight run of open tube volumes with obstacle boxes on their walls; optionally the tube meshes too.
/// </summary>
internal sealed class RaceField
{
    public const int Racers = 21;
    public const int Sensors = 200;
    public const float SegmentLength = 40f;
    public const float Speed = 30f;
    public const float Dt = 0.02f;

    /// <summary>Layer of the tube meshes; racers and sensors ignore it, as the game's layer setup should.</summary>
    public const int TubeMeshLayer = 8;

    /// <summary>Layer of the sensors when they are kept to racers and obstacles.</summary>
    public const int SensorLayer = 9;

    /// <summary>Layers of the game's rig: its sensors and the racers' bodies.</summary>
    public const int RigSensorLayer = 10, RigBodyLayer = 11;

    public readonly World World = new(3);
    public readonly Rigidbody[] Bodies = new Rigidbody[Racers];
    private readonly Transform[] _racers = new Transform[Racers];
    private readonly Vector3[] _start = new Vector3[Racers];
    private readonly bool _roll;
    private readonly bool _sensorSets;
    private float _travelled;

    public float TrackLength { get; }

    /// <param name="trackScale">Multiplies the track: 30 tube volumes and 100 boxes at 1.</param>
    /// <param name="tubeMeshTriangles">Triangles of each segment's tube mesh; 0 for none.</param>
    /// <param name="sensors">How the racers carry their sensors.</param>
    public RaceField(int trackScale, int tubeMeshTriangles = 0, SensorSetup sensors = SensorSetup.Open)
    {
        bool sensorLayers = sensors == SensorSetup.Layered, rig = sensors is SensorSetup.GameRig or SensorSetup.GameRigSet;
        _sensorSets = sensors == SensorSetup.GameRigSet;
        _roll = rig;
        int tubes = 30 * trackScale, boxes = 100 * trackScale;
        TrackLength = tubes * SegmentLength;
        var points = new Vector3[21];
        var ups = new Vector3[21];
        for (int i = 0; i < points.Length; i++)
        {
            float z = (SegmentLength + 1f) * i / (points.Length - 1);
            points[i] = new Vector3(0.5f * MathF.Sin(z * 0.1f), 0f, z);
            ups[i] = Vector3.UnitY;
        }
        var mesh = tubeMeshTriangles > 0 ? BenchMeshes.Tube(along: tubeMeshTriangles / 50, around: 25, radius: 4f, length: SegmentLength, bend: 0f) : null;
        for (int t = 0; t < tubes; t++)
        {
            var go = World.CreateObject($"tube{t}");
            go.Tag = "tube";
            if (rig) go.Layer = TubeMeshLayer;
            var place = new Vector3(0f, 0f, t * SegmentLength);
            // The game makes its track pieces at the origin (or takes them from the last race) and lays each one out.
            go.Transform.Position = rig ? Vector3.Zero : place;
            var volume = go.AddComponent<TubeVolumeCollider>();
            volume.Radius = 4f;
            volume.SpanDegrees = 200f;
            volume.SetCentreLine(points, ups);
            if (mesh != null)
            {
                var wall = World.CreateObject($"wall{t}", go.Transform);
                wall.Tag = "tube";
                wall.Layer = TubeMeshLayer;
                wall.AddComponent<MeshCollider>().Mesh = mesh;
            }
            if (rig) go.Transform.Position = place;
        }
        for (int b = 0; b < boxes; b++)
        {
            var go = World.CreateObject($"obstacle{b}");
            go.Tag = "obstacle";
            float angle = (b * 47 % 160 - 80) * Mathx.Deg2Rad;
            go.Transform.Position = new Vector3(3.2f * MathF.Sin(angle), -3.2f * MathF.Cos(angle), 12f + b * (TrackLength - 20f) / boxes);
            go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
            var box = go.AddComponent<BoxCollider>();
            box.IsTrigger = true;
        }

        if (rig)
        {
            World.Physics.IgnoreLayerCollision(RigSensorLayer, RigSensorLayer);
            World.Physics.IgnoreLayerCollision(RigSensorLayer, TubeMeshLayer);
        }
        else
        {
            World.Physics.IgnoreLayerCollision(0, TubeMeshLayer);
            World.Physics.IgnoreLayerCollision(SensorLayer, TubeMeshLayer);
        }
        if (sensorLayers)
        {
            World.Physics.IgnoreLayerCollision(SensorLayer, SensorLayer);
            // Tube volumes stay on layer 0 for the racers; sensors only look for racers and obstacles.
            World.Physics.IgnoreLayerCollision(SensorLayer, 0);
        }

        int sensorsLeft = Sensors;
        for (int r = 0; r < Racers; r++)
        {
            _start[r] = new Vector3(((r % 5) - 2) * 1.3f, -3f, 2f + r * 1.7f);
            if (rig)
            {
                BuildRigRacer(r, withSensors: r > 0);
                continue;
            }
            var racer = World.CreateObject($"racer{r}");
            racer.Tag = "character";
            // Racers and obstacles sit on layer 1, which the sensors still see.
            racer.Layer = sensorLayers ? 1 : 0;
            racer.Transform.Position = _start[r];
            _racers[r] = racer.Transform;
            var body = racer.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            var sphere = racer.AddComponent<SphereCollider>();
            sphere.Radius = 0.5f;
            sphere.IsTrigger = true;
            Bodies[r] = body;

            int count = sensorsLeft / (Racers - r);
            sensorsLeft -= count;
            for (int s = 0; s < count; s++)
            {
                var sensor = World.CreateObject($"sensor{r}.{s}", racer.Transform);
                if (sensorLayers) sensor.Layer = SensorLayer;
                float a = (s - count / 2) * 22f * Mathx.Deg2Rad;
                sensor.Transform.LocalPosition = new Vector3(2.5f * MathF.Sin(a), 1f - MathF.Cos(a), 1.5f + (s % 3));
                var trigger = sensor.AddComponent<SphereCollider>();
                trigger.Radius = 0.4f;
                trigger.IsTrigger = true;
            }
        }
        if (sensorLayers)
            foreach (var go in World.Objects)
                if (go.CompareTag("obstacle")) go.Layer = 1;
        // Settle: first inserts and pairs.
        for (int i = 0; i < 50; i++) Step();
    }

    /// <summary>
    /// A racer as the game builds a bot: a root moved along the track, its body (a trigger sphere) on a child, and the
    /// two sensor fans on carriers with kinematic bodies of their own.
    /// </summary>
    private void BuildRigRacer(int r, bool withSensors)
    {
        var root = World.CreateObject($"racer{r}");
        root.Transform.Position = _start[r];
        _racers[r] = root.Transform;
        var bodyObject = World.CreateObject($"body{r}", root.Transform);
        bodyObject.Tag = "character";
        bodyObject.Layer = RigBodyLayer;
        bodyObject.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var body = bodyObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var sphere = bodyObject.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        sphere.IsTrigger = true;
        Bodies[r] = body;
        if (!withSensors) return;

        var frontal = Carrier($"frontal{r}", root.Transform);
        for (int i = 0; i < 9; i++)
        {
            Quaternion roll = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 22f * (4 - i) * Mathx.Deg2Rad);
            var sensor = RigSensor($"frontal{r}.{i}", frontal, Vector3.Zero, new Vector3(1.2f, 1.6f, 12f));
            sensor.LocalPosition = Vector3.Transform(new Vector3(0f, -3.2f, 7f), roll);
            sensor.LocalRotation = roll;
        }
        var local = Carrier($"local{r}", root.Transform);
        RigSensor($"local{r}.0", local, new Vector3(0f, 0.6f, 7f), new Vector3(1.6f, 1.6f, 10f));
        RigSensor($"local{r}.1", local, new Vector3(1.7f, 0.6f, 0.3f), new Vector3(2.2f, 1.8f, 3f));
        RigSensor($"local{r}.2", local, new Vector3(0f, 0.6f, 3.5f), new Vector3(1.6f, 1.8f, 5f));
        RigSensor($"local{r}.3", local, new Vector3(-1.7f, 0.6f, 0.3f), new Vector3(2.2f, 1.8f, 3f));
    }

    private Transform Carrier(string name, Transform parent)
    {
        var carrier = World.CreateObject(name, parent);
        carrier.Layer = RigSensorLayer;
        var body = carrier.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        // Obstacles stay on layer 0 here.
        if (_sensorSets) body.SensorLayers = LayerMask.Of(RigBodyLayer, 0);
        return carrier.Transform;
    }

    private Transform RigSensor(string name, Transform carrier, Vector3 center, Vector3 size)
    {
        var go = World.CreateObject(name, carrier);
        go.Layer = RigSensorLayer;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = center;
        box.Size = size;
        return go.Transform;
    }

    /// <summary>Moves the racers one step down the track (round again from the start at its end) and steps physics.</summary>
    public void Step()
    {
        _travelled += Speed * Dt;
        if (_travelled > TrackLength - 60f) _travelled = 0f;
        for (int r = 0; r < Racers; r++)
        {
            Vector3 position = _start[r] + new Vector3(0.8f * MathF.Sin(_travelled * 0.2f + r), 0f, _travelled);
            if (!_roll)
            {
                Bodies[r].MovePosition(position);
                continue;
            }
            // Steering rolls the racer about the track's axis, as the game's racers turn on the tube wall.
            Transform racer = _racers[r];
            racer.Position = position;
            racer.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f * MathF.Sin(_travelled * 0.15f + r));
        }
        World.Physics.Step(Dt);
    }
}
