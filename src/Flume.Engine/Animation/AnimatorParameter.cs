namespace Flume.Engine.Animation;

/// <summary>A named bool or trigger of a controller.</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, bool defaultValue, int index)
    {
        Name = name;
        Type = type;
        DefaultValue = defaultValue;
        Index = index;
    }

    /// <summary>Name used by SetBool / SetTrigger.</summary>
    public string Name { get; }
    /// <summary>Bool or trigger.</summary>
    public AnimatorParameterType Type { get; }

    /// <summary>Value at the start and after a rebind (triggers start cleared).</summary>
    public bool DefaultValue { get; }

    internal int Index { get; }
}
