namespace Flume.Engine.UI;

/// <summary>The world's interface widgets and the pointer events queued for them.</summary>
public sealed class UiSystem
{
    private readonly World _world;

    internal UiSystem(World world) => _world = world;

    /// <summary>Delivers the pointer events queued since the last frame. Runs in the frame's input phase.</summary>
    internal void DispatchQueuedInput()
    {
    }
}
