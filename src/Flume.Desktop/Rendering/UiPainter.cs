using System.Numerics;
using Flume.Engine;
using Flume.Engine.Rendering;
using Flume.Engine.UI;
using Raylib_cs;
using EColor = Flume.Engine.Rendering.Color;
using EImage = Flume.Engine.UI.Image;
using EText = Flume.Engine.UI.Text;

namespace Flume.Desktop.Rendering;

/// <summary>
/// Draws the world's interface model as it stands: canvases in order, images (pictures or plain colour, with
/// horizontal, vertical and radial fills), texts, the caret of the focused text field, and a ring round the
/// control that keyboard or gamepad focus is on (only controls a click at their centre would reach can take it). Buttons, toggles and sliders look pressed or disabled through
/// the tints the model gives their graphics. Walks the model without allocating.
/// </summary>
internal sealed class UiPainter
{
    /// <summary>
    /// Triangles in a full turn; Radial takes a share of them in proportion to the fill.
    /// </summary>
    private const int RadialSteps = 48;

    private readonly TextPainter _text;
    private readonly TextureCache _textures;
    private readonly List<Selectable> _focusable = new();
    private RenderScene? _scene;
    private UiSystem? _ui;
    private int _screenHeight;
    private float _time;

    public UiPainter(TextPainter text, TextureCache textures)
    {
        _text = text;
        _textures = textures;
    }

    /// <summary>Controls that keyboard or gamepad focus can move over, in draw order, from the last frame.</summary>
    public IReadOnlyList<Selectable> Focusable => _focusable;

    /// <summary>The control with the focus ring, or null.</summary>
    public Selectable? Focused { get; set; }

    /// <summary>Draws every canvas of <paramref name="world"/>; <paramref name="realDelta"/> advances the caret blink.</summary>
    public void Draw(World world, float realDelta)
    {
        _time += realDelta;
        _scene = RenderScene.Of(world);
        _ui = world.UI;
        _screenHeight = world.UI.ScreenHeight;
        _focusable.Clear();
        var canvases = world.UI.Canvases;
        var visitor = new Visitor(this);
        for (int i = 0; i < canvases.Count; i++) canvases[i].Walk(ref visitor);
        if (Focused != null && (!Focused.IsInteractable() || !_focusable.Contains(Focused))) Focused = null;
        _scene = null;
        _ui = null;
    }

    private struct Visitor : IUiVisitor
    {
        private readonly UiPainter _painter;

        public Visitor(UiPainter painter) => _painter = painter;

        public bool Visit(GameObject gameObject, in UiNode node)
        {
            _painter.VisitObject(gameObject, in node);
            return true;
        }
    }

    private void VisitObject(GameObject go, in UiNode node)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case EImage image when image.IsActiveAndEnabled:
                    DrawImage(image, in node);
                    break;
                case EText text when text.IsActiveAndEnabled:
                    DrawText(text, in node);
                    break;
                case InputField field when field.IsActiveAndEnabled && field.IsFocused:
                    DrawCaret(field);
                    break;
            }
            if (comps[i] is Selectable s && (s is Button || s is Toggle || s is InputField) && s.IsInteractable() && Reachable(go, in node))
            {
                _focusable.Add(s);
                if (ReferenceEquals(s, Focused)) DrawFocusRing(in node);
            }
        }
    }

    // A control under another screen (the coin panel over the shop) cannot be pressed, so the focus skips it.
    private bool Reachable(GameObject go, in UiNode node)
    {
        var hit = _ui?.Raycast(node.ScreenBounds.Center);
        return hit != null && (ReferenceEquals(hit, go) || hit.Transform.IsChildOf(go.Transform));
    }

    private void DrawImage(EImage image, in UiNode node)
    {
        EColor c = image.DrawColor;
        // An alpha of 0.002 is about half a step of an 8-bit channel, so nothing visible is lost.
        // Turning away empty nodes also protects the divisions by size below and in Uv.
        if (c.A <= 0.002f || node.Size.X <= 0 || node.Size.Y <= 0) return;
        Texture2D tex = image.Sprite != null ? _textures.Get(_scene, image.Sprite) : _textures.White;
        Vector2 min = node.LocalMin, max = node.LocalMax;
        if (image.PreserveAspect && image.Sprite != null && tex.Height > 0)
        {
            // Shrinks the longer direction about the centre. A square picture in a 200 by 100 node
            // has want 1 and have 2, so half.X becomes 50 and the picture covers the middle 100 by
            // 100.
            float want = tex.Width / (float)tex.Height, have = node.Size.X / node.Size.Y;
            Vector2 centre = (min + max) * 0.5f, half = (max - min) * 0.5f;
            if (have > want) half.X = half.Y * want; else half.Y = half.X / want;
            min = centre - half;
            max = centre + half;
        }
        var color = SceneRenderer.ToRaylib(c);
        float fill = image.FillAmount;
        switch (image.FillMethod)
        {
            // Texture coordinates are cut along with the rectangle, so a partial fill uncovers the
            // picture instead of squeezing it. With x from 0 to 200, fill 0.25 and origin 1, the
            // quad spans 150 to 200 and u runs from 0.75 to 1. A fill of 1 or more takes the
            // default case and draws the whole rectangle.
            case ImageFillMethod.Horizontal when fill < 1f:
                if (fill <= 0f) return;
                if (image.FillOrigin == 1) Quad(in node, tex, new Vector2(max.X - (max.X - min.X) * fill, min.Y), max, new Vector2(1f - fill, 0f), Vector2.One, color);
                else Quad(in node, tex, min, new Vector2(min.X + (max.X - min.X) * fill, max.Y), Vector2.Zero, new Vector2(fill, 1f), color);
                return;
            case ImageFillMethod.Vertical when fill < 1f:
                if (fill <= 0f) return;
                if (image.FillOrigin == 1) Quad(in node, tex, new Vector2(min.X, max.Y - (max.Y - min.Y) * fill), max, new Vector2(0f, 1f - fill), Vector2.One, color);
                else Quad(in node, tex, min, new Vector2(max.X, min.Y + (max.Y - min.Y) * fill), Vector2.Zero, new Vector2(1f, fill), color);
                return;
            case ImageFillMethod.Radial360 when fill < 1f:
                if (fill <= 0f) return;
                Radial(in node, tex, min, max, fill, image.FillOrigin, image.FillClockwise, color);
                return;
            default:
                Quad(in node, tex, min, max, Vector2.Zero, Vector2.One, color);
                return;
        }
    }

    // A rectangle of local space [min, max] (y up) with texture coordinates [uv0, uv1] (v up), through the node's matrix.
    private void Quad(in UiNode node, Texture2D tex, Vector2 min, Vector2 max, Vector2 uv0, Vector2 uv1, Raylib_cs.Color color)
    {
        // Each corner goes through the matrix separately, so rotated nodes keep their shape.
        Vector2 a = Screen(in node, min), b = Screen(in node, new Vector2(min.X, max.Y));
        Vector2 c = Screen(in node, max), d = Screen(in node, new Vector2(max.X, min.Y));
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // Counter-clockwise on screen (y down): upper left, lower left, lower right, upper right.
        Rlgl.TexCoord2f(uv0.X, 1f - uv1.Y); Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(uv0.X, 1f - uv0.Y); Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(uv1.X, 1f - uv0.Y); Rlgl.Vertex2f(d.X, d.Y);
        Rlgl.TexCoord2f(uv1.X, 1f - uv1.Y); Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // A pie slice of the rectangle: from the origin side (0 bottom, 1 right, 2 top, 3 left) round by fill × 360°.
    private void Radial(in UiNode node, Texture2D tex, Vector2 min, Vector2 max, float fill, int origin, bool clockwise, Raylib_cs.Color color)
    {
        Vector2 centre = (min + max) * 0.5f, half = (max - min) * 0.5f;
        // Angles are in local space with y up, so a positive sweep runs counter-clockwise. Origin
        // 2, clockwise, fill 0.25 starts at 90° and ends at 0°: the upper right quarter.
        float start = (origin & 3) switch { 0 => -MathF.PI / 2f, 1 => 0f, 2 => MathF.PI / 2f, _ => MathF.PI };
        float sweep = fill * MathF.PI * 2f * (clockwise ? -1f : 1f);
        // A quarter fill gives 12 triangles of 7.5° each; the smallest slice still gets two.
        int steps = Math.Max(2, (int)MathF.Ceiling(RadialSteps * fill));
        Vector2 sc = Screen(in node, centre);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Vector2 prevLocal = OnSquare(centre, half, start);
        for (int i = 1; i <= steps; i++)
        {
            Vector2 local = OnSquare(centre, half, start + sweep * i / steps);
            Vector2 p = Screen(in node, prevLocal), q = Screen(in node, local);
            Vector2 uc = Uv(centre, min, max), up = Uv(prevLocal, min, max), uq = Uv(local, min, max);
            // Keep each triangle counter-clockwise as seen (raylib culls the others) whatever the sweep direction.
            if (clockwise) { Vertex(sc, uc); Vertex(q, uq); Vertex(p, up); }
            else { Vertex(sc, uc); Vertex(p, up); Vertex(q, uq); }
            prevLocal = local;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        static void Vertex(Vector2 s, Vector2 uv)
        {
            Rlgl.TexCoord2f(uv.X, uv.Y);
            Rlgl.Vertex2f(s.X, s.Y);
        }
    }

    // The point where a ray from the centre at `angle` leaves the rectangle, so the slice fills it to the corners.
    private static Vector2 OnSquare(Vector2 centre, Vector2 half, float angle)
    {
        // The angle is measured on a square and then stretched by half, so 45° always meets a
        // corner: with half (100, 50) it gives centre + (100, 50). The divisor is never below
        // about 0.707.
        Vector2 dir = new(MathF.Cos(angle), MathF.Sin(angle));
        float k = 1f / MathF.Max(MathF.Abs(dir.X), MathF.Abs(dir.Y));
        return centre + dir * k * half;
    }

    private static Vector2 Uv(Vector2 local, Vector2 min, Vector2 max)
        => new((local.X - min.X) / (max.X - min.X), 1f - (local.Y - min.Y) / (max.Y - min.Y));

    private Vector2 Screen(in UiNode node, Vector2 local)
    {
        Vector2 s = Vector2.Transform(local, node.LocalToScreen);
        return new Vector2(s.X, _screenHeight - s.Y);
    }

    private void DrawText(EText text, in UiNode node)
    {
        string content = text.Content;
        if (content.Length == 0) return;
        EColor c = text.DrawColor;
        if (c.A <= 0.002f) return;
        UiRect b = node.ScreenBounds;
        // UiRect's Y is the lower edge, while raylib wants the upper one: on a screen 1080 high, Y
        // 100 and height 50 give 930.
        var box = new Rectangle(b.X, _screenHeight - b.Y - b.Height, b.Width, b.Height);
        float size = text.FontSize * node.ScaleY;
        var (h, v) = Align(text.Alignment);
        _text.Draw(content, box, size, text.Bold, SceneRenderer.ToRaylib(c), h, v, wrap: true, shrinkToFit: false);
    }

    private void DrawCaret(InputField field)
    {
        // Visible for the first half of each second, hidden for the second half.
        if ((int)(_time * 2f) % 2 == 1) return;
        var label = field.TextComponent;
        if (label == null || !label.IsActiveAndEnabled) return;
        var rt = label.GetComponent<RectTransform>();
        if (rt == null) return;
        if (!rt.TryGetNode(out UiNode node)) return;
        UiRect b = node.ScreenBounds;
        float size = label.FontSize * node.ScaleY;
        string shown = label.Content;
        // Measured as a single line, without wrapping. The start of the line repeats the alignment
        // arithmetic of TextPainter.Draw and must stay in step with it. In a centred box at 100,
        // 200 wide, with 80 of text and 30 before the caret, the line starts at 160 and the caret
        // stands at 190.
        float all = _text.LineWidth(shown, shown.Length, size, label.Bold);
        float part = _text.LineWidth(shown, Math.Min(field.CaretPosition, shown.Length), size, label.Bold);
        var (h, _) = Align(label.Alignment);
        float x0 = h switch { HAlign.Left => b.X, HAlign.Center => b.X + (b.Width - all) * 0.5f, _ => b.X + b.Width - all };
        float x = x0 + part;
        // Centres the caret on the middle of the label's bounds, whatever its vertical alignment.
        float top = _screenHeight - b.Y - b.Height * 0.5f - size * 0.55f;
        Raylib.DrawRectangleV(new Vector2(x, top), new Vector2(MathF.Max(2f, size * 0.08f), size * 1.1f), SceneRenderer.ToRaylib(label.DrawColor));
    }

    private void DrawFocusRing(in UiNode node)
    {
        UiRect b = node.ScreenBounds;
        var r = new Rectangle(b.X - 4, _screenHeight - b.Y - b.Height - 4, b.Width + 8, b.Height + 8);
        // Swings between 0.2 and 1, so the alpha stays within a byte, at roughly one pulse a
        // second.
        float pulse = 0.6f + 0.4f * MathF.Sin(_time * 6f);
        Raylib.DrawRectangleLinesEx(r, 3f, new Raylib_cs.Color((byte)255, (byte)200, (byte)40, (byte)(255 * pulse)));
    }

    /// <summary>
    /// Values without an arm of their own are centred both ways.
    /// </summary>
    private static (HAlign, VAlign) Align(TextAlignment a) => a switch
    {
        TextAlignment.UpperLeft => (HAlign.Left, VAlign.Top),
        TextAlignment.UpperCenter => (HAlign.Center, VAlign.Top),
        TextAlignment.UpperRight => (HAlign.Right, VAlign.Top),
        TextAlignment.MiddleLeft => (HAlign.Left, VAlign.Middle),
        TextAlignment.MiddleRight => (HAlign.Right, VAlign.Middle),
        TextAlignment.LowerLeft => (HAlign.Left, VAlign.Bottom),
        TextAlignment.LowerCenter => (HAlign.Center, VAlign.Bottom),
        TextAlignment.LowerRight => (HAlign.Right, VAlign.Bottom),
        _ => (HAlign.Center, VAlign.Middle),
    };
}
