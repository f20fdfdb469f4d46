/*
 * Creates the manager objects and the core screens in code and hands their references to
 * GameManager and CoreUi, through which click handlers and later build steps reach them. Build has
 * to run before the other content builders, because it sets the ctx.Managers and ctx.GameManager
 * that they parent under and write to. It makes the managers first, then the canvases through one
 * private method each, and only then hides what the scene starts without, since the hiding reads
 * fields those methods fill. BuildLate runs when the other builders are done and links what they
 * made. Widgets come from the statically imported UiFactory; offsets count from the anchor, x to
 * the right and y upwards, so a negative y moves down from the top.
 */
using System.Numerics;
using Flume.Engine;
using Flume.Game.Art;
using Flume.Engine.Rendering;
using Flume.Engine.UI;
using Flume.Game.Core;
using static Flume.Game.Scenes.UiFactory;
using Flume.Game.Data;

namespace Flume.Game.Scenes;

/// <summary>
/// Builds the game core's part of the scene: the data manager, the game controller with its screens and texts,
/// the touch surface, the settings strip, the colour manager with the tube materials, and the frame-rate
/// component. Canvases, bottom to top: touch surface, race screens, corner buttons, menu, map, loading.
/// </summary>
public static class CoreContent
{
    /// <summary>The game core's level data file.</summary>
    public const string FileName = "core.json";

    /// <summary>
    /// Sort orders of the canvases; a higher one lies in front. The map's 35 falls between the menu
    /// (30), whose button opens it, and the loading screen (40), so it covers the menu but not the
    /// loading screen.
    /// </summary>
    public const int TouchSortOrder = 0;
    public const int GameSortOrder = 10;
    public const int ButtonsSortOrder = 20;
    public const int MenuSortOrder = 30;
    public const int MapSortOrder = 35;
    public const int LoadingSortOrder = 40;

    /// <summary>Reads and checks data/core.json (throws <see cref="LevelDataException"/>).</summary>
    public static CoreData ReadData(LevelData data) => data.Get<CoreData>(FileName);

    /// <summary>Creates the core managers and screens; runs first, inside the scene build.</summary>
    public static void Build(GameSceneContext ctx)
    {
        // Read before any object is made, so a bad core.json throws while the scene still holds
        // nothing from this method.
        var data = ReadData(ctx.Data);
        var world = ctx.World;
        // Parent of the manager objects here and in the other content builders, which take it from
        // ctx; it must be set before any of them runs.
        ctx.Managers = world.CreateObject("Managers");

        // DataManager wakes first: every other component may read the records from its own Awake on.
        world.CreateObject("DataManager", ctx.Managers.Transform).AddComponent<DataManager>();

        // The canvas methods below both fill this component's fields and bind its methods as click
        // handlers, so it has to exist before them.
        var gm = world.CreateObject("GameManager", ctx.Managers.Transform).AddComponent<GameManager>();
        // Either source turns dev mode on; the option cannot turn off what the data file has set.
        gm.isDevMode = data.isDevMode || ctx.Options.DevMode;
        gm.Tips = data.tips.ToArray();
        ctx.GameManager = gm;

        world.CreateObject("FrameRate", ctx.Managers.Transform).AddComponent<FrameRate>();

        var colors = world.CreateObject("ColorManager", ctx.Managers.Transform).AddComponent<ColorManager>();
        // One material per entry of tubeColors, in the same order, so an index into the array is
        // also an index into the data list.
        colors.TubeMaterials = TubeMaterials(world, data.tubeColors);
        gm.colorManager = colors;

        var touch = world.CreateObject("TouchManager", ctx.Managers.Transform).AddComponent<TouchManager>();
        // Collects the controls that BuildLate needs but GameManager does not hold, such as the
        // continue buttons; the canvas methods fill it as they go.
        var ui = new CoreUi { TouchManager = touch };
        // These six calls must stay ahead of the hiding loop below: it calls SetActive on fields
        // they assign, and a field still null there would throw. The touch and buttons canvases
        // are not in that loop, so they stay active from the start.
        BuildTouchCanvas(ctx, gm, touch, ui);
        BuildGameCanvas(ctx, gm, data.texts, ui);
        BuildButtonsCanvas(ctx, gm, data.texts);
        BuildMenuCanvas(ctx, gm, data.texts, ui);
        BuildMapCanvas(ctx, gm, data.texts);
        BuildLoadingCanvas(ctx, gm, data.texts);
        ctx.CoreUi = ui;

        // As the scene starts: the loading screen up, everything else waiting for the first menu.
        foreach (var hidden in new[]
                 {
                     gm.MenuCanvas, gm.GameCanvas, gm.MapPanel, gm.GamePanel, gm.CounterPanel, gm.GameOverPanel, gm.RaceCompletedPanel,
                     gm.SizeUpContainer, gm.ReleaseToStopMessage, gm.CameraWaterOverlay, gm.RaceCompletedParticle,
                 })
            hidden.SetActive(false);
    }

    /// <summary>Runs last, inside the scene build: what needs every other manager in place.</summary>
    public static void BuildLate(GameSceneContext ctx)
    {
        // The player's controller is not made in Build, so the link has to wait until the racers
        // are built. It is set with or without autoplay.
        ctx.CoreUi.TouchManager.playerController = ctx.GameManager.playerController;
        if (!ctx.Options.Autoplay) return;
        // From here on the code runs only with the autoplay option: it gives the AutoPlayer the
        // same buttons and touch surface a person would use.
        var data = ReadData(ctx.Data);
        var player = ctx.World.CreateObject("AutoPlayer", ctx.Managers.Transform).AddComponent<AutoPlayer>();
        player.settings = data.autoplay;
        player.startButton = ctx.CoreUi.StartButton;
        player.reviveButton = ctx.GameManager.ReviveBtn;
        player.gameOverContinueButton = ctx.CoreUi.GameOverContinueButton;
        player.raceCompletedContinueButton = ctx.CoreUi.RaceCompletedContinueButton;
        player.touchSurface = ctx.CoreUi.TouchSurfaceRect;
        player.shopper.visitChance = data.autoplay.shopVisitChance;
        player.shopper.videoChance = data.autoplay.shopVideoChance;
        // ProgressionUi may be null; the shopper's two buttons are then null as well, so its code
        // has to cope with that.
        player.shopper.shopButton = ctx.ProgressionUi?.ShopButton;
        player.shopper.closeButton = ctx.ProgressionUi?.ShopCloseButton;
        var score = ctx.GameManager.scoreManager;
        // Without a score manager the fever button is left unset rather than read from a missing
        // object.
        if (score.Exists()) player.feverButton = score.FeverBtn;
        ctx.AutoPlayer = player;
    }

    // One striped texture and material per colour: lanes of the stripe colour running along the tube.
    private static Material[] TubeMaterials(World world, List<TubeColorData> colors)
    {
        // Textures are added to this scene under their names, and each material finds its own
        // through TextureName, so the two names must agree.
        var scene = RenderScene.Of(world);
        var materials = new Material[colors.Count];
        for (int i = 0; i < colors.Count; i++)
        {
            var c = colors[i];
            // Named by index while the material below is named after the colour, so two entries
            // with the same colour name still get textures of their own.
            var texture = new Texture("tube-" + i, 64, 8);
            for (int x = 0; x < texture.Width; x++)
            {
                // Columns 0–2, 16–18, 32–34 and 48–50 are stripe: four lanes of 3 texels out of
                // 64. The period of 16 divides the width exactly, so the pattern carries on evenly
                // where the texture's side edges meet.
                bool stripe = x % 16 < 3;
                // Between the lanes the blend factor follows one full cosine wave over the width:
                // about 0.057 at x = 8, 0 at x = 16 and 48, −0.08 at x = 32. A whole wave ends
                // where it began, so no step shows at the seam. The colour depends on x alone, so
                // the inner loop fills a column with one value.
                var color = stripe ? c.stripeColor : Color.Lerp(c.color, Color.White, 0.08f * MathF.Cos(x / 64f * MathF.Tau));
                for (int y = 0; y < texture.Height; y++) texture.SetPixel(x, y, color);
            }
            // Called once after the last pixel is written; a later repaint of the texture needs
            // the call again.
            texture.Changed();
            scene.AddTexture(texture);
            // Double-sided, so the wall is drawn when seen from inside the tube as well as from
            // outside.
            materials[i] = new Material("tube-" + c.name) { TextureName = texture.Name, DoubleSided = true };
        }
        return materials;
    }

    /// <summary>
    /// Makes the surface that takes steering touches: an image with a clear colour draws nothing,
    /// yet as a raycast target it still receives the pointer. The rectangle is kept in CoreUi for
    /// the autoplayer.
    /// </summary>
    private static void BuildTouchCanvas(GameSceneContext ctx, GameManager gm, TouchManager touch, CoreUi ui)
    {
        var canvas = Canvas(ctx.World, "TouchCanvas", TouchSortOrder);
        var surface = canvas.GameObject;
        var image = surface.AddComponent<Image>();
        image.Color = Color.Clear;
        image.RaycastTarget = true;
        surface.AddComponent<TouchSurface>().touchManager = touch;
        gm.TouchCanvas = surface;
        ui.TouchSurfaceRect = surface.GetComponent<RectTransform>()!;
    }

    /// <summary>
    /// Builds the race screens as children of one canvas. Build hides the canvas and also each
    /// panel in it, so activating GameCanvas alone shows none of them; the panel wanted must be
    /// activated too.
    /// </summary>
    private static void BuildGameCanvas(GameSceneContext ctx, GameManager gm, CoreTexts texts, CoreUi ui)
    {
        var canvas = Canvas(ctx.World, "GameCanvas", GameSortOrder);
        var root = canvas.Transform;
        gm.GameCanvas = canvas.GameObject;

        // Alpha 0.35 tints the view and leaves the race visible through it.
        gm.CameraWaterOverlay = Panel(root, "CameraWaterOverlay", new Color(0.1f, 0.45f, 0.8f, 0.35f));

        // In-race overlay: the race number in the top-left corner.
        var gamePanel = Panel(root, "GamePanel");
        gm.GamePanel = gamePanel;
        // Anchored to the top-left corner: 30 units to the right of it and 30 below.
        var badge = Image(gamePanel.Transform, "RaceBadge", PanelColor, TopLeft, new Vector2(30f, -30f), new Vector2(200f, 150f));
        Text(badge.Transform, "Caption", texts.raceCaption, 34f, Top, new Vector2(0f, -12f), new Vector2(200f, 44f), color: SoftTextColor);
        gm.GameRaceNumText = Text(badge.Transform, "GameRaceNumText", "1", 76f, Bottom, new Vector2(0f, 10f), new Vector2(200f, 90f), bold: true);

        var counter = Panel(root, "CounterPanel");
        gm.CounterPanel = counter;
        gm.GameStartTimerText = Text(counter.Transform, "GameStartTimerText", "3", 300f, Center, new Vector2(0f, 120f), new Vector2(1000f, 380f),
            bold: true, color: AccentColor);

        var sizeUp = Rect(root, "SizeUpContainer", Center, new Vector2(0f, 330f), new Vector2(700f, 240f)).GameObject;
        gm.SizeUpContainer = sizeUp;
        // The same words twice: the shade copy, 5 units right and 5 down, is made first so that
        // the accent copy lies over it as a drop shadow. Whoever changes the message must set both
        // entries, or the shadow shows the old words.
        gm.SizeUpTexts = new[]
        {
            Text(sizeUp.Transform, "SizeUpShadow", "BIGGER\nx2", 88f, Center, new Vector2(5f, -5f), new Vector2(700f, 240f), bold: true, color: ShadeColor),
            Text(sizeUp.Transform, "SizeUpText", "BIGGER\nx2", 88f, Center, Vector2.Zero, new Vector2(700f, 240f), bold: true, color: AccentColor),
        };

        var release = Image(root, "ReleaseToStopMessage", PanelColor, Bottom, new Vector2(0f, 380f), new Vector2(640f, 120f));
        Label(release.Transform, "Text", texts.releaseToStop, 52f);
        gm.ReleaseToStopMessage = release.GameObject;

        BuildGameOverPanel(root, gm, texts, ui);
        BuildRaceCompletedPanel(root, gm, texts, ui);
    }

    /// <summary>
    /// Builds the screen for a lost race: progress, kills, the revive offer and the way on. The
    /// texts that change are stored on GameManager; the captions are fixed here.
    /// </summary>
    private static void BuildGameOverPanel(Transform root, GameManager gm, CoreTexts texts, CoreUi ui)
    {
        var panel = Panel(root, "GameOverPanel", ShadeColor);
        gm.GameOverPanel = panel;
        var p = panel.Transform;
        Text(p, "Title", texts.gameOverTitle, 92f, Top, new Vector2(0f, -130f), new Vector2(1000f, 120f), bold: true, pivot: Center);
        gm.GameOverPercentText = Text(p, "GameOverPercentText", "0% Completed", 100f, Center, new Vector2(0f, 200f), new Vector2(1000f, 130f), bold: true,
            color: AccentColor);
        gm.GameOverKillsAmount = Text(p, "GameOverKillsAmount", "0", 90f, Center, new Vector2(0f, 80f), new Vector2(400f, 110f), bold: true);
        Text(p, "KillsCaption", texts.killsCaption, 44f, Center, new Vector2(0f, -15f), new Vector2(600f, 60f), color: SoftTextColor);

        // The button's own label is left empty because the ring needs the left part. Of the 580
        // units of width the ring takes 30 to 150, and the label, 400 wide and centred 60 right of
        // the middle, takes 150 to 550, so they meet without overlapping.
        var revive = Button(p, "ReviveBtn", "", Center, new Vector2(0f, -160f), new Vector2(580f, 170f), gm.ReviveBtnClicked, GoodColor);
        Text(revive.Transform, "Label", texts.revive, 70f, Center, new Vector2(60f, 0f), new Vector2(400f, 170f), bold: true);
        var ringBack = Image(revive.Transform, "ReviveRingBack", new Color(0f, 0f, 0f, 0.25f), new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(120f, 120f),
            pivot: new Vector2(0f, 0.5f));
        var ring = Image(ringBack.Transform, "ReviveAnimation", Color.White, Center, Vector2.Zero, new Vector2(120f, 120f));
        // Radial filling lets the ring show any part of a full turn; GameManager reaches it
        // through ReviveAnimation.
        ring.FillMethod = ImageFillMethod.Radial360;
        ring.FillOrigin = 2;
        ring.FillClockwise = false;
        gm.ReviveBtn = revive;
        gm.ReviveAnimation = ring;

        // Shares its handler with the continue button of the race-completed screen. The two are
        // kept apart in CoreUi because the autoplayer is given both.
        ui.GameOverContinueButton = Button(p, "ContinueBtn", texts.continueButton, Bottom, new Vector2(0f, 110f), new Vector2(480f, 130f),
            gm.RestartContinueBtnClick, fontSize: 56f);
    }

    /// <summary>
    /// Builds the screen for a finished race. The confetti sits in a container of its own, so it
    /// can be switched separately from the panel.
    /// </summary>
    private static void BuildRaceCompletedPanel(Transform root, GameManager gm, CoreTexts texts, CoreUi ui)
    {
        var panel = Panel(root, "RaceCompletedPanel", ShadeColor);
        gm.RaceCompletedPanel = panel;
        var p = panel.Transform;

        // The celebration: confetti pieces around the title, shown only for a win.
        var particle = Rect(p, "RaceCompletedParticle", Top, new Vector2(0f, -130f), new Vector2(1000f, 260f), Center).GameObject;
        // Five colours handed out in turn, so piece 5 has the colour of piece 0 again.
        var confetti = new[] { AccentColor, GoodColor, ButtonColor, new Color(1f, 0.35f, 0.55f), Color.Yellow };
        for (int i = 0; i < 14; i++)
        {
            // Runs from −460 to 450 in steps of 70, inside the container's half width of 500.
            float x = -460f + i * 70f;
            // Even pieces go above the title's centre and odd ones below, at 60, 85 or 110 units:
            // +60, −85, +110, −60, +85, −110, then again from the start. The container shares the
            // title's anchor, offset and centre pivot, so these distances are measured from the
            // title's middle.
            float y = (i % 2 == 0 ? 1f : -1f) * (60f + 25f * (i % 3));
            var piece = Image(particle.Transform, "Confetti" + i, confetti[i % confetti.Length], Center, new Vector2(x, y), new Vector2(22f, 34f));
            // Evaluated left to right as (i × 37) mod 90 − 45, which stays from −45° up to just
            // under 45°: piece 0 gets −45°, piece 3 gets 111 mod 90 − 45 = −24°. The tilt looks
            // random but is the same in each build.
            piece.Transform.LocalEulerAngles = new Vector3(0f, 0f, i * 37f % 90f - 45f);
        }
        gm.RaceCompletedParticle = particle;

        Text(p, "Title", texts.raceCompletedTitle, 92f, Top, new Vector2(0f, -130f), new Vector2(1000f, 120f), bold: true, color: AccentColor, pivot: Center);
        gm.RaceCompletedNumText = Text(p, "RaceCompletedNumText", "Race #1", 80f, Center, new Vector2(0f, 160f), new Vector2(900f, 110f), bold: true);
        ui.RaceCompletedContinueButton = Button(p, "ContinueBtn", texts.continueButton, Bottom, new Vector2(0f, 110f), new Vector2(480f, 130f),
            gm.RestartContinueBtnClick, fontSize: 56f);
    }

    /// <summary>
    /// Builds the settings strip. The container starts as wide as the gear alone; gear and slots
    /// are placed from its right edge, so they keep their places when the container widens to the
    /// left.
    /// </summary>
    private static void BuildButtonsCanvas(GameSceneContext ctx, GameManager gm, CoreTexts texts)
    {
        var canvas = Canvas(ctx.World, "ButtonsCanvas", ButtonsSortOrder);
        gm.ButtonsCanvas = canvas.GameObject;

        // The settings strip in the top-right corner: the gear on the right, the slots slide out to its left.
        float closed = settingsBtn.ClosedWidth;
        var container = Rect(canvas.Transform, "SettingsContainer", TopRight, new Vector2(-30f, -30f), new Vector2(closed, closed));
        var back = container.GameObject.AddComponent<Image>();
        back.Color = PanelColor;
        back.RaycastTarget = false;

        // Added before the gear, whose click handler is this component's ToggleSettings.
        var strip = container.GameObject.AddComponent<settingsBtn>();
        var gear = Button(container.Transform, "GearBtn", "", new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(closed, closed), strip.ToggleSettings,
            new Color(1f, 1f, 1f, 0.06f), pivot: new Vector2(1f, 0.5f));
        // The gear is one smooth picture, so it stays clean at any size and while it turns.
        UiIcons.Register(ctx.World);
        // Uses a picture by name, so the icons are registered first. It is a child of the button,
        // so it can turn without turning the button's own area.
        var gearImg = Image(gear.Transform, "gearImg", Color.White, Center, Vector2.Zero, new Vector2(88f, 88f), UiIcons.Gear).GameObject;
        strip.Container = container;
        strip.gearImg = gearImg;
        gm.settingsBtn = strip;

        // Two columns of two switches each: haptics over sound beside the gear, the leaderboard over the music.
        float wide = (settingsBtn.OpenWidth - closed) / 2f;
        // Slots start where the previous one ends, counted from the right: closed, closed + wide,
        // closed + 2 × wide. The last equals OpenWidth; with a closed width of 100 and an open
        // width of 500, for example, wide is 200 and the slots start at 100, 300 and 500.
        var vibSlot = Slot(container.Transform, "VibrationSlot", closed, wide);
        gm.tapticLines = Switch(vibSlot.Transform, "VibrationBtn", texts.vibration, TopHalf, wide, gm.ToggleTaptic, "tapticLines");
        gm.soundLines = Switch(vibSlot.Transform, "SoundBtn", texts.sound, BottomHalf, wide, gm.ToggleSound, "soundLines");

        var topSlot = Slot(container.Transform, "LeaderboardSlot", closed + wide, wide);
        // A plain button because it has no on/off state to show; its size repeats the one Switch
        // computes, so both rows line up.
        Button(topSlot.Transform, "LeaderboardBtn", texts.leaderboard, TopHalf, Vector2.Zero, new Vector2(wide - 12f, SwitchHeight), gm.showLeaderboard,
            fontSize: SwitchFontSize);
        gm.musicLines = Switch(topSlot.Transform, "MusicBtn", texts.music, BottomHalf, wide, gm.ToggleMusic, "musicLines");

        float privacyWidth = settingsBtn.OpenWidthWithPrivacy - settingsBtn.OpenWidth;
        // Begins exactly at OpenWidth, so a strip opened only that far leaves this slot outside.
        var privacySlot = Slot(container.Transform, "PrivacySlot", closed + 2f * wide, privacyWidth);
        // Visible only while both its own object and its slot are active: one depends on consent,
        // the other on how far the strip is open.
        gm.PrivacyBtn = Button(privacySlot.Transform, "PrivacyBtn", texts.privacy, Center, Vector2.Zero, new Vector2(privacyWidth - 10f, closed - 24f),
            gm.PrivacyButtonClick, fontSize: 26f);
        // Shown once the publisher says the consent rules apply.
        gm.PrivacyBtn.GameObject.SetActive(false);

        var reveal = container.GameObject.AddComponent<SettingsStripReveal>();
        reveal.Container = container;
        // Paired by index with RequiredWidths: entry i is the strip width at which slot i,
        // measured to its left edge, lies wholly inside. Adding or reordering a slot means
        // changing both arrays.
        reveal.Slots = new[] { vibSlot, topSlot, privacySlot };
        reveal.RequiredWidths = new[] { closed + wide, closed + 2f * wide, settingsBtn.OpenWidthWithPrivacy };
    }

    /// <summary>
    /// Two switches and 30 units of spacing together make the strip's closed height.
    /// </summary>
    private const float SwitchHeight = (settingsBtn.ClosedWidth - 30f) / 2f;
    private const float SwitchFontSize = 34f;
    /// <summary>
    /// Anchors as fractions of the slot: three quarters and one quarter of its height, the middles
    /// of its upper and lower halves.
    /// </summary>
    private static readonly Vector2 TopHalf = new(0.5f, 0.75f);
    private static readonly Vector2 BottomHalf = new(0.5f, 0.25f);

    // The shade of the race number, all but opaque, so that what the world shows behind the field never reads through.
    private static readonly Color NickFieldColor = new(0.02f, 0.07f, 0.16f, 0.92f);

    // An on/off button of the settings strip, half a slot high; returns its decoration (a bar at each end), which
    // shows while the switch is on.
    private static GameObject Switch(Transform slot, string name, string label, Vector2 anchor, float slotWidth, Action onClick, string linesName)
    {
        // 12 units narrower than the slot, so switches in neighbouring columns do not touch.
        var size = new Vector2(slotWidth - 12f, SwitchHeight);
        var button = Button(slot, name, label, anchor, Vector2.Zero, size, onClick, fontSize: SwitchFontSize);
        var lines = Rect(button.Transform, linesName, Center, Vector2.Zero, size).GameObject;
        // Each bar stands 8 units in from its end of the button and is 16 units shorter than it.
        // Both hang under one object, so a single SetActive shows or hides the pair.
        Image(lines.Transform, "LineLeft", Color.White, new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(5f, SwitchHeight - 16f), pivot: new Vector2(0f, 0.5f));
        Image(lines.Transform, "LineRight", Color.White, new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(5f, SwitchHeight - 16f), pivot: new Vector2(1f, 0.5f));
        return lines;
    }

    // A slot of the settings strip: `width` wide, its right edge `fromRight` units left of the strip's right edge.
    private static GameObject Slot(Transform container, string name, float fromRight, float width)
    {
        // The pivot is the middle of the right edge, so the negated distance places that edge
        // directly, whatever the width.
        var slot = Rect(container, name, new Vector2(1f, 0.5f), new Vector2(-fromRight, 0f), new Vector2(width, settingsBtn.ClosedWidth),
            new Vector2(1f, 0.5f)).GameObject;
        // Starts inactive because the strip starts closed, only as wide as the gear, and the slot
        // would hang out to its left.
        slot.SetActive(false);
        return slot;
    }

    /// <summary>
    /// Builds the main menu. From the top edge the title spans 175 to 325 units, the race number's
    /// backdrop 332 to 428 and the name field 450 to 550; moving or enlarging one needs a check
    /// against its neighbours.
    /// </summary>
    private static void BuildMenuCanvas(GameSceneContext ctx, GameManager gm, CoreTexts texts, CoreUi ui)
    {
        var canvas = Canvas(ctx.World, "MenuCanvas", MenuSortOrder);
        gm.MenuCanvas = canvas.GameObject;
        gm.MenuCanvasComponent = canvas;
        var root = canvas.Transform;

        // Below the corner strip, so that opening the settings never covers the title.
        Text(root, "Title", texts.title, 130f, Top, new Vector2(0f, -250f), new Vector2(700f, 150f), bold: true, color: AccentColor, pivot: Center);
        // Soft backdrops keep the white texts readable over a bright sky.
        Image(root, "RaceNumBack", ShadeColor, Top, new Vector2(0f, -380f), new Vector2(460f, 96f), pivot: Center);
        // Same centre as its backdrop, so the two offsets must be changed together.
        gm.RaceNumText = Text(root, "RaceNumText", "Race: #1", 70f, Top, new Vector2(0f, -380f), new Vector2(800f, 90f), bold: true, pivot: Center);

        // Nearly opaque: in a portrait window the start banner's board and word lie right behind the field.
        var nick = Image(root, "NickInput", NickFieldColor, Top, new Vector2(0f, -500f), new Vector2(560f, 100f), pivot: Center);
        var field = nick.GameObject.AddComponent<InputField>();
        // Limits typing to the length the data manager allows for a nickname.
        field.CharacterLimit = DataManager.MaxNickNameLength;
        // Text and placeholder share one rectangle, so typed letters appear where the hint stood.
        field.TextComponent = Text(nick.Transform, "Text", "", 48f, Center, Vector2.Zero, new Vector2(520f, 100f));
        field.Placeholder = Text(nick.Transform, "Placeholder", texts.nicknamePlaceholder, 42f, Center, Vector2.Zero, new Vector2(520f, 100f),
            color: new Color(1f, 1f, 1f, 0.5f));
        gm.NickInput = field;

        Image(root, "TipBack", ShadeColor, Bottom, new Vector2(0f, 450f), new Vector2(1000f, 90f), pivot: Center);
        // Starts empty; the tips themselves are in gm.Tips, set by Build.
        gm.TipText = Text(root, "TipText", "", 38f, Bottom, new Vector2(0f, 450f), new Vector2(1000f, 110f), color: SoftTextColor, pivot: Center);
        // Kept in CoreUi so that BuildLate can hand it to the autoplayer.
        ui.StartButton = Button(root, "StartBtn", texts.play, Bottom, new Vector2(0f, 270f), new Vector2(560f, 170f), gm.GameStartBtn, AccentColor,
            fontSize: 84f, pivot: Center);

        Button(root, "MapBtn", texts.map, BottomLeft, new Vector2(40f, 50f), new Vector2(220f, 110f), gm.OpenMap, fontSize: 48f);
        gm.OpenMarketingBtn = Button(root, "OpenMarketingBtn", texts.marketing, BottomRight, new Vector2(-40f, 180f), new Vector2(220f, 110f), gm.OpenMarketing,
            fontSize: 44f);
    }

    /// <summary>
    /// Builds the map screen. The canvas object itself is stored as MapPanel, so one SetActive
    /// switches backdrop, title and close button together.
    /// </summary>
    private static void BuildMapCanvas(GameSceneContext ctx, GameManager gm, CoreTexts texts)
    {
        var canvas = Canvas(ctx.World, "MapPanel", MapSortOrder);
        var back = canvas.GameObject.AddComponent<Image>();
        back.Color = new Color(0.04f, 0.12f, 0.26f, 0.96f);
        Text(canvas.Transform, "Title", texts.map, 96f, Top, new Vector2(0f, -120f), new Vector2(900f, 120f), bold: true, pivot: Center);
        Button(canvas.Transform, "CloseMapBtn", texts.closeMap, Bottom, new Vector2(0f, 110f), new Vector2(420f, 130f), gm.CloseMap, fontSize: 56f);
        gm.MapPanel = canvas.GameObject;
    }

    /// <summary>
    /// Builds the loading screen, the front canvas and the one screen Build leaves up, so it covers
    /// the rest until it is hidden.
    /// </summary>
    private static void BuildLoadingCanvas(GameSceneContext ctx, GameManager gm, CoreTexts texts)
    {
        var canvas = Canvas(ctx.World, "LoadingCanvas", LoadingSortOrder);
        var back = canvas.GameObject.AddComponent<Image>();
        back.Color = new Color(0.05f, 0.22f, 0.45f);
        Text(canvas.Transform, "Title", texts.title, 140f, Center, new Vector2(0f, 120f), new Vector2(1000f, 170f), bold: true, color: AccentColor);
        Text(canvas.Transform, "Loading", texts.loading, 48f, Center, new Vector2(0f, -40f), new Vector2(1000f, 80f), color: SoftTextColor);
        gm.LoadingCanvas = canvas.GameObject;
    }
}
