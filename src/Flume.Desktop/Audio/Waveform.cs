namespace Flume.Desktop.Audio;

/// <summary>The shapes an oscillator of the synthesiser can make.</summary>
internal enum Waveform
{
    Sine,
    Triangle,
    Square,
    Saw,
}
