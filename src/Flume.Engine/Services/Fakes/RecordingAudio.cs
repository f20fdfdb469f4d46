using System.Numerics;

namespace Flume.Engine.Services.Fakes;

/// <summary>
/// Records every effect raised and every tune picked, in order, with the sound and music switches as they were
/// at the call; keeps the last water setting.
/// </summary>
public sealed class RecordingAudio : IAudio
{
    private readonly List<PlayedSound> _played = new();
    private readonly List<MusicTrack> _music = new();

    /// <summary>One effect raised: which, where (null for a non-positional one) and whether effects were on.</summary>
    public readonly record struct PlayedSound(SoundEvent Sound, Vector3? Position, bool SoundOn);

    /// <inheritdoc />
    public bool SoundOn { get; set; } = true;

    /// <inheritdoc />
    public bool MusicOn { get; set; } = true;

    /// <summary>Every effect raised so far, in order.</summary>
    public IReadOnlyList<PlayedSound> Played => _played;

    /// <summary>Every tune picked so far, in order (repeats included).</summary>
    public IReadOnlyList<MusicTrack> Music => _music;

    /// <summary>Speed of the last water setting, units per second.</summary>
    public float WaterSpeed { get; private set; }

    /// <summary>Whether the player flew at the last water setting.</summary>
    public bool WaterAirborne { get; private set; }

    /// <summary>The effects raised so far, in order.</summary>
    public IEnumerable<SoundEvent> Sounds => _played.Select(p => p.Sound);

    /// <inheritdoc />
    public void Play(SoundEvent sound) => _played.Add(new PlayedSound(sound, null, SoundOn));

    /// <inheritdoc />
    public void PlayAt(SoundEvent sound, Vector3 position) => _played.Add(new PlayedSound(sound, position, SoundOn));

    /// <inheritdoc />
    public void SetWater(float speed, bool airborne)
    {
        WaterSpeed = speed;
        WaterAirborne = airborne;
    }

    /// <inheritdoc />
    public void PlayMusic(MusicTrack track) => _music.Add(track);

    /// <summary>Forgets the effects and tunes recorded so far.</summary>
    public void Clear()
    {
        _played.Clear();
        _music.Clear();
    }
}
