namespace Flume.Engine.Animation;

/// <summary>A named state of a controller: a motion of <see cref="Length"/> seconds, played once or looped.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new();

    internal AnimatorState(string name, float length, bool loop, float speed, int index)
    {
        Name = name;
        Length = length;
        Loop = loop;
        Speed = speed;
        Index = index;
    }

    /// <summary>Name used by Play and IsInState.</summary>
    public string Name { get; }

    /// <summary>Seconds of one play at speed 1.</summary>
    public float Length { get; }

    /// <summary>Repeats after its length instead of holding its end.</summary>
    public bool Loop { get; }

    /// <summary>Multiplier of the play rate, on top of the animator's speed.</summary>
    public float Speed { get; }

    /// <summary>Optional curves sampled while the state plays (scales, positions, alphas of the model's objects).</summary>
    public AnimationClip? Clip { get; set; }

    /// <summary>Transitions leaving this state, in the order they are tested.</summary>
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    internal int Index { get; }

    internal void AddTransition(AnimatorTransition t) => _transitions.Add(t);

    public override string ToString() => Name;
}
