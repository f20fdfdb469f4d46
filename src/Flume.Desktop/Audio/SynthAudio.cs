using System.Numerics;
using Flume.Engine.Services;

namespace Flume.Desktop.Audio;

/// <summary>
/// The game's sound output: the game's calls (main thread) and the device's requests for samples (its own
/// thread) meet at the mixer under one lock. Effects with a position are quieter the farther they are from the
/// listener (the camera, set every frame) and come from its side; the water follows the player's speed and drops
/// in the air. The output is interleaved stereo.
/// </summary>
internal sealed class SynthAudio : IAudio
{
    /// <summary>Distance in metres up to which a positioned effect is at full loudness; beyond it the loudness falls as 1 / distance.</summary>
    public const float FullLoudnessDistance = 12f;

    /// <summary>Positioned effects quieter than this (farther than 150 m) are not played: a field of rivals far ahead stays quiet.</summary>
    public const float InaudibleGain = 0.08f;

    /// <summary>Speed in units per second at which the water is at its loudest.</summary>
    public const float WaterFullSpeed = 30f;

    /// <summary>Loudness of the water at full speed on the tube.</summary>
    public const float WaterLevel = 0.3f;

    /// <summary>Share of the water's loudness heard in the air.</summary>
    public const float WaterAirborneShare = 0.3f;

    private readonly Lock _lock = new();
    private readonly Mixer _mixer = new();
    private readonly Func<SoundSet> _render;
    private bool _soundOn = true, _musicOn = true, _paused;

    /// <summary>An output whose <see cref="Load"/> renders the game's own sounds.</summary>
    public SynthAudio() : this(SoundSet.Render) { }

    /// <summary>An output whose <see cref="Load"/> takes its sounds from <paramref name="render"/>.</summary>
    public SynthAudio(Func<SoundSet> render) => _render = render;

    /// <summary>Widest placement of a positioned effect towards one side, 0 to 1 (1 = that speaker only).</summary>
    public const float PanWidth = 0.8f;

    /// <summary>Where the listener is (the camera), in scene units; set by the window every frame.</summary>
    public Vector3 Listener { get; set; }

    /// <summary>The listener's right, a unit vector; set by the window every frame.</summary>
    public Vector3 ListenerRight { get; set; } = Vector3.UnitX;

    /// <inheritdoc />
    public bool SoundOn
    {
        get => _soundOn;
        set
        {
            _soundOn = value;
            lock (_lock) _mixer.SoundOn = value;
        }
    }

    /// <inheritdoc />
    public bool MusicOn
    {
        get => _musicOn;
        set
        {
            _musicOn = value;
            lock (_lock) _mixer.MusicOn = value;
        }
    }

    /// <summary>While set nothing is heard and everything holds (the pause screen, an advert).</summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            _paused = value;
            lock (_lock) _mixer.Paused = value;
        }
    }

    /// <summary>Whether the sounds are rendered and in the mixer.</summary>
    public bool Loaded
    {
        get
        {
            lock (_lock) return _mixer.Loaded;
        }
    }

    /// <summary>Renders every effect, the water and both tunes, and hands them to the mixer (a few hundred milliseconds; any thread).</summary>
    public void Load()
    {
        var sounds = _render();
        lock (_lock) _mixer.Load(sounds.Effects, sounds.Tunes, sounds.Water);
    }

    /// <summary>
    /// <see cref="Load"/> for the start of the game, on a thread of its own: if making the sounds fails, the output
    /// stays silent, the game goes on and <paramref name="log"/> gets one warning. Returns whether the sounds loaded.
    /// </summary>
    public bool TryLoad(ILog log)
    {
        try
        {
            Load();
            return true;
        }
        catch (Exception e)
        {
            // Whatever went wrong in the synthesiser, silence is better than a game that stops.
            log.Warning($"the game's sounds could not be made ({e.GetType().Name}: {e.Message}): the game runs without sound");
            return false;
        }
    }

    /// <inheritdoc />
    public void Play(SoundEvent sound)
    {
        lock (_lock) _mixer.Start(sound, SoundBank.Level(sound));
    }

    /// <inheritdoc />
    public void PlayAt(SoundEvent sound, Vector3 position)
    {
        Vector3 offset = position - Listener;
        float distance = offset.Length();
        float gain = DistanceGain(distance);
        if (gain < InaudibleGain) return;
        float pan = distance > 1e-3f ? PanWidth * Vector3.Dot(offset, ListenerRight) / distance : 0f;
        lock (_lock) _mixer.Start(sound, gain * SoundBank.Level(sound), pan);
    }

    /// <summary>Loudness of an effect <paramref name="distance"/> metres from the listener, 0 to 1.</summary>
    public static float DistanceGain(float distance) => distance <= FullLoudnessDistance ? 1f : FullLoudnessDistance / distance;

    /// <inheritdoc />
    public void SetWater(float speed, bool airborne)
    {
        float share = Math.Clamp(speed / WaterFullSpeed, 0f, 1f);
        float gain = WaterLevel * MathF.Sqrt(share) * (airborne ? WaterAirborneShare : 1f);
        // Faster water roars higher: 0.8 of the recorded pitch standing, 1.3 at one and a half times full speed.
        float rate = 0.8f + 0.5f * Math.Clamp(speed / (1.5f * WaterFullSpeed), 0f, 1f);
        lock (_lock) _mixer.SetWater(gain, rate);
    }

    /// <inheritdoc />
    public void PlayMusic(MusicTrack track)
    {
        lock (_lock) _mixer.SetMusic(track);
    }

    /// <summary>The device's request for the next frames, left and right samples in turn (its own thread).</summary>
    public void Render(Span<float> output)
    {
        // A few milliseconds of sound at a time, so that a call from the game never waits long for the lock.
        const int chunk = 512;
        for (int at = 0; at < output.Length; at += chunk)
        {
            var part = output.Slice(at, Math.Min(chunk, output.Length - at));
            lock (_lock) _mixer.Mix(part);
        }
    }

    /// <summary>Effects sounding now (for tests).</summary>
    public int ActiveVoices
    {
        get
        {
            lock (_lock) return _mixer.ActiveVoices;
        }
    }
}
