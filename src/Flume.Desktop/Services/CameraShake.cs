using System.Numerics;

namespace Flume.Desktop.Services;

/// <summary>A short decaying shake of the view, in camera axes, started by haptic feedback. Advanced once a frame.</summary>
internal sealed class CameraShake
{
    private float _strength, _left, _length, _time;

    /// <summary>Starts (or strengthens) a shake of <paramref name="strength"/> units for <paramref name="seconds"/>.</summary>
    public void Start(float strength, float seconds)
    {
        if (_left > 0f && _strength * (_left / _length) > strength) return;
        _strength = strength;
        _left = _length = seconds;
    }

    /// <summary>The offset for this frame, <paramref name="delta"/> real seconds after the last.</summary>
    public Vector3 Advance(float delta)
    {
        _time += delta;
        if (_left <= 0f) return Vector3.Zero;
        _left = MathF.Max(0f, _left - delta);
        float k = _strength * (_left / _length);
        return new Vector3(MathF.Sin(_time * 83f) * k, MathF.Sin(_time * 71f + 1.3f) * k, 0f);
    }
}
