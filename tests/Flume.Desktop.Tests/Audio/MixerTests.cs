/*
 * Checks the sound output by rendering its samples straight into arrays and measuring them, with
 * no device involved. Rendering all the sounds is slow, so one loaded output sits in Loaded; the
 * tests that share it lock on Loaded, call Fresh for a silent start, raise sounds or flip
 * switches, then pull samples through Render and compare loudness with Rms. Render calls whose
 * result is dropped serve as waiting: they move the output on until a change has settled. The load
 * failure test builds its own output and so needs no lock.
 */
using System.Numerics;
using Flume.Desktop.Audio;
using Flume.Engine.Services;

namespace Flume.Desktop.Tests.Audio;

/// <summary>The sound output without a device: what the game's calls make the mixer put out.</summary>
public sealed class MixerTests
{
    // Rendering every sound takes a moment: one loaded output shared by the tests, each starting from silence.
    private static readonly Lazy<SynthAudio> Loaded = new(() =>
    {
        // Runs once, on first use. Lazy also keeps an exception thrown here, so a failed load
        // fails the tests that share the output with that same exception.
        var audio = new SynthAudio();
        audio.Load();
        return audio;
    });

    /// <summary>
    /// Puts the shared output back to a known state, whatever the previous test left: a switch off,
    /// a turned listener, a tune still playing. The caller must already hold the lock on Loaded,
    /// since the output returned is the shared one and not a copy.
    /// </summary>
    private static SynthAudio Fresh()
    {
        var audio = Loaded.Value;
        audio.SoundOn = true;
        audio.MusicOn = true;
        audio.Paused = false;
        audio.Listener = Vector3.Zero;
        audio.ListenerRight = Vector3.UnitX;
        audio.SetWater(0f, false);
        audio.PlayMusic(MusicTrack.None);
        // Let the water, the music and any effect die away.
        Render(audio, 3f);
        return audio;
    }

    // Interleaved stereo, as the device asks for it: left and right samples in turn.
    private static float[] Render(SynthAudio audio, float seconds)
    {
        // Two floats per frame, so the cast to int comes before the doubling to keep the length
        // even and the channels paired.
        var samples = new float[2 * (int)(seconds * SoundBuilder.SampleRate)];
        // Asks for blocks of 2048 floats, which is 1024 stereo frames, with a shorter block at the
        // end when the length is no multiple of that.
        for (int at = 0; at < samples.Length; at += 2048)
            audio.Render(samples.AsSpan(at, Math.Min(2048, samples.Length - at)));
        return samples;
    }

    /// <summary>
    /// Channel 0 takes the even indices (left), channel 1 the odd ones (right).
    /// </summary>
    private static float[] Channel(float[] frames, int channel) => frames.Where((_, i) => i % 2 == channel).ToArray();

    private static float Rms(float[] s) => SynthesiserTests.Rms(s);

    [Fact]
    public void Sounds_that_fail_to_render_leave_the_game_silent_with_one_warning()
    {
        // The factory throws in place of delivering sounds; TryLoad has to turn that into a false
        // result and one warning that carries the exception's message.
        var log = new MemoryLog();
        var audio = new SynthAudio(() => throw new InvalidOperationException("the race tune has no notes"));

        Assert.False(audio.TryLoad(log));
        Assert.False(audio.Loaded);
        string warning = Assert.Single(log.Warnings);
        Assert.Contains("the race tune has no notes", warning);
        Assert.Contains("runs without sound", warning);
        Assert.Empty(log.Infos);

        // The game's calls go on working and are not heard.
        audio.PlayMusic(MusicTrack.Race);
        audio.Play(SoundEvent.FinishFanfare);
        audio.SetWater(SynthAudio.WaterFullSpeed, false);
        // Exact zero, not merely quiet: with nothing loaded there is no sound to fade.
        Assert.All(Render(audio, 0.2f), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Nothing_is_heard_until_something_is_raised_then_the_effect_is_heard_within_bounds()
    {
        lock (Loaded)
        {
            var audio = Fresh();
            Assert.Equal(0f, Rms(Render(audio, 0.2f)));
            audio.Play(SoundEvent.FinishFanfare);
            float[] heard = Render(audio, 0.5f);
            Assert.True(Rms(heard) > 0.05f);
            Assert.All(heard, s => Assert.InRange(s, -1f, 1f));
        }
    }

    [Fact]
    public void The_sound_switch_silences_effects_and_water_but_not_the_music_and_the_music_switch_the_other_way()
    {
        lock (Loaded)
        {
            var audio = Fresh();
            audio.SoundOn = false;
            // Dropped, so that silence is demanded only after the switch has had 0.05 s to take
            // effect.
            Render(audio, 0.05f);
            audio.Play(SoundEvent.ObstacleHit);
            audio.SetWater(30f, false);
            Assert.Equal(0f, Rms(Render(audio, 0.3f)));
            // The water is still set to speed 30 here, but the sound switch is off, so what is
            // heard can only be the music.
            audio.PlayMusic(MusicTrack.Race);
            Assert.True(Rms(Render(audio, 1f)) > 0.02f, "the music went quiet with the sound switch");

            audio.MusicOn = false;
            Render(audio, 0.05f);
            Assert.Equal(0f, Rms(Render(audio, 0.3f)));

            audio.SoundOn = true;
            audio.Play(SoundEvent.ObstacleHit);
            Assert.True(Rms(Render(audio, 0.3f)) > 0.02f, "effects stayed off after the switch came on again");

            // An effect already sounding stops when the switch goes off.
            audio.Play(SoundEvent.FinishFanfare);
            Render(audio, 0.1f);
            audio.SoundOn = false;
            audio.SetWater(0f, false);
            Render(audio, 0.05f);
            // The fanfare is 2.4 s long and only about 0.15 s of it has been rendered, so its
            // voice cannot have run out by itself: the switch ended it.
            Assert.Equal(0, audio.ActiveVoices);
        }
    }

    [Fact]
    public void A_far_bump_is_quieter_than_a_near_one_and_one_far_enough_away_is_not_played()
    {
        lock (Loaded)
        {
            var audio = Fresh();
            // A bump lasts 0.25 s, the same as each render here, so one has played out before the
            // next is raised and the two levels do not mix.
            audio.PlayAt(SoundEvent.Bump, new Vector3(0f, 0f, 5f));
            float near = Rms(Render(audio, 0.25f));
            audio.PlayAt(SoundEvent.Bump, new Vector3(0f, 0f, 60f));
            float far = Rms(Render(audio, 0.25f));
            audio.PlayAt(SoundEvent.Bump, new Vector3(0f, 0f, 200f));
            // Zero voices before any further rendering shows that the bump at 200 was turned down
            // when raised, not mixed in at a tiny gain.
            Assert.Equal(0, audio.ActiveVoices);

            Assert.True(far > 0f);
            Assert.InRange(far / near, 0.1f, 0.35f);
            // The gain is still full at FullLoudnessDistance itself and has halved at twice that
            // distance.
            Assert.Equal(1f, SynthAudio.DistanceGain(SynthAudio.FullLoudnessDistance));
            Assert.Equal(0.5f, SynthAudio.DistanceGain(2f * SynthAudio.FullLoudnessDistance));
        }
    }

    [Theory]
    [InlineData(1f, 1)]
    [InlineData(-1f, 0)]
    public void A_bump_to_one_side_of_the_camera_is_louder_in_that_speaker(float side, int louder)
    {
        lock (Loaded)
        {
            var audio = Fresh();
            // A listener turned round, its right along -x: the side is the listener's, not the scene's.
            audio.ListenerRight = -Vector3.UnitX;
            // For side 1 the bump is at x = -6; along the listener's right (-x) that is +6, so
            // channel 1 must be louder. For side -1 it is at x = +6, to the listener's left, and
            // channel 0 must be.
            audio.PlayAt(SoundEvent.Bump, new Vector3(-side * 6f, 0f, 3f));
            float[] frames = Render(audio, 0.25f);
            float near = Rms(Channel(frames, louder)), far = Rms(Channel(frames, 1 - louder));
            Assert.True(near > 2f * far, $"louder side {near}, other side {far}");

            // Straight ahead it is even on both sides.
            audio.PlayAt(SoundEvent.Bump, new Vector3(0f, 0f, 6f));
            frames = Render(audio, 0.25f);
            // The position has no part along the listener's right, so the channels must agree to
            // four decimals.
            Assert.Equal(Rms(Channel(frames, 0)), Rms(Channel(frames, 1)), 4);
        }
    }

    [Fact]
    public void The_water_grows_with_speed_and_drops_in_the_air()
    {
        lock (Loaded)
        {
            var audio = Fresh();
            // Measures the settled level: the first half second is dropped so the change from the
            // previous setting is not part of the reading. The calls below run in order on the
            // same output, each starting from the level the last one left.
            float Level(float speed, bool airborne)
            {
                audio.SetWater(speed, airborne);
                Render(audio, 0.5f);
                return Rms(Render(audio, 0.5f));
            }
            float slow = Level(8f, false), fast = Level(30f, false), flying = Level(30f, true), stopped = Level(0f, false);
            Assert.True(fast > slow && slow > 0f, $"slow {slow}, fast {fast}");
            // Both readings use speed 30, so the ratio shows the effect of being airborne alone.
            Assert.InRange(flying / fast, 0.2f, 0.45f);
            Assert.True(stopped < 0.001f);
        }
    }

    [Fact]
    public void The_music_ducks_under_an_effect()
    {
        lock (Loaded)
        {
            var audio = Fresh();
            audio.PlayMusic(MusicTrack.Menu);
            Render(audio, 1f);
            float alone = Rms(Render(audio, 0.4f));
            // The effect's own samples, rendered on their own, are taken out of the mix to leave the music.
            audio.MusicOn = false;
            Render(audio, 0.05f);
            audio.Play(SoundEvent.FinishFanfare);
            float[] effectOnly = Render(audio, 0.4f);
            audio.MusicOn = true;
            // Lets the remaining 2 s of the first fanfare end and the music come back to its full
            // level before the fanfare is raised again.
            Render(audio, 3f);
            audio.Play(SoundEvent.FinishFanfare);
            float[] both = Render(audio, 0.4f);
            // Subtracting sample by sample works only because both renders start right at Play and
            // the fanfare comes out the same each time. Changing the length or start of one render
            // means changing the other too.
            var musicUnder = both.Select((s, i) => s - effectOnly[i]).ToArray();
            Assert.True(Rms(musicUnder) < 0.75f * alone, $"music alone {alone}, under the fanfare {Rms(musicUnder)}");
        }
    }

    [Fact]
    public void Pausing_holds_every_sound()
    {
        lock (Loaded)
        {
            var audio = Fresh();
            audio.PlayMusic(MusicTrack.Race);
            audio.Play(SoundEvent.FinishFanfare);
            audio.Paused = true;
            Assert.Equal(0f, Rms(Render(audio, 0.5f)));
            // The fanfare keeps its voice while paused, so it can go on afterwards; the tune adds
            // nothing to this count.
            Assert.Equal(1, audio.ActiveVoices);
            audio.Paused = false;
            Assert.True(Rms(Render(audio, 0.3f)) > 0.02f);
        }
    }

    [Fact]
    public void Raising_sounds_setting_the_water_and_the_tune_allocate_nothing()
    {
        lock (Loaded)
        {
            var audio = Fresh();
            // One round of the same calls before counting, so that one-time costs of a first call
            // are not measured.
            audio.Play(SoundEvent.Bump);
            audio.PlayAt(SoundEvent.Landing, Vector3.One);
            audio.SetWater(20f, false);
            audio.PlayMusic(MusicTrack.Race);
            // Counts this thread's allocations only, so tests running on other threads do not
            // disturb the result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++)
            {
                audio.Play(SoundEvent.CoinPickup);
                // Covers distances from 0, right at the listener, to 99. Nothing is rendered
                // inside the loop, so the effects pile up without being played out.
                audio.PlayAt(SoundEvent.Bump, new Vector3(i, 0f, 0f));
                audio.SetWater(i * 0.3f, i % 2 == 0);
                audio.PlayMusic(MusicTrack.Race);
            }
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
    }

    [Fact]
    public void Many_effects_at_once_stay_within_bounds_and_keep_to_the_voice_limit()
    {
        lock (Loaded)
        {
            var audio = Fresh();
            // Raises every event twice, once plain and once placed 3 to the right, to crowd the
            // voices and push the sum of the mix towards its limits.
            foreach (var e in Enum.GetValues<SoundEvent>()) audio.Play(e);
            foreach (var e in Enum.GetValues<SoundEvent>()) audio.PlayAt(e, new Vector3(3f, 0f, 0f));
            audio.SetWater(40f, false);
            audio.PlayMusic(MusicTrack.Race);
            Assert.InRange(audio.ActiveVoices, 1, Mixer.MaxVoices);
            Assert.All(Render(audio, 1f), s => Assert.InRange(s, -1f, 1f));
        }
    }
}
