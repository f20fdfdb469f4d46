using System.Globalization;

namespace Flume.Game.Race;

/// <summary>
/// Writes a 0-based standing as the English ordinal players read: 0 → "1st", 1 → "2nd", 2 → "3rd", 3 → "4th",
/// 10 → "11th", 11 → "12th", 12 → "13th", 20 → "21st", 21 → "22nd".
/// </summary>
public static class RacePlaces
{
    // The texts of every place a race can have, built once so a standings change allocates nothing.
    private static readonly string[] Cached = Build(64);

    /// <summary>The ordinal suffix of a 0-based place: "st", "nd", "rd" after 1, 2, 3 (but not 11, 12, 13), else "th".</summary>
    public static string Suffix(int place)
    {
        int n = place + 1;
        int lastTwo = Math.Abs(n % 100);
        if (lastTwo is >= 11 and <= 13) return "th";
        return Math.Abs(n % 10) switch
        {
            1 => "st",
            2 => "nd",
            3 => "rd",
            _ => "th",
        };
    }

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
