namespace Flume.Engine.Scenes;

/// <summary>A scene load in progress; <see cref="Completed"/> fires once the scene's objects exist and have woken.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName, long requestedFrame)
    {
        SceneName = sceneName;
        RequestedFrame = requestedFrame;
    }

    public string SceneName { get; }
    internal long RequestedFrame { get; }
    public bool IsDone { get; private set; }

    /// <summary>Called on completion with this operation (set it right after asking for the load).</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal void Complete()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }
}
