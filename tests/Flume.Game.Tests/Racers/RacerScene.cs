using System.Numerics;
using Flume.Engine;
using Flume.Engine.Physics;
using Flume.Engine.Rendering;
using Flume.Engine.Splines;
using Flume.Game.Core;
using Flume.Game.Racers;
using Flume.Game.Track;
using Flume.Game.Data;
using Flume.Game.Scenes;

namespace Flume.Game.Tests.Racers;

/// <summary>
/// A small hand-built race scene: straight half-pipe segments (a "tube" mesh on layer 8 for the placement rays, with a
/// flat face at the bottom, and a "tube" trigger volume, 4 units radius, rim at 105°, volume to 112° and 5.2 units) placed where the test says,
/// chained in the track manager in the order given; a game controller that only holds the registry (never started);
/// and racers built by the real racer content from data/racer.json. Frames are 1/60 s, physics steps 0.02 s.
/// </summary>
internal sealed class RacerScene
{
    public const float FrameTime = 1f / 60f;
    public const float Radius = 4f, RimAngle = 105f, VolumeRadius = 5.2f, VolumeHalfAngle = 112f;
    public const int TubeLayer = 8;

    public RacerScene(int seed = 1)
    {
        World = new World(seed);
        Data = LevelData.Open().Get<RacerData>(RacerContent.FileName);
        World.BeginBuild();
        Game = World.CreateObject("GameManager").AddComponent<GameManager>();
        // The registry only: its flow never starts. The pool's underwater tint is all of its screens the racer touches.
        Game.Enabled = false;
        Game.CameraWaterOverlay = World.CreateObject("CameraWaterOverlay");
        World.EndBuild();
    }

    public World World { get; }
    public RacerData Data { get; }
    public GameManager Game { get; }
    public SceneManager_? Track { get; private set; }
    public List<TubeSceneController> Tubes { get; } = new();

    /// <summary>A straight segment of <paramref name="length"/> units starting at <paramref name="start"/>, heading along <paramref name="yawDegrees"/>, descending at <paramref name="grade"/> units per unit.</summary>
    public TubeSceneController AddTube(Vector3 start, float length, float yawDegrees = 0f, float grade = 0f)
    {
        World.BeginBuild();
        var root = World.CreateObject($"Tube {Tubes.Count}");
        root.Transform.SetPositionAndRotation(start, Mathx.Euler(MathF.Atan(grade) * Mathx.Rad2Deg, yawDegrees, 0f));
        var spline = root.AddComponent<SplineComputer>();
        spline.Type = SplineComputer.SplineType.Linear;
        spline.SetPoints(new[] { Vector3.Zero, new Vector3(0f, 0f, length) });

        var mesh = World.CreateObject("Collider", root.Transform);
        mesh.Tag = CharController.TubeTag;
        mesh.Layer = TubeLayer;
        mesh.AddComponent<MeshCollider>().Mesh = HalfPipe(length);

        var volume = World.CreateObject("Volume", root.Transform);
        volume.Tag = CharController.TubeTag;
        volume.Layer = TubeLayer;
        var v = volume.AddComponent<TubeVolumeCollider>();
        v.Radius = VolumeRadius;
        v.SpanDegrees = 2f * VolumeHalfAngle;
        int n = (int)MathF.Ceiling(length) + 4;
        var points = new Vector3[n];
        var ups = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            points[i] = new Vector3(0f, 0f, -1.5f + (length + 3f) * i / (n - 1));
            ups[i] = Vector3.UnitY;
        }
        v.SetCentreLine(points, ups);

        var tube = root.AddComponent<TubeSceneController>();
        tube.splineComputer = spline;
        tube.followDirection = Spline.Direction.Forward;
        // Placed by hand: never reports to the track manager.
        tube.Enabled = false;
        World.EndBuild();
        spline.RebuildImmediate();
        tube.m_Length = (float)spline.CalculateLength();
        Tubes.Add(tube);
        return tube;
    }

    /// <summary>The track manager with the tubes added so far as its chain.</summary>
    public SceneManager_ BuildTrack()
    {
        World.BeginBuild();
        Track = World.CreateObject("Track").AddComponent<SceneManager_>();
        Track.AccelerationDuration = 2f;
        Track.MaxAcceleration = 10f;
        Track.AccelerationCurve = Engine.Animation.AnimationCurve.Constant(0f, 1f, 1f);
        World.EndBuild();
        foreach (var t in Tubes)
        {
            Track.tubeSceneControllers.Add(t);
            Track.SpawnedSceneLength += t.GetLength();
        }
        Game.sceneManager = Track;
        return Track;
    }

    /// <summary>A racer of the bot tuning with no driver; <see cref="CharController.InitCharacter"/> done.</summary>
    public CharController AddRacer(CharController.CharType type = CharController.CharType.Bot, string name = "Racer")
    {
        var racer = RacerContent.BuildRacer(World, name, type == CharController.CharType.Player ? Data.player : Data.bot, Data, 0.5f);
        racer.InitCharacter(type);
        return racer;
    }

    /// <summary>The player's racer with its controller, registered, <see cref="PlayerController.InitPlayer"/> done.</summary>
    public PlayerController AddPlayer()
    {
        var player = RacerContent.BuildPlayer(World, Data, 0.5f);
        Game.playerController = player;
        player.InitPlayer();
        return player;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Frame(FrameTime);
    }

    public void RunSeconds(float seconds) => Step((int)MathF.Round(seconds / FrameTime));

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it did not within <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < frames && !condition(); i++) World.Frame(FrameTime);
        return condition();
    }

    // The inner surface of an open channel along +z: rings 1 unit apart, from −rim to +rim about the bottom.
    private static Mesh HalfPipe(float length)
    {
        const int sides = 15;
        int rings = (int)MathF.Ceiling(length) + 1;
        var vertices = new Vector3[rings * (sides + 1)];
        for (int r = 0; r < rings; r++)
        {
            float z = length * r / (rings - 1);
            for (int s = 0; s <= sides; s++)
            {
                float a = (-RimAngle + 2f * RimAngle * s / sides) * Mathx.Deg2Rad;
                vertices[r * (sides + 1) + s] = new Vector3(MathF.Sin(a) * Radius, -MathF.Cos(a) * Radius, z);
            }
        }
        var triangles = new List<int>();
        for (int r = 0; r + 1 < rings; r++)
        {
            for (int s = 0; s < sides; s++)
            {
                int a = r * (sides + 1) + s, b = a + 1, c = a + sides + 2, d = a + sides + 1;
                triangles.AddRange(new[] { a, b, c, a, c, d });
            }
        }
        return new Mesh("half pipe") { Vertices = vertices, Triangles = triangles.ToArray() };
    }
}
