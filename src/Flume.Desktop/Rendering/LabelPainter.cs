using System.Numerics;
using Flume.Engine;
using Flume.Engine.UI;
using Raylib_cs;

namespace Flume.Desktop.Rendering;

/// <summary>
/// Draws the world-space labels as screen text at their projected points, sized by distance (a label's size
/// is its height in scene units), nearest on top. Runs after the 3D scene and before the interface.
/// </summary>
internal sealed class LabelPainter
{
    private readonly TextPainter _text;
    private (WorldLabel label, Vector2 at, float depth)[] _visible = new (WorldLabel, Vector2, float)[64];

    public LabelPainter(TextPainter text) => _text = text;

    public void Draw(World world, in FrameView view)
    {
        if (!view.Valid) return;
        var labels = world.UI.WorldLabels;
        int n = 0;
        float tan = MathF.Tan(view.FieldOfView * (MathF.PI / 360f));
        for (int i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            if (!l.IsShown) continue;
            if (!view.ToScreen(l.WorldPosition, out Vector2 at, out float depth)) continue;
            if (at.X < -200 || at.X > view.Width + 200 || at.Y < -100 || at.Y > view.Height + 100) continue;
            if (n == _visible.Length) Array.Resize(ref _visible, n * 2);
            _visible[n++] = (l, at, depth);
        }
        // Far ones first so that near ones end up on top.
        _visible.AsSpan(0, n).Sort(static (a, b) => b.depth.CompareTo(a.depth));
        for (int i = 0; i < n; i++)
        {
            var (l, at, depth) = _visible[i];
            float px = l.Size * view.Height / (2f * depth * tan);
            if (px < 6f) continue;
            px = MathF.Min(px, 72f);
            var box = new Rectangle(at.X - 400, at.Y - px, 800, px * 2f);
            _text.Draw(l.Content, box, px, l.Bold, SceneRenderer.ToRaylib(l.Color), HAlign.Center, VAlign.Middle, wrap: false, shadow: new Color(0, 0, 0, 160));
        }
        Array.Clear(_visible, 0, n);
    }
}
