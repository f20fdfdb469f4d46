namespace Flume.Desktop.Overlays;

/// <summary>The desktop screens currently shown, drawn in the order they were opened (the last on top).</summary>
internal sealed class OverlayStack
{
    private readonly List<IOverlay> _overlays = new();

    public int Count => _overlays.Count;

    public void Push(IOverlay overlay) => _overlays.Add(overlay);

    public bool Contains(IOverlay overlay) => _overlays.Contains(overlay);

    public void Remove(IOverlay overlay) => _overlays.Remove(overlay);

    /// <summary>True when any shown screen takes every pointer event.</summary>
    public bool AnyModal
    {
        get
        {
            for (int i = 0; i < _overlays.Count; i++)
                if (_overlays[i].Modal) return true;
            return false;
        }
    }

    /// <summary>True when any shown screen holds the game still.</summary>
    public bool AnyFreezing
    {
        get
        {
            for (int i = 0; i < _overlays.Count; i++)
                if (_overlays[i].FreezesWorld) return true;
            return false;
        }
    }

    /// <summary>Updates and draws every screen; only the topmost modal one gets input; closed ones are dropped.</summary>
    public void Update(OverlayGui gui, float realDelta)
    {
        int top = -1;
        for (int i = _overlays.Count - 1; i >= 0; i--)
            if (_overlays[i].Modal) { top = i; break; }
        for (int i = 0; i < _overlays.Count; i++)
        {
            var o = _overlays[i];
            gui.InputEnabled = top < 0 || i >= top;
            o.Update(gui, realDelta);
        }
        gui.InputEnabled = true;
        _overlays.RemoveAll(static o => o.Closed);
    }
}
