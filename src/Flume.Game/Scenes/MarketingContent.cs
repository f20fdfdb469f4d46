using System.Numerics;
using Flume.Engine;
using Flume.Engine.Rendering;
using Flume.Engine.UI;
using Flume.Game.Data;
using Flume.Game.Progression;
using static Flume.Game.Scenes.UiFactory;

namespace Flume.Game.Scenes;

/// <summary>
/// Builds the marketing build's part of the scene from data/marketing.json: the <see cref="MarketingVersionManager"/>
/// and its setup panel over the menu. The panel is one box of 1040 × 1070 canvas units in the middle of the screen,
/// so it fits the landscape canvas as well as the portrait one: the background controls and the display toggle,
/// the player's and the bots' skin choices with the skins' icons (two rows beside their captions), the two sliders with step buttons (for keys and
/// gamepads, which cannot drag) and the save, discard and reset controls. Runs after the shop, whose icons it shows.
/// </summary>
public static class MarketingContent
{
    /// <summary>The marketing panel's level data file.</summary>
    public const string FileName = "marketing.json";

    /// <summary>Above the menu, the map and the pop-ups; under the loading screen that a save brings up.</summary>
    public const int PanelSortOrder = 37;

    private const float BoxWidth = 1040f, BoxHeight = 1070f, Margin = 24f;
    private const float SkinCell = 106f, SkinGap = 6f, CaptionWidth = 170f;
    private static readonly Color BoxColor = new(0.04f, 0.12f, 0.26f, 0.97f);
    private static readonly Color FieldColor = new(1f, 1f, 1f, 0.16f);
    private static readonly Color CellColor = new(1f, 1f, 1f, 0.1f);

    /// <summary>Reads and checks data/marketing.json (throws <see cref="LevelDataException"/>).</summary>
    public static MarketingData ReadData(LevelData data) => data.Get<MarketingData>(FileName);

    /// <summary>Creates the manager and its panel (hidden); runs inside the scene build, after the shop's content.</summary>
    public static void Build(GameSceneContext ctx)
    {
        var data = ReadData(ctx.Data);
        var world = ctx.World;
        var manager = world.CreateObject("MarketingVersionManager", ctx.Managers.Transform).AddComponent<MarketingVersionManager>();
        ctx.GameManager.marketingVersionManager = manager;

        var canvas = Canvas(world, "MarketingPanel", PanelSortOrder);
        // The shade takes the pointers that miss the box: nothing under the panel reacts while it is open.
        var shade = canvas.GameObject.AddComponent<Image>();
        shade.Color = ShadeColor;
        var box = Image(canvas.Transform, "Box", BoxColor, Center, Vector2.Zero, new Vector2(BoxWidth, BoxHeight)).Transform;
        manager.panelGO = canvas.GameObject;

        var texts = data.texts;
        float y = -Margin;
        Text(box, "Title", texts.title, 56f, Top, new Vector2(0f, y), new Vector2(BoxWidth, 70f), bold: true, pivot: Top);
        y -= 84f;
        BuildBackgroundRow(box, manager, texts, y);
        y -= 124f;

        var icons = SkinIcons(ctx);
        y = BuildSkinChoice(box, "PlayerSkin", texts.playerSkin, null, icons, y, out manager.PlayerSkinButtons, manager.PlayerSkinUpdated);
        y = BuildSkinChoice(box, "BotsSkin", texts.botsSkin, texts.randomSkins, icons, y, out manager.BotsSkinButtons, manager.BotSkinUpdated);

        manager.botsAmountSlider = BuildSliderRow(box, "BotsAmount", texts.botsAmount, data.botsAmountRange, y, out manager.BotsAmountNum);
        y -= 92f;
        manager.botsDensitySlider = BuildSliderRow(box, "BotsDensity", texts.botsDensity, data.botsDensityRange, y, out manager.BotsDensityNum);

        const float buttonWidth = 300f, buttonHeight = 100f;
        float buttonsY = -BoxHeight + Margin + buttonHeight;
        Button(box, "SaveBtn", texts.save, Top, new Vector2(-(buttonWidth + 30f), buttonsY), new Vector2(buttonWidth, buttonHeight), manager.SaveAndClose,
            GoodColor, 48f, Top);
        Button(box, "DiscardBtn", texts.discard, Top, new Vector2(0f, buttonsY), new Vector2(buttonWidth, buttonHeight), manager.DiscardAndClose,
            fontSize: 48f, pivot: Top);
        Button(box, "ResetBtn", texts.reset, Top, new Vector2(buttonWidth + 30f, buttonsY), new Vector2(buttonWidth, buttonHeight), manager.ResetDefault,
            AccentColor, 48f, Top);

        canvas.GameObject.SetActive(false);
    }

    // One row: the mode control (sky or colour, one shown at a time), the colour input with its swatch and note,
    // and the race-display toggle on the right.
    private static void BuildBackgroundRow(Transform box, MarketingVersionManager manager, MarketingTexts texts, float y)
    {
        var modeSize = new Vector2(340f, 100f);
        var modeAt = new Vector2(Margin, y);
        manager.BackgroundIsSkyboxBtn = Button(box, "BackgroundIsSkyboxBtn", texts.backgroundSky, TopLeft, modeAt, modeSize,
            () => manager.BackgroundColorModeToggle(true), fontSize: 36f).GameObject;
        manager.BackgroundIsColorBtn = Button(box, "BackgroundIsColorBtn", texts.backgroundColor, TopLeft, modeAt, modeSize,
            () => manager.BackgroundColorModeToggle(false), AccentColor, 36f).GameObject;

        var wrapper = Rect(box, "BackgroundIsColorWrapper", TopLeft, new Vector2(Margin + modeSize.X + 16f, y), new Vector2(330f, 110f));
        manager.BackgroundIsColorWrapper = wrapper.GameObject;
        var input = Image(wrapper.Transform, "BackgroundColorInput", FieldColor, TopLeft, Vector2.Zero, new Vector2(230f, 76f));
        var field = input.GameObject.AddComponent<InputField>();
        field.CharacterLimit = 16;
        field.TextComponent = Text(input.Transform, "Text", "", 40f, Center, Vector2.Zero, new Vector2(210f, 76f));
        field.Placeholder = Text(input.Transform, "Placeholder", texts.colorPlaceholder, 36f, Center, Vector2.Zero, new Vector2(210f, 76f),
            color: new Color(1f, 1f, 1f, 0.5f));
        manager.BackgroundColorInput = field;
        Image(wrapper.Transform, "SwatchFrame", SoftTextColor, TopLeft, new Vector2(244f, 0f), new Vector2(80f, 76f), "rounded");
        manager.BackgroundColorSwatch = Image(wrapper.Transform, "Swatch", Color.White, TopLeft, new Vector2(248f, -4f), new Vector2(72f, 68f), "rounded");
        manager.BackgroundColorInvalid = Text(wrapper.Transform, "Invalid", texts.colorInvalid, 24f, TopLeft, new Vector2(0f, -80f), new Vector2(330f, 30f),
            TextAlignment.MiddleLeft, color: AccentColor).GameObject;

        var toggleRect = Rect(box, "ShowUIToggle", TopRight, new Vector2(-Margin, y), new Vector2(300f, 100f));
        var toggleBack = toggleRect.GameObject.AddComponent<Image>();
        toggleBack.Color = CellColor;
        var toggle = toggleRect.GameObject.AddComponent<Toggle>();
        Image(toggleRect.Transform, "Box", FieldColor, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(70f, 70f), "rounded");
        toggle.Checkmark = Image(toggleRect.Transform, "Checkmark", GoodColor, new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(50f, 50f), "rounded");
        Text(toggleRect.Transform, "Label", texts.showUI, 36f, new Vector2(0f, 0.5f), new Vector2(100f, 0f), new Vector2(190f, 90f), TextAlignment.MiddleLeft,
            bold: true);
        manager.ShowUIToggle = toggle;
    }

    // A caption on the left and two rows of choices, one per skin (after a "random" choice when randomLabel is
    // given); a larger catalogue gets smaller cells. Each choice has a marker frame, returned in choice order.
    // Returns the y below the grid.
    private static float BuildSkinChoice(Transform box, string name, string caption, string? randomLabel, IReadOnlyList<string> icons,
        float y, out GameObject[] markers, Action<int> choose)
    {
        int count = icons.Count + (randomLabel != null ? 1 : 0);
        const int rows = 2;
        int perRow = Math.Max(1, (count + rows - 1) / rows);
        float step = MathF.Min(SkinCell + SkinGap, (BoxWidth - 2f * Margin - CaptionWidth + SkinGap) / perRow);
        float cell = step - SkinGap;
        Text(box, name + "Caption", caption, 34f, TopLeft, new Vector2(Margin, y), new Vector2(CaptionWidth - 10f, rows * step - SkinGap),
            TextAlignment.MiddleLeft, bold: true, color: SoftTextColor);
        markers = new GameObject[count];
        float left = Margin + CaptionWidth;
        for (int i = 0; i < count; i++)
        {
            int choice = i;
            var at = new Vector2(left + i % perRow * step, y - i / perRow * step);
            var button = Button(box, $"{name}Btn {i}", "", TopLeft, at, new Vector2(cell, cell), () => choose(choice), CellColor);
            var marker = Image(button.Transform, "Marker", AccentColor, Center, Vector2.Zero, new Vector2(cell, cell), "rounded");
            markers[i] = marker.GameObject;
            int skin = randomLabel != null ? i - 1 : i;
            var face = new Vector2(cell - 14f, cell - 14f);
            if (skin < 0) Label(Image(button.Transform, "Face", BoxColor, Center, Vector2.Zero, face, "rounded").Transform, "Label", randomLabel!, 32f);
            else Image(button.Transform, "Icon", Color.White, Center, Vector2.Zero, face, icons[skin]);
        }
        return y - rows * step - 10f;
    }

    // Caption, a step-down button, the slider, a step-up button and the value text.
    private static Slider BuildSliderRow(Transform box, string name, string caption, Vector2 range, float y, out Text value)
    {
        const float height = 80f, stepSize = 80f, barWidth = 480f;
        Text(box, name + "Caption", caption, 36f, TopLeft, new Vector2(Margin, y), new Vector2(200f, height), TextAlignment.MiddleLeft, bold: true);
        float x = Margin + 210f;
        var slider = default(Slider)!;
        Button(box, name + "Down", "-", TopLeft, new Vector2(x, y), new Vector2(stepSize, height), () => MarketingVersionManager.StepSlider(slider, -1),
            fontSize: 56f);
        x += stepSize + 16f;

        // The whole row height takes presses; the bar drawn in it is thinner.
        var rect = Rect(box, name + "Slider", TopLeft, new Vector2(x, y), new Vector2(barWidth, height));
        var hit = rect.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        Image(rect.Transform, "Background", new Color(0f, 0f, 0f, 0.45f), Center, Vector2.Zero, new Vector2(barWidth, 30f), "rounded");
        var area = Rect(rect.Transform, "Fill Area", Center, Vector2.Zero, Vector2.Zero);
        area.Stretch(0f, (height - 30f) / 2f, 0f, (height - 30f) / 2f);
        var fill = Image(area.Transform, "Fill", AccentColor, Center, Vector2.Zero, Vector2.Zero, "rounded");
        fill.GameObject.GetComponent<RectTransform>()!.Stretch();
        var handle = Image(area.Transform, "Handle", Color.White, Center, Vector2.Zero, new Vector2(44f, 60f), "rounded");
        slider = rect.GameObject.AddComponent<Slider>();
        slider.MinValue = range.X;
        slider.MaxValue = range.Y;
        slider.FillRect = fill.GameObject.GetComponent<RectTransform>();
        slider.HandleRect = handle.GameObject.GetComponent<RectTransform>();
        slider.TargetGraphic = handle;
        x += barWidth + 16f;

        Button(box, name + "Up", "+", TopLeft, new Vector2(x, y), new Vector2(stepSize, height), () => MarketingVersionManager.StepSlider(slider, 1),
            fontSize: 56f);
        x += stepSize + 10f;
        value = Text(box, name + "Num", "", 40f, TopLeft, new Vector2(x, y), new Vector2(BoxWidth - Margin - x, height), bold: true);
        return slider;
    }

    // The catalogue's icons in item order (the shop's content built them).
    private static string[] SkinIcons(GameSceneContext ctx)
    {
        var items = ctx.GameManager.shopManager.shopItemsSettings;
        var icons = new string[items.Length];
        for (int i = 0; i < items.Length; i++) icons[i] = items[i].shopItemController.Image;
        return icons;
    }
}
