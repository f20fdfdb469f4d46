namespace Flume.Desktop.Audio;

/// <summary>
/// The loudness of one layer over its life, 0 to 1: a linear rise over <see cref="Attack"/> seconds, then either a
/// linear fall over <see cref="Decay"/> seconds to <see cref="Sustain"/> (held), or, for a struck sound, an
/// exponential fall with time constant <see cref="Decay"/>; the last <see cref="Release"/> seconds fade to 0.
/// </summary>
internal readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release, bool Struck = false)
{
    /// <summary>A struck sound: a quick rise, then an exponential fall (time constant in seconds).</summary>
    public static Envelope Pluck(float attack, float decay) => new(attack, decay, 0f, 0.01f, Struck: true);

    /// <summary>A held sound with a rise and a fade at each end.</summary>
    public static Envelope Hold(float attack, float release) => new(attack, 0f, 1f, release);

    /// <summary>The level <paramref name="t"/> seconds into a layer that lasts <paramref name="duration"/> seconds.</summary>
    public float At(float t, float duration)
    {
        float level;
        if (t < Attack) level = t / Attack;
        else if (Struck) level = MathF.Exp(-(t - Attack) / MathF.Max(Decay, 1e-4f));
        else if (t < Attack + Decay) level = 1f - (1f - Sustain) * (t - Attack) / Decay;
        else level = Sustain;
        float left = duration - t;
        if (left < Release) level *= MathF.Max(left, 0f) / Release;
        return level;
    }
}
