using System.Numerics;

namespace Flume.Engine.Services;

/// <summary>Sound output that makes no sound: the headless host's, and a window's without an audio device.</summary>
public sealed class SilentAudio : IAudio
{
    /// <inheritdoc />
    public bool SoundOn { get; set; } = true;

    /// <inheritdoc />
    public bool MusicOn { get; set; } = true;

    /// <inheritdoc />
    public void Play(SoundEvent sound) { }

    /// <inheritdoc />
    public void PlayAt(SoundEvent sound, Vector3 position) { }

    /// <inheritdoc />
    public void SetWater(float speed, bool airborne) { }

    /// <inheritdoc />
    public void PlayMusic(MusicTrack track) { }
}
