namespace Flume.Desktop.Audio;

/// <summary>
/// Reads a part written one token per sixteenth step, tokens separated by spaces: a note name with its octave
/// ("C5", "F#4", "Bb3") starts a note, "-" holds the previous one a step longer, "." is a rest; for drums "x" is a
/// hit and "o" a soft one.
/// </summary>
internal static class TuneNotation
{
    private static readonly int[] Semitones = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G

    /// <summary>The notes of <paramref name="part"/>, starting at step <paramref name="offset"/>; drum hits get <paramref name="drumMidi"/>.</summary>
    public static List<TuneNote> Parse(string part, int offset = 0, float drumMidi = 60f)
    {
        var notes = new List<TuneNote>();
        string[] tokens = part.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        for (int step = 0; step < tokens.Length; step++)
        {
            string token = tokens[step];
            if (token == ".") continue;
            if (token == "-")
            {
                if (notes.Count == 0) throw new FormatException($"step {step}: '-' holds no note");
                var last = notes[^1];
                notes[^1] = last with { Steps = last.Steps + 1 };
                continue;
            }
            if (token is "x" or "o")
            {
                notes.Add(new TuneNote(offset + step, 1, drumMidi, token == "x" ? 1f : 0.5f));
                continue;
            }
            notes.Add(new TuneNote(offset + step, 1, Midi(token), 1f));
        }
        return notes;
    }

    /// <summary>The MIDI number of a note name with its octave: "C4" = 60, "A4" = 69.</summary>
    public static int Midi(string name)
    {
        if (name.Length < 2 || name[0] < 'A' || name[0] > 'G') throw new FormatException($"'{name}' is not a note");
        int semitone = Semitones[name[0] - 'A'];
        int i = 1;
        if (name[i] == '#') { semitone++; i++; }
        else if (name[i] == 'b') { semitone--; i++; }
        if (!int.TryParse(name.AsSpan(i), out int octave)) throw new FormatException($"'{name}' has no octave");
        return 12 * (octave + 1) + semitone;
    }
}
