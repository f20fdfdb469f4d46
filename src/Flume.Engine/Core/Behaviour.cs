using System.Collections;
using Flume.Engine.Physics;

namespace Flume.Engine;

/// <summary>
/// A component with a lifecycle. Hooks run in this order:
/// <list type="number">
/// <item>Awake: once, when the component is created on an active object (or when a template or scene
/// being built is complete, or when the object first becomes active).</item>
/// <item>OnEnable: after Awake and whenever the behaviour becomes enabled and active in hierarchy.</item>
/// <item>Start: once, at the beginning of the first frame after it was enabled, before its first Update.</item>
/// <item>FixedUpdate: every physics step, before the bodies move.</item>
/// <item>Trigger and contact messages: after each physics step.</item>
/// <item>Update, then LateUpdate: once a frame.</item>
/// <item>OnDisable: when disabled, deactivated or destroyed.</item>
/// <item>OnDestroy: when destroyed, at the end of the frame's update phase.</item>
/// </list>
/// Routines started by a behaviour stop when its object is deactivated or destroyed.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool EnableCalled;
    internal bool StartQueued;
    internal readonly int[] ListSlots = { -1, -1, -1 };

    // Routines of this behaviour not yet finished: lets stopping them skip the scheduler's walk when there are none.
    internal int RoutineCount;

    // Frame (or physics step) each hook last ran in: a behaviour toggled off and on after it ran
    // goes to the end of its list again and must not run twice.
    internal long UpdatedFrame, LateUpdatedFrame, FixedUpdatedStep;

    /// <summary>Whether the behaviour takes part in updates; OnEnable / OnDisable fire as this flips on an active object.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!Awoken || IsDestroyed) return;
            if (value && GameObject.ActiveInHierarchy) DoEnable();
            else if (!value && EnableCalled) DoDisable();
        }
    }

    public bool IsActiveAndEnabled => EnableCalled;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>A trigger collider began overlapping one of this object's colliders (or its body's).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>A trigger overlap of this object ended (not sent when a collider is disabled or destroyed).</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>A solid contact with another collider began.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>A solid contact with another collider ended.</summary>
    protected internal virtual void OnCollisionExit(Collision collision) { }

    /// <summary>Starts a routine: its first step runs now, up to its first wait.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine)
    {
        if (IsDestroyed || !GameObject.ActiveInHierarchy)
            throw new InvalidOperationException($"Cannot start a routine on inactive or destroyed '{GameObject.Name}'.");
        return World.Routines.Start(this, routine);
    }

    /// <summary>Stops a routine and the nested routine it waits in; harmless for the default handle or a finished routine.</summary>
    public void StopRoutine(RoutineHandle handle) => World.Routines.Stop(handle);

    /// <summary>Stops a routine held in a handle field and clears the field.</summary>
    public void StopRoutine(ref RoutineHandle handle)
    {
        World.Routines.Stop(handle);
        handle = default;
    }

    public void StopAllRoutines() => World.Routines.StopOwnedBy(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(Action action, float delay) => World.Routines.Invoke(this, action, delay);

    public void CancelInvoke(Action? action = null) => World.Routines.CancelInvoke(this, action);
    public bool IsInvoking(Action? action = null) => World.Routines.IsInvoking(this, action);

    internal override void AwakeInternal()
    {
        if (Awoken || IsDestroyed || !GameObject.ActiveInHierarchy) return;
        Awoken = true;
        Awake();
        if (_enabled && !IsDestroyed && GameObject.ActiveInHierarchy && !EnableCalled) DoEnable();
    }

    internal override void HierarchyActiveChanged(bool active)
    {
        if (IsDestroyed) return;
        if (active)
        {
            // The flag may have flipped back already inside another component's OnEnable.
            if (!GameObject.ActiveInHierarchy) return;
            if (!Awoken)
            {
                if (!AwakePending) AwakeInternal();
            }
            else if (_enabled && !EnableCalled) DoEnable();
        }
        else
        {
            if (EnableCalled) DoDisable();
            World.Routines.StopOwnedBy(this);
        }
    }

    internal override void DestroyedInternal()
    {
        if (EnableCalled) DoDisable();
        World.Routines.StopOwnedBy(this);
        if (Awoken) OnDestroy();
        World.OnBehaviourDisabled(this);
    }

    private void DoEnable()
    {
        EnableCalled = true;
        World.OnBehaviourEnabled(this);
        OnEnable();
    }

    private void DoDisable()
    {
        EnableCalled = false;
        World.OnBehaviourDisabled(this);
        OnDisable();
    }
}
