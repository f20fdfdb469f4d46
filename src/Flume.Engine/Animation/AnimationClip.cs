namespace Flume.Engine.Animation;

/// <summary>Curves a state writes to its model's objects while it plays (a popup's scale, a label's alpha).</summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = new();

    /// <summary>The tracks in the order they are written each update.</summary>
    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>Adds a track; returns the clip for chaining.</summary>
    public AnimationClip Add(string path, AnimatedProperty property, AnimationCurve curve)
    {
        _tracks.Add(new AnimationTrack(path, property, curve));
        return this;
    }

    /// <summary>Adds a rotation track (pitch, yaw, roll curves in degrees); returns the clip for chaining.</summary>
    public AnimationClip AddRotation(string path, AnimationCurve pitch, AnimationCurve yaw, AnimationCurve roll)
    {
        _tracks.Add(new AnimationTrack(path, pitch, yaw, roll));
        return this;
    }
}
