namespace Flume.Desktop.Audio;

/// <summary>
/// Renders one sound into a mono buffer at <see cref="SampleRate"/>: layers of tones and filtered noise, each with
/// its own start, length, pitch sweep and envelope, summed; <see cref="Build"/> scales the sum to a peak level.
/// Runs at start-up only.
/// </summary>
internal sealed class SoundBuilder
{
    /// <summary>Samples per second of every buffer the synthesiser makes.</summary>
    public const int SampleRate = 44100;

    private readonly float[] _samples;
    private NoiseSource _noise;

    /// <summary>A silent buffer <paramref name="seconds"/> long; <paramref name="seed"/> picks the noise.</summary>
    public SoundBuilder(float seconds, uint seed = 1)
    {
        _samples = new float[Math.Max(1, (int)MathF.Round(seconds * SampleRate))];
        _noise = new NoiseSource(seed);
    }

    /// <summary>Length of the buffer in samples.</summary>
    public int Length => _samples.Length;

    /// <summary>
    /// Adds a tone from <paramref name="start"/> for <paramref name="duration"/> seconds whose pitch slides
    /// exponentially from <paramref name="fromHz"/> to <paramref name="toHz"/>, with an optional vibrato
    /// (<paramref name="vibratoHz"/> per second, <paramref name="vibratoDepth"/> as a share of the pitch).
    /// </summary>
    public SoundBuilder Tone(Waveform wave, float start, float duration, float fromHz, float toHz, float gain, Envelope envelope,
        float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        int first = (int)(start * SampleRate);
        int count = Math.Min((int)(duration * SampleRate), _samples.Length - first);
        double phase = 0;
        float ratio = toHz / fromHz;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            float hz = fromHz * MathF.Pow(ratio, t / duration);
            if (vibratoDepth > 0f) hz *= 1f + vibratoDepth * MathF.Sin(2f * MathF.PI * vibratoHz * t);
            phase = Advance(phase, hz);
            _samples[first + i] += gain * envelope.At(t, duration) * Oscillator(wave, (float)phase);
        }
        return this;
    }

    /// <summary>
    /// Adds noise through a band-pass whose centre slides exponentially from <paramref name="fromHz"/> to
    /// <paramref name="toHz"/>; a higher <paramref name="resonance"/> gives a narrower, more whistling band.
    /// </summary>
    public SoundBuilder Noise(float start, float duration, float gain, Envelope envelope, float fromHz, float toHz, float resonance = 0.7f)
    {
        int first = (int)(start * SampleRate);
        int count = Math.Min((int)(duration * SampleRate), _samples.Length - first);
        float low = 0f, band = 0f;
        float damping = 1f / MathF.Max(resonance, 0.1f);
        float ratio = toHz / fromHz;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            float hz = MathF.Min(fromHz * MathF.Pow(ratio, t / duration), SampleRate / 6f);
            // Chamberlin state-variable filter: stable while the centre stays well below a sixth of the rate.
            float f = 2f * MathF.Sin(MathF.PI * hz / SampleRate);
            float input = _noise.Next();
            low += f * band;
            float high = input - low - damping * band;
            band += f * high;
            _samples[first + i] += gain * envelope.At(t, duration) * band;
        }
        return this;
    }

    /// <summary>Softens the whole buffer with a one-pole low-pass at <paramref name="hz"/>.</summary>
    public SoundBuilder LowPass(float hz)
    {
        float a = 1f - MathF.Exp(-2f * MathF.PI * hz / SampleRate);
        float y = 0f;
        for (int i = 0; i < _samples.Length; i++)
        {
            y += a * (_samples[i] - y);
            _samples[i] = y;
        }
        return this;
    }

    /// <summary>The finished sound, scaled so that its loudest sample is <paramref name="peak"/> (a silent one stays silent).</summary>
    public float[] Build(float peak = 0.9f)
    {
        float max = 0f;
        for (int i = 0; i < _samples.Length; i++) max = MathF.Max(max, MathF.Abs(_samples[i]));
        if (max > 0f)
        {
            float k = peak / max;
            for (int i = 0; i < _samples.Length; i++) _samples[i] *= k;
        }
        return _samples;
    }

    /// <summary>One sample of a waveform at <paramref name="phase"/> in [0, 1).</summary>
    public static float Oscillator(Waveform wave, float phase) => wave switch
    {
        Waveform.Sine => MathF.Sin(2f * MathF.PI * phase),
        Waveform.Triangle => 1f - 4f * MathF.Abs(phase - 0.5f),
        Waveform.Square => phase < 0.5f ? 0.7f : -0.7f,
        _ => 2f * phase - 1f,
    };

    /// <summary>An oscillator's phase in [0, 1) one sample later at <paramref name="hz"/>.</summary>
    public static double Advance(double phase, float hz)
    {
        phase += hz / SampleRate;
        return phase - Math.Floor(phase);
    }

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float NoteHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);
}
