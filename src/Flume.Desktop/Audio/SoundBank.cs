/*
 * Builds the game's sound effects and its water loop by synthesis. RenderEffects walks the event
 * enum and calls Render, which picks a recipe; the recipe layers tones and noise on a SoundBuilder
 * of its own, and Build scales the sum to a chosen peak. Gains inside a recipe therefore only
 * balance its layers against each other, and Level holds the separate loudness of each event in
 * the mix. Noise seeds are fixed, so a recipe gives the same samples on each run. RenderWater goes
 * one step further and passes its buffer through Loop to join the ends.
 */
using Flume.Engine.Services;
using static Flume.Desktop.Audio.SoundBuilder;

namespace Flume.Desktop.Audio;

/// <summary>
/// The recipes of the game's effects and of the water loop, rendered once at start-up into mono buffers at
/// <see cref="SoundBuilder.SampleRate"/>, each peaking below 1.
/// </summary>
internal static class SoundBank
{
    /// <summary>Seconds of the water loop; its ends are blended so that it repeats without a seam.</summary>
    public const float WaterSeconds = 2.5f;

    /// <summary>Every effect, indexed by its <see cref="SoundEvent"/>.</summary>
    public static float[][] RenderEffects()
    {
        // The enum value serves as the array index, so values must run from 0 without gaps, and
        // each needs an arm in Render, which throws for an event it does not know.
        var all = Enum.GetValues<SoundEvent>();
        var effects = new float[all.Length][];
        foreach (var e in all) effects[(int)e] = Render(e);
        return effects;
    }

    /// <summary>One effect.</summary>
    public static float[] Render(SoundEvent sound) => sound switch
    {
        SoundEvent.CountdownThree or SoundEvent.CountdownTwo or SoundEvent.CountdownOne => CountdownBeep(),
        SoundEvent.CountdownGo => CountdownGo(),
        SoundEvent.Launch => Whoosh(),
        SoundEvent.Landing => Splash(0.55f, 1f, 11),
        SoundEvent.PoolDive => PoolDive(),
        SoundEvent.Bump => Bump(),
        SoundEvent.KnockOut => KnockOut(),
        SoundEvent.Booster => Booster(),
        SoundEvent.ObstacleHit => ObstacleHit(),
        SoundEvent.Trampoline => Trampoline(),
        SoundEvent.CoinPickup => Coin(),
        SoundEvent.CoinBurstTick => CoinTick(),
        SoundEvent.ComboFill => ComboFill(),
        SoundEvent.FeverRun => Fever(),
        SoundEvent.FinishFanfare => Fanfare(),
        SoundEvent.GameOver => GameOverTune(),
        SoundEvent.Revive => Revive(),
        SoundEvent.ShopPurchase => Purchase(),
        SoundEvent.ShopUnlock => Unlock(),
        SoundEvent.UiClick => Click(),
        _ => throw new ArgumentOutOfRangeException(nameof(sound), sound, null),
    };

    /// <summary>How loud each effect sits in the mix, 0 to 1, indexed by its <see cref="SoundEvent"/>.</summary>
    public static float Level(SoundEvent sound) => sound switch
    {
        SoundEvent.UiClick or SoundEvent.CoinBurstTick => 0.45f,
        SoundEvent.Bump or SoundEvent.Launch or SoundEvent.Landing => 0.7f,
        SoundEvent.FinishFanfare or SoundEvent.GameOver => 0.85f,
        _ => 0.8f,
    };

    /// <summary>
    /// The rush of water under the racer: a deep roar, a hiss of spray and a slow gurgle, looped. Played faster
    /// and louder as the racer speeds up.
    /// </summary>
    public static float[] RenderWater()
    {
        // The additional 0.3 s is the material for the blend in Loop: 123480 samples are rendered,
        // 110250 are kept and 13230 are faded into the start.
        float extra = 0.3f;
        var b = new SoundBuilder(WaterSeconds + extra, 77);
        var hold = Envelope.Hold(0.001f, 0.001f);
        float d = WaterSeconds + extra;
        // Equal start and end frequencies keep these bands still, so the character of the sound
        // does not drift within the loop. The layers draw on from one generator, so their noise
        // differs.
        b.Noise(0f, d, 1.0f, hold, 320f, 320f, 0.5f)
         .Noise(0f, d, 0.35f, hold, 2600f, 2600f, 0.4f)
         .Noise(0f, d, 0.25f, hold, 900f, 900f, 2.5f);
        // A gurgle: a slow swell of the mid band, a whole number of times per loop.
        b.Noise(0f, d, 0.3f, new Envelope(0.5f, 0.7f, 0.2f, 0.5f), 600f, 1200f, 3f);
        // Scaling before the blend is enough: Loop's two weights add up to 1, so no blended sample
        // can exceed 0.8.
        float[] raw = b.Build(0.8f);
        return Loop(raw, (int)(WaterSeconds * SampleRate));
    }

    // The buffer's tail past `length` is blended into its head, so the first `length` samples repeat seamlessly.
    private static float[] Loop(float[] raw, int length)
    {
        // The length must not exceed the raw buffer's, and the tail must not be longer than the
        // loop it is blended into.
        var loop = new float[length];
        Array.Copy(raw, loop, length);
        int fade = raw.Length - length;
        for (int i = 0; i < fade; i++)
        {
            // At i = 0 the weight is 0, so the loop opens with raw[length], the very sample that
            // follows its last one. The weight then climbs until the head's own samples take over.
            // With no tail the body never runs, so nothing is divided by zero.
            float w = i / (float)fade;
            loop[i] = loop[i] * w + raw[length + i] * (1f - w);
        }
        return loop;
    }

    /// <summary>
    /// LowPass has to come before Build, since filtering changes the peak that Build measures. The
    /// same order holds in the other filtered recipes.
    /// </summary>
    private static float[] CountdownBeep() =>
        new SoundBuilder(0.25f)
            .Tone(Waveform.Square, 0f, 0.22f, 660f, 660f, 0.45f, Envelope.Pluck(0.004f, 0.09f))
            .Tone(Waveform.Sine, 0f, 0.22f, 1320f, 1320f, 0.3f, Envelope.Pluck(0.004f, 0.06f))
            .LowPass(5000f)
            .Build();

    /// <summary>
    /// The lower square is a fourth above the countdown beep (880 against 660 Hz) and the other
    /// adds a major third, so the start signal stands out from the count.
    /// </summary>
    private static float[] CountdownGo() =>
        new SoundBuilder(0.8f)
            .Tone(Waveform.Square, 0f, 0.75f, 880f, 880f, 0.4f, new Envelope(0.005f, 0.3f, 0.5f, 0.3f))
            .Tone(Waveform.Square, 0f, 0.75f, 1108.7f, 1108.7f, 0.3f, new Envelope(0.005f, 0.3f, 0.5f, 0.3f))
            .Tone(Waveform.Sine, 0f, 0.75f, 1760f, 1760f, 0.3f, Envelope.Pluck(0.005f, 0.2f))
            .LowPass(6000f)
            .Build();

    /// <summary>
    /// The main band slides by equal ratios, not equal steps: halfway, at 0.3 s, it is centred near
    /// 954 Hz, not at the average of 1475.
    /// </summary>
    private static float[] Whoosh() =>
        new SoundBuilder(0.6f, 3)
            .Noise(0f, 0.6f, 1f, new Envelope(0.18f, 0.3f, 0.2f, 0.12f), 350f, 2600f, 1.4f)
            .Noise(0f, 0.6f, 0.4f, new Envelope(0.25f, 0.2f, 0.3f, 0.15f), 180f, 700f, 0.8f)
            .Build();

    // A slap on the water, a wash of spray and a few drops flicking up.
    private static float[] Splash(float seconds, float size, uint seed)
    {
        // The size stretches only the decay of the two noise layers; the slap tone and the drops
        // stay as they are.
        var b = new SoundBuilder(seconds, seed)
            .Noise(0f, seconds, 1f, Envelope.Pluck(0.003f, 0.08f * size), 900f, 500f, 0.6f)
            .Noise(0f, seconds, 0.6f, Envelope.Pluck(0.01f, 0.18f * size), 3500f, 2000f, 0.5f)
            .Tone(Waveform.Sine, 0f, 0.12f, 240f, 90f, 0.5f, Envelope.Pluck(0.002f, 0.04f));
        // The drops have their own generator, apart from the one inside the builder. For seed 11
        // it starts from 87109.
        var drops = new NoiseSource(seed * 7919u);
        for (int i = 0; i < 4; i++)
        {
            // Random shifts of up to 0.03 s stay smaller than half the 0.08 s spacing, so drops
            // keep their order. The first starts no earlier than 0.02 s; a negative start would
            // index before the buffer.
            float at = 0.05f + 0.08f * i + 0.03f * drops.Next();
            // Gives 900 to 1900 Hz. Time and pitch take turns drawing from one generator, so
            // swapping these two lines changes the sound.
            float hz = 1400f + 500f * drops.Next();
            b.Tone(Waveform.Sine, at, 0.05f, hz, hz * 1.8f, 0.15f, Envelope.Pluck(0.002f, 0.015f));
        }
        return b.Build();
    }

    private static float[] PoolDive()
    {
        var b = new SoundBuilder(1.2f, 21)
            .Noise(0f, 1.2f, 1f, Envelope.Pluck(0.005f, 0.22f), 700f, 300f, 0.6f)
            .Noise(0f, 1.2f, 0.7f, Envelope.Pluck(0.02f, 0.35f), 3000f, 1500f, 0.5f)
            .Tone(Waveform.Sine, 0f, 0.5f, 200f, 55f, 0.7f, Envelope.Pluck(0.004f, 0.15f));
        // Bubbles rising after the plunge.
        var bubbles = new NoiseSource(99);
        for (int i = 0; i < 7; i++)
        {
            // Bubbles start between 0.32 and 0.98 s, so even the last, 0.07 s long, ends inside
            // the 1.2 s buffer.
            float at = 0.35f + 0.1f * i + 0.03f * bubbles.Next();
            // The range climbs 60 Hz per bubble, from 250 to 750 Hz for the first up to 610 to
            // 1110 Hz for the last, so the run tends upwards although single bubbles may fall
            // back.
            float hz = 500f + 250f * bubbles.Next() + 60f * i;
            b.Tone(Waveform.Sine, at, 0.07f, hz, hz * 1.6f, 0.12f, Envelope.Pluck(0.003f, 0.025f));
        }
        return b.Build();
    }

    private static float[] Bump() =>
        new SoundBuilder(0.25f, 5)
            .Tone(Waveform.Sine, 0f, 0.22f, 170f, 60f, 1f, Envelope.Pluck(0.002f, 0.06f))
            .Noise(0f, 0.08f, 0.5f, Envelope.Pluck(0.001f, 0.015f), 1200f, 600f, 0.7f)
            .Build();

    /// <summary>
    /// The two square notes rise a fourth, about 784 to 1047 Hz. The second enters 0.02 s before
    /// the first ends, so there is no gap between them.
    /// </summary>
    private static float[] KnockOut() =>
        new SoundBuilder(0.6f, 8)
            .Tone(Waveform.Sine, 0f, 0.25f, 220f, 55f, 0.9f, Envelope.Pluck(0.002f, 0.08f))
            .Noise(0f, 0.15f, 0.6f, Envelope.Pluck(0.001f, 0.03f), 2000f, 800f, 0.7f)
            .Tone(Waveform.Square, 0.08f, 0.12f, NoteHz(79), NoteHz(79), 0.35f, Envelope.Pluck(0.003f, 0.06f))
            .Tone(Waveform.Square, 0.18f, 0.4f, NoteHz(84), NoteHz(84), 0.35f, Envelope.Pluck(0.003f, 0.15f))
            .LowPass(6000f)
            .Build();

    /// <summary>
    /// The two saws are slightly apart in pitch and beat against each other, 2 times a second at
    /// the start and 10 times at the end, as 180 against 182 Hz grows to 1100 against 1110.
    /// </summary>
    private static float[] Booster() =>
        new SoundBuilder(0.8f, 13)
            .Tone(Waveform.Saw, 0f, 0.7f, 180f, 1100f, 0.4f, new Envelope(0.02f, 0.4f, 0.3f, 0.2f))
            .Tone(Waveform.Saw, 0f, 0.7f, 182f, 1110f, 0.3f, new Envelope(0.02f, 0.4f, 0.3f, 0.2f))
            .Noise(0f, 0.8f, 0.6f, new Envelope(0.1f, 0.4f, 0.2f, 0.2f), 500f, 4000f, 1f)
            .LowPass(4500f)
            .Build();

    private static float[] ObstacleHit() =>
        new SoundBuilder(0.5f, 17)
            .Noise(0f, 0.45f, 1f, Envelope.Pluck(0.001f, 0.07f), 1800f, 700f, 0.5f)
            .Noise(0.02f, 0.3f, 0.5f, Envelope.Pluck(0.001f, 0.05f), 4500f, 3000f, 1.5f)
            .Tone(Waveform.Sine, 0f, 0.3f, 130f, 45f, 0.9f, Envelope.Pluck(0.002f, 0.09f))
            .Tone(Waveform.Triangle, 0.01f, 0.2f, 520f, 300f, 0.25f, Envelope.Pluck(0.002f, 0.05f))
            .Build();

    /// <summary>
    /// Both layers share the same wobble and the triangle runs at twice the sine's pitch, so they
    /// stay an octave apart through the slide. Change their frequencies and vibrato together.
    /// </summary>
    private static float[] Trampoline() =>
        new SoundBuilder(0.6f)
            .Tone(Waveform.Sine, 0f, 0.55f, 160f, 620f, 0.9f, Envelope.Pluck(0.004f, 0.22f), vibratoHz: 18f, vibratoDepth: 0.08f)
            .Tone(Waveform.Triangle, 0f, 0.55f, 320f, 1240f, 0.3f, Envelope.Pluck(0.004f, 0.15f), vibratoHz: 18f, vibratoDepth: 0.08f)
            .Build();

    /// <summary>
    /// The second note starts at 0.07 s, just where the first stops, and is a fourth higher.
    /// </summary>
    private static float[] Coin() =>
        new SoundBuilder(0.3f)
            .Tone(Waveform.Square, 0f, 0.07f, NoteHz(83), NoteHz(83), 0.35f, Envelope.Hold(0.002f, 0.01f))
            .Tone(Waveform.Square, 0.07f, 0.22f, NoteHz(88), NoteHz(88), 0.35f, Envelope.Pluck(0.002f, 0.08f))
            .LowPass(7000f)
            .Build();

    /// <summary>
    /// The upper partial, 2.76 times the note (about 5777 Hz), is no whole multiple, which makes it
    /// sound like metal. It dies away sooner than the note itself.
    /// </summary>
    private static float[] CoinTick() =>
        new SoundBuilder(0.07f)
            .Tone(Waveform.Sine, 0f, 0.06f, NoteHz(96), NoteHz(96), 0.7f, Envelope.Pluck(0.001f, 0.015f))
            .Tone(Waveform.Sine, 0f, 0.06f, NoteHz(96) * 2.76f, NoteHz(96) * 2.76f, 0.2f, Envelope.Pluck(0.001f, 0.008f))
            .Build(0.8f);

    private static float[] ComboFill() =>
        new SoundBuilder(0.35f)
            .Tone(Waveform.Triangle, 0f, 0.32f, 420f, 950f, 0.8f, new Envelope(0.01f, 0.15f, 0.6f, 0.1f))
            .Tone(Waveform.Square, 0f, 0.32f, 840f, 1900f, 0.15f, new Envelope(0.01f, 0.15f, 0.5f, 0.1f))
            .LowPass(6000f)
            .Build();

    // A quick climb through a major arpeggio over a swelling rush.
    private static float[] Fever()
    {
        var b = new SoundBuilder(1.1f, 31)
            .Noise(0f, 1.1f, 0.5f, new Envelope(0.4f, 0.3f, 0.4f, 0.3f), 400f, 5000f, 1.2f);
        int[] notes = [72, 76, 79, 84, 88, 91];
        // Notes enter every 0.07 s but last 0.5 s, so they pile up into a chord; the last one ends
        // at 0.85 s.
        for (int i = 0; i < notes.Length; i++)
            b.Tone(Waveform.Square, i * 0.07f, 0.5f, NoteHz(notes[i]), NoteHz(notes[i]), 0.25f, Envelope.Pluck(0.003f, 0.12f));
        // Enters at 0.42 s, where a seventh note of the run would fall, and ends at 1.07 s, just
        // inside the buffer.
        b.Tone(Waveform.Saw, 0.42f, 0.65f, NoteHz(84), NoteHz(84), 0.25f, new Envelope(0.01f, 0.2f, 0.6f, 0.3f), 6f, 0.01f);
        return b.LowPass(7000f).Build();
    }

    // Brass-like stabs up the tonic chord, then the chord held with a drum roll under it.
    private static float[] Fanfare()
    {
        var b = new SoundBuilder(2.4f, 41);
        (float at, int note, float len)[] line = [(0f, 67, 0.14f), (0.15f, 72, 0.14f), (0.3f, 76, 0.14f), (0.45f, 79, 0.3f), (0.78f, 76, 0.14f), (0.93f, 79, 1.4f)];
        foreach (var (at, note, len) in line)
        {
            // The last envelope time shrinks with the note so that it fits: 0.056 s for a note of
            // 0.14 s, capped at 0.3 s for the long one.
            var env = new Envelope(0.015f, 0.1f, 0.7f, Math.Min(0.3f, len * 0.4f));
            // Only the final note, at 0.93 s, passes the 0.9 test and gets vibrato; a depth of 0
            // makes Tone skip it.
            b.Tone(Waveform.Saw, at, len, NoteHz(note), NoteHz(note), 0.3f, env, 5f, at > 0.9f ? 0.006f : 0f)
             .Tone(Waveform.Square, at, len, NoteHz(note - 12), NoteHz(note - 12), 0.15f, env);
        }
        // The chord starts together with the line's last note and ends with it at 2.33 s, so 0.93
        // and 1.4 must change in both places.
        foreach (int note in new[] { 60, 64, 67 })
            b.Tone(Waveform.Triangle, 0.93f, 1.4f, NoteHz(note), NoteHz(note), 0.25f, new Envelope(0.05f, 0.3f, 0.7f, 0.5f));
        b.Noise(0.93f, 1.2f, 0.25f, new Envelope(0.3f, 0.4f, 0.5f, 0.4f), 5000f, 5000f, 0.5f)
         .Tone(Waveform.Sine, 0.93f, 0.4f, 110f, 45f, 0.6f, Envelope.Pluck(0.002f, 0.12f));
        return b.LowPass(5500f).Build();
    }

    // A slow slide down, wobbling, ending low.
    private static float[] GameOverTune()
    {
        var b = new SoundBuilder(1.9f);
        int[] notes = [67, 66, 65];
        // Each note lasts 0.33 of its 0.35 s slot, which leaves a short gap between them.
        for (int i = 0; i < notes.Length; i++)
            b.Tone(Waveform.Triangle, i * 0.35f, 0.33f, NoteHz(notes[i]), NoteHz(notes[i]), 0.6f, new Envelope(0.01f, 0.1f, 0.7f, 0.08f))
             .Tone(Waveform.Square, i * 0.35f, 0.33f, NoteHz(notes[i] - 12), NoteHz(notes[i] - 12), 0.15f, new Envelope(0.01f, 0.1f, 0.7f, 0.08f));
        // Takes the fourth slot, 3 * 0.35 s, and slides down six semitones, about 330 to 233 Hz.
        // It ends exactly at the buffer's 1.9 s, so a longer slide would be cut off by Tone.
        b.Tone(Waveform.Triangle, 1.05f, 0.85f, NoteHz(64), NoteHz(58), 0.6f, new Envelope(0.01f, 0.2f, 0.6f, 0.4f), 7f, 0.02f)
         .Tone(Waveform.Square, 1.05f, 0.85f, NoteHz(52), NoteHz(46), 0.15f, new Envelope(0.01f, 0.2f, 0.6f, 0.4f), 7f, 0.02f);
        return b.LowPass(4000f).Build();
    }

    private static float[] Revive()
    {
        var b = new SoundBuilder(1.2f, 51)
            .Noise(0f, 1.1f, 0.35f, new Envelope(0.5f, 0.2f, 0.3f, 0.3f), 800f, 6000f, 1.5f);
        int[] notes = [60, 64, 67, 72, 76, 79, 84];
        // The seventh note starts at 0.48 s and ends at 1.08 s, so more notes or wider spacing
        // soon need a longer buffer. Each carries a fainter octave that decays faster.
        for (int i = 0; i < notes.Length; i++)
            b.Tone(Waveform.Sine, i * 0.08f, 0.6f, NoteHz(notes[i]), NoteHz(notes[i]), 0.35f, Envelope.Pluck(0.005f, 0.25f))
             .Tone(Waveform.Sine, i * 0.08f, 0.6f, NoteHz(notes[i]) * 2f, NoteHz(notes[i]) * 2f, 0.1f, Envelope.Pluck(0.005f, 0.15f));
        return b.Build();
    }

    // The drawer of a till and two bright bells.
    private static float[] Purchase() =>
        new SoundBuilder(0.8f, 61)
            .Noise(0f, 0.08f, 0.6f, Envelope.Pluck(0.001f, 0.02f), 3000f, 2000f, 0.8f)
            .Tone(Waveform.Sine, 0.06f, 0.7f, NoteHz(88), NoteHz(88), 0.5f, Envelope.Pluck(0.002f, 0.2f))
            .Tone(Waveform.Sine, 0.06f, 0.7f, NoteHz(88) * 2.76f, NoteHz(88) * 2.76f, 0.15f, Envelope.Pluck(0.002f, 0.08f))
            .Tone(Waveform.Sine, 0.16f, 0.6f, NoteHz(93), NoteHz(93), 0.5f, Envelope.Pluck(0.002f, 0.25f))
            .Tone(Waveform.Sine, 0.16f, 0.6f, NoteHz(93) * 2.76f, NoteHz(93) * 2.76f, 0.15f, Envelope.Pluck(0.002f, 0.1f))
            .Build();

    private static float[] Unlock()
    {
        var b = new SoundBuilder(1.4f);
        int[] notes = [84, 88, 91, 96, 91, 96];
        // The last two notes repeat the pair before them. The final one starts at 0.5 s and ends
        // at 1.3 s of the 1.4 s available.
        for (int i = 0; i < notes.Length; i++)
        {
            float hz = NoteHz(notes[i]);
            b.Tone(Waveform.Sine, i * 0.1f, 0.8f, hz, hz, 0.4f, Envelope.Pluck(0.003f, 0.3f))
             .Tone(Waveform.Sine, i * 0.1f, 0.8f, hz * 2.76f, hz * 2.76f, 0.1f, Envelope.Pluck(0.003f, 0.12f));
        }
        return b.Build();
    }

    /// <summary>
    /// Only 2205 samples long, so attack and decay are fractions of those elsewhere. The lower peak
    /// of 0.7 comes on top of the quieter Level for this event.
    /// </summary>
    private static float[] Click() =>
        new SoundBuilder(0.05f, 71)
            .Tone(Waveform.Sine, 0f, 0.045f, 1500f, 900f, 0.8f, Envelope.Pluck(0.0005f, 0.008f))
            .Noise(0f, 0.02f, 0.3f, Envelope.Pluck(0.0005f, 0.003f), 4000f, 4000f, 0.7f)
            .Build(0.7f);
}
