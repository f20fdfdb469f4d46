using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using Flume.Engine.Physics;
using Flume.Engine.Randomness;
using Flume.Engine.Services;
using Flume.Engine.Storage;
using Flume.Engine.Scenes;
using Flume.Engine.UI;

namespace Flume.Engine;

/// <summary>
/// Holds the scene objects and runs frames. Each <see cref="Frame"/> does, in order:
/// <list type="number">
/// <item>Scene loads that were asked for in an earlier frame complete; then Start for every enabled behaviour that has not started.</item>
/// <item>The physics steps due for the scaled time (fixed step length, frame time capped at
/// <see cref="GameTime.MaximumDeltaTime"/>): FixedUpdate → integrate bodies → trigger enter/exit and contact
/// messages → routines waiting for the physics step.</item>
/// <item>Queued pointer events go to the UI.</item>
/// <item>Early updates (spline followers placing their objects, so every Update reads this frame's placement) →
/// Update → routines waiting a frame, seconds or a condition → delayed calls → LateUpdate.</item>
/// <item>Deferred destroys; rendering (the host's callback); routines waiting for the end of the frame.</item>
/// </list>
/// </summary>
public sealed class World
{
    private const int UpdateSlot = 0, LateSlot = 1, FixedSlot = 2;

    // Which update hooks and physics messages each component type overrides. A class as the value: the runtime's
    // ahead-of-time code for dictionaries of references serves it, where a tuple would have its dictionary compiled
    // at every start.
    private static readonly ConcurrentDictionary<Type, Hooks> HookCache = new();

    private sealed class Hooks(bool update, bool late, bool fix, byte messages)
    {
        public readonly bool Update = update, Late = late, Fixed = fix;

        /// <summary>See <see cref="Component.MessageHooks"/>.</summary>
        public readonly byte Messages = messages;
    }

    // An object to destroy once the game clock reaches Due (seconds); a class for the same reason as Hooks.
    private sealed class DelayedDestroy(GameObject target, double due)
    {
        public readonly GameObject Target = target;
        public readonly double Due = due;
    }

    private readonly List<GameObject> _objects = new();
    private readonly Dictionary<string, List<GameObject>> _byTag = new();
    private readonly BehaviourList _update = new(UpdateSlot);
    private readonly BehaviourList _late = new(LateSlot);
    private readonly BehaviourList _fixed = new(FixedSlot);
    private readonly List<Behaviour?> _earlyOwners = new();
    private readonly List<Action?> _earlySteps = new();
    private bool _earlyHoles;
    private readonly List<Behaviour> _pendingStart = new();
    private List<Component> _pendingAwake = new();
    private List<Component>? _spareAwake;
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<DelayedDestroy> _delayedDestroys = new();
    private readonly Dictionary<string, Template> _templates = new();
    private int _buildDepth;
    private bool _objectsDirty;

    // The world this thread last created, built into or stepped: what static game API (a manager registry,
    // a cache the game reaches by type) belongs to. Per thread, so worlds on other threads never meet.
    [ThreadStatic] private static World? _current;

    private object?[] _locals = Array.Empty<object?>();

    public World() : this(0) { }

    public World(int seed)
    {
        Seed = seed;
        Random = new GameRandom(seed);
        Time = new GameTime();
        Routines = new RoutineScheduler(this);
        Physics = new PhysicsWorld(this);
        UI = new UiSystem();
        Scenes = new SceneLoader(this);
        _current = this;
    }

    /// <summary>
    /// The world this thread is running: the one it last created, stepped (<see cref="Frame"/>) or made current.
    /// Throws when the thread has none.
    /// </summary>
    public static World Current => _current ?? NoWorld();

    // The throw sits in a helper of its own, so that Current, read by game code everywhere, stays small enough to inline.
    [DoesNotReturn]
    private static World NoWorld() => throw new InvalidOperationException("No world runs on this thread.");

    /// <summary>The world this thread is running, or null when it has none.</summary>
    public static World? CurrentOrNull => _current;

    /// <summary>Makes this the thread's current world (a host that builds or drives several worlds on one thread).</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>
    /// This world's own instance of <typeparamref name="T"/>, created on first use: state that code reaches
    /// statically but that belongs to one world (a registry, a cache), so a second world starts from fresh.
    /// </summary>
    // Inlined where it is called, the slot is a constant and the type test a plain compare; game code reads its
    // world's statics through this many times a frame.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T Local<T>() where T : class, new()
    {
        int slot = LocalSlot<T>.Index;
        var locals = _locals;
        if (slot < locals.Length && locals[slot] is T found) return found;
        return CreateLocal<T>(slot);
    }

    private T CreateLocal<T>(int slot) where T : class, new()
    {
        if (slot >= _locals.Length) Array.Resize(ref _locals, Math.Max(slot + 1, _locals.Length * 2));
        var created = new T();
        _locals[slot] = created;
        return created;
    }

    private static class LocalSlots
    {
        private static int _next;
        public static int Take() => Interlocked.Increment(ref _next) - 1;
    }

    private static class LocalSlot<T>
    {
        public static readonly int Index = LocalSlots.Take();
    }

    /// <summary>True once the game in this world asked the application to quit.</summary>
    public bool IsQuitting { get; private set; }

    /// <summary>Raised once when the game asks to quit; the host closes its window on it.</summary>
    public event Action? QuitRequested;

    /// <summary>Asks the host to quit the application. Runs the quit listeners once.</summary>
    public void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        QuitRequested?.Invoke();
    }

    /// <summary>Seed of the world's random source.</summary>
    public int Seed { get; }

    /// <summary>The world's one seeded random source: everything random in this world draws from it.</summary>
    public GameRandom Random { get; set; }

    /// <summary>Publisher, leaderboard, haptics, operating system, device clock and log of this world's host.</summary>
    public WorldServices Services { get; set; } = QuietServices.Create();

    /// <summary>The key-value settings store of this world's game (in memory until the host sets one).</summary>
    public IKeyValueStore Store { get; set; } = new MemoryKeyValueStore();

    /// <summary>Folder of the player's progress (the store's folder); null for an in-memory store.</summary>
    public string? DataFolder { get; set; }

    /// <summary>
    /// Real time, only for stamping files the player may look at (a record kept aside); the game's own timing
    /// and anything that shapes a race read <see cref="Time"/> and the device clock instead.
    /// </summary>
    public TimeProvider WallClock { get; set; } = TimeProvider.System;

    /// <summary>
    /// False when nothing draws this world (the headless host). Work whose only reader is the renderer is then
    /// skipped while game state runs as it would: animators marked <see cref="Animation.Animator.PoseOnly"/> run
    /// their states without posing what they move, particle systems keep their emission cycle but make no
    /// particles, and the game leaves its labels, coin spins, spinning scenery and the camera's wall clearance
    /// where they are.
    /// </summary>
    public bool IsDrawn { get; set; } = true;

    public GameTime Time { get; }
    public PhysicsWorld Physics { get; }
    public UiSystem UI { get; }
    public SceneLoader Scenes { get; }
    internal RoutineScheduler Routines { get; }

    /// <summary>Routines not yet finished (for diagnostics and tests).</summary>
    public int RunningRoutineCount => Routines.RunningCount;

    /// <summary>Every object that has not been destroyed, in creation order.</summary>
    public IReadOnlyList<GameObject> Objects
    {
        get
        {
            CompactObjects();
            return _objects;
        }
    }

    // ----- creation -----

    /// <summary>Creates an empty active object, optionally under a parent.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name) { Scene = Scenes.BuildingScene };
        _objects.Add(go);
        IndexTag(go, go.Tag);
        if (parent != null) go.Transform.SetParent(parent, worldPositionStays: false);
        return go;
    }

    /// <summary>Registers a template under its name, replacing one of the same name.</summary>
    public void RegisterTemplate(Template template) => _templates[template.Name] = template;

    public Template GetTemplate(string name)
        => _templates.TryGetValue(name, out var t) ? t : throw new KeyNotFoundException($"No template named '{name}'.");

    public bool HasTemplate(string name) => _templates.ContainsKey(name);

    /// <summary>Builds a template's tree, attaches it under <paramref name="parent"/> (keeping its local placement), then runs Awake on it.</summary>
    public GameObject Instantiate(Template template, Transform? parent = null) => Instantiate(template, parent, null);

    public GameObject Instantiate(string templateName, Transform? parent = null) => Instantiate(GetTemplate(templateName), parent);

    /// <summary>Instantiates a template placed at a world position and rotation.</summary>
    public GameObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        => Instantiate(template, parent, (position, rotation));

    // Builds the tree, parents it and places it (when asked) before any of it wakes.
    private GameObject Instantiate(Template template, Transform? parent, (System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)? placement)
    {
        GameObject root;
        BeginBuild();
        try
        {
            root = template.Build(this);
            if (parent != null) root.Transform.SetParent(parent, worldPositionStays: false);
            if (placement is { } place) root.Transform.SetPositionAndRotation(place.position, place.rotation);
        }
        finally
        {
            EndBuild();
        }
        return root;
    }

    /// <summary>
    /// Starts building a tree: Awake of components added until the matching <see cref="EndBuild"/> waits until then,
    /// so that a builder can wire fields first (as a designer does in a scene).
    /// </summary>
    public void BeginBuild() => _buildDepth++;

    public void EndBuild()
    {
        if (_buildDepth == 0) throw new InvalidOperationException("EndBuild without BeginBuild.");
        if (--_buildDepth > 0) return;
        // Take the batch: an Awake that instantiates another template wakes that tree in its own batch,
        // and the rest of this one carries on in order afterwards.
        var batch = _pendingAwake;
        _pendingAwake = _spareAwake ?? new List<Component>();
        _spareAwake = null;
        for (int i = 0; i < batch.Count; i++) batch[i].AwakePending = false;
        for (int i = 0; i < batch.Count; i++)
        {
            var c = batch[i];
            if (!c.IsDestroyed) c.AwakeInternal();
        }
        batch.Clear();
        _spareAwake = batch;
    }

    internal void OnComponentAdded(Component c)
    {
        if (_buildDepth > 0)
        {
            c.AwakePending = true;
            _pendingAwake.Add(c);
        }
        else c.AwakeInternal();
    }

    // ----- lookup -----

    /// <summary>The first active object carrying the tag, or null.</summary>
    public GameObject? FindWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return null;
        foreach (var go in list)
            if (!go.IsDestroyed && go.ActiveInHierarchy) return go;
        return null;
    }

    /// <summary>Adds every active object carrying the tag to <paramref name="results"/>.</summary>
    public void FindGameObjectsWithTag(string tag, List<GameObject> results)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return;
        foreach (var go in list)
            if (!go.IsDestroyed && go.ActiveInHierarchy) results.Add(go);
    }

    public List<GameObject> FindGameObjectsWithTag(string tag)
    {
        var results = new List<GameObject>();
        FindGameObjectsWithTag(tag, results);
        return results;
    }

    /// <summary>The first component of type T on an active object, or null (inactive ones too when asked).</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        CompactObjects();
        for (int i = 0; i < _objects.Count; i++)
        {
            var go = _objects[i];
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Adds every component of type T on active objects (or all, when asked) to <paramref name="results"/>.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        CompactObjects();
        for (int i = 0; i < _objects.Count; i++)
        {
            var go = _objects[i];
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            go.GetComponents(results);
        }
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        FindObjectsOfType(results, includeInactive);
        return results;
    }

    // ----- destruction -----

    /// <summary>Destroys an object and its children at the end of this frame's update phase (or after a delay in game seconds).</summary>
    public void Destroy(GameObject? go, float delay = 0f)
    {
        if (go == null || go.IsDestroyed || go.DestroyQueued) return;
        if (delay > 0f)
        {
            _delayedDestroys.Add(new DelayedDestroy(go, Time.TimeAsDouble + delay));
            return;
        }
        go.DestroyQueued = true;
        _destroyQueue.Add(go);
    }

    /// <summary>Removes one component at the end of this frame's update phase.</summary>
    public void Destroy(Component? c)
    {
        if (c == null || c.IsDestroyed || c.DestroyQueued) return;
        c.DestroyQueued = true;
        _componentDestroyQueue.Add(c);
    }

    /// <summary>Destroys at once, outside the frame order (for tearing down a world or a test fixture).</summary>
    public void DestroyImmediate(GameObject go)
    {
        if (go.IsDestroyed) return;
        DestroyTree(go);
    }

    private void ProcessDestroys()
    {
        if (_delayedDestroys.Count > 0)
        {
            double now = Time.TimeAsDouble;
            for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (now < _delayedDestroys[i].Due) continue;
                var go = _delayedDestroys[i].Target;
                _delayedDestroys.RemoveAt(i);
                Destroy(go);
            }
        }
        // Destroying may queue more (OnDestroy destroying others); run until quiet.
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            for (int i = 0; i < _componentDestroyQueue.Count; i++)
            {
                var c = _componentDestroyQueue[i];
                if (c.IsDestroyed) continue;
                c.IsDestroyed = true;
                c.DestroyedInternal();
                c.GameObject.RemoveComponentEntry(c);
            }
            _componentDestroyQueue.Clear();
            for (int i = 0; i < _destroyQueue.Count; i++)
            {
                var go = _destroyQueue[i];
                if (!go.IsDestroyed) DestroyTree(go);
            }
            _destroyQueue.Clear();
        }
    }

    private void DestroyTree(GameObject go)
    {
        // Children first, like the host the game was written for: by OnDestroy of a parent its children are gone.
        var tr = go.Transform;
        for (int i = tr.ChildCount - 1; i >= 0; i--) DestroyTree(tr.GetChild(i).GameObject);
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            c.IsDestroyed = true;
            c.DestroyedInternal();
        }
        tr.DetachForDestroy();
        go.IsDestroyed = true;
        UnindexTag(go, go.Tag);
        _objectsDirty = true;
    }

    private void CompactObjects()
    {
        if (!_objectsDirty) return;
        _objects.RemoveAll(static g => g.IsDestroyed);
        _objectsDirty = false;
    }

    // ----- the frame -----

    /// <summary>
    /// Runs one frame of <paramref name="realDeltaSeconds"/> real seconds. <paramref name="render"/> is called
    /// after the destroys and before end-of-frame routines.
    /// </summary>
    public void Frame(float realDeltaSeconds, Action? render = null)
    {
        _current = this;
        Time.BeginFrame(realDeltaSeconds);

        // 1. Scene loads asked for earlier, then Start.
        Scenes.CompletePendingLoads();
        RunPendingStarts();

        // 2. Physics steps.
        RunPhysicsSteps();

        // 3. Input.
        UI.DispatchQueuedInput();

        // 4. Early updates, Update, routines, LateUpdate.
        RunEarlyUpdates();
        long frame = Time.FrameCount;
        for (int i = 0; i < _update.Count; i++)
        {
            var b = _update[i];
            if (b == null || !b.Started || !b.EnableCalled || b.UpdatedFrame == frame) continue;
            b.UpdatedFrame = frame;
            b.Update();
        }
        _update.Compact();
        Routines.ResumeFrame();
        for (int i = 0; i < _late.Count; i++)
        {
            var b = _late[i];
            if (b == null || !b.Started || !b.EnableCalled || b.LateUpdatedFrame == frame) continue;
            b.LateUpdatedFrame = frame;
            b.LateUpdate();
        }
        _late.Compact();

        // 5. Destroys, rendering, end of frame.
        ProcessDestroys();
        render?.Invoke();
        Routines.ResumeEndOfFrame();
    }

    /// <summary>Runs frames of a fixed length until <paramref name="seconds"/> of real time have passed.</summary>
    public void Run(float seconds, float frameSeconds = 1f / 60f)
    {
        int frames = (int)MathF.Round(seconds / frameSeconds);
        for (int i = 0; i < frames; i++) Frame(frameSeconds);
    }

    private void RunPendingStarts()
    {
        if (_pendingStart.Count == 0) return;
        int count = _pendingStart.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _pendingStart[i];
            b.StartQueued = false;
            if (b.IsDestroyed || b.Started || !b.EnableCalled) continue;
            b.Started = true;
            b.Start();
        }
        _pendingStart.RemoveRange(0, count);
    }

    // ----- bookkeeping used by objects and behaviours -----

    /// <summary>
    /// Runs <paramref name="step"/> once a frame at the start of the update phase, before every Update,
    /// while <paramref name="owner"/> is started and enabled. One step per owner; adding again keeps the first.
    /// </summary>
    internal void AddEarlyUpdate(Behaviour owner, Action step)
    {
        if (_earlyOwners.Contains(owner)) return;
        _earlyOwners.Add(owner);
        _earlySteps.Add(step);
    }

    /// <summary>Drops the owner's early step; safe while the steps are running and for an owner without one.</summary>
    internal void RemoveEarlyUpdate(Behaviour owner)
    {
        int i = _earlyOwners.IndexOf(owner);
        if (i < 0) return;
        _earlyOwners[i] = null;
        _earlySteps[i] = null;
        _earlyHoles = true;
    }

    /// <summary>
    /// The physics steps due for this frame's scaled time: FixedUpdate, the bodies with their trigger and contact
    /// messages, then the routines waiting for the step. Runs inside <see cref="Frame"/>.
    /// </summary>
    internal void RunPhysicsSteps()
    {
        while (Time.FixedStepDue)
        {
            Time.BeginFixedStep();
            try
            {
                long step = Time.FixedStepCount;
                for (int i = 0; i < _fixed.Count; i++)
                {
                    var b = _fixed[i];
                    if (b == null || !b.Started || !b.EnableCalled || b.FixedUpdatedStep == step) continue;
                    b.FixedUpdatedStep = step;
                    b.FixedUpdate();
                }
                _fixed.Compact();
                Physics.Step(Time.FixedDeltaTime);
                Routines.ResumeFixedStep();
            }
            finally
            {
                Time.EndFixedStep();
            }
        }
    }

    private void RunEarlyUpdates()
    {
        for (int i = 0; i < _earlyOwners.Count; i++)
        {
            var b = _earlyOwners[i];
            if (b != null && b.Started && b.EnableCalled) _earlySteps[i]!();
        }
        if (!_earlyHoles) return;
        int write = 0;
        for (int read = 0; read < _earlyOwners.Count; read++)
        {
            if (_earlyOwners[read] == null) continue;
            _earlyOwners[write] = _earlyOwners[read];
            _earlySteps[write++] = _earlySteps[read];
        }
        _earlyOwners.RemoveRange(write, _earlyOwners.Count - write);
        _earlySteps.RemoveRange(write, _earlySteps.Count - write);
        _earlyHoles = false;
    }

    internal void OnBehaviourEnabled(Behaviour b)
    {
        var hooks = HookCache.GetOrAdd(b.GetType(), FindHooks);
        if (hooks.Update) _update.Add(b);
        if (hooks.Late) _late.Add(b);
        if (hooks.Fixed) _fixed.Add(b);
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            _pendingStart.Add(b);
        }
    }

    /// <summary>Takes the behaviour off the update lists: when it is disabled, and again (harmless) when it is destroyed.</summary>
    internal void OnBehaviourDisabled(Behaviour b)
    {
        _update.Remove(b);
        _late.Remove(b);
        _fixed.Remove(b);
    }

    /// <summary>
    /// The physics messages <paramref name="c"/>'s type takes (see <see cref="Component.MessageHooks"/>): for delivery,
    /// which notes it on the component at its first message.
    /// </summary>
    internal static byte MessageHooksOf(Component c) => HookCache.GetOrAdd(c.GetType(), FindHooks).Messages;

    private static Hooks FindHooks(Type t)
    {
        static bool Overrides(Type t, string name, Type[] parameters)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
            return m != null && m.DeclaringType != typeof(Behaviour);
        }
        byte messages = Component.MessageHooksKnown;
        if (t.IsSubclassOf(typeof(Behaviour)))
        {
            Type[] collider = [typeof(Collider)], collision = [typeof(Collision)];
            if (Overrides(t, nameof(Behaviour.OnTriggerEnter), collider)) messages |= Component.MessageBit(PhysicsMessageKind.TriggerEnter);
            if (Overrides(t, nameof(Behaviour.OnTriggerExit), collider)) messages |= Component.MessageBit(PhysicsMessageKind.TriggerExit);
            if (Overrides(t, nameof(Behaviour.OnCollisionEnter), collision)) messages |= Component.MessageBit(PhysicsMessageKind.CollisionEnter);
            if (Overrides(t, nameof(Behaviour.OnCollisionExit), collision)) messages |= Component.MessageBit(PhysicsMessageKind.CollisionExit);
        }
        return new Hooks(Overrides(t, "Update", Type.EmptyTypes), Overrides(t, "LateUpdate", Type.EmptyTypes),
            Overrides(t, "FixedUpdate", Type.EmptyTypes), messages);
    }

    /// <summary>Tells the components below <paramref name="root"/> that their active-in-hierarchy state may have flipped.</summary>
    internal void OnHierarchyActiveMaybeChanged(GameObject root, bool wasActive)
    {
        bool now = root.ActiveInHierarchy;
        if (now == wasActive) return;
        NotifyActive(root, now);
    }

    private static void NotifyActive(GameObject go, bool active)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++) comps[i].HierarchyActiveChanged(active);
        var tr = go.Transform;
        for (int i = 0; i < tr.ChildCount; i++)
        {
            var child = tr.GetChild(i).GameObject;
            if (child.ActiveSelfField) NotifyActive(child, active);
        }
    }

    internal void RetagObject(GameObject go, string oldTag, string newTag)
    {
        UnindexTag(go, oldTag);
        IndexTag(go, newTag);
    }

    private void IndexTag(GameObject go, string tag)
    {
        if (tag == GameObject.Untagged) return;
        if (!_byTag.TryGetValue(tag, out var list)) _byTag[tag] = list = new List<GameObject>();
        list.Add(go);
    }

    private void UnindexTag(GameObject go, string tag)
    {
        if (tag != GameObject.Untagged && _byTag.TryGetValue(tag, out var list)) list.Remove(go);
    }
}
