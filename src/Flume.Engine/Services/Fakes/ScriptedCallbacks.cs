namespace Flume.Engine.Services.Fakes;

/// <summary>
/// How a fake service answers: at once, inside the call (the default), or held back until the test
/// releases the answers, to play out callbacks that arrive frames later.
/// </summary>
public sealed class ScriptedCallbacks
{
    private readonly Queue<Action> _pending = new();

    /// <summary>When set, callbacks wait in a queue instead of running inside the call.</summary>
    public bool Hold { get; set; }

    /// <summary>Callbacks waiting to be released.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>Runs the oldest waiting callback; false when none waits.</summary>
    public bool ReleaseNext()
    {
        if (!_pending.TryDequeue(out var callback))
            return false;
        callback();
        return true;
    }

    /// <summary>
    /// Runs the callbacks waiting now, oldest first, and returns how many ran. Callbacks queued by
    /// those callbacks stay queued, so a callback that asks again cannot loop forever.
    /// </summary>
    public int ReleaseAll()
    {
        int count = _pending.Count;
        for (int i = 0; i < count; i++)
            ReleaseNext();
        return count;
    }

    /// <summary>Runs <paramref name="callback"/> now, or queues it while <see cref="Hold"/> is set.</summary>
    public void Deliver(Action callback)
    {
        if (Hold)
            _pending.Enqueue(callback);
        else
            callback();
    }
}
