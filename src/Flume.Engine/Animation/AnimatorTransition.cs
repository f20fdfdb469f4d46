namespace Flume.Engine.Animation;

/// <summary>
/// A move to <see cref="To"/>, taken in the animator's update when all its conditions hold and, if it has an exit
/// time, when the source state's normalized time passes it (each loop of a looping state). It is instant unless it has a
/// <see cref="Duration"/> (a cross-fade). Taking it
/// clears the triggers it tests. Built with the fluent methods: <c>AddTransition("idle", "fall").WhenTrue("fall")</c>.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorController _controller;
    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorTransition(AnimatorController controller, AnimatorState? from, AnimatorState to)
    {
        _controller = controller;
        From = from;
        To = to;
    }

    /// <summary>Source state, or null for a transition from any state.</summary>
    public AnimatorState? From { get; }

    /// <summary>Target state.</summary>
    public AnimatorState To { get; }

    /// <summary>Tests that must all hold.</summary>
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    /// <summary>Whether the transition waits for <see cref="ExitTime"/>.</summary>
    public bool HasExitTime { get; private set; }

    /// <summary>Normalized time of the source state (0..1 of one play) from which the transition may be taken.</summary>
    public float ExitTime { get; private set; }

    /// <summary>
    /// Seconds over which the new state's pose is blended in from the pose the objects had when the transition
    /// was taken (0: at once).
    /// </summary>
    public float Duration { get; private set; }

    /// <summary>For any-state transitions: whether it may restart the state it leads to. Off by default.</summary>
    public bool CanTransitionToSelf { get; private set; }

    /// <summary>Requires a bool to be true, or a trigger to be set.</summary>
    public AnimatorTransition WhenTrue(string parameter) => Add(parameter, AnimatorConditionMode.IfTrue, allowTrigger: true);

    /// <summary>Requires a bool to be false.</summary>
    public AnimatorTransition WhenFalse(string parameter) => Add(parameter, AnimatorConditionMode.IfFalse, allowTrigger: false);

    /// <summary>Requires a trigger to be set (it is cleared when the transition is taken).</summary>
    public AnimatorTransition WhenTriggered(string trigger)
    {
        var p = _controller.GetParameter(trigger);
        if (p.Type != AnimatorParameterType.Trigger) throw new ArgumentException($"'{trigger}' is not a trigger of '{_controller.Name}'.", nameof(trigger));
        _conditions.Add(new AnimatorCondition(p, AnimatorConditionMode.IfTrue));
        return this;
    }

    /// <summary>Waits until the source state's normalized time reaches <paramref name="normalizedTime"/>.</summary>
    public AnimatorTransition AfterExitTime(float normalizedTime)
    {
        HasExitTime = true;
        ExitTime = MathF.Max(0f, normalizedTime);
        return this;
    }

    /// <summary>Blends into the target state over <paramref name="seconds"/> instead of switching at once.</summary>
    public AnimatorTransition WithDuration(float seconds)
    {
        Duration = MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Lets an any-state transition restart its own target state.</summary>
    public AnimatorTransition AllowTransitionToSelf()
    {
        CanTransitionToSelf = true;
        return this;
    }

    private AnimatorTransition Add(string parameter, AnimatorConditionMode mode, bool allowTrigger)
    {
        var p = _controller.GetParameter(parameter);
        if (!allowTrigger && p.Type == AnimatorParameterType.Trigger)
            throw new ArgumentException($"Trigger '{parameter}' can only be tested as set.", nameof(parameter));
        _conditions.Add(new AnimatorCondition(p, mode));
        return this;
    }
}
