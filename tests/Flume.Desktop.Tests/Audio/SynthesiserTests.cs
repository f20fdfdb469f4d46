/*
 * Renders effects, the water loop and the tunes straight from SoundBank and Sequencer, without a
 * mixer, and checks length, range and loudness of the raw samples. The last tests cover the text
 * notation the tunes can be written in: note names, holds, rests and drum hits. Rms at the end is
 * the common loudness measure, and MixerTests uses it too.
 */
using Flume.Desktop.Audio;
using Flume.Engine.Services;

namespace Flume.Desktop.Tests.Audio;

/// <summary>Listen-free checks of what the synthesiser renders: sound where there should be, within [-1, 1], of the length it was made for.</summary>
public sealed class SynthesiserTests
{
    /// <summary>
    /// Expected lengths in seconds. Events not listed, such as CoinPickup, are still checked for
    /// being audible by the test over all events.
    /// </summary>
    public static TheoryData<SoundEvent, float> Effects => new()
    {
        { SoundEvent.UiClick, 0.05f },
        { SoundEvent.CountdownThree, 0.25f },
        { SoundEvent.CountdownGo, 0.8f },
        { SoundEvent.Launch, 0.6f },
        { SoundEvent.Landing, 0.55f },
        { SoundEvent.PoolDive, 1.2f },
        { SoundEvent.Bump, 0.25f },
        { SoundEvent.FinishFanfare, 2.4f },
        { SoundEvent.GameOver, 1.9f },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void An_effect_is_heard_within_bounds_and_lasts_as_long_as_it_was_made(SoundEvent sound, float seconds)
    {
        float[] samples = SoundBank.Render(sound);

        // Rounded, not cut off: a float product just under a whole number would otherwise lose a
        // sample.
        Assert.Equal((int)MathF.Round(seconds * SoundBuilder.SampleRate), samples.Length);
        Assert.All(samples, s => Assert.InRange(s, -1f, 1f));
        Assert.True(Rms(samples) > 0.02f, $"{sound} is all but silent (rms {Rms(samples):0.0000})");
        // It dies away instead of stopping with a click.
        Assert.True(MathF.Abs(samples[^1]) < 0.05f, $"{sound} ends on {samples[^1]:0.000}");
    }

    [Fact]
    public void Every_effect_is_rendered_and_no_two_events_share_a_sound_but_the_countdown_beeps()
    {
        var effects = SoundBank.RenderEffects();
        var all = Enum.GetValues<SoundEvent>();
        Assert.Equal(all.Length, effects.Length);
        // Effects are looked up by the event's number, so the enum's values must run from 0
        // without gaps.
        Assert.All(all, e => Assert.True(Rms(effects[(int)e]) > 0.01f, $"{e} is silent"));
        var beeps = new[] { SoundEvent.CountdownThree, SoundEvent.CountdownTwo, SoundEvent.CountdownOne };
        // Keeps CountdownThree to stand for the three beeps, which may be identical, and then
        // compares each pair once.
        var distinct = all.Where(e => !beeps.Contains(e) || e == SoundEvent.CountdownThree).Select(e => effects[(int)e]).ToList();
        for (int i = 0; i < distinct.Count; i++)
            for (int j = i + 1; j < distinct.Count; j++)
                Assert.False(distinct[i].AsSpan().SequenceEqual(distinct[j]), "two events sound the same");
    }

    [Fact]
    public void The_water_loop_repeats_without_a_jump()
    {
        float[] water = SoundBank.RenderWater();
        Assert.Equal((int)(SoundBank.WaterSeconds * SoundBuilder.SampleRate), water.Length);
        Assert.All(water, s => Assert.InRange(s, -1f, 1f));
        Assert.True(Rms(water) > 0.05f);
        // Across the seam the step is no larger than between any two neighbours inside the loop.
        float largestStep = 0f;
        // Finds the largest step inside the loop as the yardstick for the seam, where the last
        // sample is followed by the first.
        for (int i = 1; i < water.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(water[i] - water[i - 1]));
        Assert.True(MathF.Abs(water[0] - water[^1]) <= largestStep);
    }

    [Theory]
    [InlineData(MusicTrack.Menu, 100f)]
    [InlineData(MusicTrack.Race, 140f)]
    public void A_tune_loops_over_eight_bars_at_its_tempo_and_is_heard_throughout(MusicTrack track, float bpm)
    {
        var tune = track == MusicTrack.Menu ? Tunes.Menu() : Tunes.Race();
        float[] loop = Sequencer.Render(tune);

        Assert.Equal(bpm, tune.Bpm);
        // Eight bars of four beats: at 100 bpm that is 32 * 0.6 = 19.2 s, at 140 bpm about 13.71
        // s.
        float seconds = 8 * 4 * 60f / bpm;
        Assert.Equal((int)MathF.Round(seconds * SoundBuilder.SampleRate), loop.Length);
        Assert.All(loop, s => Assert.InRange(s, -1f, 1f));
        // Every bar has music in it: no silent stretch where a part was left out.
        int bar = loop.Length / 8;
        // The division into bars rounds down, so up to seven samples at the very end go unchecked.
        for (int b = 0; b < 8; b++)
            Assert.True(Rms(loop.AsSpan(b * bar, bar)) > 0.03f, $"bar {b + 1} of the {track} tune is all but silent");
    }

    /// <summary>
    /// C4 is 60 and an octave is 12, so C6 is 84. A sharp adds one (F4 is 65, F#4 66) and a flat
    /// takes one away (B3 is 59, Bb3 58).
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#4", 66)]
    [InlineData("Bb3", 58)]
    [InlineData("C6", 84)]
    public void Note_names_read_as_their_midi_numbers(string name, int midi) => Assert.Equal(midi, TuneNotation.Midi(name));

    [Fact]
    public void A_part_holds_notes_over_dashes_and_rests_over_dots()
    {
        // Each token is one step, counted from the offset: C5 starts at 16 and two dashes stretch
        // it to 3 steps, the dot at 19 rests, E5 falls on 20. The hits x and o take the drum's
        // pitch, 36, at full and half strength.
        var notes = TuneNotation.Parse("C5 - - . E5 . x o", offset: 16, drumMidi: 36f);
        Assert.Equal(
            new[] { new TuneNote(16, 3, 72, 1f), new TuneNote(20, 1, 76, 1f), new TuneNote(22, 1, 36, 1f), new TuneNote(23, 1, 36, 0.5f) },
            notes);
        // A dash with no note before it has nothing to hold, and H is not a note letter; both are
        // refused, not skipped.
        Assert.Throws<FormatException>(() => TuneNotation.Parse("- C5"));
        Assert.Throws<FormatException>(() => TuneNotation.Parse("H5"));
    }

    /// <summary>
    /// Root mean square: a steady 0.5 gives 0.5, whatever its sign.
    /// </summary>
    internal static float Rms(ReadOnlySpan<float> samples)
    {
        // Summed as double, since a long loop adds up a great many small squares.
        double sum = 0;
        foreach (float s in samples) sum += s * s;
        // An empty span counts as silent; dividing by its length would give NaN.
        return samples.Length == 0 ? 0f : (float)Math.Sqrt(sum / samples.Length);
    }
}
