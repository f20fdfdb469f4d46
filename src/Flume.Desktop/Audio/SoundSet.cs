using Flume.Engine.Services;

namespace Flume.Desktop.Audio;

/// <summary>Every sound of the game, rendered: the effects by <see cref="SoundEvent"/>, the tunes by <see cref="MusicTrack"/> and the water loop.</summary>
internal sealed record SoundSet(float[]?[] Effects, float[]?[] Tunes, float[] Water)
{
    /// <summary>Renders the whole set (a few hundred milliseconds; any thread).</summary>
    public static SoundSet Render()
    {
        var effects = SoundBank.RenderEffects();
        var tunes = new float[]?[Enum.GetValues<MusicTrack>().Length];
        tunes[(int)MusicTrack.Menu] = Sequencer.Render(Audio.Tunes.Menu());
        tunes[(int)MusicTrack.Race] = Sequencer.Render(Audio.Tunes.Race());
        return new SoundSet(effects, tunes, SoundBank.RenderWater());
    }
}
