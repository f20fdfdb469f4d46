/*
 * Checks how anchors, pivot, position, size, scale and rotation turn into rectangles in screen
 * pixels, with the origin at the lower left and y pointing up. A test builds a small tree through
 * UiFixture, sets layout properties and compares the resolved screen rectangle with one worked out
 * by hand. Unless a test calls SetScreenSize, the canvas is 1080 × 1920 with one unit per pixel,
 * and the expected numbers depend on that. The tests share no state, since each builds its own
 * world.
 */
using System.Numerics;
using Flume.Engine.UI;

namespace Flume.Engine.Tests.UI;

public class RectTransformLayoutTests
{
    /// <summary>
    /// The factor is screen pixels per canvas unit, measured against 1080 × 1920. Match 0 takes the
    /// width ratio, match 1 the height ratio, and 0.5 their geometric mean: for 1280 × 720 that is
    /// sqrt(1.185 × 0.375) = 0.667. Constant mode stays at 1 whatever the screen.
    /// </summary>
    public static TheoryData<int, int, int, float, float> ScaleCases => new()
    {
        // screen w, h, scale mode (0 constant, 1 scaled), match, expected factor
        { 1080, 1920, 1, 0.5f, 1f },
        { 540, 960, 1, 0.5f, 0.5f },
        { 1280, 720, 1, 0f, 1280f / 1080f },
        { 1280, 720, 1, 1f, 720f / 1920f },
        { 1280, 720, 1, 0.5f, MathF.Sqrt(1280f / 1080f * (720f / 1920f)) },
        { 1280, 720, 0, 0.5f, 1f },
    };

    [Theory]
    [MemberData(nameof(ScaleCases))]
    public void Canvas_scale_factor_follows_the_screen(int width, int height, int mode, float match, float expected)
    {
        var (world, canvas) = UiFixture.NewCanvas();
        world.UI.SetScreenSize(width, height);
        canvas.ScaleMode = (CanvasScaleMode)mode;
        canvas.MatchWidthOrHeight = match;

        Assert.Equal(expected, canvas.ScaleFactor, 4);
        // The canvas size is the screen divided by the factor, so the canvas still covers the
        // whole screen. At 1280 × 720 with match 0.5 this gives 1920 × 1080 units.
        Assert.Equal(width / expected, canvas.Size.X, 2);
        Assert.Equal(height / expected, canvas.Size.Y, 2);
    }

    /// <summary>
    /// The anchors span a part of the parent, sizeDelta is added to that span, and the pivot lands
    /// at the anchor point plus the position. For the bottom strip the width is 1080 - 40 = 1040,
    /// and the pivot at x = 540 puts the left edge at 540 - 520 = 20. For the margins case the
    /// centre moves to (545, 955), so the lower-left corner is (545 - 490, 955 - 860) = (55, 95).
    /// </summary>
    public static TheoryData<string, float[], float[]> LayoutCases => new()
    {
        // name, { anchorMinX, anchorMinY, anchorMaxX, anchorMaxY, pivotX, pivotY, posX, posY, sizeX, sizeY }, expected screen { x, y, w, h }
        { "centred", new[] { .5f, .5f, .5f, .5f, .5f, .5f, 0f, 0f, 200f, 100f }, new[] { 440f, 910f, 200f, 100f } },
        { "top-right corner, pivot at its own corner", new[] { 1f, 1f, 1f, 1f, 1f, 1f, -20f, -30f, 100f, 50f }, new[] { 960f, 1840f, 100f, 50f } },
        { "bottom strip stretched across", new[] { 0f, 0f, 1f, 0f, .5f, 0f, 0f, 10f, -40f, 120f }, new[] { 20f, 10f, 1040f, 120f } },
        { "fills the parent less margins", new[] { 0f, 0f, 1f, 1f, .5f, .5f, 5f, -5f, -100f, -200f }, new[] { 55f, 95f, 980f, 1720f } },
    };

    [Theory]
    [MemberData(nameof(LayoutCases))]
    public void Screen_rect_comes_from_anchors_pivot_position_and_size(string name, float[] r, float[] expected)
    {
        // The canvas keeps its default screen here, so canvas units and screen pixels are the same
        // number.
        var (_, canvas) = UiFixture.NewCanvas();
        var rt = canvas.GameObject.World.CreateObject(name, canvas.Transform).AddComponent<RectTransform>();
        rt.AnchorMin = new(r[0], r[1]);
        rt.AnchorMax = new(r[2], r[3]);
        rt.Pivot = new(r[4], r[5]);
        rt.AnchoredPosition = new(r[6], r[7]);
        rt.SizeDelta = new(r[8], r[9]);

        AssertRect(expected, rt.GetScreenRect());
    }

    [Fact]
    public void Nested_rects_on_a_scaled_canvas_land_in_screen_pixels()
    {
        var (world, canvas) = UiFixture.NewCanvas();
        world.UI.SetScreenSize(540, 960); // scale 0.5
        var panel = UiFixture.Rect(canvas.Transform, "panel", 100, 200, 400, 300);
        var child = canvas.GameObject.World.CreateObject("child", panel.Transform).AddComponent<RectTransform>();
        // The margins are in canvas units and cut into the 400 × 300 panel: 400 - 10 - 30 = 360
        // wide and 300 - 20 - 40 = 240 high.
        child.Stretch(left: 10, bottom: 20, right: 30, top: 40);

        AssertRect(new[] { 50f, 100f, 200f, 150f }, panel.GetScreenRect());
        // The child starts at (100 + 10, 200 + 20) = (110, 220) units, and the factor 0.5 halves
        // position and size alike.
        AssertRect(new[] { 55f, 110f, 180f, 120f }, child.GetScreenRect());
        // Rect is local: unscaled canvas units measured from the pivot. With the pivot in the
        // middle the lower-left corner is minus half the size, (-180, -120).
        Assert.Equal(new UiRect(-180f, -120f, 360f, 240f), child.Rect);
    }

    [Fact]
    public void Local_scale_grows_a_widget_about_its_pivot_and_carries_to_children()
    {
        var (_, canvas) = UiFixture.NewCanvas();
        var row = canvas.GameObject.World.CreateObject("row", canvas.Transform).AddComponent<RectTransform>();
        row.SizeDelta = new(200, 100); // centred at (540, 960)
        var icon = UiFixture.Rect(row.Transform, "icon", 0, 0, 20, 20); // at the row's lower-left corner
        // The scale is set after the icon is placed, so the icon's screen rectangle has to follow
        // a later change of its parent.
        row.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);

        // The pivot stays at (540, 960) while the size grows to 300 × 150, so the corner moves to
        // (540 - 150, 960 - 75).
        AssertRect(new[] { 390f, 885f, 300f, 150f }, row.GetScreenRect());
        // The icon still sits on the row's lower-left corner, and its 20 units become 30 pixels
        // although its own scale was not touched.
        AssertRect(new[] { 390f, 885f, 30f, 30f }, icon.GetScreenRect());
    }

    [Fact]
    public void Z_rotation_turns_the_rectangle_counter_clockwise_about_its_pivot()
    {
        var (_, canvas) = UiFixture.NewCanvas();
        var gear = canvas.GameObject.World.CreateObject("gear", canvas.Transform).AddComponent<RectTransform>();
        gear.SizeDelta = new(200, 100);
        gear.Transform.LocalEulerAngles = new Vector3(0, 0, 90);

        // GetScreenCorners fills a buffer the caller supplies, four entries with the lower-left
        // corner of the unrotated rectangle at index 0. That corner keeps its index after the
        // turn, even though it is now at the lower right.
        Span<Vector2> corners = stackalloc Vector2[4];
        Assert.True(gear.GetScreenCorners(corners));
        // Lower-left corner (-100, -50) from the pivot turns to (50, -100).
        Assert.Equal(540f + 50f, corners[0].X, 3);
        Assert.Equal(960f - 100f, corners[0].Y, 3);
        // The screen rectangle is the upright box around the turned corners, so a quarter turn
        // swaps width and height.
        AssertRect(new[] { 490f, 860f, 100f, 200f }, gear.GetScreenRect());
        // Both points tell the turned shape from the unturned one. (540, 1050) is 90 above the
        // pivot, inside only after the turn; (630, 960) is 90 to the right, inside only before it.
        Assert.True(gear.ContainsScreenPoint(new Vector2(540, 1050)));
        Assert.False(gear.ContainsScreenPoint(new Vector2(630, 960)));
    }

    [Fact]
    public void Offsets_move_the_edges_and_keep_the_opposite_corner()
    {
        var (_, canvas) = UiFixture.NewCanvas();
        var rt = canvas.GameObject.World.CreateObject("strip", canvas.Transform).AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        // With the anchors on the parent's corners and a zero sizeDelta, both offsets start at
        // zero.
        rt.SizeDelta = Vector2.Zero;

        rt.OffsetMin = new(10, 20);
        // sizeDelta is OffsetMax - OffsetMin, and the position is OffsetMin plus sizeDelta times
        // the pivot: 10 + (-10 × 0.5) = 5 and 20 + (-20 × 0.5) = 10.
        Assert.Equal(new Vector2(-10, -20), rt.SizeDelta);
        Assert.Equal(new Vector2(5, 10), rt.AnchoredPosition);
        Assert.Equal(Vector2.Zero, rt.OffsetMax);

        rt.OffsetMax = new(-30, -40);
        // Now -30 - 10 = -40 and -40 - 20 = -60. The position must move as well, to 10 - 20 and 20
        // - 30, or the lower-left edge would shift.
        Assert.Equal(new Vector2(-40, -60), rt.SizeDelta);
        Assert.Equal(new Vector2(-10, -10), rt.AnchoredPosition);
        Assert.Equal(new Vector2(10, 20), rt.OffsetMin);
        AssertRect(new[] { 10f, 20f, 1040f, 1860f }, rt.GetScreenRect());
    }

    [Fact]
    public void Reparenting_can_keep_the_screen_position()
    {
        var (world, canvas) = UiFixture.NewCanvas();
        var row = UiFixture.Rect(canvas.Transform, "row", 100, 300, 400, 80);
        var target = UiFixture.Rect(canvas.Transform, "target", 700, 1500, 100, 100);
        var coin = world.CreateObject("coin", row.Transform).AddComponent<RectTransform>();
        coin.SizeDelta = new(20, 20);
        coin.AnchoredPosition = new(30, -10);
        // Read before the move: the row's centre (300, 340) plus (30, -10) gives (330, 330).
        Vector2 before = coin.ScreenPosition;

        coin.SetParent(target.Transform, keepScreenPosition: true);

        Assert.Same(target.Transform, coin.Transform.Parent);
        Assert.Equal(before, coin.ScreenPosition);
        // Relative to the target's centre anchor: (330 - 750, 330 - 1550).
        Assert.Equal(new Vector2(-420, -1220), coin.AnchoredPosition);
    }

    [Fact]
    public void Objects_off_any_canvas_have_no_screen_rect()
    {
        var world = new World(1);
        var rt = world.CreateObject("loose").AddComponent<RectTransform>();
        // Without a canvas above it the object has no layout node. The rectangle queries then
        // answer with the empty rectangle instead of throwing.
        Assert.False(rt.TryGetNode(out _));
        Assert.Equal(UiRect.Empty, rt.GetScreenRect());
        Assert.Equal(UiRect.Empty, rt.Node.ScreenBounds);
    }

    [Fact]
    public void Walk_visits_active_objects_in_draw_order()
    {
        var (world, canvas) = UiFixture.NewCanvas();
        var a = UiFixture.Rect(canvas.Transform, "a", 0, 0, 10, 10);
        UiFixture.Rect(a.Transform, "a1", 0, 0, 10, 10);
        var hidden = UiFixture.Rect(canvas.Transform, "hidden", 0, 0, 10, 10);
        UiFixture.Rect(hidden.Transform, "hidden child", 0, 0, 10, 10);
        UiFixture.Rect(canvas.Transform, "b", 0, 0, 10, 10);
        hidden.GameObject.SetActive(false);

        var names = new NameCollector(new List<string>());
        canvas.Walk(ref names);

        // Parents come before their children and siblings follow creation order, so "a1" precedes
        // "b". An inactive object takes its whole subtree out of the walk.
        Assert.Equal(new[] { "canvas", "a", "a1", "b" }, names.Names);
    }

    /// <summary>
    /// The visitor is a struct handed over by reference. Its names go into a list on the heap, so
    /// even a copy of the struct would add to the same list.
    /// </summary>
    private readonly record struct NameCollector(List<string> Names) : IUiVisitor
    {
        public bool Visit(GameObject gameObject, in UiNode node)
        {
            Names.Add(gameObject.Name);
            // Returning true lets the walk go on to the children and siblings, which the expected
            // order needs.
            return true;
        }
    }

    /// <summary>
    /// Compares to two decimals, because scaling and rotation leave small float errors.
    /// </summary>
    private static void AssertRect(float[] expected, UiRect actual)
    {
        Assert.Equal(expected[0], actual.X, 2);
        Assert.Equal(expected[1], actual.Y, 2);
        Assert.Equal(expected[2], actual.Width, 2);
        Assert.Equal(expected[3], actual.Height, 2);
    }
}
