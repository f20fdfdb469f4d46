using System.Numerics;
using System.Runtime.CompilerServices;
using Flume.Engine;
using Flume.Engine.Randomness;
using Flume.Engine.Rendering;
using Ride = Flume.Game.Data.EnvironmentThemeData.Ride;
using Flume.Game.Data;
using Flume.Game.Scenes;

namespace Flume.Game.Art;

/// <summary>
/// The meshes of one environment, generated when its scenes are first loaded (a run that never goes there never
/// builds them), once per level data record, and shared by every world and every load of its scenes: the static scenery in sectors round each scene's centre (so the camera's view drops most of them), the
/// plain, the water, the spectators, the ride, and the small moving pieces.
/// </summary>
public sealed class EnvironmentMeshes
{
    /// <summary>Sectors the static scenery is split into round each scene's centre, plus one for what stands near it.</summary>
    public const int Sectors = 8;

    /// <summary>Radius round a scene's centre whose scenery goes into the near batch, metres.</summary>
    public const float NearRadius = 70f;

    /// <summary>Spectator meshes (one per shirt colour).</summary>
    public const int SpectatorVariants = 4;

    /// <summary>Radius of the carousel's circle of cups and of the wheel's rim, metres.</summary>
    public const float CarouselRadius = 7f, WheelRadius = 13f;

    /// <summary>Height of the wheel's hub above the deck, metres.</summary>
    public const float WheelHub = 16f;

    /// <summary>Cups on the carousel and cabins on the wheel.</summary>
    public const int RideSeats = 8;

    private static readonly ConditionalWeakTable<EnvironmentData, ConditionalWeakTable<Flume.Game.Track.TrackData, Lazy<EnvironmentMeshes>[]>> Cache = new();

    private EnvironmentMeshes() { }

    /// <summary>Static scenery of the start scene (start frame), by sector; empty sectors are null.</summary>
    public Mesh?[] StartStatic { get; private set; } = Array.Empty<Mesh?>();

    /// <summary>Static scenery of the finish scene (pool frame), by sector; empty sectors are null.</summary>
    public Mesh?[] FinishStatic { get; private set; } = Array.Empty<Mesh?>();

    /// <summary>The piers under the finish tube (finish scene frame).</summary>
    public Mesh Supports { get; private set; } = null!;

    /// <summary>The plain round the pool (pool frame), textured with the theme's ground.</summary>
    public Mesh Ground { get; private set; } = null!;

    /// <summary>The water surface in four chunks, each centred on its own origin.</summary>
    public Mesh[] WaterChunks { get; private set; } = Array.Empty<Mesh>();

    /// <summary>Origins of <see cref="WaterChunks"/> relative to the water's centre.</summary>
    public Vector3[] WaterChunkOffsets { get; private set; } = Array.Empty<Vector3>();

    /// <summary>Spectators, one per shirt colour.</summary>
    public Mesh[] Spectators { get; private set; } = Array.Empty<Mesh>();

    /// <summary>The ride's turning part (the carousel's top, or the wheel lying in its local xz plane).</summary>
    public Mesh RideRotor { get; private set; } = null!;

    /// <summary>A seat of the ride (cup or cabin), hanging from its origin.</summary>
    public Mesh RideSeat { get; private set; } = null!;

    /// <summary>The crown, its axis along local z.</summary>
    public Mesh Crown { get; private set; } = null!;

    /// <summary>The sun sign, facing −z.</summary>
    public Mesh Sun { get; private set; } = null!;

    /// <summary>A gem that spins on top of a post.</summary>
    public Mesh Gem { get; private set; } = null!;

    /// <summary>A swim ring floating on the water.</summary>
    public Mesh Floatie { get; private set; } = null!;

    /// <summary>A fish swimming in the pool.</summary>
    public Mesh Fish { get; private set; } = null!;

    /// <summary>The ribbon across the water's near edge.</summary>
    public Mesh Ribbon { get; private set; } = null!;

    /// <summary>Where the spectators stand (pool frame) and which way each faces (yaw, degrees).</summary>
    public (Vector3 position, float yaw)[] SpectatorSpots { get; private set; } = Array.Empty<(Vector3, float)>();

    /// <summary>Where the ride stands (pool frame).</summary>
    public Vector3 RidePosition { get; private set; }

    /// <summary>Gems on the start deck's front posts (start frame).</summary>
    public Vector3[] StartGems { get; private set; } = Array.Empty<Vector3>();

    /// <summary>Gems on the finish arch (pool frame).</summary>
    public Vector3[] FinishGems { get; private set; } = Array.Empty<Vector3>();

    /// <summary>Top of the crown's tower (pool frame).</summary>
    public Vector3 CrownPosition { get; private set; }

    /// <summary>Middle of the start arch's banner (start frame).</summary>
    public Vector3 StartBanner { get; private set; }

    /// <summary>Middle of the finish arch's banner (pool frame).</summary>
    public Vector3 FinishBanner { get; private set; }

    /// <summary>
    /// The meshes of environment <paramref name="index"/> of <paramref name="data"/> laid out for <paramref name="track"/>'s
    /// tubes; generated on first use (safe from several threads: each is built once).
    /// </summary>
    public static EnvironmentMeshes For(EnvironmentData data, Flume.Game.Track.TrackData track, int index)
    {
        var byTrack = Cache.GetValue(data, static _ => new ConditionalWeakTable<Flume.Game.Track.TrackData, Lazy<EnvironmentMeshes>[]>());
        var all = byTrack.GetValue(track, t =>
        {
            var layout = new Lazy<EnvironmentLayout>(() => new EnvironmentLayout(data.pool, t));
            var lazy = new Lazy<EnvironmentMeshes>[data.environments.Count];
            for (int i = 0; i < lazy.Length; i++)
            {
                int k = i;
                lazy[k] = new Lazy<EnvironmentMeshes>(() => Build(data.environments[k], k, layout.Value));
            }
            return lazy;
        });
        return all[index].Value;
    }

    private static EnvironmentMeshes Build(EnvironmentThemeData theme, int index, EnvironmentLayout layout)
    {
        var m = new EnvironmentMeshes();
        var random = new GameRandom(7919 * (index + 1));
        m.BuildStart(theme, layout, random);
        m.BuildFinish(theme, layout, random);
        m.BuildMoving(theme, layout);
        return m;
    }

    // ---- the start scene ----

    private void BuildStart(EnvironmentThemeData theme, EnvironmentLayout layout, GameRandom random)
    {
        var kits = NewKits();
        var near = kits[Sectors];
        float top = layout.StartHillTop;
        var hill = new Vector3(0f, top, -6f);
        Color a0 = theme.accents[0], a1 = theme.accents[1], a2 = theme.accents[2];

        near.Cylinder(hill - new Vector3(0f, 420f, 0f), 130f, 27f, 420f, 12, theme.cliff, theme.ground);
        // The deck round the tube's entry, with rails, and the gate behind it.
        near.Box(new Vector3(0f, top + 0.2f, -10f), new Vector3(16f, 0.4f, 28f), theme.deck);
        for (int side = -1; side <= 1; side += 2)
        {
            near.Box(new Vector3(side * 7.8f, top + 1.3f, -10f), new Vector3(0.2f, 0.2f, 28f), Color.White);
            for (float z = -23f; z <= 3f; z += 4f) near.Box(new Vector3(side * 7.8f, top + 0.8f, z), new Vector3(0.18f, 1.1f, 0.18f), Color.White);
            near.Box(new Vector3(side * 6.5f, top + 5f, -24f), new Vector3(1.2f, 10f, 1.2f), a1);
            // The arch over the tube ahead.
            near.Box(new Vector3(side * 7.6f, top + 5.25f, 16f), new Vector3(1.1f, 10.5f, 1.1f), a1, a0);
        }
        near.Box(new Vector3(0f, top + 10f, -24f), new Vector3(15f, 2.4f, 1f), a0, a2);
        // Low enough to be in view from the start, high above the racers riding under it.
        near.Box(new Vector3(0f, top + 10.5f, 16f), new Vector3(17f, 2.2f, 1.4f), a0, a2);
        StartBanner = new Vector3(0f, top + 10.5f, 15.1f);
        StartGems = new[] { new Vector3(-6.5f, top + 10.2f, -24f), new Vector3(6.5f, top + 10.2f, -24f) };

        // Flags round the rim of the hill, clear of the deck and the tube.
        for (int k = 0; k < 14; k++)
        {
            float angle = MathF.Tau * k / 14f;
            var p = hill + new Vector3(MathF.Sin(angle) * 24f, 0f, MathF.Cos(angle) * 24f);
            if (MathF.Abs(p.X) < 10f) continue;
            near.Cylinder(p, 0.1f, 0.1f, 6f, 4, Color.White);
            near.Box(p + new Vector3(0f, 5.2f, 0.9f), new Vector3(0.08f, 1.2f, 1.8f), theme.accents[k % theme.accents.Count]);
        }
        foreach (var prop in theme.props)
        {
            for (int i = 0; i < prop.startCount; i++)
            {
                float angle = random.Range(0f, MathF.Tau), radius = random.Range(11f, 23f);
                var p = hill + new Vector3(MathF.Sin(angle) * radius, 0f, MathF.Cos(angle) * radius);
                // Off the deck and out of the start camera's face.
                if (MathF.Abs(p.X) < 13f) p.X = MathF.CopySign(13f + random.Range(0f, 4f), p.X == 0f ? 1f : p.X);
                near.Place(p, random.Range(0f, 360f), random.Range(prop.minScale, prop.maxScale) * 0.8f);
                EnvironmentProps.Add(near, prop.kind, prop.color, prop.color2, i);
            }
        }
        near.ResetPlacement();

        // Landmarks round the start, never straight ahead where the track runs.
        for (int k = 0; k < 7; k++)
        {
            float angle = (70f + k * 220f / 6f + random.Range(-8f, 8f)) * Mathx.Deg2Rad;
            float radius = random.Range(170f, 330f);
            var p = new Vector3(MathF.Sin(angle) * radius, top - random.Range(15f, 35f), MathF.Cos(angle) * radius);
            var kit = KitAt(kits, p);
            kit.Place(p, random.Range(0f, 360f), random.Range(0.8f, 1.2f));
            EnvironmentProps.AddLandmark(kit, theme.landmark, theme.cliff, theme.groundAlt, a0, 420f, k);
            kit.ResetPlacement();
        }
        StartStatic = ToMeshes(kits, theme.environmentName + " start");
    }

    // ---- the finish scene ----

    private void BuildFinish(EnvironmentThemeData theme, EnvironmentLayout layout, GameRandom random)
    {
        var kits = NewKits();
        var near = kits[Sectors];
        var pool = layout.Pool;
        float halfW = pool.width * 0.5f, zNear = layout.PoolNear, zFar = layout.PoolFar, deck = pool.deckWidth, top = layout.DeckTop;
        float depth = pool.depth;
        Color a0 = theme.accents[0], a1 = theme.accents[1], a2 = theme.accents[2];

        // The basin: walls facing the water and a floor with lanes.
        Vector3 c = layout.WaterCentre;
        near.Quad(new(-halfW, top, zNear), new(halfW, top, zNear), new(halfW, -depth, zNear), new(-halfW, -depth, zNear), theme.poolTile, Mathx.Forward);
        near.Quad(new(-halfW, top, zFar), new(halfW, top, zFar), new(halfW, -depth, zFar), new(-halfW, -depth, zFar), theme.poolTile, -Mathx.Forward);
        near.Quad(new(-halfW, top, zNear), new(-halfW, top, zFar), new(-halfW, -depth, zFar), new(-halfW, -depth, zNear), theme.poolTile, Mathx.Right);
        near.Quad(new(halfW, top, zNear), new(halfW, top, zFar), new(halfW, -depth, zFar), new(halfW, -depth, zNear), theme.poolTile, -Mathx.Right);
        near.Quad(new(-halfW, -depth, zNear), new(halfW, -depth, zNear), new(halfW, -depth, zFar), new(-halfW, -depth, zFar), theme.poolTile * 0.85f, Mathx.Up);
        for (int lane = 1; lane < 6; lane++)
        {
            float x = -halfW + pool.width * lane / 6f;
            near.Quad(new(x - 0.3f, -depth + 0.03f, zNear + 2f), new(x + 0.3f, -depth + 0.03f, zNear + 2f), new(x + 0.3f, -depth + 0.03f, zFar - 2f),
                new(x - 0.3f, -depth + 0.03f, zFar - 2f), theme.poolTile * 0.55f, Mathx.Up);
        }
        // The deck round the water.
        near.Box(new Vector3(0f, top - 0.6f, zNear - deck * 0.5f), new Vector3(pool.width + 2f * deck, 1.2f, deck), theme.deck);
        near.Box(new Vector3(0f, top - 0.6f, zFar + deck * 0.5f), new Vector3(pool.width + 2f * deck, 1.2f, deck), theme.deck);
        for (int side = -1; side <= 1; side += 2)
            near.Box(new Vector3(side * (halfW + deck * 0.5f), top - 0.6f, c.Z), new Vector3(deck, 1.2f, pool.length), theme.deck);

        // Stands along both sides, with the spectators' places on the two upper steps.
        var spots = new List<(Vector3, float)>();
        for (int side = -1; side <= 1; side += 2)
        {
            float x0 = halfW + deck;
            for (int step = 0; step < 3; step++)
            {
                float h = (step + 1) * 1.2f;
                near.Box(new Vector3(side * (x0 + 1.5f + step * 3f), top + h * 0.5f, c.Z), new Vector3(3f, h, pool.length - 4f), step % 2 == 0 ? a1 : a1 * 0.85f, Color.White);
            }
            near.Box(new Vector3(side * (x0 + EnvironmentLayout.StandDepth + 0.3f), top + 4.5f, c.Z), new Vector3(0.6f, 9f, pool.length - 4f), a0);
            int perSide = pool.spectatorsPerSide;
            for (int i = 0; i < perSide; i++)
            {
                int row = i % 2;
                float z = zNear + 4f + (pool.length - 8f) * (i + 0.5f) / perSide;
                var spot = new Vector3(side * (x0 + 4.5f + row * 3f), top + (row + 2) * 1.2f, z);
                spots.Add((spot, side > 0 ? -90f : 90f));
            }
        }
        SpectatorSpots = spots.ToArray();

        // The finish arch over the tube's last metres, with a gem on each post.
        float beam = layout.TubeAxisAbovePool + 6.5f;
        for (int side = -1; side <= 1; side += 2)
            near.Box(new Vector3(side * 7.6f, (top + beam) * 0.5f, zNear - 4f), new Vector3(1.1f, beam - top, 1.1f), a1, a0);
        near.Box(new Vector3(0f, beam, zNear - 4f), new Vector3(17f, 2.2f, 1.4f), a0, a2);
        FinishBanner = new Vector3(0f, beam, zNear - 4.9f);
        FinishGems = new[] { new Vector3(-7.6f, beam + 1.9f, zNear - 4f), new Vector3(7.6f, beam + 1.9f, zNear - 4f) };

        // The crown's tower beyond the far end, and the ride beside a stand.
        var tower = new Vector3(0f, top, zFar + deck + 18f);
        near.Cylinder(tower, 4f, 3f, 14f, 8, theme.cliff, a0);
        near.Cylinder(tower + new Vector3(0f, 14f, 0f), 3.6f, 3.6f, 0.8f, 8, a2);
        CrownPosition = tower + new Vector3(0f, 16.6f, 0f);
        RidePosition = new Vector3(-(layout.ComplexHalfWidth + 18f), top, c.Z);
        AddRideBase(near, theme, RidePosition);

        foreach (var prop in theme.props)
        {
            for (int i = 0, tries = 0; i < prop.count && tries < prop.count * 20; tries++)
            {
                float angle = random.Range(0f, MathF.Tau), radius = random.Range(prop.minRadius, prop.maxRadius);
                var p = c + new Vector3(MathF.Sin(angle) * radius, top, MathF.Cos(angle) * radius);
                float scale = random.Range(prop.minScale, prop.maxScale);
                if (!layout.FreeForProps(p, PropClearance(prop.kind) * scale)) continue;
                if (Vector3.Distance(p, RidePosition) < 20f + PropClearance(prop.kind) * scale) continue;
                var kit = KitAt(kits, p - c);
                kit.Place(p, random.Range(0f, 360f), scale);
                EnvironmentProps.Add(kit, prop.kind, prop.color, prop.color2, i);
                i++;
            }
        }
        for (int k = 0; k < 6; k++)
        {
            float angle = (k * 60f + random.Range(-15f, 15f)) * Mathx.Deg2Rad;
            var p = c + new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * random.Range(420f, 640f) + new Vector3(0f, top, 0f);
            var kit = KitAt(kits, p - c);
            kit.Place(p, random.Range(0f, 360f), random.Range(0.7f, 1.1f));
            EnvironmentProps.AddLandmark(kit, theme.landmark, theme.cliff, theme.groundAlt, a0, 6f, k + 3);
        }
        foreach (var kit in kits) kit.ResetPlacement();
        FinishStatic = ToMeshes(kits, theme.environmentName + " finish");

        // The plain: one big sheet with a hole where the deck and the water are.
        var ground = new SceneryMeshBuilder();
        const float far = 3000f, tile = 9f;
        float gx = halfW + deck, g0 = zNear - deck, g1 = zFar + deck, y = top - 0.02f;
        ground.Ground(new Vector3(0f, y, (g0 - far) * 0.5f), new Vector2(2f * far, far + g0), tile, Color.White);
        ground.Ground(new Vector3(0f, y, (g1 + far) * 0.5f), new Vector2(2f * far, far - g1), tile, Color.White);
        ground.Ground(new Vector3(-(gx + far) * 0.5f, y, (g0 + g1) * 0.5f), new Vector2(far - gx, g1 - g0), tile, Color.White);
        ground.Ground(new Vector3((gx + far) * 0.5f, y, (g0 + g1) * 0.5f), new Vector2(far - gx, g1 - g0), tile, Color.White);
        Ground = ground.ToMesh(theme.environmentName + " plain");

        // Piers from the finish tube's underside down to the deck and the plain (finish scene frame).
        var supports = new SceneryMeshBuilder();
        float plain = layout.PoolOrigin.Y + top;
        for (float d = 4f; d < layout.FinishExit.Z - 2f; d += 9f)
        {
            float axis = layout.FinishExit.Y * d / layout.FinishExit.Z;
            float under = axis - layout.TubeOuter + 0.2f;
            if (under - plain < 0.5f) continue;
            var x = new Vector3(layout.FinishExit.X * d / layout.FinishExit.Z, plain, d);
            supports.Cylinder(x, 0.9f, 0.6f, under - plain, 8, Color.White, a1);
        }
        Supports = supports.ToMesh(theme.environmentName + " piers");
    }

    // The fixed part of the ride: the carousel's platform, or the wheel's legs.
    private static void AddRideBase(SceneryMeshBuilder kit, EnvironmentThemeData theme, Vector3 at)
    {
        Color a0 = theme.accents[0], a1 = theme.accents[1];
        if (theme.ride == Ride.Carousel)
        {
            kit.Cylinder(at, 10f, 10f, 0.8f, 14, a1, Color.White);
            return;
        }
        for (int side = -1; side <= 1; side += 2)
        {
            for (int leg = -1; leg <= 1; leg += 2)
            {
                var foot = at + new Vector3(side * 2.6f, 0f, leg * 7f);
                var hub = at + new Vector3(side * 2.2f, WheelHub, 0f);
                var mid = (foot + hub) * 0.5f;
                var dir = Vector3.Normalize(hub - foot);
                kit.Place(mid, Mathx.FromToRotation(Mathx.Up, dir), Vector3.One);
                kit.Box(Vector3.Zero, new Vector3(0.8f, Vector3.Distance(foot, hub), 0.8f), a0);
            }
        }
        kit.ResetPlacement();
        kit.Box(at + new Vector3(0f, 0.3f, 0f), new Vector3(8f, 0.6f, 18f), a1);
    }

    private static float PropClearance(EnvironmentPropData.Kind kind) => kind switch
    {
        EnvironmentPropData.Kind.Dune => 24f,
        EnvironmentPropData.Kind.Pyramid => 22f,
        EnvironmentPropData.Kind.SnowHill => 17f,
        EnvironmentPropData.Kind.Building => 10f,
        _ => 4f,
    };

    // ---- the moving pieces ----

    private void BuildMoving(EnvironmentThemeData theme, EnvironmentLayout layout)
    {
        var kit = new SceneryMeshBuilder();
        Color a0 = theme.accents[0], a1 = theme.accents[1], a2 = theme.accents[2];

        Spectators = new Mesh[SpectatorVariants];
        for (int v = 0; v < SpectatorVariants; v++)
        {
            kit.Clear();
            Color shirt = theme.accents[v % theme.accents.Count];
            Color skin = v % 2 == 0 ? new Color(0.96f, 0.78f, 0.62f) : new Color(0.62f, 0.42f, 0.3f);
            kit.Box(new Vector3(-0.13f, 0.4f, 0f), new Vector3(0.2f, 0.8f, 0.24f), new Color(0.2f, 0.25f, 0.45f));
            kit.Box(new Vector3(0.13f, 0.4f, 0f), new Vector3(0.2f, 0.8f, 0.24f), new Color(0.2f, 0.25f, 0.45f));
            kit.Box(new Vector3(0f, 1.15f, 0f), new Vector3(0.55f, 0.7f, 0.3f), shirt);
            kit.Sphere(new Vector3(0f, 1.72f, 0f), new Vector3(0.22f), 3, 6, skin);
            // Arms up, cheering.
            for (int side = -1; side <= 1; side += 2)
            {
                kit.Place(new Vector3(side * 0.38f, 1.7f, 0f), Mathx.Euler(0f, 0f, side * -25f), Vector3.One);
                kit.Box(Vector3.Zero, new Vector3(0.14f, 0.7f, 0.14f), skin);
            }
            kit.ResetPlacement();
            Spectators[v] = kit.ToMesh($"{theme.environmentName} spectator {v}");
        }

        kit.Clear();
        if (theme.ride == Ride.Carousel)
        {
            kit.Cylinder(new Vector3(0f, 0.8f, 0f), 0.5f, 0.5f, 8.2f, 8, Color.White);
            kit.Cylinder(new Vector3(0f, 9f, 0f), 10.5f, 0f, 3.2f, 14, a0);
            kit.Cylinder(new Vector3(0f, 8.4f, 0f), 10.5f, 10.5f, 0.6f, 14, a2, capTop: false, capBottom: true);
            for (int i = 0; i < RideSeats; i++)
            {
                float angle = MathF.Tau * i / RideSeats;
                kit.Place(new Vector3(0f, 8f, 0f), Mathx.Euler(0f, -angle * Mathx.Rad2Deg, 0f), Vector3.One);
                kit.Box(new Vector3(CarouselRadius * 0.5f, 0f, 0f), new Vector3(CarouselRadius, 0.3f, 0.3f), Color.White);
            }
            kit.ResetPlacement();
            RideRotor = kit.ToMesh(theme.environmentName + " carousel");
            kit.Clear();
            kit.Cylinder(new Vector3(0f, -4.5f, 0f), 0.06f, 0.06f, 4.5f, 4, Color.White);
            kit.Cylinder(new Vector3(0f, -6.8f, 0f), 1f, 1.4f, 1.6f, 10, a1, capTop: false, capBottom: true);
            kit.Disc(new Vector3(0f, -6.2f, 0f), 1.2f, 10, a2);
        }
        else
        {
            // Lying in the rotor's local xz plane; the rotor stands it up on edge.
            kit.Torus(Vector3.Zero, WheelRadius, 0.35f, 24, 4, a0, Color.White);
            kit.Cylinder(new Vector3(0f, -2.8f, 0f), 1.2f, 1.2f, 5.6f, 8, a2);
            for (int i = 0; i < RideSeats; i++)
            {
                float angle = MathF.Tau * i / RideSeats;
                kit.Place(Vector3.Zero, Mathx.Euler(0f, -angle * Mathx.Rad2Deg, 0f), Vector3.One);
                kit.Box(new Vector3(WheelRadius * 0.5f, 0f, 0f), new Vector3(WheelRadius, 0.25f, 0.25f), Color.White);
            }
            kit.ResetPlacement();
            RideRotor = kit.ToMesh(theme.environmentName + " wheel");
            kit.Clear();
            kit.Cylinder(new Vector3(0f, -1.4f, 0f), 0.06f, 0.06f, 1.4f, 4, Color.White);
            kit.Box(new Vector3(0f, -2.5f, 0f), new Vector3(1.8f, 2f, 1.8f), a1, a2);
        }
        RideSeat = kit.ToMesh(theme.environmentName + " seat");

        // The crown, its axis along local z.
        kit.Clear();
        kit.Placement = Matrix4x4.CreateFromQuaternion(Mathx.Euler(90f, 0f, 0f));
        var gold = new Color(1f, 0.8f, 0.2f);
        kit.Cylinder(Vector3.Zero, 2.2f, 2.2f, 1.2f, 10, gold, capTop: false, capBottom: true);
        for (int i = 0; i < 5; i++)
        {
            float angle = MathF.Tau * i / 5f;
            var p = new Vector3(MathF.Cos(angle) * 2f, 1.2f, MathF.Sin(angle) * 2f);
            kit.Cylinder(p, 0.5f, 0f, 1.6f, 4, gold);
            kit.Sphere(p + new Vector3(0f, 1.7f, 0f), new Vector3(0.28f), 2, 5, a0);
        }
        Crown = kit.ToMesh(theme.environmentName + " crown");

        // The sun sign: a disc with rays, facing −z.
        kit.Clear();
        kit.Placement = Matrix4x4.CreateFromQuaternion(Mathx.Euler(-90f, 0f, 0f));
        var sun = Color.Lerp(theme.sunColor, Color.White, 0.15f);
        kit.Disc(Vector3.Zero, 7f, 14, sun);
        for (int i = 0; i < 12; i++)
        {
            float angle = MathF.Tau * i / 12f, w = 0.16f;
            var d0 = new Vector3(MathF.Cos(angle - w), 0f, MathF.Sin(angle - w));
            var d1 = new Vector3(MathF.Cos(angle + w), 0f, MathF.Sin(angle + w));
            var tip = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * 12f;
            kit.Triangle(d0 * 7.5f, tip, d1 * 7.5f, Color.Lerp(sun, a0, 0.25f), Mathx.Up);
        }
        Sun = kit.ToMesh(theme.environmentName + " sun");

        kit.Clear();
        kit.Cylinder(Vector3.Zero, 0f, 0.8f, 0.9f, 4, a2);
        kit.Cylinder(new Vector3(0f, 0.9f, 0f), 0.8f, 0f, 1.3f, 4, a0);
        Gem = kit.ToMesh(theme.environmentName + " gem");

        kit.Clear();
        kit.Torus(Vector3.Zero, 0.9f, 0.35f, 10, 4, a0, Color.White);
        Floatie = kit.ToMesh(theme.environmentName + " floatie");

        kit.Clear();
        kit.Sphere(Vector3.Zero, new Vector3(0.25f, 0.35f, 0.7f), 3, 6, a2);
        kit.Triangle(new Vector3(0f, 0f, -0.6f), new Vector3(0f, 0.4f, -1.1f), new Vector3(0f, -0.4f, -1.1f), a2, Mathx.Right);
        Fish = kit.ToMesh(theme.environmentName + " fish");

        kit.Clear();
        var pool = layout.Pool;
        kit.Box(Vector3.Zero, new Vector3(pool.width + 2f, 0.5f, 0.12f), a0);
        for (int i = -3; i <= 3; i++) kit.Box(new Vector3(i * pool.width / 7f, 0f, 0f), new Vector3(1.2f, 0.55f, 0.14f), Color.White);
        Ribbon = kit.ToMesh(theme.environmentName + " ribbon");

        // The water surface in 2 × 2 chunks.
        var chunks = new Mesh[4];
        var offsets = new Vector3[4];
        float hw = pool.width * 0.5f, hl = pool.length * 0.5f;
        for (int i = 0; i < 4; i++)
        {
            kit.Clear();
            var offset = new Vector3((i % 2 == 0 ? -0.5f : 0.5f) * hw, 0f, (i < 2 ? -0.5f : 0.5f) * hl);
            kit.Ground(Vector3.Zero, new Vector2(hw, hl), 12f, Color.White);
            chunks[i] = kit.ToMesh($"{theme.environmentName} water {i}");
            offsets[i] = offset;
        }
        WaterChunks = chunks;
        WaterChunkOffsets = offsets;
    }

    // ---- helpers ----

    private static SceneryMeshBuilder[] NewKits()
    {
        var kits = new SceneryMeshBuilder[Sectors + 1];
        for (int i = 0; i < kits.Length; i++) kits[i] = new SceneryMeshBuilder();
        return kits;
    }

    // The near batch for what stands close to the centre, else the sector of its bearing.
    private static SceneryMeshBuilder KitAt(SceneryMeshBuilder[] kits, Vector3 fromCentre)
    {
        if (new Vector2(fromCentre.X, fromCentre.Z).Length() < NearRadius) return kits[Sectors];
        float bearing = MathF.Atan2(fromCentre.X, fromCentre.Z);
        int sector = (int)MathF.Floor((bearing + MathF.PI) / MathF.Tau * Sectors);
        return kits[Math.Clamp(sector, 0, Sectors - 1)];
    }

    private static Mesh?[] ToMeshes(SceneryMeshBuilder[] kits, string name)
    {
        var meshes = new Mesh?[kits.Length];
        for (int i = 0; i < kits.Length; i++)
            if (!kits[i].IsEmpty) meshes[i] = kits[i].ToMesh($"{name} {i}");
        return meshes;
    }
}
