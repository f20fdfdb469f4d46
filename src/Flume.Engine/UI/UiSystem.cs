using System.Numerics;

namespace Flume.Engine.UI;

/// <summary>
/// The world's interface: the screen size, the canvases in draw order, the world-space labels, the focused text
/// field and the pointer events queued by the host. Screen positions are pixels with the origin at the bottom
/// left, y up. The headless default screen is 1080 × 1920 (the portrait reference resolution, so one canvas unit
/// is one pixel); the desktop host calls <see cref="SetScreenSize"/> every frame.
/// <para>
/// Pointer routing, in the frame's input phase: a press goes to the topmost active object under it that takes
/// pointer events (an enabled image or text with <see cref="Graphic.RaycastTarget"/>, or an enabled button,
/// toggle, slider or text field). Topmost means the canvas with the higher sort order (overlay canvases above
/// camera-space ones), then later in hierarchy order (children over their parent, later siblings over earlier
/// ones). Each handler kind (<see cref="IPointerDownHandler"/> and the rest) is looked up from that object
/// upwards; the objects found receive that pointer's drags and release even outside their rectangle, and a click
/// when it is released over the same click handler.
/// </para>
/// </summary>
public sealed class UiSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _drawOrder = new();
    private readonly SlotList<WorldLabel, LabelSlot> _labels = new();
    // Pointer events waiting for the input phase, and the ones being dispatched. Arrays, not lists: the runtime has no
    // ahead-of-time code for a list of this struct and would compile one at every start.
    private QueuedPointerEvent[] _queue = new QueuedPointerEvent[16];
    private QueuedPointerEvent[] _dispatching = new QueuedPointerEvent[16];
    private int _queued;
    private readonly List<PointerState> _pointers = new();

    /// <summary>Screen width in pixels.</summary>
    public int ScreenWidth { get; private set; } = 1080;

    /// <summary>Screen height in pixels.</summary>
    public int ScreenHeight { get; private set; } = 1920;

    /// <summary>Sets the screen (window) size in pixels; the host calls it before each frame. Sizes below 1 are ignored.</summary>
    public void SetScreenSize(int width, int height)
    {
        if (width < 1 || height < 1) return;
        ScreenWidth = width;
        ScreenHeight = height;
    }

    /// <summary>
    /// Active root canvases in draw order: camera-space ones first, then overlays; within each, by ascending sort
    /// order, ties in the order they were enabled. Walk each with <see cref="Canvas.Walk{TVisitor}"/>.
    /// </summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            RefreshDrawOrder();
            return _drawOrder;
        }
    }

    /// <summary>World-space labels that are active and enabled, in no particular order (check <see cref="WorldLabel.IsShown"/>).</summary>
    public IReadOnlyList<WorldLabel> WorldLabels => _labels.Items;

    /// <summary>The text field that takes typed keys, or null.</summary>
    public InputField? FocusedInputField { get; private set; }

    /// <summary>Queues a press at a screen position (pixels, origin bottom left) for the next input phase.</summary>
    public void QueuePointerDown(Vector2 screenPosition, int pointerId = 0) => Enqueue(new(PointerEventKind.Down, screenPosition, pointerId));

    /// <summary>Queues a movement of a held pointer; a movement to where the pointer already is is dropped.</summary>
    public void QueuePointerDrag(Vector2 screenPosition, int pointerId = 0) => Enqueue(new(PointerEventKind.Drag, screenPosition, pointerId));

    /// <summary>Queues the release of a pointer.</summary>
    public void QueuePointerUp(Vector2 screenPosition, int pointerId = 0) => Enqueue(new(PointerEventKind.Up, screenPosition, pointerId));

    /// <summary>Events queued and not yet dispatched.</summary>
    public int QueuedEventCount => _queued;

    private void Enqueue(QueuedPointerEvent e)
    {
        if (_queued == _queue.Length) Array.Resize(ref _queue, _queue.Length * 2);
        _queue[_queued++] = e;
    }

    /// <summary>True while the pointer is held (after its press was dispatched).</summary>
    public bool IsPointerDown(int pointerId = 0) => FindPointer(pointerId)?.IsDown == true;

    /// <summary>True when an object that takes pointer events lies under the screen point.</summary>
    public bool IsPointerOverWidget(Vector2 screenPosition) => Raycast(screenPosition) != null;

    /// <summary>The topmost object under the screen point that takes pointer events, or null.</summary>
    public GameObject? Raycast(Vector2 screenPosition)
    {
        RefreshDrawOrder();
        for (int i = _drawOrder.Count - 1; i >= 0; i--)
        {
            var canvas = _drawOrder[i];
            var node = canvas.Node;
            var hit = HitTest(canvas.Transform, in node, screenPosition);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Adds every object under the screen point that takes pointer events to <paramref name="results"/>, topmost first; returns how many.</summary>
    public int RaycastAll(Vector2 screenPosition, List<GameObject> results)
    {
        RefreshDrawOrder();
        int before = results.Count;
        for (int i = _drawOrder.Count - 1; i >= 0; i--)
        {
            var canvas = _drawOrder[i];
            var node = canvas.Node;
            CollectHits(canvas.Transform, in node, screenPosition, results);
        }
        return results.Count - before;
    }

    /// <summary>Delivers the pointer events queued since the last frame. Runs in the frame's input phase.</summary>
    internal void DispatchQueuedInput()
    {
        if (_queued == 0) return;
        // Events queued by handlers during the dispatch wait for the next frame.
        int count = _queued;
        (_queue, _dispatching) = (_dispatching, _queue);
        _queued = 0;
        var events = _dispatching;
        for (int i = 0; i < count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case PointerEventKind.Down: Down(e.Position, e.PointerId); break;
                case PointerEventKind.Drag: Drag(e.Position, e.PointerId); break;
                case PointerEventKind.Up: Up(e.Position, e.PointerId); break;
            }
        }
    }

    private void Down(Vector2 position, int id)
    {
        var state = FindPointer(id);
        if (state == null)
        {
            state = new PointerState { PointerId = id };
            _pointers.Add(state);
        }
        // A second press without a release: end the first without a click.
        if (state.IsDown) Up(state.LastPosition, id, allowClick: false);

        var hit = Raycast(position);
        state.IsDown = true;
        state.PressPosition = position;
        state.LastPosition = position;
        state.DownTarget = FindHandler(hit, PointerEventKind.Down);
        state.DragTarget = FindHandler(hit, PointerEventKind.Drag);
        state.UpTarget = FindHandler(hit, PointerEventKind.Up);
        state.ClickTarget = FindClickHandler(hit);

        // Pressing anywhere but the focused field ends its edit.
        var focused = FocusedInputField;
        if (focused != null && (state.DownTarget == null || state.DownTarget != focused.GameObject)) focused.EndEdit();

        var data = new PointerEventData(id, position, Vector2.Zero, position);
        Send(state.DownTarget, PointerEventKind.Down, in data);
    }

    private void Drag(Vector2 position, int id)
    {
        var state = FindPointer(id);
        if (state == null || !state.IsDown || position == state.LastPosition) return;
        var data = new PointerEventData(id, position, position - state.LastPosition, state.PressPosition);
        state.LastPosition = position;
        Send(state.DragTarget, PointerEventKind.Drag, in data);
    }

    private void Up(Vector2 position, int id, bool allowClick = true)
    {
        var state = FindPointer(id);
        if (state == null || !state.IsDown) return;
        var data = new PointerEventData(id, position, position - state.LastPosition, state.PressPosition);
        var upTarget = state.UpTarget;
        var clickTarget = state.ClickTarget;
        state.Release();
        state.LastPosition = position;
        Send(upTarget, PointerEventKind.Up, in data);
        if (allowClick && clickTarget != null && FindClickHandler(Raycast(position)) == clickTarget)
            SendClick(clickTarget, in data);
    }

    private PointerState? FindPointer(int id)
    {
        for (int i = 0; i < _pointers.Count; i++)
            if (_pointers[i].PointerId == id) return _pointers[i];
        return null;
    }

    // ----- hit tests -----

    private static GameObject? HitTest(Transform t, in UiNode node, Vector2 point)
    {
        // Children draw over their parent and later siblings over earlier ones: test in reverse draw order.
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i);
            if (!child.GameObject.ActiveSelf) continue;
            var childNode = UiLayout.Child(in node, child);
            var hit = HitTest(child, in childNode, point);
            if (hit != null) return hit;
        }
        return TakesPointer(t.GameObject) && node.ContainsScreenPoint(point) ? t.GameObject : null;
    }

    private static void CollectHits(Transform t, in UiNode node, Vector2 point, List<GameObject> results)
    {
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i);
            if (!child.GameObject.ActiveSelf) continue;
            var childNode = UiLayout.Child(in node, child);
            CollectHits(child, in childNode, point, results);
        }
        if (TakesPointer(t.GameObject) && node.ContainsScreenPoint(point)) results.Add(t.GameObject);
    }

    private static bool TakesPointer(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (c is Graphic g && g.RaycastTarget && g.IsActiveAndEnabled) return true;
            if (c is Selectable s && s.IsActiveAndEnabled) return true;
        }
        return false;
    }

    // ----- delivery -----

    private static GameObject? FindHandler(GameObject? from, PointerEventKind kind)
    {
        for (Transform? t = from?.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Behaviour b && b.IsActiveAndEnabled && Handles(b, kind)) return t.GameObject;
        }
        return null;
    }

    private static GameObject? FindClickHandler(GameObject? from)
    {
        for (Transform? t = from?.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Behaviour b && b.IsActiveAndEnabled && b is IPointerClickHandler) return t.GameObject;
        }
        return null;
    }

    private static bool Handles(Behaviour b, PointerEventKind kind) => kind switch
    {
        PointerEventKind.Down => b is IPointerDownHandler,
        PointerEventKind.Drag => b is IDragHandler,
        _ => b is IPointerUpHandler,
    };

    private static void Send(GameObject? go, PointerEventKind kind, in PointerEventData data)
    {
        if (go == null || go.IsDestroyed || !go.ActiveInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            switch (kind)
            {
                case PointerEventKind.Down: (b as IPointerDownHandler)?.OnPointerDown(data); break;
                case PointerEventKind.Drag: (b as IDragHandler)?.OnDrag(data); break;
                case PointerEventKind.Up: (b as IPointerUpHandler)?.OnPointerUp(data); break;
            }
        }
    }

    private static void SendClick(GameObject go, in PointerEventData data)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b.IsActiveAndEnabled && b is IPointerClickHandler h) h.OnPointerClick(data);
    }

    // ----- registries -----

    internal void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    private void RefreshDrawOrder()
    {
        // Rebuilt on every use: cheap for a handful of canvases, and it follows re-parenting and sort changes.
        _drawOrder.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsDestroyed && c.IsActiveAndEnabled && c.IsRootCanvas) _drawOrder.Add(c);
        }
        // Stable insertion sort: no allocation, and ties keep their enabling order.
        for (int i = 1; i < _drawOrder.Count; i++)
        {
            var c = _drawOrder[i];
            int j = i - 1;
            while (j >= 0 && DrawsAfter(_drawOrder[j], c))
            {
                _drawOrder[j + 1] = _drawOrder[j];
                j--;
            }
            _drawOrder[j + 1] = c;
        }
    }

    private static bool DrawsAfter(Canvas a, Canvas b)
    {
        int layerA = a.RenderMode == CanvasRenderMode.ScreenSpaceOverlay ? 1 : 0;
        int layerB = b.RenderMode == CanvasRenderMode.ScreenSpaceOverlay ? 1 : 0;
        if (layerA != layerB) return layerA > layerB;
        return a.SortOrder > b.SortOrder;
    }

    internal void AddLabel(WorldLabel label) => _labels.Add(label);

    internal void RemoveLabel(WorldLabel label) => _labels.Remove(label);

    private struct LabelSlot : ISlotIndex<WorldLabel>
    {
        public static ref int Of(WorldLabel label) => ref label.ListIndex;
    }

    internal void SetFocus(InputField field)
    {
        if (FocusedInputField == field) return;
        FocusedInputField?.EndEdit();
        FocusedInputField = field;
    }

    internal void ClearFocus(InputField field)
    {
        if (FocusedInputField == field) FocusedInputField = null;
    }
}
