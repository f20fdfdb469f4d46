namespace Flume.Engine.Animation;

/// <summary>One curve of a clip, written to a property of the object at <see cref="Path"/> below the animator.</summary>
public sealed class AnimationTrack
{
    /// <summary>A curve for one property of the object at a path below the animator.</summary>
    public AnimationTrack(string path, AnimatedProperty property, AnimationCurve curve)
    {
        if (property == AnimatedProperty.Active && string.IsNullOrEmpty(path))
            throw new ArgumentException("An animator cannot switch its own object off; animate a child.", nameof(path));
        Path = path ?? "";
        Property = property;
        Curve = curve ?? throw new ArgumentNullException(nameof(curve));
    }

    /// <summary>'/'-separated child names from the animator's object; empty for the object itself.</summary>
    public string Path { get; }

    /// <summary>What the curve writes.</summary>
    public AnimatedProperty Property { get; }

    /// <summary>Value over the state's time in seconds.</summary>
    public AnimationCurve Curve { get; }
}
