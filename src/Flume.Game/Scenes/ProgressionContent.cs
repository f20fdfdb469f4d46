/*
 * Builds the shop, coin and unlock-message screens in code, so no scene file holds them. Build
 * reads and checks the level data, creates the achievement and coin managers, then runs one
 * builder per screen. Each builder makes its objects and writes the references into the manager
 * that drives them, while button presses go back to methods of those managers. The shop manager
 * and its catalogue entries must exist beforehand, because their objects are reused as tiles. The
 * three canvases are left inactive, with their references already set.
 */
using System.Numerics;
using Flume.Engine;
using Flume.Engine.Rendering;
using Flume.Engine.UI;
using Flume.Game.Core;
using Flume.Game.Progression;
using Flume.Game.Race;
using Flume.Game.Data;
using static Flume.Game.Scenes.UiFactory;

namespace Flume.Game.Scenes;

/// <summary>
/// Builds the progression's part of the scene from data/progression.json, after the shop's catalogue: the
/// achievement manager with its unlock message, the coin panel, the shop screen (top bar, the shown skin's block
/// with its 3-D preview, the grid of tiles made from the catalogue entries), and the menu's shop and coins controls.
/// Canvases: shop above the menu, the coin panel above the shop, the unlock message above everything but loading.
/// </summary>
public static class ProgressionContent
{
    /// <summary>The progression's level data file.</summary>
    public const string FileName = "progression.json";

    /// <summary>
    /// The three orders must keep rising in this sequence: the coin panel has to cover the shop,
    /// and the unlock message has to cover both. They share one scale with the scene's other
    /// canvases, so a new value must be checked against those too.
    /// </summary>
    public const int ShopSortOrder = 33;
    public const int CoinPanelSortOrder = 36;
    public const int UnlockMessageSortOrder = 39;

    /// <summary>Tiles per row of the shop's grid.</summary>
    public const int GridColumns = 4;

    /// <summary>Side of a tile and gap between tiles, canvas units.</summary>
    public const float TileSize = 230f, TileGap = 20f;

    /// <summary>
    /// Also the back of the icon in the unlock message, so a change here alters both places.
    /// </summary>
    private static readonly Color TileColor = new(0.1f, 0.27f, 0.5f, 0.95f);
    private static readonly Color LockedShade = new(0.02f, 0.05f, 0.12f, 0.6f);
    private static readonly Color GoldColor = new(1f, 0.8f, 0.2f);

    /// <summary>Reads and checks data/progression.json (throws <see cref="LevelDataException"/>).</summary>
    public static ProgressionData ReadData(LevelData data) => data.Get<ProgressionData>(FileName);

    /// <summary>Creates the progression managers and screens; runs inside the scene build, after the shop and race content.</summary>
    public static void Build(GameSceneContext ctx)
    {
        // Reading and checking come before the first object is created, so bad data throws with
        // nothing half built.
        var data = ReadData(ctx.Data);
        var gm = ctx.GameManager;
        var shop = gm.shopManager;
        CheckCatalogue(ctx, data, shop);

        var achievements = ctx.World.CreateObject("AchievementsManager", ctx.Managers.Transform).AddComponent<AchievementsManager>();
        // The array keeps the file's order, which matters because a skin names its achievement by
        // position in this list.
        achievements.achievements = data.achievements.ToArray();
        gm.achievementManager = achievements;
        var coins = ctx.World.CreateObject("BuyCoinsManager", ctx.Managers.Transform).AddComponent<BuyCoinsManager>();
        coins.coinsForRewardedVideo = data.coinsForRewardedVideo;
        gm.buyCoinsManager = coins;

        // The builders below name the coin, star and play sprites, so the icons are registered
        // before them.
        RaceIcons.Register(ctx.World);
        // Must run before BuildMenuControls: it creates ctx.ProgressionUi, which that method fills
        // in further and would otherwise find unset.
        BuildShop(ctx, shop, data);
        BuildCoinPanel(ctx, coins, data.texts);
        BuildUnlockMessage(ctx, achievements, data.texts);
        BuildMenuControls(ctx, gm, shop, data.texts);
    }

    // An achievement skin must name an achievement of this file's list.
    private static void CheckCatalogue(GameSceneContext ctx, ProgressionData data, ShopManager shop)
    {
        var skins = ShopContent.ReadData(ctx.Data).skins;
        for (int i = 0; i < skins.Count; i++)
        {
            // Indices count from zero, so an index equal to the count is already out of range.
            // With 5 achievements, 4 passes and 5 throws, and the message names the skin's
            // position in the list.
            var skin = skins[i];
            if (skin.sellType == ShopItemSellType.Achievement && skin.achievementIndex >= data.achievements.Count)
                throw new LevelDataException("data/" + ShopContent.FileName, $"skins[{i}].achievementIndex",
                    $"achievement {skin.achievementIndex} is not one of the {data.achievements.Count} of data/{FileName}");
        }
        // An empty catalogue would also give GridSize zero rows and so a negative height.
        if (shop.shopItemsSettings.Length == 0)
            throw new LevelDataException("data/" + ShopContent.FileName, "skins", "the shop needs at least one skin");
    }

    // ---- the shop screen ----

    private static void BuildShop(GameSceneContext ctx, ShopManager shop, ProgressionData data)
    {
        var texts = data.texts;
        // Order matters in this method: the canvas comes first, then the rectangles, then the
        // preview block and tiles that are parented to them.
        var canvas = Canvas(ctx.World, "ShopCanvas", ShopSortOrder);
        var root = canvas.Transform;
        shop.shopCanvas = canvas.GameObject;
        // Takes the pointers the blocks do not, so nothing behind the shop can be pressed; draws nothing.
        var blocker = canvas.GameObject.AddComponent<Image>();
        blocker.Color = Color.Clear;

        // Much wider than the 1000-unit content, so the bar still reaches both sides on a wide
        // screen.
        var bar = Image(root, "TopBar", PanelColor, Top, Vector2.Zero, new Vector2(4000f, 150f));
        Text(bar.Transform, "Title", texts.shopTitle, 80f, Center, Vector2.Zero, new Vector2(600f, 120f), bold: true, color: AccentColor);
        var balance = Rect(root, "ShopCoins", TopLeft, new Vector2(30f, -30f), new Vector2(260f, 90f));
        Image(balance.Transform, "Coin", Color.White, new Vector2(0f, 0.5f), new Vector2(0f, 0f), new Vector2(70f, 70f), RaceIcons.Coin, new Vector2(0f, 0.5f));
        // The coin takes the left 70 units of the 260-unit holder and this text the right 180,
        // leaving a gap of 10. Left alignment keeps the number beside the coin whatever its
        // length.
        shop.shopCurrentCoins = Text(balance.Transform, "shopCurrentCoins", "0", 56f, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(180f, 80f),
            TextAlignment.MiddleLeft, bold: true, pivot: new Vector2(1f, 0.5f));
        // Only the close button is known at this point; BuildMenuControls adds the two menu
        // buttons to the same object.
        ctx.ProgressionUi = new ProgressionUi
        {
            ShopCloseButton = Button(root, "CloseShopBtn", texts.close, TopRight, new Vector2(-30f, -25f), new Vector2(240f, 100f), shop.closeShop, fontSize: 46f),
        };

        // The preview takes 900 of the 1670 units of height and leaves 770 for the grid. Three
        // rows need 730 and fit; a fourth would need 980 and run into the preview at these sizes.
        var content = Rect(root, "ShopContent", Center, Vector2.Zero, new Vector2(1000f, 1670f));
        var preview = Rect(content.Transform, "PreviewBlock", Top, Vector2.Zero, new Vector2(1000f, 900f));
        var grid = Rect(content.Transform, "Grid", Bottom, Vector2.Zero, GridSize(shop.shopItemsSettings.Length));
        var layout = canvas.GameObject.AddComponent<ShopLayout>();
        layout.canvas = canvas;
        layout.content = content;
        layout.preview = preview;
        layout.grid = grid;
        // These record the sizes as built, so the layout still has them if the rectangles are
        // resized later.
        layout.previewSize = preview.SizeDelta;
        layout.gridSize = grid.SizeDelta;

        BuildPreviewBlock(ctx, shop, preview.Transform, data);
        // The position in the catalogue decides the place in the grid, so reordering the entries
        // reorders the tiles.
        for (int i = 0; i < shop.shopItemsSettings.Length; i++) BuildTile(grid.Transform, shop.shopItemsSettings[i].shopItemController, i, texts);
        canvas.GameObject.SetActive(false);
    }

    private static Vector2 GridSize(int items)
    {
        // Integer division rounded up, so a partly filled last row still counts. For 9 items, (9 +
        // 3) / 4 = 3 rows, which gives 4 * 230 + 3 * 20 = 980 wide and 3 * 230 + 2 * 20 = 730
        // high. Gaps lie between tiles, hence one fewer than the tiles.
        int rows = (items + GridColumns - 1) / GridColumns;
        return new Vector2(GridColumns * TileSize + (GridColumns - 1) * TileGap, rows * TileSize + (rows - 1) * TileGap);
    }

    /// <summary>
    /// Fills the upper block and hands each part to the shop manager. The parts that depend on the
    /// chosen skin start hidden, and the manager's fields are the handles for showing them.
    /// </summary>
    private static void BuildPreviewBlock(GameSceneContext ctx, ShopManager shop, Transform block, ProgressionData data)
    {
        var texts = data.texts;
        var nameBack = Image(block, "NameBack", PanelColor, Top, Vector2.Zero, new Vector2(640f, 96f), "rounded");
        // The manager's field takes an array of texts; one label fills it here, and the same goes
        // for the other one-element arrays below.
        shop.SkinNameText = new[] { Text(nameBack.Transform, "SkinNameText", "", 64f, Center, Vector2.Zero, new Vector2(620f, 96f), bold: true) };

        // The 3-D window: an empty rectangle the preview is placed over.
        var window = Rect(block, "PreviewWindow", Top, new Vector2(0f, -110f), new Vector2(760f, 470f));
        // The 3-D objects are not children of this window; the placement component gets the
        // rectangle and has to follow it.
        BuildPreview3D(ctx, shop, window, data);

        var burst = Rect(window.Transform, "BuyBtnParticles", Center, Vector2.Zero, new Vector2(10f, 10f)).GameObject;
        var sparkColors = new[] { GoldColor, AccentColor, GoodColor, Color.White };
        var sparks = new Image[18];
        // Colours repeat every 4 sparks and sprites every 2, so each colour keeps one sprite: gold
        // and GoodColor sparks are stars, AccentColor and white ones particles. An odd number of
        // colours would mix them.
        for (int i = 0; i < sparks.Length; i++)
            sparks[i] = Image(burst.Transform, "Spark" + i, sparkColors[i % sparkColors.Length], Center, Vector2.Zero, new Vector2(34f, 34f),
                i % 2 == 0 ? RaceIcons.Star : "particle");
        var ui = burst.AddComponent<UiBurst>();
        ui.sparks = sparks;
        shop.BuyBtnParticles = burst;
        // The sparks are children of this object, so switching it on or off covers all 18 at once.
        burst.SetActive(false);

        var ach = Image(block, "AchievementMessageContainer", PanelColor, Bottom, new Vector2(0f, 170f), new Vector2(860f, 130f), "rounded");
        shop.AchievementPresentationTitle = new[]
        {
            Text(ach.Transform, "AchievementPresentationTitle", "", 44f, Top, new Vector2(0f, -8f), new Vector2(820f, 56f), bold: true, color: AccentColor),
        };
        // Shifted 70 left to make room for the status text. The bar ends 230 right of the panel's
        // centre, and the text starts at 430 - 24 - 170 = 236.
        shop.AchievementPresentationSlider = Bar(ach.Transform, "AchievementPresentationSlider", new Vector2(-70f, 24f), new Vector2(600f, 30f), Bottom);
        shop.AchievementPresentationStatusText = new[]
        {
            Text(ach.Transform, "AchievementPresentationStatusText", "0 / 1", 40f, new Vector2(1f, 0f), new Vector2(-24f, 14f), new Vector2(170f, 50f),
                TextAlignment.MiddleRight, bold: true, pivot: new Vector2(1f, 0f)),
        };
        ach.GameObject.SetActive(false);
        shop.AchievementMessageContainer = ach.GameObject;

        // One control shows at a time, in the same place.
        var at = new Vector2(0f, 10f);
        // The four buttons below share this position and size and so lie exactly on top of each
        // other. Code that shows one must hide the others.
        var size = new Vector2(520f, 140f);
        var buy = Button(block, "BuyButton", "", Bottom, at, size, shop.BuyBtnClick, GoodColor);
        // Across the 520-unit button the label takes 40 to 240, the coin 266 to 330 and the price
        // 340 to 490. A longer word or price has to fit its own share.
        Text(buy.Transform, "Label", texts.buy, 60f, new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(200f, 120f), TextAlignment.MiddleLeft, bold: true,
            pivot: new Vector2(0f, 0.5f));
        Image(buy.Transform, "Coin", Color.White, new Vector2(1f, 0.5f), new Vector2(-190f, 0f), new Vector2(64f, 64f), RaceIcons.Coin, new Vector2(1f, 0.5f));
        shop.BuyButtonPrice = new[]
        {
            Text(buy.Transform, "BuyButtonPrice", "0", 58f, new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(150f, 120f), TextAlignment.MiddleRight,
                bold: true, pivot: new Vector2(1f, 0.5f)),
        };
        shop.BuyButton = buy;
        shop.GetCoinsButton = Button(block, "GetCoinsButton", texts.getCoins, Bottom, at, size, shop.GetCoinsBtnClick, AccentColor, 54f);
        var watch = Button(block, "WatchRewardedVideoBtn", "", Bottom, at, size, shop.WatchRewardedVideoBtnClick, ButtonColor);
        Image(watch.Transform, "Play", Color.White, new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(60f, 60f), RaceIcons.Play, new Vector2(0f, 0.5f));
        Text(watch.Transform, "Label", texts.watchVideo, 54f, Center, new Vector2(40f, 0f), new Vector2(400f, 120f), bold: true);
        shop.WatchRewardedVideoBtn = watch;
        shop.PlayButton = Button(block, "PlayButton", texts.play, Bottom, at, size, shop.PlayBtnClick, AccentColor, 64f);
        // None is shown until the shop manager picks the one that suits the skin.
        foreach (var b in new[] { buy, shop.GetCoinsButton, watch, shop.PlayButton }) b.GameObject.SetActive(false);
    }

    // The preview lives in the 3-D scene, in front of the camera where the window is: a backdrop, the rays of a
    // purchase and the turning model. The placement node sizes it; its child is the node the coin panel shrinks.
    private static void BuildPreview3D(GameSceneContext ctx, ShopManager shop, RectTransform window, ProgressionData data)
    {
        var world = ctx.World;
        var anchor = world.CreateObject("ShopPreview");
        // The placement sits on the outer node, which stays active, while only the inner visual
        // node is switched off at the end. The two nodes also keep the placement's sizing apart
        // from the shrinking done on the child.
        var placement = anchor.AddComponent<ShopPreviewPlacement>();
        placement.window = window;
        placement.distance = data.previewDistance;
        placement.modelHeight = data.previewModelHeight;
        var visual = world.CreateObject("ShopPreviewParent", anchor.Transform);
        placement.visualRoot = visual;

        var backdrop = world.CreateObject("Backdrop", visual.Transform);
        // Depths are fractions of the model height, so the layers keep their order at any size.
        // With a height of 2 the model stands at 0, the rays at 1.8 and the backdrop at 2. Equal
        // depths for rays and backdrop would make them flicker against each other.
        backdrop.Transform.LocalPosition = new Vector3(0f, 0f, data.previewModelHeight);
        var backRenderer = backdrop.AddComponent<MeshRenderer>();
        backRenderer.Mesh = Quad("shop-backdrop", new Color(0.16f, 0.42f, 0.72f), new Color(0.05f, 0.16f, 0.34f));
        // Unlit keeps the gradient as written whatever the scene's lights, and double-sided makes
        // the winding of the triangles unimportant.
        backRenderer.Material = new Material("shop-backdrop") { Unlit = true, DoubleSided = true };
        placement.backdrop = backdrop.Transform;

        var rays = world.CreateObject("ShopBuySunRotating", visual.Transform);
        rays.Transform.LocalPosition = new Vector3(0f, 0f, data.previewModelHeight * 0.9f);
        var rayRenderer = rays.AddComponent<MeshRenderer>();
        rayRenderer.Mesh = Rays("shop-rays", 14, data.previewModelHeight * 0.75f);
        rayRenderer.Material = new Material("shop-rays") { Unlit = true, Transparent = true, DoubleSided = true, Color = new Color(1f, 0.85f, 0.3f, 0.55f) };
        // The spin belongs to the rays' own node, so it does not turn the backdrop or the model.
        rays.AddComponent<Track.Scenery.sunrotating>().rotSpeed = 30f;
        rays.SetActive(false);
        shop.ShopBuySunRotating = rays;

        // Feet at the bottom of the window's share, facing the camera.
        var container = world.CreateObject("ContainerFor3D", visual.Transform);
        // Lowered by half the height, so a model with its origin at its feet is centred on the
        // visual node: a height of 2 reaches from -1 to 1.
        container.Transform.LocalPosition = new Vector3(0f, -data.previewModelHeight / 2f, 0f);
        container.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        // The turntable is on the container, so whatever is placed inside turns with it.
        container.AddComponent<ShopTurntable>().degreesPerSecond = data.previewTurnDegreesPerSecond;
        shop.ContainerFor3D = container.Transform;
        // Hidden along with the shop canvas. The preview is not part of that canvas, so it has to
        // be switched separately.
        visual.SetActive(false);
    }

    // A unit quad in the xy plane, lighter at the top.
    private static Mesh Quad(string name, Color top, Color bottom)
    {
        // Corners run bottom-left, top-left, top-right, bottom-right, and the colours must follow
        // the same order for the gradient to run vertically. Sides of length 1 make the node's
        // scale equal to the backdrop's size.
        var mesh = new Mesh(name)
        {
            Vertices = new[] { new Vector3(-0.5f, -0.5f, 0f), new Vector3(-0.5f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 0f), new Vector3(0.5f, -0.5f, 0f) },
            Colors = new[] { bottom, top, top, bottom },
            Triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        // Normals are worked out from the vertices and triangles, so this has to follow their
        // assignment.
        mesh.RecalculateNormals();
        mesh.Changed();
        return mesh;
    }

    // Thin spokes round the centre in the xy plane.
    private static Mesh Rays(string name, int count, float length)
    {
        // Each spoke is one triangle with three vertices of its own, including its own copy of the
        // centre, so spoke i uses indices 3 * i to 3 * i + 2.
        var vertices = new Vector3[count * 3];
        var triangles = new int[count * 3];
        // Half the width of a spoke as an angle. A full step is 2 * pi / count, so a spoke fills
        // 45% of it and the gap 55%. For 14 spokes the step is about 25.7 degrees and the spoke
        // about 11.6.
        float half = MathF.PI / count * 0.45f;
        for (int i = 0; i < count; i++)
        {
            float a = MathF.Tau * i / count;
            vertices[3 * i] = Vector3.Zero;
            vertices[3 * i + 1] = new Vector3(MathF.Cos(a - half), MathF.Sin(a - half), 0f) * length;
            vertices[3 * i + 2] = new Vector3(MathF.Cos(a + half), MathF.Sin(a + half), 0f) * length;
            triangles[3 * i] = 3 * i;
            triangles[3 * i + 1] = 3 * i + 1;
            triangles[3 * i + 2] = 3 * i + 2;
        }
        var mesh = new Mesh(name) { Vertices = vertices, Triangles = triangles };
        mesh.RecalculateNormals();
        mesh.Changed();
        return mesh;
    }

    // A catalogue entry becomes its own tile: the entry's object moves into the grid and gets the tile's parts.
    private static void BuildTile(Transform grid, ShopItemController item, int index, ProgressionTexts texts)
    {
        var go = item.GameObject;
        go.Transform.SetParent(grid, false);
        // A catalogue entry may come without a rectangle, so one is added only when missing. The
        // placing below depends on it.
        var rect = go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
        rect.SetAnchor(TopLeft);
        rect.Pivot = TopLeft;
        // Anchor and pivot are both top-left, so x grows to the right and y goes negative
        // downwards. Index 5 is column 1, row 1, which gives (250, -250).
        rect.AnchoredPosition = new Vector2(index % GridColumns * (TileSize + TileGap), -(index / GridColumns) * (TileSize + TileGap));
        rect.SizeDelta = new Vector2(TileSize, TileSize);
        var back = go.AddComponent<Image>();
        back.Color = TileColor;
        back.Sprite = "rounded";
        // The press goes to the entry's own controller, so the tile needs no index to know which
        // skin it stands for.
        go.AddComponent<Button>().OnClick.AddListener(item.ClickItem);
        var t = go.Transform;

        Image(t, "Icon", Color.White, Center, new Vector2(0f, 12f), new Vector2(180f, 180f), item.Image);
        var overlay = Image(t, "InactiveOverlay", LockedShade, Center, Vector2.Zero, new Vector2(TileSize, TileSize), "rounded");
        item.InactiveOverlay = overlay.GameObject;

        var price = Image(t, "PriceWrapper", new Color(0f, 0f, 0f, 0.45f), Bottom, new Vector2(0f, 8f), new Vector2(200f, 56f), "rounded");
        Image(price.Transform, "Coin", Color.White, new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(44f, 44f), RaceIcons.Coin, new Vector2(0f, 0.5f));
        item.priceInCoins = Text(price.Transform, "priceInCoins", "0", 42f, new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(140f, 56f),
            TextAlignment.MiddleRight, bold: true, color: GoldColor, pivot: new Vector2(1f, 0.5f));
        item.PriceWrapper = price.GameObject;

        var progress = Rect(t, "AchievementWrapper", Bottom, new Vector2(0f, 16f), new Vector2(190f, 28f));
        // The bar fills a wrapper of the same size, and the wrapper is what the controller
        // switches.
        item.achievementProgress = Bar(progress.Transform, "achievementProgress", Vector2.Zero, new Vector2(190f, 28f), Center);
        item.AchievementWrapper = progress.GameObject;

        // Both frames cover the same edge in different colours, so they are meant to be shown one
        // at a time.
        item.PresentingActiveContainer = Frame(t, "PresentingActiveContainer", GoodColor);
        item.PresentingInactiveContainer = Frame(t, "PresentingInactiveContainer", AccentColor);

        var tick = Image(t, "CurrentSkinCheck", GoodColor, TopRight, new Vector2(-8f, -8f), new Vector2(58f, 58f), "particle");
        // The tick is two thin bars: this one leans left and the longer one right, and their lower
        // ends meet just below the centre. Moving or turning one of them breaks the join.
        Image(tick.Transform, "Short", Color.White, Center, new Vector2(-9f, -4f), new Vector2(8f, 22f)).Transform.LocalEulerAngles = new Vector3(0f, 0f, 45f);
        Image(tick.Transform, "Long", Color.White, Center, new Vector2(6f, 2f), new Vector2(8f, 36f)).Transform.LocalEulerAngles = new Vector3(0f, 0f, -35f);
        item.CurrentSkinCheck = tick.GameObject;

        var badge = Image(t, "unlockedSign", AccentColor, TopLeft, new Vector2(8f, -8f), new Vector2(96f, 46f), "rounded");
        Label(badge.Transform, "Text", texts.newBadge, 30f);
        item.unlockedSign = badge.GameObject;

        // InactiveOverlay is not in this list, so a new tile starts shaded, without price,
        // progress or marks, until its controller sets its state.
        foreach (var part in new[] { item.PriceWrapper, item.AchievementWrapper, item.PresentingActiveContainer, item.PresentingInactiveContainer,
                     item.CurrentSkinCheck, item.unlockedSign })
            part.SetActive(false);
    }

    // Four bars round the tile's edge.
    private static GameObject Frame(Transform tile, string name, Color color)
    {
        var frame = Panel(tile, name);
        const float w = 8f;
        // Each bar runs the full length of its side, so they overlap in the corners and leave no
        // notches. The left and right pivots keep those bars inside the tile.
        Image(frame.Transform, "Top", color, Top, Vector2.Zero, new Vector2(TileSize, w));
        Image(frame.Transform, "Bottom", color, Bottom, Vector2.Zero, new Vector2(TileSize, w));
        Image(frame.Transform, "Left", color, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(w, TileSize), pivot: new Vector2(0f, 0.5f));
        Image(frame.Transform, "Right", color, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(w, TileSize), pivot: new Vector2(1f, 0.5f));
        return frame;
    }

    // A progress bar (not draggable): a dark track with a filled part.
    private static Slider Bar(Transform parent, string name, Vector2 position, Vector2 size, Vector2 anchor)
    {
        var track = Image(parent, name, ShadeColor, anchor, position, size, "rounded");
        var slider = track.GameObject.AddComponent<Slider>();
        // The slider only displays a value; the player must not be able to drag it.
        slider.Interactable = false;
        var fill = Image(track.Transform, "Fill", GoodColor, Center, Vector2.Zero, Vector2.Zero, "rounded");
        var fillRect = fill.GameObject.GetComponent<RectTransform>()!;
        // Inset by 4 on each side, so the track shows as a rim: a 600 by 30 bar leaves 592 by 22
        // for the fill.
        fillRect.Stretch(4f, 4f, 4f, 4f);
        slider.FillRect = fillRect;
        slider.Value = 0f;
        return slider;
    }

    // ---- the coin panel ----

    private static void BuildCoinPanel(GameSceneContext ctx, BuyCoinsManager coins, ProgressionTexts texts)
    {
        // The canvas object itself carries the shade and is what the manager gets as its panel, so
        // one switch covers the shade, the box and the buttons.
        var canvas = Canvas(ctx.World, "BuyCoinsPanel", CoinPanelSortOrder);
        var shade = canvas.GameObject.AddComponent<Image>();
        shade.Color = ShadeColor;
        coins.BuyCoinsPanel = canvas.GameObject;

        var box = Image(canvas.Transform, "Box", PanelColor, Center, Vector2.Zero, new Vector2(840f, 820f), "rounded");
        var b = box.Transform;
        Text(b, "Title", texts.coinPanelTitle, 80f, Top, new Vector2(0f, -40f), new Vector2(800f, 110f), bold: true, color: AccentColor);

        var balance = Rect(b, "Balance", Top, new Vector2(0f, -190f), new Vector2(520f, 130f));
        Image(balance.Transform, "Coin", Color.White, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(110f, 110f), RaceIcons.Coin, new Vector2(0f, 0.5f));
        // Coin 110, gap 20 and text 390 add up to the 520 of the holder.
        coins.coinsText = Text(balance.Transform, "coinsText", "0", 96f, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(390f, 130f), TextAlignment.MiddleLeft,
            bold: true, pivot: new Vector2(1f, 0.5f));

        var reward = Image(b, "Reward", ShadeColor, Center, new Vector2(0f, 5f), new Vector2(560f, 110f), "rounded");
        Text(reward.Transform, "Plus", "+", 70f, new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(50f, 100f), bold: true, color: GoldColor,
            pivot: new Vector2(0f, 0.5f));
        // The amount is not written here: Build gives the manager the number and this line gives
        // it the label. It has 80 to 240 of the row's 560 units, and the wording after it starts
        // at 250.
        coins.coinsForRewardedVideoText = Text(reward.Transform, "coinsForRewardedVideoText", "0", 70f, new Vector2(0f, 0.5f), new Vector2(80f, 0f),
            new Vector2(160f, 100f), TextAlignment.MiddleLeft, bold: true, color: GoldColor, pivot: new Vector2(0f, 0.5f));
        Text(reward.Transform, "PerVideo", texts.coinPanelReward, 44f, new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(280f, 100f),
            TextAlignment.MiddleRight, color: SoftTextColor, pivot: new Vector2(1f, 0.5f));

        var watch = Button(b, "GetCoinsByVideoBtn", "", Bottom, new Vector2(0f, 190f), new Vector2(560f, 140f), coins.GetCoinsByVideo, GoodColor);
        Image(watch.Transform, "Play", Color.White, new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(60f, 60f), RaceIcons.Play, new Vector2(0f, 0.5f));
        Text(watch.Transform, "Label", texts.coinPanelWatch, 54f, Center, new Vector2(40f, 0f), new Vector2(440f, 120f), bold: true);
        coins.CloseBtn = Button(b, "CloseBtn", texts.close, Bottom, new Vector2(0f, 40f), new Vector2(360f, 120f), coins.CloseBuyCoins, fontSize: 50f);

        var wait = Panel(b, "PleaseWaitContainer", new Color(0.02f, 0.05f, 0.12f, 0.85f));
        // Makes the panel take the presses, so the buttons beneath it cannot be pressed again
        // during the wait. It covers the box, not the whole screen.
        wait.GetComponent<Image>()!.RaycastTarget = true;
        Label(wait.Transform, "Text", texts.pleaseWait, 64f);
        wait.SetActive(false);
        coins.PleaseWaitContainer = wait;
        canvas.GameObject.SetActive(false);
    }

    // ---- the unlock message ----

    private static void BuildUnlockMessage(GameSceneContext ctx, AchievementsManager achievements, ProgressionTexts texts)
    {
        var canvas = Canvas(ctx.World, "AchievementsCanvas", UnlockMessageSortOrder);
        achievements.AchievementsCanvas = canvas.GameObject;
        var holder = Rect(canvas.Transform, "UnlockMessageHolder", Top, new Vector2(0f, -365f), new Vector2(860f, 220f));
        // The layout gets the outer holder and the manager the inner box, so placing the message
        // and scaling it do not disturb each other. The menu canvas must already be set on the
        // game manager.
        var layout = canvas.GameObject.AddComponent<UnlockMessageLayout>();
        layout.canvas = canvas;
        layout.holder = holder;
        layout.menu = ctx.GameManager.MenuCanvas;
        var box = Image(holder.Transform, "unlockedMessageContainer", PanelColor, Center, Vector2.Zero, new Vector2(860f, 220f), "rounded");
        var b = box.Transform;
        Image(b, "Edge", AccentColor, Top, Vector2.Zero, new Vector2(860f, 10f));
        var icon = Image(b, "IconBack", TileColor, new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(180f, 180f), "rounded", new Vector2(0f, 0.5f));
        achievements.unlockedSkinImage = Image(icon.Transform, "unlockedSkinImage", Color.White, Center, Vector2.Zero, new Vector2(160f, 160f));
        // The texts start at 230 because the icon ends at 20 + 180 = 200, plus a gap of 30. Their
        // width of 610 ends at 840 and leaves 20 at the right edge.
        Text(b, "Title", texts.unlockedTitle, 44f, TopLeft, new Vector2(230f, -18f), new Vector2(610f, 56f), TextAlignment.MiddleLeft, bold: true,
            color: AccentColor);
        achievements.unlockedSkinName = Text(b, "unlockedSkinName", "", 62f, TopLeft, new Vector2(230f, -74f), new Vector2(610f, 76f), TextAlignment.MiddleLeft,
            bold: true);
        achievements.unlockedAchievementName = Text(b, "unlockedAchievementName", "", 38f, TopLeft, new Vector2(230f, -152f), new Vector2(610f, 52f),
            TextAlignment.MiddleLeft, color: SoftTextColor);
        achievements.unlockedMessageContainer = b;
        // Zero width closes the message while height and depth stay at 1, so opening it takes a
        // change of x alone. Until x is raised, activating the canvas shows nothing of the box.
        b.LocalScale = new Vector3(0f, 1f, 1f);
        canvas.GameObject.SetActive(false);
    }

    // ---- the menu ----

    // The shop control (with its badge) in the bottom-right corner, the coins control beside the menu's balance.
    private static void BuildMenuControls(GameSceneContext ctx, GameManager gm, ShopManager shop, ProgressionTexts texts)
    {
        // Parented to the menu's canvas, so both controls appear and vanish with the menu.
        var menu = gm.MenuCanvas.Transform;
        var shopBtn = Button(menu, "ShopBtn", texts.shopButton, BottomRight, new Vector2(-40f, 50f), new Vector2(220f, 110f), gm.OpenShop, AccentColor, 48f);
        var sign = Image(shopBtn.Transform, "MenuShopBtnSign", Color.Red, TopRight, new Vector2(14f, 14f), new Vector2(48f, 48f), "particle");
        Label(sign.Transform, "Text", "!", 36f);
        // The manager holds the sign apart from the button, so the mark can be switched while the
        // button stays.
        sign.GameObject.SetActive(false);
        shop.MenuShopBtnSign = sign.GameObject;
        var coinsBtn = Button(menu, "BuyCoinsBtn", "+", TopLeft, new Vector2(295f, -30f), new Vector2(90f, 90f), gm.OpenBuyCoins, GoodColor, 64f);
        // Completes the object that BuildShop created, so ProgressionUi has all three buttons only
        // after this method has run.
        ctx.ProgressionUi.ShopButton = shopBtn;
        ctx.ProgressionUi.BuyCoinsButton = coinsBtn;
    }
}
