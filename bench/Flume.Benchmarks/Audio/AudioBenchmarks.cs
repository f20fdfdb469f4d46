using System.Numerics;
using BenchmarkDotNet.Attributes;
using Flume.Desktop.Audio;
using Flume.Engine.Services;

namespace Flume.Benchmarks.Audio;

/// <summary>
/// The sound output without a device. <see cref="RaiseEvents"/> is what a busy mid-race frame asks of it on the
/// game's thread (a handful of effects, the water); <see cref="MixBuffer"/> is one request of the device's
/// thread (1024 stereo frames, about 23 ms of sound) with the tune, the water and a crowd of effects sounding.
/// Neither may allocate.
/// </summary>
[MemoryDiagnoser]
public class AudioBenchmarks
{
    private readonly float[] _buffer = new float[2 * 1024];
    private readonly SoundEvent[] _all = Enum.GetValues<SoundEvent>();
    private SynthAudio _audio = null!;
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        _audio = new SynthAudio();
        _audio.Load();
        _audio.PlayMusic(MusicTrack.Race);
        _audio.SetWater(25f, false);
    }

    /// <summary>Eight effects raised (half of them placed in the scene) and the water set, as in one busy frame.</summary>
    [Benchmark]
    public void RaiseEvents()
    {
        int n = _n++;
        for (int i = 0; i < 4; i++)
        {
            _audio.Play(SoundEvent.CoinPickup);
            _audio.PlayAt(SoundEvent.Bump, new Vector3(i * 7f, 0f, n % 50));
        }
        _audio.SetWater(20f + n % 10, n % 3 == 0);
    }

    /// <summary>One request of 1024 stereo frames with the tune, the water and 16 effects sounding.</summary>
    [Benchmark]
    public float MixBuffer()
    {
        if (_audio.ActiveVoices < 16)
        {
            for (int i = 0; i < 16; i++) _audio.PlayAt(_all[i], new Vector3(0f, 0f, i));
        }
        _audio.Render(_buffer);
        return _buffer[^1];
    }
}
