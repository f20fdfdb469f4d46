using System.Globalization;

namespace Flume.Game.Race;

/// <summary>Writes a 0-based standing as the place players read: 0 → "1st", 1 → "2nd", 2 → "3rd", every other → "th".</summary>
public static class RacePlaces
{
    // The texts of every place a race can have, built once so a standings change allocates nothing.
    private static readonly string[] Cached = Build(64);

    /// <summary>The suffix of a 0-based place: "st", "nd", "rd" for 0, 1, 2 and "th" for all others (so 11th, 21th).</summary>
    public static string Suffix(int place) => place switch
    {
        0 => "st",
        1 => "nd",
        2 => "rd",
        _ => "th",
    };

    /// <summary>The place text: (place + 1) as a decimal integer followed by <see cref="Suffix"/>.</summary>
    public static string Text(int place) =>
        (uint)place < (uint)Cached.Length ? Cached[place] : Compose(place);

    private static string Compose(int place) => (place + 1).ToString(CultureInfo.InvariantCulture) + Suffix(place);

    private static string[] Build(int count)
    {
        var texts = new string[count];
        for (int i = 0; i < count; i++) texts[i] = Compose(i);
        return texts;
    }
}
