namespace Flume.Engine.Animation;

/// <summary>One curve of a clip, written to a property of the object at <see cref="Path"/> below the animator.</summary>
public sealed class AnimationTrack
{
    /// <summary>A curve for one property of the object at a path below the animator.</summary>
    public AnimationTrack(string path, AnimatedProperty property, AnimationCurve curve)
    {
        if (property == AnimatedProperty.LocalRotation)
            throw new ArgumentException("A rotation track takes three curves; use the pitch, yaw and roll constructor.", nameof(property));
        if (property == AnimatedProperty.Active && string.IsNullOrEmpty(path))
            throw new ArgumentException("An animator cannot switch its own object off; animate a child.", nameof(path));
        Path = path ?? "";
        Property = property;
        Curve = curve ?? throw new ArgumentNullException(nameof(curve));
    }

    /// <summary>A rotation track for the object at <paramref name="path"/>: pitch, yaw and roll curves in degrees.</summary>
    public AnimationTrack(string path, AnimationCurve pitch, AnimationCurve yaw, AnimationCurve roll)
    {
        Path = path ?? "";
        Property = AnimatedProperty.LocalRotation;
        Curve = pitch ?? throw new ArgumentNullException(nameof(pitch));
        Yaw = yaw ?? throw new ArgumentNullException(nameof(yaw));
        Roll = roll ?? throw new ArgumentNullException(nameof(roll));
    }

    /// <summary>'/'-separated child names from the animator's object; empty for the object itself.</summary>
    public string Path { get; }

    /// <summary>What the curve writes.</summary>
    public AnimatedProperty Property { get; }

    /// <summary>Value over the state's time in seconds (a rotation track's pitch, degrees).</summary>
    public AnimationCurve Curve { get; }

    /// <summary>A rotation track's yaw over time, degrees; null for other tracks.</summary>
    public AnimationCurve? Yaw { get; }

    /// <summary>A rotation track's roll over time, degrees; null for other tracks.</summary>
    public AnimationCurve? Roll { get; }
}
