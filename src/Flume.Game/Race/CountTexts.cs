using System.Globalization;

namespace Flume.Game.Race;

/// <summary>
/// A prefix followed by a count as a decimal integer ("+12", "x3"). The texts of the counts a race shows are built
/// once, so a pop-up during the race allocates nothing; other counts are composed when asked.
/// </summary>
public sealed class CountTexts
{
    private readonly string _prefix;
    private readonly string[] _cached;

    /// <summary>Builds the texts of the counts 0 to <paramref name="cached"/> − 1.</summary>
    public CountTexts(string prefix, int cached = 128)
    {
        _prefix = prefix;
        _cached = new string[cached];
        for (int i = 0; i < cached; i++) _cached[i] = Compose(i);
    }

    /// <summary>The prefix and <paramref name="count"/>.</summary>
    public string Text(int count) => (uint)count < (uint)_cached.Length ? _cached[count] : Compose(count);

    private string Compose(int count) => _prefix + count.ToString(CultureInfo.InvariantCulture);
}
