using System.Numerics;
using Flume.Desktop.Rendering;
using Raylib_cs;

namespace Flume.Desktop.Overlays;

/// <summary>
/// A small immediate-mode kit for the desktop's own screens (pause, adverts, consent, leaderboard): panels,
/// labels and buttons drawn with raylib and clicked with the mouse, or with Enter / gamepad A on the
/// default button and Esc / gamepad B on the cancel button. Sizes scale with the window's shorter side.
/// </summary>
internal sealed class OverlayGui
{
    public static readonly Color Scrim = new(8, 12, 20, 170);
    public static readonly Color PanelColor = new(28, 36, 52, 240);
    public static readonly Color Accent = new(255, 176, 32, 255);
    public static readonly Color ButtonColor = new(52, 120, 220, 255);
    public static readonly Color TextColor = new(240, 244, 250, 255);
    public static readonly Color Dim = new(160, 170, 190, 255);

    private readonly TextPainter _text;
    private Vector2 _mouse, _pressAt;
    private bool _pressed, _released, _down, _activate, _cancel;

    public OverlayGui(TextPainter text) => _text = text;

    public TextPainter Text => _text;

    /// <summary>Pixels per design unit: the overlays are laid out for a 720-pixel shorter side.</summary>
    public float Scale { get; private set; } = 1f;

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>False for screens under a modal one: they are drawn but do not react.</summary>
    public bool InputEnabled { get; set; } = true;

    /// <summary>Set by a screen that took this frame's pointer; the world then gets none of it.</summary>
    public bool PointerTaken { get; set; }

    /// <summary>Starts a frame with this frame's input.</summary>
    public void Begin(int width, int height, Vector2 mouse, bool pressed, bool down, bool released, bool activate, bool cancel)
    {
        Width = width;
        Height = height;
        Scale = MathF.Max(0.5f, Math.Min(width, height) / 720f);
        _mouse = mouse;
        if (pressed) _pressAt = mouse;
        _pressed = pressed;
        _down = down;
        _released = released;
        _activate = activate;
        _cancel = cancel;
        PointerTaken = false;
    }

    /// <summary>True when the mouse is over <paramref name="r"/>.</summary>
    public bool Hover(Rectangle r) => Raylib.CheckCollisionPointRec(_mouse, r);

    /// <summary>Marks the pointer as taken when it is pressed, held or released over <paramref name="r"/> (or anywhere, for a modal screen).</summary>
    public void TakePointer(Rectangle? r = null)
    {
        if ((_pressed || _down || _released) && (r == null || Hover(r.Value) || Raylib.CheckCollisionPointRec(_pressAt, r.Value)))
            PointerTaken = true;
    }

    public void Fill(Rectangle r, Color c) => Raylib.DrawRectangleRounded(r, 0.12f, 8, c);

    public void FullScrim() => Raylib.DrawRectangle(0, 0, Width, Height, Scrim);

    /// <summary>Dims the whole window and draws a centred panel of design size <paramref name="w"/> × <paramref name="h"/> on it.</summary>
    public Rectangle ScrimPanel(float w, float h)
    {
        FullScrim();
        return CentredPanel(w, h);
    }

    /// <summary>A centred panel of design size <paramref name="w"/> × <paramref name="h"/>.</summary>
    public Rectangle CentredPanel(float w, float h)
    {
        float pw = MathF.Min(w * Scale, Width - 16), ph = MathF.Min(h * Scale, Height - 16);
        var r = new Rectangle((Width - pw) * 0.5f, (Height - ph) * 0.5f, pw, ph);
        Fill(r, PanelColor);
        return r;
    }

    public void Label(string text, Rectangle r, float size, Color color, HAlign h = HAlign.Center, VAlign v = VAlign.Middle, bool bold = false)
        => _text.Draw(text, r, size * Scale, bold, color, h, v);

    /// <summary>A button; true on the frame it is clicked (or activated by key when it is the default / cancel button).</summary>
    public bool Button(Rectangle r, string label, bool enabled = true, bool isDefault = false, bool isCancel = false, Color? color = null)
    {
        bool hover = enabled && InputEnabled && Hover(r);
        bool held = hover && _down && Raylib.CheckCollisionPointRec(_pressAt, r);
        Color baseColor = color ?? ButtonColor;
        Color c = !enabled ? new Color(90, 96, 110, 255) : held ? Darken(baseColor, 0.7f) : hover ? Lighten(baseColor, 1.15f) : baseColor;
        Fill(r, c);
        if (isDefault && enabled)
            Raylib.DrawRectangleRoundedLinesEx(r, 0.12f, 8, MathF.Max(2f, 2f * Scale), Accent);
        _text.Draw(label, r, MathF.Min(26f * Scale, r.Height * 0.45f), true, enabled ? TextColor : Dim, HAlign.Center, VAlign.Middle, wrap: false, shrinkToFit: true);
        if (!enabled || !InputEnabled) return false;
        if (_released && hover && Raylib.CheckCollisionPointRec(_pressAt, r)) return true;
        return (isDefault && _activate) || (isCancel && _cancel);
    }

    public static Color Darken(Color c, float k) => new((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), c.A);

    public static Color Lighten(Color c, float k) => new((byte)Math.Min(255, c.R * k), (byte)Math.Min(255, c.G * k), (byte)Math.Min(255, c.B * k), c.A);
}
