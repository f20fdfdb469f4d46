using System.Numerics;

namespace Flume.Engine.UI;

/// <summary>The rectangle arithmetic shared by layout queries, drawing and pointer hit tests.</summary>
internal static class UiLayout
{
    /// <summary>The outermost canvas on <paramref name="t"/> or above it, or null when the object is not on a canvas.</summary>
    public static Canvas? FindRootCanvas(Transform t)
    {
        Canvas? root = null;
        for (Transform? p = t; p != null; p = p.Parent)
        {
            var c = p.GameObject.GetComponent<Canvas>();
            if (c != null) root = c;
        }
        return root;
    }

    /// <summary>Placement of <paramref name="t"/>; false when it is not below a canvas.</summary>
    public static bool TryResolve(Transform t, out UiNode node)
    {
        var canvas = FindRootCanvas(t);
        if (canvas == null)
        {
            node = default;
            return false;
        }
        node = Resolve(t, canvas.Transform, canvas);
        return true;
    }

    private static UiNode Resolve(Transform t, Transform canvasTransform, Canvas canvas)
    {
        if (t == canvasTransform) return canvas.Node;
        var parent = Resolve(t.Parent!, canvasTransform, canvas);
        return Child(in parent, t);
    }

    /// <summary>Placement of a child given its parent's placement.</summary>
    public static UiNode Child(in UiNode parent, Transform child)
    {
        var rt = child.GameObject.GetComponent<RectTransform>();
        Vector2 anchorMin, anchorMax, pivot, anchored, sizeDelta;
        if (rt != null)
        {
            anchorMin = rt.AnchorMin;
            anchorMax = rt.AnchorMax;
            pivot = rt.Pivot;
            anchored = rt.AnchoredPosition;
            sizeDelta = rt.SizeDelta;
        }
        else
        {
            // A plain object under a canvas (a grouping node) covers its parent.
            anchorMin = Vector2.Zero;
            anchorMax = Vector2.One;
            pivot = new Vector2(0.5f, 0.5f);
            anchored = Vector2.Zero;
            sizeDelta = Vector2.Zero;
        }

        Vector2 parentSize = parent.Size;
        Vector2 parentMin = parent.LocalMin;
        Vector2 reference = parentMin + parentSize * Vector2.Lerp(anchorMin, anchorMax, pivot);
        Vector2 position = reference + anchored;
        Vector2 size = (anchorMax - anchorMin) * parentSize + sizeDelta;

        Vector3 s = child.LocalScale;
        var local = Matrix3x2.CreateScale(s.X, s.Y) * Matrix3x2.CreateRotation(Roll(child.LocalRotation)) * Matrix3x2.CreateTranslation(position);
        return new UiNode(local * parent.LocalToScreen, size, pivot);
    }

    /// <summary>The rotation's turn in the screen plane, in radians, counter-clockwise (x towards y).</summary>
    private static float Roll(Quaternion q)
    {
        if (q.X == 0f && q.Y == 0f && q.Z == 0f) return 0f;
        Vector3 x = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(x.Y, x.X);
    }

    /// <summary>Reference point of the anchors inside a parent rectangle, relative to the parent's pivot.</summary>
    public static Vector2 AnchorReference(in UiNode parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot)
        => parent.LocalMin + parent.Size * Vector2.Lerp(anchorMin, anchorMax, pivot);

    public static void WalkChildren<TVisitor>(Transform t, in UiNode node, ref TVisitor visitor) where TVisitor : IUiVisitor
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.GameObject.ActiveSelf) continue;
            var childNode = Child(in node, child);
            if (visitor.Visit(child.GameObject, in childNode)) WalkChildren(child, in childNode, ref visitor);
        }
    }
}
