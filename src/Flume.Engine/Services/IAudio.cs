using System.Numerics;

namespace Flume.Engine.Services;

/// <summary>
/// Sound output. The game raises effects, sets the water under the player and picks the tune; the host makes
/// the sound (or none). Every call is cheap and allocates nothing, so it may be made in any frame or physics step.
/// </summary>
public interface IAudio
{
    /// <summary>Whether effects (and the water) are heard; off silences them at once.</summary>
    bool SoundOn { get; set; }

    /// <summary>Whether the music is heard; off silences it at once.</summary>
    bool MusicOn { get; set; }

    /// <summary>Plays an effect at full loudness (the player's own, the interface's).</summary>
    void Play(SoundEvent sound);

    /// <summary>Plays an effect made at a scene position; it is quieter the farther it is from the listener.</summary>
    void PlayAt(SoundEvent sound, Vector3 position);

    /// <summary>
    /// The water under the player, set every frame: <paramref name="speed"/> in units per second along the track
    /// (0 for none: the player stands or is out of the race); <paramref name="airborne"/> while the player flies.
    /// </summary>
    void SetWater(float speed, bool airborne);

    /// <summary>Switches to a tune (from its start), or keeps playing it when it is the one already playing.</summary>
    void PlayMusic(MusicTrack track);
}
