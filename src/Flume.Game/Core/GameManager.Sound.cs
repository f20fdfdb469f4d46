using Flume.Engine;
using Flume.Engine.Services;

namespace Flume.Game.Core;

// The sound and music switches of the settings strip, kept in the progress store.
public sealed partial class GameManager
{
    /// <summary>Decoration shown while the effects are on.</summary>
    public GameObject soundLines = null!;

    /// <summary>Decoration shown while the music is on.</summary>
    public GameObject musicLines = null!;

    private IAudio Audio => World.Services.Audio;

    private static SoundEvent CountdownSound(int n) => n switch
    {
        3 => SoundEvent.CountdownThree,
        2 => SoundEvent.CountdownTwo,
        1 => SoundEvent.CountdownOne,
        _ => SoundEvent.CountdownGo,
    };

    /// <summary>Hands the stored switches to the sound output and shows them on the strip (start-up).</summary>
    public void ApplySoundSettings()
    {
        var settings = DataManager.GetSoundSettings();
        Audio.SoundOn = settings.soundOn;
        Audio.MusicOn = settings.musicOn;
        if (soundLines.Exists()) soundLines.SetActive(settings.soundOn);
        if (musicLines.Exists()) musicLines.SetActive(settings.musicOn);
    }

    /// <summary>The sound button: effects on or off, stored at once.</summary>
    public void ToggleSound()
    {
        var settings = DataManager.GetSoundSettings();
        settings.soundOn = !settings.soundOn;
        DataManager.SetSoundSettings(settings);
        ApplySoundSettings();
    }

    /// <summary>The music button: music on or off, stored at once.</summary>
    public void ToggleMusic()
    {
        var settings = DataManager.GetSoundSettings();
        settings.musicOn = !settings.musicOn;
        DataManager.SetSoundSettings(settings);
        ApplySoundSettings();
    }
}
