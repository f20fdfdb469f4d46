namespace Flume.Desktop.Audio;

/// <summary>One note of a tune: its first sixteenth step, its length in steps, its MIDI pitch and its velocity (0 to 1).</summary>
internal readonly record struct TuneNote(int Step, int Steps, float Midi, float Velocity);

/// <summary>One instrument's part of a tune and how loud it sits in the band.</summary>
internal sealed record TuneTrack(Instrument Instrument, IReadOnlyList<TuneNote> Notes, float Gain);

/// <summary>A looping tune: its tempo in beats per minute, its length in sixteenth steps and its parts.</summary>
internal sealed record Tune(float Bpm, int Steps, IReadOnlyList<TuneTrack> Tracks)
{
    /// <summary>Seconds of one sixteenth step.</summary>
    public float StepSeconds => 15f / Bpm;
}
