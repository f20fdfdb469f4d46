using System.Diagnostics.CodeAnalysis;

namespace Flume.Engine;

/// <summary>
/// Something attached to a <see cref="GameObject"/>. Plain components have no lifecycle;
/// derive from <see cref="Behaviour"/> for Awake / Start / Update and the rest.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;

    // The throw sits in a helper of its own, so that this getter, read everywhere, stays small enough to inline.
    public GameObject GameObject => _gameObject ?? NotAttached();
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;

    /// <summary>True once the component (or its object) was destroyed at a frame's end.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool DestroyQueued;

    /// <summary>Added while a tree is being built: wakes when the build ends, not on an activation during it.</summary>
    internal bool AwakePending;

    /// <summary>
    /// The physics messages this component's type takes, a <see cref="MessageBit"/> for each hook a behaviour overrides,
    /// with <see cref="MessageHooksKnown"/> once looked up (0 before). Delivery passes over components whose hook would
    /// be the empty default; a set message bit means the component is a <see cref="Behaviour"/>.
    /// </summary>
    internal byte MessageHooks;

    internal const byte MessageHooksKnown = 0x80;

    internal static byte MessageBit(Physics.PhysicsMessageKind kind) => (byte)(1 << (int)kind);

    internal void Attach(GameObject go) => _gameObject = go;

    [DoesNotReturn]
    private static GameObject NotAttached() => throw new InvalidOperationException("Component is not attached.");

    public string Tag => GameObject.Tag;
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Called when the component is removed for good (after OnDisable for behaviours).</summary>
    internal virtual void DestroyedInternal() { }

    /// <summary>Called when the owning object's active-in-hierarchy state flips.</summary>
    internal virtual void HierarchyActiveChanged(bool active) { }

    /// <summary>Runs Awake for behaviours; plain components have none.</summary>
    internal virtual void AwakeInternal() { }
}

/// <summary>Reference checks for objects that may have been destroyed.</summary>
public static class ExistsExtensions
{
    /// <summary>True when the reference is set and its object has not been destroyed.</summary>
    public static bool Exists(this GameObject? go) => go != null && !go.IsDestroyed;

    /// <summary>True when the reference is set and neither it nor its object has been destroyed.</summary>
    public static bool Exists(this Component? c) => c != null && !c.IsDestroyed;

    /// <summary>True when the reference is set and its object has not been destroyed.</summary>
    public static bool Exists(this Transform? t) => t != null && !t.GameObject.IsDestroyed;
}
