using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Flume.Engine.Services;
using Raylib_cs;

namespace Flume.Desktop.Audio;

/// <summary>
/// The sound card, through Raylib's audio: one stereo float stream whose frames the mixer writes from the device's
/// own thread. Without a device the game gets <see cref="SilentAudio"/> and one warning line.
/// </summary>
internal sealed unsafe class AudioDevice : IDisposable
{
    // Frames the stream asks for at a time: about 23 ms at 44.1 kHz, short enough to keep effects on the beat.
    private const int BufferFrames = 1024;

    // The device's thread reaches the game's output through this: there is one audio device per process.
    private static SynthAudio? s_output;

    private AudioStream _stream;

    private AudioDevice(AudioStream stream) => _stream = stream;

    /// <summary>
    /// Opens the default device and starts the stream: the synthesised output and the open device, or, with no
    /// device, the silent output, a null device and one warning in <paramref name="log"/>.
    /// </summary>
    public static IAudio Open(ILog log, out AudioDevice? device)
    {
        device = null;
        nint setAlsaHandler = QuietAlsa();
        Raylib.InitAudioDevice();
        // ALSA's later messages (a device that fails while playing) go to stderr as usual: no call into our code
        // can then come after the runtime has shut down.
        if (setAlsaHandler != 0) SetAlsaHandler(setAlsaHandler, null);
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Warning("no audio device: the game runs without sound");
            return new SilentAudio();
        }
        var output = new SynthAudio();
        // Rendering every sound takes a few hundred milliseconds: the window opens meanwhile, in silence.
        Task.Run(() => output.TryLoad(log));
        s_output = output;
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        var stream = Raylib.LoadAudioStream(SoundBuilder.SampleRate, 32, 2);
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        device = new AudioDevice(stream);
        return output;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var samples = new Span<float>(buffer, 2 * (int)frames);
        if (s_output != null) s_output.Render(samples);
        else samples.Clear();
    }

    // ALSA prints every failed probe of a missing card straight to stderr; while the device is opened its
    // messages go nowhere instead, so a machine without sound says so in our one line. Returns ALSA's
    // snd_lib_error_set_handler, or 0 without ALSA.
    private static nint QuietAlsa()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out nint alsa)) return 0;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out nint setHandler)) return 0;
        SetAlsaHandler(setHandler, &IgnoreAlsaError);
        return setHandler;
    }

    // A null handler puts ALSA's own (printing to stderr) back.
    private static void SetAlsaHandler(nint setHandler, delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler) =>
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler)(handler);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsaError(nint file, int line, nint function, int error, nint format) { }

    /// <summary>Stops the stream and closes the device.</summary>
    public void Dispose()
    {
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
        s_output = null;
    }
}
