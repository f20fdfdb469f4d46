/*
 * Mixes a tune down to a single array of samples meant to be played round and round. Render sizes
 * the array from the tune's step count, then hands each note to RenderNote, which adds its samples
 * on top of what is already there. One noise generator is passed by reference through the whole
 * run, so the order of tracks and notes decides which noise a drum hit gets. Struck, HeldLevel and
 * Fade shape a note's loudness over time. Scaling comes last, because the loudest sample is known
 * only once all notes are summed.
 */
using static Flume.Desktop.Audio.SoundBuilder;

namespace Flume.Desktop.Audio;

/// <summary>
/// Plays a <see cref="Tune"/> into one loop buffer at <see cref="SoundBuilder.SampleRate"/>: every note of every
/// part is rendered by its instrument, and a note ringing past the end wraps to the start, so the buffer repeats
/// without a seam. Runs at start-up only.
/// </summary>
internal static class Sequencer
{
    /// <summary>The loop of <paramref name="tune"/>, scaled so its loudest sample is <paramref name="peak"/>.</summary>
    public static float[] Render(Tune tune, float peak = 0.8f)
    {
        // A tune of 64 steps at 0.125 s gives 8 s, or 352800 samples. A tune with notes must span
        // at least one sample, because RenderNote takes positions modulo this length.
        int length = (int)MathF.Round(tune.Steps * tune.StepSeconds * SampleRate);
        var loop = new float[length];
        // NoiseSource is a struct, so it travels by ref; a copy would restart the same noise for
        // each hit.
        var noise = new NoiseSource(12345);
        foreach (var track in tune.Tracks)
            foreach (var note in track.Notes)
                RenderNote(loop, track.Instrument, note, tune.StepSeconds, track.Gain, ref noise);
        // Summed notes may go well past 1. With a maximum of 2 and a peak of 0.8, each sample is
        // multiplied by 0.4, so track gains matter only relative to each other. A silent loop
        // skips the division by zero.
        float max = 0f;
        for (int i = 0; i < loop.Length; i++) max = MathF.Max(max, MathF.Abs(loop[i]));
        if (max > 0f)
            for (int i = 0; i < loop.Length; i++) loop[i] *= peak / max;
        return loop;
    }

    private static void RenderNote(float[] loop, Instrument instrument, TuneNote note, float stepSeconds, float gain, ref NoiseSource noise)
    {
        float held = note.Steps * stepSeconds;
        float release = instrument switch { Instrument.Lead => 0.08f, Instrument.Bass => 0.05f, _ => 0f };
        // Drums and the bell ring for a fixed time whatever the note's length, a pluck rings for
        // at least 0.6 s, and lead and bass get their release added after the held part.
        float seconds = instrument switch
        {
            Instrument.Kick => 0.35f,
            Instrument.Snare => 0.25f,
            Instrument.Hat => 0.06f,
            Instrument.Bell => 1.2f,
            Instrument.Pluck => MathF.Max(held, 0.6f),
            _ => held + release,
        };
        // Rounded from the start of the tune, not from the previous note, so rounding errors do
        // not add up: at 0.125 s a step, step 1 lands on 5512 and step 2 on exactly 11025.
        int first = (int)MathF.Round(note.Step * stepSeconds * SampleRate);
        int count = (int)(seconds * SampleRate);
        float hz = NoteHz(note.Midi);
        float amp = gain * note.Velocity;
        // Phases and filter memory start afresh for each note; only the noise generator carries
        // over.
        double phase = 0, phase2 = 0;
        float low = 0f, lastNoise = 0f;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            float s;
            switch (instrument)
            {
                case Instrument.Lead:
                {
                    // Vibrato waits 0.15 s, so short notes stay straight. It then sways the pitch
                    // by 0.6 percent, about 2.6 Hz either way at 440 Hz.
                    float vib = t > 0.15f ? 1f + 0.006f * MathF.Sin(2f * MathF.PI * 5.5f * t) : 1f;
                    phase = Advance(phase, hz * vib);
                    phase2 = Advance(phase2, hz * vib * 1.004f);
                    float raw = 0.6f * Oscillator(Waveform.Square, (float)phase) + 0.4f * Oscillator(Waveform.Saw, (float)phase2);
                    // A one-pole low-pass: each sample closes a quarter of the gap to the raw
                    // wave, which dulls the hard edges of square and saw.
                    low += 0.25f * (raw - low);
                    s = low * HeldLevel(t, held, 0.01f, 0.12f, 0.65f, release);
                    break;
                }
                case Instrument.Bass:
                    phase = Advance(phase, hz);
                    phase2 = Advance(phase2, hz * 0.5f);
                    s = (0.7f * Oscillator(Waveform.Triangle, (float)phase) + 0.5f * Oscillator(Waveform.Sine, (float)phase2))
                        * HeldLevel(t, held, 0.005f, 0.2f, 0.6f, release);
                    break;
                case Instrument.Pluck:
                    phase = Advance(phase, hz);
                    phase2 = Advance(phase2, hz * 1.007f);
                    low += 0.12f * (0.5f * (Oscillator(Waveform.Saw, (float)phase) + Oscillator(Waveform.Saw, (float)phase2)) - low);
                    // After 0.6 s the strike has decayed only to about 0.024, so Fade brings the
                    // last 0.02 s down to zero.
                    s = low * Struck(t, 0.003f, 0.16f) * Fade(t, seconds, 0.02f);
                    break;
                case Instrument.Bell:
                    phase = Advance(phase, hz);
                    phase2 = Advance(phase2, hz * 2.76f);
                    s = (Oscillator(Waveform.Sine, (float)phase) * Struck(t, 0.002f, 0.4f)
                        + 0.3f * Oscillator(Waveform.Sine, (float)phase2) * Struck(t, 0.002f, 0.12f)) * Fade(t, seconds, 0.05f);
                    break;
                case Instrument.Kick:
                    // The pitch drops from 155 Hz towards 45 Hz and is near 85 Hz after 0.03 s.
                    // The note's own pitch plays no part here.
                    phase = Advance(phase, 45f + 110f * MathF.Exp(-t / 0.03f));
                    s = Oscillator(Waveform.Sine, (float)phase) * Struck(t, 0.001f, 0.12f) * Fade(t, seconds, 0.02f);
                    break;
                case Instrument.Snare:
                {
                    float n = noise.Next();
                    // The difference of neighbouring noise samples cancels slow movement and keeps
                    // the fast, a cheap high-pass.
                    float high = n - lastNoise;
                    lastNoise = n;
                    phase = Advance(phase, 190f);
                    s = (0.6f * high * Struck(t, 0.001f, 0.07f) + 0.5f * Oscillator(Waveform.Sine, (float)phase) * Struck(t, 0.001f, 0.04f))
                        * Fade(t, seconds, 0.02f);
                    break;
                }
                default:
                {
                    float n = noise.Next();
                    float high = n - lastNoise;
                    lastNoise = n;
                    s = 0.5f * high * Struck(t, 0.0005f, 0.015f) * Fade(t, seconds, 0.01f);
                    break;
                }
            }
            // The modulo carries a tail round to the start: in a loop of 1000 samples, a note
            // starting at 900 writes its sample 150 to index 50.
            loop[(first + i) % loop.Length] += amp * s;
        }
    }

    // A struck level: a rise over `attack`, then an exponential fall with time constant `decay`.
    private static float Struck(float t, float attack, float decay) => t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    // A held level: rise, fall to `sustain`, held to the note's end, then a release.
    private static float HeldLevel(float t, float held, float attack, float decay, float sustain, float release)
    {
        // The fall is linear and stops at the sustain level. For the lead, t = 0.07 gives 1 - 0.35
        // * 0.06 / 0.12 = 0.825, and 0.65 is reached at 0.13 s.
        float level = t < attack ? t / attack : MathF.Max(sustain, 1f - (1f - sustain) * (t - attack) / decay);
        // The release scales the level reached so far, so a note let go during its fall does not
        // jump. A zero release cuts it at once and avoids dividing by zero.
        if (t > held) level *= release > 0f ? MathF.Max(0f, 1f - (t - held) / release) : 0f;
        return level;
    }

    // A short fade at the very end of a rendered note, so that nothing stops with a click.
    private static float Fade(float t, float seconds, float fade) => MathF.Min(1f, MathF.Max(0f, (seconds - t) / fade));
}
