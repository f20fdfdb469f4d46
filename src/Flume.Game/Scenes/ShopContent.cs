using Flume.Engine;
using Flume.Game.Core;
using Flume.Game.Data;
using Flume.Game.Progression;

namespace Flume.Game.Scenes;

/// <summary>
/// Builds the shop's part of the scene from data/shop.json: the shop manager and, per skin, its catalogue entry
/// (<see cref="ShopItemSettings"/> with its <see cref="ShopItemController"/>) holding the skin's name, model
/// template and icon.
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
        var manager = world.CreateObject("ShopManager", ctx.Managers.Transform).AddComponent<ShopManager>();
        manager.shopItemsSettings = new ShopItemSettings[data.skins.Count];
        for (int i = 0; i < data.skins.Count; i++)
        {
            var skin = data.skins[i];
            var item = world.CreateObject("ShopItem " + skin.model, manager.Transform).AddComponent<ShopItemController>();
            item.ItemIndex = i;
            item.name = skin.name;
            item.skinModel = new Template(TemplateName(skin), w => w.CreateObject(TemplateName(skin)));
            item.Image = IconName(skin);
            manager.shopItemsSettings[i] = new ShopItemSettings { shopItemController = item };
        }
        ctx.GameManager.shopManager = manager;
    }
}
