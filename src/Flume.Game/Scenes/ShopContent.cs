using Flume.Engine.Rendering;
using Flume.Game.Art;
using Flume.Game.Core;
using Flume.Game.Data;
using Flume.Game.Progression;

namespace Flume.Game.Scenes;

/// <summary>
/// Builds the shop's part of the scene from data/shop.json: the shop manager and, per skin, its catalogue entry
/// (<see cref="ShopItemSettings"/> with its <see cref="ShopItemController"/>) holding the skin's name, model
/// template and icon (painted from the figure). Each skin's figure is built once here; the models the racers wear are copies sharing it.
/// The first two skins are the recolourable ones.
/// </summary>
public static class ShopContent
{
    /// <summary>The shop's level data file.</summary>
    public const string FileName = "shop.json";

    /// <summary>Reads and checks data/shop.json (throws <see cref="LevelDataException"/>).</summary>
    public static ShopData ReadData(LevelData data) => data.Get<ShopData>(FileName);

    /// <summary>The template name of a skin's model.</summary>
    public static string TemplateName(SkinData skin) => "Skin." + skin.model;

    /// <summary>The picture name of a skin's icon.</summary>
    public static string IconName(SkinData skin) => "skin icon " + skin.model;

    /// <summary>Creates the shop manager and the catalogue; runs inside the scene build.</summary>
    public static void Build(GameSceneContext ctx)
    {
        var data = ReadData(ctx.Data);
        var world = ctx.World;
        var visuals = RacerContent.ReadData(ctx.Data).visuals;
        var controller = HumanoidAnimations.Build(visuals.crossFade);
        var scene = RenderScene.Of(world);
        var manager = world.CreateObject("ShopManager", ctx.Managers.Transform).AddComponent<ShopManager>();
        manager.skinRandom = new Flume.Engine.Randomness.GameRandom(world.Seed ^ 0x51D5);
        manager.shopItemsSettings = new ShopItemSettings[data.skins.Count];
        for (int i = 0; i < data.skins.Count; i++)
        {
            var skin = data.skins[i];
            var item = world.CreateObject("ShopItem " + skin.model, manager.Transform).AddComponent<ShopItemController>();
            item.ItemIndex = i;
            item.name = skin.name;
            var figure = SkinFigure.Build(skin.look, skin.model, world.IsDrawn);
            item.skinModel = SkinModels.Template(TemplateName(skin), figure, controller, i < 2, visuals.farDistance);
            item.Image = IconName(skin);
            // Only the renderer reads the portraits: a world nothing draws goes without.
            if (world.IsDrawn) scene.AddTexture(SkinIconPainter.Paint(figure, item.Image));
            manager.shopItemsSettings[i] = new ShopItemSettings
            {
                shopItemSellType = skin.sellType,
                cost = skin.cost,
                achievementIndex = skin.achievementIndex,
                shopItemController = item,
            };
        }
        ctx.GameManager.shopManager = manager;
    }
}
