using System.Numerics;
using Flume.Engine;
using Flume.Engine.Rendering;
using Flume.Engine.UI;
using Raylib_cs;

namespace Flume.Desktop.Rendering;

/// <summary>
/// Draws the world-space labels as screen text at their projected points, sized by distance (a label's size
/// is its height in scene units, never below its own smallest screen size), with its picture left of the text,
/// nearest on top; one close to the lens fades out (<see cref="WorldLabel.NearFade"/>). A label whose box would
/// cover the point it keeps clear of is left out. Runs after the 3D scene and before the interface.
/// </summary>
internal sealed class LabelPainter
{
    private const float SmallestReadable = 6f, Largest = 72f, PictureGap = 0.25f;
    private static readonly Raylib_cs.Color Shadow = new(0, 0, 0, 160);

    private readonly TextPainter _text;
    private readonly TextureCache _textures;
    private (WorldLabel label, Vector2 at, float depth)[] _visible = new (WorldLabel, Vector2, float)[64];

    public LabelPainter(TextPainter text, TextureCache textures)
    {
        _text = text;
        _textures = textures;
    }

    public void Draw(World world, in FrameView view)
    {
        if (!view.Valid) return;
        var labels = world.UI.WorldLabels;
        int n = 0;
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
        var scene = RenderScene.Of(world);
        float tan = MathF.Tan(view.FieldOfView * (MathF.PI / 360f));
        for (int i = 0; i < n; i++)
        {
            var (l, at, depth) = _visible[i];
            float alpha = l.NearFadeAlpha(Vector3.Distance(l.WorldPosition, view.Eye));
            if (alpha <= 0f) continue;
            float px = PixelSize(l.Size, depth, view.Height, tan);
            if (px < l.MinScreenSize) px = l.MinScreenSize;
            if (px < SmallestReadable) continue;
            px = MathF.Min(px, Largest);

            Vector2 textSize = _text.Measure(l.Content, px, l.Bold);
            Texture2D picture = default;
            float pictureWidth = 0f;
            if (l.Picture != null)
            {
                picture = _textures.Get(scene, l.Picture);
                if (picture.Height > 0) pictureWidth = px * picture.Width / picture.Height;
            }
            float gap = pictureWidth > 0f ? px * PictureGap : 0f;
            float width = pictureWidth + gap + textSize.X;
            var box = new Rectangle(at.X - width * 0.5f, at.Y - textSize.Y * 0.5f, width, textSize.Y);
            if (CoversKeptClear(l, box, view, tan)) continue;

            if (pictureWidth > 0f)
            {
                var source = new Rectangle(0, 0, picture.Width, picture.Height);
                var dest = new Rectangle(box.X, at.Y - px * 0.5f, pictureWidth, px);
                Raylib.DrawTexturePro(picture, source, dest, Vector2.Zero, 0f, Faded(Raylib_cs.Color.White, alpha));
            }
            var textBox = new Rectangle(box.X + pictureWidth + gap, box.Y, textSize.X, textSize.Y);
            _text.Draw(l.Content, textBox, px, l.Bold, Faded(SceneRenderer.ToRaylib(l.Color), alpha), HAlign.Center, VAlign.Middle, wrap: false,
                shadow: Faded(Shadow, alpha));
        }
        Array.Clear(_visible, 0, n);
    }

    // A label near the lens fades out; far ones keep their colours exactly.
    private static Raylib_cs.Color Faded(Raylib_cs.Color c, float alpha) =>
        alpha >= 1f ? c : new Raylib_cs.Color(c.R, c.G, c.B, (byte)MathF.Round(c.A * alpha));

    // Screen pixels of a height in scene units at a distance along the view; tan is that of half the field of view.
    private static float PixelSize(float size, float depth, float height, float tan) => size * height / (2f * depth * tan);

    private static bool CoversKeptClear(WorldLabel l, Rectangle box, in FrameView view, float tan)
    {
        var keep = l.KeepClearOf;
        if (keep == null || keep.GameObject.IsDestroyed || l.KeepClearRadius <= 0f) return false;
        if (!view.ToScreen(keep.Position, out Vector2 centre, out float depth)) return false;
        return ScreenOverlap.BoxMeetsDisc(new Vector2(box.X, box.Y), new Vector2(box.Width, box.Height), centre, PixelSize(l.KeepClearRadius, depth, view.Height, tan));
    }
}
