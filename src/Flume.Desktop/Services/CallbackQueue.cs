namespace Flume.Desktop.Services;

/// <summary>
/// Service answers waiting for the next frame: the desktop services answer like remote ones, a frame later
/// and on the main thread, never from inside the call that asked.
/// </summary>
internal sealed class CallbackQueue
{
    private List<Action> _pending = new();
    private List<Action> _running = new();

    public int Count => _pending.Count;

    /// <summary>Queues <paramref name="callback"/> for the next <see cref="Deliver"/>.</summary>
    public void Post(Action callback) => _pending.Add(callback);

    /// <summary>Runs what was queued before this call; callbacks queued while running wait for the next one.</summary>
    public void Deliver()
    {
        if (_pending.Count == 0) return;
        (_pending, _running) = (_running, _pending);
        try
        {
            for (int i = 0; i < _running.Count; i++) _running[i]();
        }
        finally
        {
            _running.Clear();
        }
    }
}
