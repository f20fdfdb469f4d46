namespace Flume.Engine.Animation;

/// <summary>
/// A state machine built in code by the game's content: states, bool and trigger parameters, and transitions
/// between states (or from any state). The first state added is the default one. Finish building before handing it
/// to animators; naming an unknown state or parameter while building throws, since that is a content mistake.
/// </summary>
public sealed class AnimatorController : RuntimeAnimatorController
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly List<AnimatorTransition> _anyState = new();
    private readonly Dictionary<string, AnimatorState> _stateByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorParameter> _parameterByName = new(StringComparer.Ordinal);

    /// <summary>An empty controller; add states, parameters and transitions.</summary>
    public AnimatorController(string name = "controller") : base(name) { }

    internal override AnimatorController Definition => this;

    /// <summary>States in the order they were added.</summary>
    public IReadOnlyList<AnimatorState> States => _states;
    /// <summary>Parameters in the order they were added.</summary>
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    /// <summary>Transitions from any state, tested before the current state's own.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    /// <summary>The state an animator starts in (the first added unless set).</summary>
    public AnimatorState? DefaultState { get; private set; }

    /// <summary>Bumped by every change, so that animators bound to an older shape rebind.</summary>
    internal int Version { get; private set; }

    /// <summary>Adds a state of <paramref name="length"/> seconds (at speed 1).</summary>
    public AnimatorState AddState(string name, float length = 1f, bool loop = false, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_stateByName.ContainsKey(name)) throw new ArgumentException($"State '{name}' already exists in '{Name}'.", nameof(name));
        if (!(length > 0f)) throw new ArgumentOutOfRangeException(nameof(length), "A state lasts a positive number of seconds.");
        var state = new AnimatorState(name, length, loop, speed, _states.Count);
        _states.Add(state);
        _stateByName.Add(name, state);
        DefaultState ??= state;
        Version++;
        return state;
    }

    /// <summary>Chooses the state animators start in.</summary>
    public void SetDefaultState(string name)
    {
        DefaultState = GetState(name);
        Version++;
    }

    /// <summary>Adds a bool parameter.</summary>
    public AnimatorParameter AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue);

    /// <summary>Adds a trigger parameter (starts cleared).</summary>
    public AnimatorParameter AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, false);

    /// <summary>Adds a transition from one state to another; chain conditions on the result.</summary>
    public AnimatorTransition AddTransition(string from, string to)
    {
        var source = GetState(from);
        var t = new AnimatorTransition(this, source, GetState(to));
        source.AddTransition(t);
        Version++;
        return t;
    }

    /// <summary>Adds a transition taken from whatever state is playing.</summary>
    public AnimatorTransition AddAnyStateTransition(string to)
    {
        var t = new AnimatorTransition(this, null, GetState(to));
        _anyState.Add(t);
        Version++;
        return t;
    }

    /// <summary>Finds a state by name.</summary>
    public bool TryGetState(string name, out AnimatorState state) => _stateByName.TryGetValue(name, out state!);

    /// <summary>Finds a parameter by name.</summary>
    public bool TryGetParameter(string name, out AnimatorParameter parameter) => _parameterByName.TryGetValue(name, out parameter!);

    internal AnimatorState GetState(string name)
        => _stateByName.TryGetValue(name, out var s) ? s : throw new ArgumentException($"No state '{name}' in '{Name}'.", nameof(name));

    internal AnimatorParameter GetParameter(string name)
        => _parameterByName.TryGetValue(name, out var p) ? p : throw new ArgumentException($"No parameter '{name}' in '{Name}'.", nameof(name));

    private AnimatorParameter AddParameter(string name, AnimatorParameterType type, bool defaultValue)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_parameterByName.ContainsKey(name)) throw new ArgumentException($"Parameter '{name}' already exists in '{Name}'.", nameof(name));
        var p = new AnimatorParameter(name, type, defaultValue, _parameters.Count);
        _parameters.Add(p);
        _parameterByName.Add(name, p);
        Version++;
        return p;
    }
}
