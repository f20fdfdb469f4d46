namespace Flume.Engine.Animation;

/// <summary>What an <see cref="Animator"/> runs; swap <see cref="Animator.Controller"/> to change a model's whole set of states.</summary>
public abstract class RuntimeAnimatorController
{
    protected RuntimeAnimatorController(string name) => Name = name;

    /// <summary>Name for logs and tests.</summary>
    public string Name { get; }

    /// <summary>The state machine definition the animator plays.</summary>
    internal abstract AnimatorController Definition { get; }

    public override string ToString() => Name;
}
