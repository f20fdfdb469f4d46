using System.Numerics;
using Flume.Engine.UI;

namespace Flume.Engine.Animation;

/// <summary>
/// Plays a controller's states on its object. Each Update it advances the current state's normalized time by the
/// frame time × <see cref="Speed"/> × the state's speed ÷ its length, takes at most one transition whose
/// conditions hold (any-state transitions first, then the state's own, in the order they were added), and samples
/// the state's clip. A transition with a duration cross-fades: for that long the clip's values are blended in from
/// the values its targets had when the transition was taken (rotations along the short arc). Enabling the animator or swapping its controller starts over: default state, time 0,
/// parameters at their defaults. Parameter and state names it does not know are ignored.
/// </summary>
public sealed class Animator : Behaviour
{
    private RuntimeAnimatorController? _controller;
    private AnimatorController? _definition;
    private int _boundVersion = -1;
    private bool[] _values = Array.Empty<bool>();
    private int _state = -1;
    private AnimatorState? _current; // the state at _state, kept to spare the list look-up every update
    private float _normalizedTime;

    // True while no transition of the current state (nor any-state one) can be taken until a parameter changes:
    // none passed at the last look and none waits for an exit time. Riders hold one state for many frames, so
    // the look is skipped then.
    private bool _settled;

    // Clip targets per state, resolved on first play so that per-frame sampling does no path lookups (a target's
    // path may be built after the animator). A rebind resolves them again at the next play, into the same arrays:
    // animators enabled over and over stay flat.
    private Transform?[]?[] _targets = Array.Empty<Transform?[]?>();
    private AnimationClip?[] _targetClips = Array.Empty<AnimationClip?>();

    // The pose a cross-fade starts from, per state and track (rotation tracks use the quaternions, others the floats).
    private Quaternion[]?[] _fromRotations = Array.Empty<Quaternion[]?>();
    private float[]?[] _fromValues = Array.Empty<float[]?>();
    private float _fadeDuration, _fadeTime;

    /// <summary>The controller played; setting it (even to the same one) starts over in its default state.</summary>
    public RuntimeAnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            Bind();
        }
    }

    /// <summary>
    /// True when every track of the controller's clips only moves what is drawn (a figure's bones): in a world that
    /// <see cref="World.IsDrawn"/> says is never drawn the clips are then not sampled, while states, parameters,
    /// transitions and their timing run exactly as they would.
    /// </summary>
    public bool PoseOnly { get; set; }

    /// <summary>Play-rate multiplier for every state (1 is normal, 0 freezes; negative values are treated as 0).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The state playing, or null without a controller.</summary>
    public AnimatorState? CurrentState
    {
        get
        {
            EnsureBound();
            return _current;
        }
    }

    /// <summary>Name of the state playing, or null without a controller.</summary>
    public string? CurrentStateName => CurrentState?.Name;

    /// <summary>Plays of the current state so far: 0.5 is half way through the first, 2.25 a quarter into the third loop.</summary>
    public float NormalizedTime
    {
        get
        {
            EnsureBound();
            return _normalizedTime;
        }
    }

    /// <summary>Seconds into the current play of the state (looping states wrap; others stop at their length).</summary>
    public float StateTime
    {
        get
        {
            var state = CurrentState;
            return state == null ? 0f : LocalTime(state);
        }
    }

    /// <summary>True while a cross-fade into the current state is still blending.</summary>
    public bool IsInTransition => _fadeTime < _fadeDuration;

    /// <summary>True while the named state plays.</summary>
    public bool IsInState(string stateName) => CurrentState?.Name == stateName;

    /// <summary>True when the controller has a state of that name.</summary>
    public bool HasState(string stateName) => Definition?.TryGetState(stateName, out _) == true;

    /// <summary>True when the controller has a bool or trigger of that name.</summary>
    public bool HasParameter(string name) => Definition?.TryGetParameter(name, out _) == true;

    /// <summary>Sets a bool (or sets / clears a trigger of that name).</summary>
    public void SetBool(string name, bool value)
    {
        if (TryIndex(name, out int i) && _values[i] != value)
        {
            _values[i] = value;
            _settled = false;
        }
    }

    /// <summary>A bool's value, or whether a trigger is set; false for unknown names.</summary>
    public bool GetBool(string name) => TryIndex(name, out int i) && _values[i];

    /// <summary>Sets a trigger; it stays set until a transition testing it is taken, or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name) => SetBool(name, true);

    /// <summary>Clears a trigger before any transition used it.</summary>
    public void ResetTrigger(string name) => SetBool(name, false);

    /// <summary>Jumps to a state, from <paramref name="normalizedTime"/> (its start by default), and samples it at once.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var def = Definition;
        if (def == null || !def.TryGetState(stateName, out var state)) return;
        Enter(state.Index, MathF.Max(0f, normalizedTime));
        _fadeDuration = 0f;
        Sample();
    }

    /// <summary>Starts over: default state, time 0, parameters at their defaults.</summary>
    public void Rebind() => Bind();

    protected internal override void OnEnable() => Bind();

    protected internal override void Update() => Step(World.Time.DeltaTime);

    /// <summary>Advances by <paramref name="deltaTime"/> seconds of game time (what Update does each frame).</summary>
    internal void Step(float deltaTime)
    {
        EnsureBound();
        if (_state < 0) return;
        var state = _current!;
        float previous = _normalizedTime;
        float rate = MathF.Max(0f, Speed) * state.Speed;
        _normalizedTime = MathF.Max(0f, _normalizedTime + deltaTime * rate / state.Length);
        if (_fadeTime < _fadeDuration) _fadeTime += deltaTime * MathF.Max(0f, Speed);
        if (!_settled) TryTransition(state, previous);
        Sample();
    }

    private AnimatorController? Definition
    {
        get
        {
            EnsureBound();
            return _definition;
        }
    }

    private void EnsureBound()
    {
        if (_definition != null && _definition.Version != _boundVersion) Bind();
    }

    private void Bind()
    {
        _definition = _controller?.Definition;
        _state = -1;
        _current = null;
        _normalizedTime = 0f;
        _fadeDuration = _fadeTime = 0f;
        if (_definition == null)
        {
            _boundVersion = -1;
            return;
        }
        _boundVersion = _definition.Version;
        var parameters = _definition.Parameters;
        if (_values.Length != parameters.Count) _values = new bool[parameters.Count];
        for (int i = 0; i < parameters.Count; i++) _values[i] = parameters[i].DefaultValue;
        int states = _definition.States.Count;
        if (_targets.Length != states)
        {
            // Room for every clip's targets now, so that a state's first play (a trampoline's first bounce in
            // mid-race) only fills it in.
            _targets = new Transform?[]?[states];
            _targetClips = new AnimationClip?[states];
            _fromRotations = new Quaternion[]?[states];
            _fromValues = new float[]?[states];
            for (int i = 0; i < states; i++)
            {
                var clip = _definition.States[i].Clip;
                if (clip == null || clip.Tracks.Count == 0) continue;
                _targets[i] = new Transform?[clip.Tracks.Count];
                _fromRotations[i] = new Quaternion[clip.Tracks.Count];
                _fromValues[i] = new float[clip.Tracks.Count];
            }
        }
        else
        {
            Array.Clear(_targetClips);
        }
        if (_definition.DefaultState != null) Enter(_definition.DefaultState.Index, 0f);
    }

    private bool TryIndex(string name, out int index)
    {
        var def = Definition;
        if (def != null && def.TryGetParameter(name, out var p))
        {
            index = p.Index;
            return true;
        }
        index = -1;
        return false;
    }

    private void Enter(int state, float normalizedTime)
    {
        _state = state;
        _current = _definition!.States[state];
        _normalizedTime = normalizedTime;
        _settled = false;
    }

    private void TryTransition(AnimatorState state, float previous)
    {
        bool timed = false;
        var any = _definition!.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.To.Index == _state && !t.CanTransitionToSelf) continue;
            timed |= t.HasExitTime;
            if (Passes(t, state, previous))
            {
                Take(t);
                return;
            }
        }
        var own = state.Transitions;
        for (int i = 0; i < own.Count; i++)
        {
            timed |= own[i].HasExitTime;
            if (Passes(own[i], state, previous))
            {
                Take(own[i]);
                return;
            }
        }
        _settled = !timed;
    }

    private bool Passes(AnimatorTransition t, AnimatorState state, float previous)
    {
        if (t.HasExitTime && !ExitReached(state, previous, t.ExitTime)) return false;
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            bool value = _values[c.Parameter.Index];
            if (value != (c.Mode == AnimatorConditionMode.IfTrue)) return false;
        }
        return true;
    }

    private bool ExitReached(AnimatorState state, float previous, float exitTime)
    {
        float now = _normalizedTime;
        if (now < exitTime) return false;
        if (!state.Loop) return true;
        // A looping state offers its exit once per loop, in the update that passes it.
        return MathF.Floor(now - exitTime) > MathF.Floor(previous - exitTime);
    }

    private void Take(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            var p = conditions[i].Parameter;
            if (p.Type == AnimatorParameterType.Trigger) _values[p.Index] = false;
        }
        Enter(t.To.Index, 0f);
        _fadeDuration = 0f;
        if (t.Duration > 0f) StartFade(t.Duration);
    }

    // Remembers what the new state's tracks will overwrite, to blend away from it.
    private void StartFade(float duration)
    {
        var state = _current!;
        var clip = state.Clip;
        if (clip == null || clip.Tracks.Count == 0) return;
        var rotations = _fromRotations[_state];
        var values = _fromValues[_state];
        // The targets always match the clip's tracks one for one.
        if (rotations == null || values == null || rotations.Length != clip.Tracks.Count) return;
        _fadeDuration = duration;
        _fadeTime = 0f;
        if (!Posing) return;
        var targets = Targets(state, clip);
        var tracks = clip.Tracks;
        for (int i = 0; i < targets.Length; i++)
        {
            var target = targets[i];
            if (target == null || target.GameObject.IsDestroyed) continue;
            if (tracks[i].Property == AnimatedProperty.LocalRotation) rotations[i] = target.LocalRotation;
            else values[i] = Read(target, tracks[i].Property);
        }
    }

    private bool Posing => !PoseOnly || World.IsDrawn;

    private float LocalTime(AnimatorState state)
    {
        float plays = state.Loop ? _normalizedTime - MathF.Floor(_normalizedTime) : MathF.Min(_normalizedTime, 1f);
        return plays * state.Length;
    }

    private void Sample()
    {
        if (_state < 0 || !Posing) return;
        var state = _current!;
        var clip = state.Clip;
        if (clip == null || clip.Tracks.Count == 0) return;
        var targets = Targets(state, clip);
        float time = LocalTime(state);
        var tracks = clip.Tracks;
        bool fading = _fadeTime < _fadeDuration;
        float w = fading ? _fadeTime / _fadeDuration : 1f;
        var fromRotations = _fromRotations[_state];
        var fromValues = _fromValues[_state];
        for (int i = 0; i < tracks.Count && i < targets.Length; i++)
        {
            var target = targets[i];
            if (target == null || target.GameObject.IsDestroyed) continue;
            var track = tracks[i];
            if (track.Property == AnimatedProperty.LocalRotation)
            {
                var q = Mathx.Euler(track.Curve.Evaluate(time), track.Yaw!.Evaluate(time), track.Roll!.Evaluate(time));
                target.LocalRotation = fading && fromRotations != null ? Quaternion.Slerp(fromRotations[i], q, w) : q;
                continue;
            }
            float v = track.Curve.Evaluate(time);
            if (fading && fromValues != null && Blends(track.Property))
            {
                float from = fromValues[i];
                v = from + (track.Property == AnimatedProperty.RotationZ ? Mathx.DeltaAngle(from, v) : v - from) * w;
            }
            Apply(target, track.Property, v);
        }
    }

    // Switches and interface values change at once; transform values blend.
    private static bool Blends(AnimatedProperty property) => property <= AnimatedProperty.LocalPositionZ || property == AnimatedProperty.RotationZ;

    private static float Read(Transform t, AnimatedProperty property) => property switch
    {
        AnimatedProperty.Scale or AnimatedProperty.ScaleX => t.LocalScale.X,
        AnimatedProperty.ScaleY => t.LocalScale.Y,
        AnimatedProperty.ScaleZ => t.LocalScale.Z,
        AnimatedProperty.LocalPositionX => t.LocalPosition.X,
        AnimatedProperty.LocalPositionY => t.LocalPosition.Y,
        AnimatedProperty.LocalPositionZ => t.LocalPosition.Z,
        AnimatedProperty.RotationZ => Mathx.NormalizeAngle(t.LocalEulerAngles.Z),
        _ => 0f,
    };

    private Transform?[] Targets(AnimatorState state, AnimationClip clip)
    {
        var cached = _targets[state.Index];
        if (cached != null && _targetClips[state.Index] == clip && cached.Length == clip.Tracks.Count && AllAlive(cached)) return cached;
        var tracks = clip.Tracks;
        var resolved = cached != null && cached.Length == tracks.Count ? cached : new Transform?[tracks.Count];
        for (int i = 0; i < tracks.Count; i++)
            resolved[i] = tracks[i].Path.Length == 0 ? Transform : Transform.Find(tracks[i].Path);
        _targets[state.Index] = resolved;
        _targetClips[state.Index] = clip;
        return resolved;
    }

    private static bool AllAlive(Transform?[] targets)
    {
        for (int i = 0; i < targets.Length; i++)
            if (targets[i] == null || targets[i]!.GameObject.IsDestroyed) return false;
        return true;
    }

    private static void Apply(Transform t, AnimatedProperty property, float v)
    {
        switch (property)
        {
            case AnimatedProperty.Scale: t.LocalScale = new Vector3(v, v, v); break;
            case AnimatedProperty.ScaleX: t.LocalScale = t.LocalScale with { X = v }; break;
            case AnimatedProperty.ScaleY: t.LocalScale = t.LocalScale with { Y = v }; break;
            case AnimatedProperty.ScaleZ: t.LocalScale = t.LocalScale with { Z = v }; break;
            case AnimatedProperty.LocalPositionX: t.LocalPosition = t.LocalPosition with { X = v }; break;
            case AnimatedProperty.LocalPositionY: t.LocalPosition = t.LocalPosition with { Y = v }; break;
            case AnimatedProperty.LocalPositionZ: t.LocalPosition = t.LocalPosition with { Z = v }; break;
            case AnimatedProperty.AnchoredPositionX:
            {
                var rt = t.GameObject.GetComponent<RectTransform>();
                if (rt != null) rt.AnchoredPosition = rt.AnchoredPosition with { X = v };
                break;
            }
            case AnimatedProperty.AnchoredPositionY:
            {
                var rt = t.GameObject.GetComponent<RectTransform>();
                if (rt != null) rt.AnchoredPosition = rt.AnchoredPosition with { Y = v };
                break;
            }
            case AnimatedProperty.RotationZ:
            {
                var e = t.LocalEulerAngles;
                t.LocalEulerAngles = new Vector3(e.X, e.Y, v);
                break;
            }
            case AnimatedProperty.Alpha:
            {
                var comps = t.GameObject.Components;
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i] is Graphic g) g.Color = g.Color.WithAlpha(v);
                break;
            }
            case AnimatedProperty.Active: t.GameObject.SetActive(v >= 0.5f); break;
        }
    }
}
