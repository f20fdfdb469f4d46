/*
 * Builds the demo's canvas once and hands back the two images whose fill has to be animated by the
 * caller. Each canvas element under the root is made by Rect, with Label and Button adding their
 * components on top of it. The rider labels are different: they are components put on the rider
 * objects themselves, so they belong to the 3D scene and not to the canvas.
 */
using System.Numerics;
using Flume.Engine;
using Flume.Engine.Rendering;
using Flume.Engine.UI;

namespace Flume.Desktop.Demo;

/// <summary>The demo's interface: a title, a filling bar and a radial timer, buttons (one disabled), a toggle, a text field and rider labels.</summary>
internal static class DemoHud
{
    /// <summary>
    /// Expects the player first in the rider list, since index 0 gets the "You" label and the
    /// highlight.
    /// </summary>
    public static (Image bar, Image timer) Build(World world, IReadOnlyList<GameObject> riders)
    {
        var root = world.CreateObject("Demo HUD");
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        // The positions and sizes below are chosen for this portrait layout of 1080 by 1920 units,
        // not for window pixels.
        canvas.ReferenceResolution = new Vector2(1080f, 1920f);

        // Anchored at the top left, so the offset (40, -40) moves the panel inward, right and
        // down.
        var panel = Rect(root.Transform, "Panel", new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(620f, 330f));
        var bg = panel.AddComponent<Image>();
        bg.Color = new Color(0.05f, 0.16f, 0.32f, 0.82f);
        Label(panel.Transform, "Title", "Flume · renderer demo", 54f, new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(580f, 80f), bold: true);
        Label(panel.Transform, "Sub", "Größe · ÅÄÖ · ½ — fonts load the code points in use", 30f, new Vector2(0.5f, 1f), new Vector2(0f, -95f), new Vector2(580f, 50f));

        var barBack = Rect(panel.Transform, "Bar back", new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(560f, 40f));
        barBack.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.45f);
        // The bar has exactly the size of its backing, so the dark strip shows only where the bar
        // is not filled.
        var barGo = Rect(barBack.Transform, "Bar", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560f, 40f));
        var bar = barGo.AddComponent<Image>();
        bar.Color = new Color(1f, 0.55f, 0.12f);
        bar.FillMethod = ImageFillMethod.Horizontal;

        var timerGo = Rect(panel.Transform, "Timer", new Vector2(0f, 0f), new Vector2(40f, 20f), new Vector2(80f, 80f));
        var timer = timerGo.AddComponent<Image>();
        timer.Color = new Color(0.2f, 0.78f, 0.36f);
        timer.FillMethod = ImageFillMethod.Radial360;
        timer.FillOrigin = 2;

        var button = Button(root.Transform, "Play", "PLAY", new Vector2(0.5f, 0f), new Vector2(-170f, 120f), true);
        // The two buttons are 300 units wide with centres at -170 and 170, which leaves a gap of
        // 40 between them.
        Button(root.Transform, "Locked", "LOCKED", new Vector2(0.5f, 0f), new Vector2(170f, 120f), false);
        _ = button;

        var toggleGo = Rect(root.Transform, "Toggle", new Vector2(1f, 1f), new Vector2(-60f, -60f), new Vector2(90f, 90f));
        var toggleBg = toggleGo.AddComponent<Image>();
        toggleBg.Color = new Color(0.9f, 0.93f, 1f);
        var check = Rect(toggleGo.Transform, "Check", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60f, 60f));
        var checkImage = check.AddComponent<Image>();
        checkImage.Color = new Color(0.2f, 0.78f, 0.36f);
        // The check mark lies over the toggle's background; as a raycast target it would take
        // pointer hits meant for the toggle.
        checkImage.RaycastTarget = false;
        var toggle = toggleGo.AddComponent<Toggle>();
        toggle.Checkmark = checkImage;
        toggle.IsOn = true;

        var fieldGo = Rect(root.Transform, "Name", new Vector2(0.5f, 0f), new Vector2(0f, 300f), new Vector2(600f, 100f));
        fieldGo.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.9f);
        // Created empty, because the input field below is given this text component and then
        // supplies the content.
        var fieldText = Label(fieldGo.Transform, "Text", "", 48f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560f, 90f), color: new Color(0.1f, 0.12f, 0.2f));
        var field = fieldGo.AddComponent<InputField>();
        field.TextComponent = fieldText;
        field.Text = "Player";

        string[] places = ["1st", "2nd", "3rd", "4th", "5th", "6th"];
        for (int i = 0; i < riders.Count; i++)
        {
            var label = riders[i].AddComponent<WorldLabel>();
            // The place comes from the list index, not from race progress: index 0 reads "1st
            // You", index 1 "2nd Bot 1". The remainder keeps longer lists in range, so index 6
            // would read "1st Bot 6".
            label.Content = places[i % places.Length] + (i == 0 ? " You" : " Bot " + i);
            label.Offset = new Vector3(0f, 1.8f, 0f);
            label.Size = 0.9f;
            label.Bold = i == 0;
            label.Color = i == 0 ? new Color(1f, 0.85f, 0.2f) : Color.White;
        }
        return (bar, timer);
    }

    /// <summary>
    /// Uses the anchor as the pivot too, so the position is the distance between matching points of
    /// parent and child. With (1, 1) and (-60, -60) the child's top right corner sits 60 units in
    /// from the parent's.
    /// </summary>
    private static GameObject Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = parent.GameObject.World.CreateObject(name, parent);
        var rect = go.AddComponent<RectTransform>();
        rect.SetAnchor(anchor);
        rect.Pivot = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return go;
    }

    /// <summary>
    /// The colour is nullable because a Color value can't be a constant default; leaving it out
    /// gives white.
    /// </summary>
    private static Text Label(Transform parent, string name, string content, float size, Vector2 anchor, Vector2 position, Vector2 box, bool bold = false, Color? color = null)
    {
        var text = Rect(parent, name, anchor, position, box).AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Bold = bold;
        text.Color = color ?? Color.White;
        return text;
    }

    private static Button Button(Transform parent, string name, string label, Vector2 anchor, Vector2 position, bool usable)
    {
        var go = Rect(parent, name, anchor, position, new Vector2(300f, 120f));
        go.AddComponent<Image>().Color = new Color(0.13f, 0.45f, 0.86f);
        var button = go.AddComponent<Button>();
        button.Interactable = usable;
        // The box is slightly smaller than the 300 by 120 button, keeping the caption 10 units
        // from the sides and 5 from top and bottom.
        Label(go.Transform, "Label", label, 52f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(280f, 110f), bold: true);
        return button;
    }
}
