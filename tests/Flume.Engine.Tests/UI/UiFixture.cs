using System.Numerics;
using Flume.Engine.UI;

namespace Flume.Engine.Tests.UI;

/// <summary>Builds small interface trees: a canvas at the default 1080 × 1920 screen (one unit per pixel) and rectangles on it.</summary>
internal static class UiFixture
{
    public static (World world, Canvas canvas) NewCanvas(int sortOrder = 0)
    {
        var world = new World(1);
        var canvas = AddCanvas(world, "canvas", sortOrder);
        return (world, canvas);
    }

    public static Canvas AddCanvas(World world, string name, int sortOrder = 0)
    {
        var go = world.CreateObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A rectangle with both anchors at the parent's lower-left corner, so (x, y) is its lower-left corner.</summary>
    public static RectTransform Rect(Transform parent, string name, float x, float y, float width, float height)
    {
        var go = parent.GameObject.World.CreateObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.SetAnchor(Vector2.Zero);
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(width, height);
        return rt;
    }

    public static Image ImageRect(Transform parent, string name, float x, float y, float width, float height)
        => Rect(parent, name, x, y, width, height).GameObject.AddComponent<Image>();

    /// <summary>Queues the events and runs one frame so they are dispatched.</summary>
    public static void Tap(World world, Vector2 at)
    {
        world.UI.QueuePointerDown(at);
        world.UI.QueuePointerUp(at);
        world.Frame(1f / 60f);
    }
}
