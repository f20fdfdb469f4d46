using System.Numerics;
using Flume.Engine;
using Flume.Engine.Animation;
using Flume.Engine.Rendering;
using Flume.Engine.UI;
using Flume.Game.Core;
using Flume.Game.Track;
using static Flume.Game.Scenes.UiFactory;
using Flume.Game.Art;
using Flume.Game.Data;

namespace Flume.Game.Scenes;

/// <summary>
/// Builds the environments' part of the scene from data/environments.json: the ground and icon pictures, the start
/// and finish scene of every environment (registered as scenes loaded additively), the environment manager, the
/// map's entries, the progress bar towards the next environment and the unlocked popup.
/// </summary>
public static class EnvironmentContent
{
    /// <summary>The environments' level data file.</summary>
    public const string FileName = "environments.json";

    /// <summary>Sort order of the progress bar's canvas (over the menu and the race screens, under the map).</summary>
    public const int ProgressSortOrder = 32;

    /// <summary>Sort order of the unlocked popup's canvas (over the map, under the loading screen).</summary>
    public const int PopupSortOrder = 38;

    /// <summary>Size of a map entry, canvas units.</summary>
    public static readonly Vector2 MapEntrySize = new(300f, 300f);

    /// <summary>Reads and checks data/environments.json (throws <see cref="LevelDataException"/>).</summary>
    public static EnvironmentData ReadData(LevelData data) => data.Get<EnvironmentData>(FileName);

    /// <summary>Creates the environment manager, its interface and the environment scenes; runs inside the scene build.</summary>
    public static void Build(GameSceneContext ctx)
    {
        var gm = ctx.GameManager;
        var manager = BuildEnvironments(ctx.World, ReadData(ctx.Data), TrackContent.ReadData(ctx.Data), ctx.Managers.Transform,
            gm.MapPanel.Transform, gm.MenuCanvas, gm.RaceCompletedPanel);
        gm.environmentManager = manager;

        // The map's close button belongs to the environment manager: it rebuilds the race after a new choice.
        var close = gm.MapPanel.Transform.Find("CloseMapBtn")?.GameObject.GetComponent<Button>();
        if (close != null)
        {
            close.OnClick.RemoveAllListeners();
            close.OnClick.AddListener(manager.CloseMap);
        }
    }

    /// <summary>
    /// The environments on their own (also for tests): pictures, scenes, the manager under <paramref name="parent"/>,
    /// the map entries under <paramref name="mapParent"/>, and the progress bar (shown with <paramref name="menu"/> or
    /// <paramref name="finish"/>) and the popup on canvases of their own.
    /// </summary>
    public static EnvironmentManager BuildEnvironments(World world, EnvironmentData data, TrackData track, Transform? parent,
        Transform mapParent, GameObject? menu, GameObject? finish)
    {
        EnvironmentTextures.Register(world, data);
        EnvironmentScenes.Register(world, data, track);

        var manager = world.CreateObject("EnvironmentManager", parent).AddComponent<EnvironmentManager>();
        int count = data.environments.Count;
        manager.environments = new EnvironmentSettings[count];
        manager.environmentIcons = new string[count];
        for (int i = 0; i < count; i++)
        {
            var e = data.environments[i];
            manager.environments[i] = new EnvironmentSettings { StartSceneName = e.StartSceneName, EndSceneName = e.EndSceneName, environmentName = e.environmentName };
            manager.environmentIcons[i] = EnvironmentTextures.IconName(i);
        }
        BuildMap(manager, mapParent, data);
        BuildProgress(world, manager, data.texts, menu, finish);
        BuildPopup(world, manager, data.texts);
        return manager;
    }

    // ---- the map ----

    // Three entries in the upper row and two below, between the map's title and its close button, so the map fits a
    // 1080 × 1080 canvas too.
    private static void BuildMap(EnvironmentManager manager, Transform mapParent, EnvironmentData data)
    {
        UiIcons.Register(manager.World);
        var grid = Rect(mapParent, "MapEntries", Center, new Vector2(0f, 30f), new Vector2(960f, 624f));
        var elements = new EnvironmentMapElement[data.mapEntries];
        for (int i = 0; i < elements.Length; i++)
        {
            int row = i < 3 ? 0 : 1, inRow = row == 0 ? Math.Min(3, elements.Length) : elements.Length - 3;
            int column = row == 0 ? i : i - 3;
            float x = (column - (inRow - 1) * 0.5f) * (MapEntrySize.X + 20f);
            float y = row == 0 ? 162f : -162f;
            elements[i] = MapEntry(grid.Transform, i, new Vector2(x, y), manager, data.texts);
        }
        manager.EnvironmentMapElements = elements;
    }

    private static EnvironmentMapElement MapEntry(Transform parent, int index, Vector2 at, EnvironmentManager manager, EnvironmentTexts texts)
    {
        var entry = Rect(parent, "MapEntry" + (index + 1), Center, at, MapEntrySize).Transform;
        var outline = Image(entry, "m_ActiveOutline", AccentColor, Center, Vector2.Zero, MapEntrySize + new Vector2(22f, 22f), "rounded");
        var card = Image(entry, "Card", new Color(0.1f, 0.24f, 0.46f), Center, Vector2.Zero, MapEntrySize, "rounded");
        card.RaycastTarget = true;
        var button = card.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(() => manager.SelectEnvironment(index));
        var c = card.Transform;
        var icon = Image(c, "m_MapIcon", Color.White, Top, new Vector2(0f, -16f), new Vector2(264f, 150f), pivot: Top);
        var name = Text(c, "m_MapName", "", 34f, Center, new Vector2(0f, -48f), new Vector2(284f, 50f), bold: true);
        var slider = ProgressSlider(c, "m_Slider", Center, new Vector2(0f, -105f), new Vector2(230f, 18f));

        var inactive = Image(c, "m_InactiveIndicator", new Color(0.02f, 0.05f, 0.12f, 0.62f), Center, Vector2.Zero, MapEntrySize, "rounded").GameObject;
        var clouds = Rect(c, "m_CloudMask", Top, new Vector2(0f, -16f), new Vector2(264f, 150f), Top).GameObject;
        for (int k = 0; k < 6; k++)
        {
            float cx = -100f + k * 40f, cy = -45f - (k % 2) * 45f;
            Image(clouds.Transform, "Cloud" + k, new Color(0.95f, 0.97f, 1f), Top, new Vector2(cx, cy), new Vector2(100f, 72f), "particle");
        }
        Image(clouds.Transform, "Cover", new Color(0.92f, 0.95f, 1f, 0.9f), Center, Vector2.Zero, new Vector2(264f, 150f), "rounded");
        var comingSoon = Text(c, "m_ComingSoonTxt", texts.comingSoon, 36f, Center, new Vector2(0f, 59f), new Vector2(280f, 60f), bold: true, color: PanelColor);

        var check = Image(c, "m_Checkmark", GoodColor, TopRight, new Vector2(14f, 14f), new Vector2(72f, 72f), "rounded", new Vector2(1f, 1f));
        Image(check.Transform, "Tick", Color.White, Center, Vector2.Zero, new Vector2(56f, 56f), UiIcons.Check);

        var element = new EnvironmentMapElement
        {
            m_Slider = slider,
            m_MapName = name,
            m_MapIcon = icon,
            m_InactiveIndicator = inactive,
            m_Checkmark = check.GameObject,
            m_Button = button,
            m_ComingSoonTxt = comingSoon,
            m_ActiveOutline = outline,
            m_CloudMask = clouds,
        };
        element.SetMapTo(EnvironmentMapElement.MapElementState.LOCKED);
        return element;
    }

    // A bar the player cannot drag: a dark track and a fill from its left end to the value.
    private static Slider ProgressSlider(Transform parent, string name, Vector2 anchor, Vector2 at, Vector2 size)
    {
        var rect = Rect(parent, name, anchor, at, size);
        Image(rect.Transform, "Background", new Color(0f, 0f, 0f, 0.45f), Center, Vector2.Zero, size, "rounded");
        var area = Rect(rect.Transform, "Fill Area", Center, Vector2.Zero, size);
        area.Stretch();
        var fill = Image(area.Transform, "Fill", AccentColor, Center, Vector2.Zero, Vector2.Zero, "rounded");
        fill.GameObject.GetComponent<RectTransform>()!.Stretch();
        var slider = rect.GameObject.AddComponent<Slider>();
        slider.FillRect = fill.GameObject.GetComponent<RectTransform>();
        slider.Interactable = false;
        slider.DisabledColor = Color.White;
        slider.SetValueWithoutNotify(0f);
        return slider;
    }

    // ---- the progress bar ----

    private static void BuildProgress(World world, EnvironmentManager manager, EnvironmentTexts texts, GameObject? menu, GameObject? finish)
    {
        var canvas = Canvas(world, "EnvironmentProgress", ProgressSortOrder);
        // Between the menu's map button and the opposite corner, even on a 1080-wide canvas.
        var group = Rect(canvas.Transform, "ProgressGroup", Bottom, new Vector2(0f, 20f), new Vector2(540f, 140f));
        var g = group.Transform;
        Image(g, "Back", PanelColor, Center, Vector2.Zero, new Vector2(540f, 140f), "rounded");
        Text(g, "Caption", texts.progress, 28f, Top, new Vector2(0f, -8f), new Vector2(300f, 36f), bold: true, color: SoftTextColor, pivot: Top);

        manager.EnvironmentSlider = ProgressSlider(g, "EnvironmentSlider", Center, new Vector2(0f, -10f), new Vector2(300f, 28f));
        var glow = Image(g, "activeNextEnv", AccentColor, new Vector2(1f, 0.5f), new Vector2(-64f, -4f), new Vector2(124f, 124f), "ring");
        manager.activeNextEnv = glow.GameObject;
        manager.currentEnvIcon = Image(g, "currentEnvIcon", Color.White, new Vector2(0f, 0.5f), new Vector2(64f, -4f), new Vector2(98f, 98f));
        manager.nextEnvIcon = Image(g, "nextEnvIcon", Color.White, new Vector2(1f, 0.5f), new Vector2(-64f, -4f), new Vector2(98f, 98f));
        var pin = Image(g, "currentMapIcon", GoodColor, new Vector2(0f, 0.5f), new Vector2(64f, 50f), new Vector2(30f, 30f), "rounded");
        manager.currentMapIcon = pin.GameObject;

        // Bursts of stars at each fifth of the bar.
        var effects = new GameObject[5];
        for (int i = 0; i < 5; i++)
        {
            float x = -150f + 300f * (i + 1) / 5f;
            var burst = Rect(g, "ReachedCheckpoint" + (i + 1), Center, new Vector2(x, -10f), new Vector2(60f, 60f)).GameObject;
            for (int k = 0; k < 3; k++)
                Image(burst.Transform, "Star" + k, k == 1 ? Color.White : AccentColor, Center, new Vector2((k - 1) * 16f, (k % 2) * 22f - 6f),
                    new Vector2(k == 1 ? 46f : 30f, k == 1 ? 46f : 30f), "particle");
            burst.SetActive(false);
            effects[i] = burst;
        }
        manager.ReachedCheckpointParticles = effects;

        var placement = canvas.GameObject.AddComponent<EnvironmentProgressPlacement>();
        placement.group = group;
        placement.canvas = canvas;
        placement.manager = manager;
        placement.menu = menu;
        placement.finish = finish;
    }

    // ---- the unlocked popup ----

    private static void BuildPopup(World world, EnvironmentManager manager, EnvironmentTexts texts)
    {
        var canvas = Canvas(world, "EnvironmentUnlockedPopup", PopupSortOrder);
        var animator = canvas.GameObject.AddComponent<Animator>();
        animator.Controller = EnvironmentAnimations.Popup;
        var window = Panel(canvas.Transform, EnvironmentAnimations.PopupWindow, new Color(0.02f, 0.06f, 0.14f, 0.7f));
        window.GetComponent<Image>()!.RaycastTarget = true; // nothing behind the popup takes a press while it is up
        var card = Image(window.Transform, "Card", new Color(0.08f, 0.22f, 0.45f), Center, Vector2.Zero, new Vector2(760f, 760f), "rounded").Transform;
        Text(card, "Title", texts.unlockedTitle, 62f, Top, new Vector2(0f, -40f), new Vector2(720f, 90f), bold: true, color: AccentColor, pivot: Top);
        manager.NewEnvUnlockedPopupImage = Image(card, "NewEnvUnlockedPopupImage", Color.White, Center, new Vector2(0f, 40f), new Vector2(400f, 300f));
        manager.NewEnvUnlockedPopupName = Text(card, "NewEnvUnlockedPopupName", "", 58f, Center, new Vector2(0f, -175f), new Vector2(720f, 80f), bold: true);
        Button(card, "GreatBtn", texts.great, Bottom, new Vector2(0f, 50f), new Vector2(420f, 130f), manager.GreatBtnClicked, GoodColor, fontSize: 60f);
        window.SetActive(false);
        manager.EnvironmentUnlockedPopupAnimator = animator;
    }
}
