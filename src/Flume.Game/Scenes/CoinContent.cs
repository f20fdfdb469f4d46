using System.Numerics;
using Flume.Engine;
using Flume.Engine.Physics;
using Flume.Engine.Rendering;
using Flume.Engine.Splines;
using Flume.Game.Art;
using Flume.Game.Data;
using Flume.Game.Race;

namespace Flume.Game.Scenes;

/// <summary>
/// Builds the coins' part of the scene from data/coins.json: the coin template (a spinning gold coin on a trigger
/// box tagged "coin", named <see cref="CoinTemplateName"/> so every coin layer copies the same one), the track coins
/// manager that lays the race's rows, arcs and shortcut arcs, and the fever coins manager's link to the template.
/// </summary>
public static class CoinContent
{
    /// <summary>The coins' level data file.</summary>
    public const string FileName = "coins.json";

    /// <summary>Name of the coin template.</summary>
    public const string CoinTemplateName = "Coin";

    /// <summary>Reads and checks data/coins.json (throws <see cref="LevelDataException"/>).</summary>
    public static CoinsData ReadData(LevelData data) => data.Get<CoinsData>(FileName);

    /// <summary>Creates the coin template and the track coins manager; runs inside the scene build, after the race content.</summary>
    public static void Build(GameSceneContext ctx)
    {
        var data = ReadData(ctx.Data);
        var track = TrackContent.ReadData(ctx.Data);
        var world = ctx.World;
        var template = CreateCoinTemplate(world, data);
        var manager = CreateTrackCoinsManager(world, data, template, track.tube.radius, LayerMask.Of(track.tube.layer), ctx.Managers.Transform);
        ctx.GameManager.trackCoinsManager = manager;
        if (ctx.GameManager.feverCoinsManager.Exists()) ctx.GameManager.feverCoinsManager.coinTemplate = template;
    }

    /// <summary>The manager that lays the track's coins, with its probe, under <paramref name="parent"/>.</summary>
    public static TrackCoinsManager CreateTrackCoinsManager(World world, CoinsData data, Template template, float tubeRadius, int tubeLayerMask,
        Transform? parent)
    {
        var go = world.CreateObject("TrackCoinsManager", parent);
        var manager = go.AddComponent<TrackCoinsManager>();
        manager.coinTemplate = template;
        manager.settings = data;
        manager.tubeRadius = tubeRadius;
        manager.tubeLayerMask = tubeLayerMask;
        manager.probe = world.CreateObject("TrackCoinsProbe", go.Transform).AddComponent<SplineFollower>();
        return manager;
    }

    /// <summary>Registers and returns the coin template; the coins' layer meets only the racers' bodies.</summary>
    public static Template CreateCoinTemplate(World world, CoinsData data)
    {
        foreach (int layer in data.ignoreLayers) world.Physics.IgnoreLayerCollision(data.layer, layer);
        var mesh = CoinMesh(data.coin);
        var far = FarCoinMesh(data.coin);
        var material = new Material("coin") { Emission = new Color(0.25f, 0.17f, 0.02f) };
        var template = new Template(CoinTemplateName, w => BuildCoin(w, data, mesh, far, material).GameObject);
        world.RegisterTemplate(template);
        return template;
    }

    // Root (tag "coin", trigger box, controller) → Visual (the spinning figure).
    private static CoinController BuildCoin(World world, CoinsData data, Mesh mesh, Mesh far, Material material)
    {
        var root = world.CreateObject(CoinTemplateName);
        root.Tag = CoinController.CoinTag;
        root.Layer = data.layer;
        var box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(data.coin.triggerSize);
        var visual = world.CreateObject("Visual", root.Transform);
        var renderer = visual.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.FarMesh = far;
        renderer.FarDistance = data.coin.farDistance;
        renderer.Material = material;
        var coin = root.AddComponent<CoinController>();
        coin.rotationSpeed = data.coin.rotationSpeed;
        coin.spinRange = data.coin.spinRange;
        coin.cameraClearance = data.coin.cameraClearance;
        coin.visualContainer = visual.Transform;
        coin.boxCollider = box;
        return coin;
    }

    /// <summary>The far stand-in: a flat octagon facing both ways along local z, one colour.</summary>
    public static Mesh FarCoinMesh(CoinLookData look)
    {
        var kit = new SceneryMeshBuilder();
        const int Sides = 8;
        kit.Place(Vector3.Zero, Mathx.Euler(90f, 0f, 0f), Vector3.One);
        kit.Disc(new Vector3(0f, look.thickness * 0.5f, 0f), look.radius, Sides, look.faceColor);
        kit.Place(Vector3.Zero, Mathx.Euler(-90f, 0f, 0f), Vector3.One);
        kit.Disc(new Vector3(0f, look.thickness * 0.5f, 0f), look.radius, Sides, look.faceColor);
        kit.ResetPlacement();
        return kit.ToMesh("coin far");
    }

    /// <summary>A thick disc facing along local z (the way of travel), with a raised ring on both faces.</summary>
    public static Mesh CoinMesh(CoinLookData look)
    {
        var kit = new SceneryMeshBuilder();
        float r = look.radius, half = look.thickness * 0.5f;
        const int Sides = 20;
        // Built standing on local up, then turned so the faces look along ±z.
        kit.Place(Vector3.Zero, Mathx.Euler(90f, 0f, 0f), Vector3.One);
        kit.Cylinder(new Vector3(0f, -half, 0f), r, r, look.thickness, Sides, look.rimColor, look.faceColor, capTop: true, capBottom: true);
        kit.Disc(new Vector3(0f, half + 0.004f, 0f), r * 0.78f, Sides, look.rimColor, r * 0.64f);
        kit.Place(Vector3.Zero, Mathx.Euler(-90f, 0f, 0f), Vector3.One);
        kit.Disc(new Vector3(0f, half + 0.004f, 0f), r * 0.78f, Sides, look.rimColor, r * 0.64f);
        kit.ResetPlacement();
        return kit.ToMesh("coin");
    }
}
