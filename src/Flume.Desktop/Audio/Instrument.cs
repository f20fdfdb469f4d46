namespace Flume.Desktop.Audio;

/// <summary>The voices of the sequencer's band.</summary>
internal enum Instrument
{
    /// <summary>A bright square-and-saw lead with a late vibrato.</summary>
    Lead,

    /// <summary>A round triangle bass with a sine an octave below.</summary>
    Bass,

    /// <summary>A short plucked saw, softened (chord stabs).</summary>
    Pluck,

    /// <summary>A soft bell (accents).</summary>
    Bell,

    /// <summary>A kick drum.</summary>
    Kick,

    /// <summary>A snare drum.</summary>
    Snare,

    /// <summary>A closed hi-hat.</summary>
    Hat,
}
