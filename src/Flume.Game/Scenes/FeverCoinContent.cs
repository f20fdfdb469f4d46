using System.Numerics;
using Flume.Engine;
using Flume.Engine.Physics;
using Flume.Engine.Rendering;
using Flume.Game.Art;
using Flume.Game.Race;

namespace Flume.Game.Scenes;

/// <summary>
/// The fever coin template: a root tagged "coin" with its trigger box and <see cref="FeverCoin"/>, and a spinning
/// visual holding a golden disc that faces along the track.
/// </summary>
public static class FeverCoinContent
{
    /// <summary>Name of the registered template.</summary>
    public const string TemplateName = "FeverCoin";

    /// <summary>Tag of coin triggers.</summary>
    public const string CoinTag = "coin";

    /// <summary>Builds and registers the template from <paramref name="data"/>.</summary>
    public static Template CreateTemplate(World world, FeverCoinData data)
    {
        var mesh = FeverCoinMesh.Disc(data.radius, data.thickness, 18);
        var material = new Material("fever coin") { Color = data.color, Emission = data.color * 0.35f };
        var template = new Template(TemplateName, w => Build(w, data, mesh, material));
        world.RegisterTemplate(template);
        return template;
    }

    private static GameObject Build(World world, FeverCoinData data, Mesh mesh, Material material)
    {
        var root = world.CreateObject(TemplateName);
        root.Tag = CoinTag;
        var box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2f * data.pickUpRadius);
        var visual = world.CreateObject("Visual", root.Transform);
        var renderer = world.CreateObject("Disc", visual.Transform).AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        var coin = root.AddComponent<FeverCoin>();
        coin.rotationSpeed = data.rotationSpeed;
        coin.visualContainer = visual.Transform;
        coin.coinCollider = box;
        return root;
    }
}
