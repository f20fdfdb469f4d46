namespace Flume.Engine.Scenes;

/// <summary>
/// Named scenes: builders that create a set of objects. Loading one additively completes at the start of
/// a later frame, after which its components wake and start like any others.
/// </summary>
public sealed class SceneLoader
{
    private readonly World _world;
    private readonly Dictionary<string, Action<World>> _builders = new();
    private readonly List<SceneLoadOperation> _pending = new();
    private readonly List<string> _loaded = new();

    internal SceneLoader(World world) => _world = world;

    private string? _loadingScene;

    /// <summary>The scene objects created right now belong to: the one being loaded, else the active one (null: the main scene).</summary>
    internal string? BuildingScene => _loadingScene ?? ActiveScene;

    /// <summary>The scene new objects go to when no scene is being loaded; null is the main scene.</summary>
    public string? ActiveScene { get; private set; }

    public IReadOnlyList<string> LoadedScenes => _loaded;

    /// <summary>Registers (or replaces) the builder of a named scene.</summary>
    public void Register(string name, Action<World> builder) => _builders[name] = builder;

    public bool Has(string name) => _builders.ContainsKey(name);

    public bool IsLoaded(string name) => _loaded.Contains(name);

    /// <summary>Asks for a scene to be loaded additively; it completes at the start of the next frame.</summary>
    public SceneLoadOperation LoadAdditiveAsync(string name)
    {
        if (!_builders.ContainsKey(name)) throw new KeyNotFoundException($"No scene named '{name}'.");
        var op = new SceneLoadOperation(name, _world.Time.FrameCount);
        _pending.Add(op);
        return op;
    }

    /// <summary>Creates an empty, loaded scene.</summary>
    public void CreateScene(string name)
    {
        if (!_loaded.Contains(name)) _loaded.Add(name);
    }

    /// <summary>Makes a loaded scene the one new objects belong to (null: the main scene).</summary>
    public void SetActiveScene(string? name)
    {
        if (name != null && !_loaded.Contains(name)) throw new InvalidOperationException($"Scene '{name}' is not loaded.");
        ActiveScene = name;
    }

    /// <summary>Destroys every root object of a loaded scene and forgets it.</summary>
    public void Unload(string name)
    {
        if (!_loaded.Remove(name)) return;
        foreach (var go in _world.Objects)
            if (go.Scene == name && go.Transform.Parent == null) _world.Destroy(go);
        if (ActiveScene == name) ActiveScene = null;
    }

    internal void CompletePendingLoads()
    {
        if (_pending.Count == 0) return;
        long frame = _world.Time.FrameCount;
        for (int i = 0; i < _pending.Count; i++)
        {
            var op = _pending[i];
            if (op.RequestedFrame >= frame) continue;
            _pending.RemoveAt(i--);
            _loadingScene = op.SceneName;
            _world.BeginBuild();
            try
            {
                _builders[op.SceneName](_world);
            }
            finally
            {
                _world.EndBuild();
                _loadingScene = null;
            }
            if (!_loaded.Contains(op.SceneName)) _loaded.Add(op.SceneName);
            op.Complete();
        }
    }
}
