using Flume.Engine.Services;

namespace Flume.Desktop.Audio;

/// <summary>
/// Mixes the effects that are playing (each placed between the left and right speaker), the water loop and the
/// tune into interleaved stereo frames (left, right) at <see cref="SoundBuilder.SampleRate"/>. The music is ducked
/// while effects sound; the sound and music switches
/// fade their part out (and back in) over a few milliseconds, so nothing clicks; the output stays within [-1, 1].
/// Not thread-safe: its owner serialises the calls. Nothing here allocates once the buffers are loaded.
/// </summary>
internal sealed class Mixer
{
    /// <summary>Effects that can sound at once; a new one replaces the quietest when all are busy.</summary>
    public const int MaxVoices = 24;

    /// <summary>Loudness of the tune before ducking.</summary>
    public const float MusicLevel = 0.4f;

    /// <summary>Share of the tune's loudness taken away while effects are loud.</summary>
    public const float DuckDepth = 0.6f;

    /// <summary>The same effect started again within this many seconds only makes the one already started louder.</summary>
    public const float RepeatSeconds = 0.04f;

    private const float GateSeconds = 0.01f;
    private const float MusicFadeSeconds = 0.25f;
    private const float WaterSmoothSeconds = 0.08f;
    private const float DuckReleaseSeconds = 0.35f;

    private struct Voice
    {
        public float[]? Data;
        public double Position;
        public float Rate;
        public float Gain;
        public float Pan;
        public int Sound;
        public long StartFrame;
    }

    private readonly Voice[] _voices = new Voice[MaxVoices];
    private float[]?[] _effects = new float[Enum.GetValues<SoundEvent>().Length][];
    private float[]?[] _tunes = new float[Enum.GetValues<MusicTrack>().Length][];
    private float[]? _water;
    private long _frame;

    private double _waterPosition;
    private float _waterGain, _waterGainTarget, _waterRate = 1f, _waterRateTarget = 1f;

    private MusicTrack _track, _wanted;
    private int _musicPosition;
    private float _musicFade;

    private float _soundGate = 1f, _musicGate = 1f, _duck;

    /// <summary>Effects and water are heard.</summary>
    public bool SoundOn { get; set; } = true;

    /// <summary>The tune is heard.</summary>
    public bool MusicOn { get; set; } = true;

    /// <summary>While set the output is silent and everything holds its place.</summary>
    public bool Paused { get; set; }

    /// <summary>Whether the buffers are in (before that every call is accepted and nothing sounds).</summary>
    public bool Loaded { get; private set; }

    /// <summary>Effects sounding now.</summary>
    public int ActiveVoices
    {
        get
        {
            int n = 0;
            foreach (var v in _voices) if (v.Data != null) n++;
            return n;
        }
    }

    /// <summary>The tune playing or fading in (None while fading out to silence).</summary>
    public MusicTrack Track => _wanted;

    /// <summary>Hands over the rendered sounds: effects by <see cref="SoundEvent"/>, tunes by <see cref="MusicTrack"/>, and the water loop.</summary>
    public void Load(float[]?[] effects, float[]?[] tunes, float[] water)
    {
        _effects = effects;
        _tunes = tunes;
        _water = water;
        Loaded = true;
    }

    /// <summary>
    /// Starts an effect at <paramref name="gain"/> (0 to 1), placed at <paramref name="pan"/> (-1 left, 0 centre,
    /// 1 right), played at <paramref name="rate"/> (1 = as made).
    /// </summary>
    public void Start(SoundEvent sound, float gain, float pan = 0f, float rate = 1f)
    {
        if (!SoundOn || gain <= 0f) return;
        float[]? data = (uint)sound < (uint)_effects.Length ? _effects[(int)sound] : null;
        if (data == null) return;
        pan = Math.Clamp(pan, -1f, 1f);
        long repeat = (long)(RepeatSeconds * SoundBuilder.SampleRate);
        int free = -1, quietest = -1;
        float quietestGain = float.MaxValue;
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.Data == null)
            {
                if (free < 0) free = i;
                continue;
            }
            // A crowd bumping in one step is one bump, as loud as the nearest.
            if (v.Sound == (int)sound && _frame - v.StartFrame < repeat)
            {
                if (gain > v.Gain)
                {
                    v.Gain = gain;
                    v.Pan = pan;
                }
                return;
            }
            if (v.Gain < quietestGain)
            {
                quietest = i;
                quietestGain = v.Gain;
            }
        }
        int slot = free >= 0 ? free : quietestGain < gain ? quietest : -1;
        if (slot < 0) return;
        _voices[slot] = new Voice { Data = data, Position = 0, Rate = rate, Gain = gain, Pan = pan, Sound = (int)sound, StartFrame = _frame };
    }

    /// <summary>Sets the water loop's loudness (0 to 1) and playback rate; both glide to the new values.</summary>
    public void SetWater(float gain, float rate)
    {
        _waterGainTarget = gain;
        _waterRateTarget = rate;
    }

    /// <summary>Fades the tune playing out and the new one in from its start; the one already playing goes on.</summary>
    public void SetMusic(MusicTrack track) => _wanted = track;

    /// <summary>Fills <paramref name="output"/> with the next frames, left and right samples in turn (an even length).</summary>
    public void Mix(Span<float> output)
    {
        if (Paused || !Loaded)
        {
            output.Clear();
            return;
        }
        const float rate = SoundBuilder.SampleRate;
        float gateStep = 1f / (GateSeconds * rate);
        float fadeStep = 1f / (MusicFadeSeconds * rate);
        float waterK = 1f / (WaterSmoothSeconds * rate);
        float duckRelease = MathF.Exp(-1f / (DuckReleaseSeconds * rate));
        float[]? music = _tunes[(int)_track];
        for (int n = 0; n + 1 < output.Length; n += 2)
        {
            _soundGate = Toward(_soundGate, SoundOn ? 1f : 0f, gateStep);
            _musicGate = Toward(_musicGate, MusicOn ? 1f : 0f, gateStep);

            float left = 0f, right = 0f;
            for (int i = 0; i < _voices.Length; i++)
            {
                ref var v = ref _voices[i];
                if (v.Data == null) continue;
                int at = (int)v.Position;
                if (at >= v.Data.Length - 1)
                {
                    v.Data = null;
                    continue;
                }
                float frac = (float)(v.Position - at);
                float sample = v.Gain * (v.Data[at] + (v.Data[at + 1] - v.Data[at]) * frac);
                // Linear panning with the centre at full level on both sides: a sound at one side is 1 there, 0 at the other.
                left += sample * MathF.Min(1f, 1f - v.Pan);
                right += sample * MathF.Min(1f, 1f + v.Pan);
                v.Position += v.Rate;
            }
            left *= _soundGate;
            right *= _soundGate;
            float level = MathF.Max(MathF.Abs(left), MathF.Abs(right));
            _duck = level > _duck ? level : _duck * duckRelease;

            float water = 0f;
            if (_water != null)
            {
                _waterGain += (_waterGainTarget - _waterGain) * waterK;
                _waterRate += (_waterRateTarget - _waterRate) * waterK;
                if (_waterGain > 1e-4f)
                {
                    int at = (int)_waterPosition;
                    float frac = (float)(_waterPosition - at);
                    int next = at + 1 == _water.Length ? 0 : at + 1;
                    water = _waterGain * (_water[at] + (_water[next] - _water[at]) * frac) * _soundGate;
                    _waterPosition += _waterRate;
                    if (_waterPosition >= _water.Length) _waterPosition -= _water.Length;
                }
            }

            // A new tune waits until the old one has faded out.
            if (_track != _wanted)
            {
                _musicFade -= fadeStep;
                if (_musicFade <= 0f || music == null)
                {
                    _musicFade = 0f;
                    _track = _wanted;
                    _musicPosition = 0;
                    music = _tunes[(int)_track];
                }
            }
            else if (_musicFade < 1f) _musicFade = MathF.Min(1f, _musicFade + fadeStep);
            float tune = 0f;
            if (music != null && _track != MusicTrack.None)
            {
                float duck = 1f - DuckDepth * MathF.Min(1f, _duck * 2.5f);
                tune = music[_musicPosition] * MusicLevel * duck * _musicFade * _musicGate;
                if (++_musicPosition >= music.Length) _musicPosition = 0;
            }

            output[n] = SoftClip(left + water + tune);
            output[n + 1] = SoftClip(right + water + tune);
            _frame++;
        }
        if (!SoundOn && _soundGate <= 0f) StopEffects();
    }

    private void StopEffects()
    {
        for (int i = 0; i < _voices.Length; i++) _voices[i].Data = null;
    }

    private static float Toward(float value, float target, float step) =>
        value < target ? MathF.Min(target, value + step) : MathF.Max(target, value - step);

    /// <summary>Passes quiet samples unchanged and bends loud ones smoothly so that the result stays inside (-1, 1).</summary>
    public static float SoftClip(float x)
    {
        const float knee = 0.75f;
        float a = MathF.Abs(x);
        if (a <= knee) return x;
        float bent = knee + (1f - knee) * MathF.Tanh((a - knee) / (1f - knee));
        return x < 0f ? -bent : bent;
    }
}
