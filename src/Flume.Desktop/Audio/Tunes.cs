namespace Flume.Desktop.Audio;

/// <summary>
/// The game's two tunes, eight bars each: a laid-back island tune for the menu and a driving one for the race.
/// Melodies are written out; bass, chords and drums follow each bar's chord.
/// </summary>
internal static class Tunes
{
    private const int StepsPerBar = 16;

    // Triads as MIDI numbers (middle octave); the bass plays the first note two octaves down.
    private static readonly Dictionary<string, int[]> Chords = new()
    {
        ["C"] = [60, 64, 67],
        ["Am"] = [57, 60, 64],
        ["F"] = [53, 57, 60],
        ["G"] = [55, 59, 62],
        ["Em"] = [52, 55, 59],
    };

    /// <summary>The menu's tune: 100 beats per minute, a tropical lilt over C, Am, F and G.</summary>
    public static Tune Menu()
    {
        string[] chords = ["C", "Am", "F", "G", "C", "Am", "F", "G"];
        const string melody =
            "E5 - - . G5 - . E5 D5 - C5 - . . . . " +
            "C5 - - . E5 - . C5 A4 - - - . . . . " +
            "A4 - - . C5 - . F5 E5 - C5 - . . . . " +
            "D5 - - - . . B4 - D5 - G5 - - - . . " +
            "E5 - - . G5 - . E5 A5 - G5 - . E5 - . " +
            "C6 - - . A5 - . E5 G5 - - - . . . . " +
            "F5 - E5 - D5 - C5 - A4 - C5 - D5 - - - " +
            "B4 - - - D5 - - - G4 - - - . . . .";
        var tracks = new List<TuneTrack>
        {
            new(Instrument.Lead, TuneNotation.Parse(melody), 0.32f),
            new(Instrument.Bass, BassPart(chords, "x . . . . . o . x . . . o . . .", fifthOn: 6), 0.5f),
            new(Instrument.Pluck, ChordPart(chords, "x . . x . . x . . . x . . . . ."), 0.2f),
            new(Instrument.Kick, Drum(chords.Length, "x . . . . . . . x . o . . . . ."), 0.55f),
            new(Instrument.Snare, Drum(chords.Length, ". . . . o . . . . . . . o . . ."), 0.3f),
            new(Instrument.Hat, Drum(chords.Length, ". . o . . . o . . . o . . . o ."), 0.3f),
            // Bells answer the melody at the end of each half.
            new(Instrument.Bell, [Bell(3, 12, "G5"), Bell(3, 14, "C6"), Bell(7, 12, "D6"), Bell(7, 14, "G6")], 0.14f),
        };
        return new Tune(100f, chords.Length * StepsPerBar, tracks);
    }

    /// <summary>The race's tune: 140 beats per minute, four on the floor over Am, F, C and G.</summary>
    public static Tune Race()
    {
        string[] chords = ["Am", "F", "C", "G", "Am", "F", "C", "G"];
        const string melody =
            "A4 . C5 . E5 . A5 . G5 . E5 . C5 . E5 . " +
            "F5 . A5 . F5 . C5 . A4 . C5 . F5 - - . " +
            "E5 . G5 . C6 . G5 . E5 . G5 . C5 . D5 . " +
            "D5 - - . B4 . D5 . G5 - - - A5 - B5 - " +
            "C6 - - . B5 . A5 . E5 - - . A5 . C6 . " +
            "A5 - - . G5 . F5 . C5 - - . F5 . A5 . " +
            "G5 - - . E5 . G5 . C6 - B5 - G5 - E5 - " +
            "D5 - - - G5 - - - B5 - - - D6 - - -";
        var tracks = new List<TuneTrack>
        {
            new(Instrument.Lead, TuneNotation.Parse(melody), 0.3f),
            new(Instrument.Bass, BassPart(chords, "x . o . x . o . x . o . x . o .", fifthOn: -1, octaveJump: true), 0.5f),
            new(Instrument.Pluck, ChordPart(chords, ". . x . . . x . . . x . . . x ."), 0.16f),
            new(Instrument.Kick, Drum(chords.Length, "x . . . x . . . x . . . x . . ."), 0.6f),
            new(Instrument.Snare, Drum(chords.Length, ". . . . x . . . . . . . x . . o"), 0.4f),
            new(Instrument.Hat, Drum(chords.Length, "o . x . o . x . o . x . o . x x"), 0.3f),
        };
        return new Tune(140f, chords.Length * StepsPerBar, tracks);
    }

    // One bar's rhythm repeated over every chord: "x" plays the root, "o" a softer root (an octave up when asked);
    // the step `fifthOn` plays the fifth instead.
    private static List<TuneNote> BassPart(string[] chords, string rhythm, int fifthOn, bool octaveJump = false)
    {
        var notes = new List<TuneNote>();
        var hits = TuneNotation.Parse(rhythm);
        for (int bar = 0; bar < chords.Length; bar++)
        {
            int root = Chords[chords[bar]][0] - 24;
            foreach (var hit in hits)
            {
                bool soft = hit.Velocity < 1f;
                float midi = hit.Step == fifthOn ? root + 7 : soft && octaveJump ? root + 12 : root;
                int length = NextHit(hits, hit.Step) - hit.Step;
                notes.Add(new TuneNote(bar * StepsPerBar + hit.Step, Math.Max(1, length - 1), midi, soft ? 0.8f : 1f));
            }
        }
        return notes;
    }

    // Each hit of the bar's rhythm strikes the whole chord.
    private static List<TuneNote> ChordPart(string[] chords, string rhythm)
    {
        var notes = new List<TuneNote>();
        var hits = TuneNotation.Parse(rhythm);
        for (int bar = 0; bar < chords.Length; bar++)
            foreach (var hit in hits)
                foreach (int midi in Chords[chords[bar]])
                    notes.Add(new TuneNote(bar * StepsPerBar + hit.Step, 2, midi, hit.Velocity));
        return notes;
    }

    private static List<TuneNote> Drum(int bars, string rhythm)
    {
        var notes = new List<TuneNote>();
        for (int bar = 0; bar < bars; bar++) notes.AddRange(TuneNotation.Parse(rhythm, bar * StepsPerBar));
        return notes;
    }

    private static TuneNote Bell(int bar, int step, string note) => new(bar * StepsPerBar + step, 1, TuneNotation.Midi(note), 1f);

    private static int NextHit(List<TuneNote> hits, int step)
    {
        foreach (var h in hits)
            if (h.Step > step) return h.Step;
        return StepsPerBar;
    }
}
