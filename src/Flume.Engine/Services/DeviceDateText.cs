using System.Globalization;

namespace Flume.Engine.Services;

/// <summary>
/// The stored text form of a local date and time: invariant, sortable, to the tick, without a zone,
/// so a stamp reads back exactly as written whatever the machine's culture or zone.
/// </summary>
public static class DeviceDateText
{
    /// <summary>The format, e.g. 2024-03-05T14:07:09.1234567.</summary>
    public const string Pattern = "yyyy'-'MM'-'dd'T'HH':'mm':'ss'.'fffffff";

    /// <summary>Writes <paramref name="value"/> in the stored form.</summary>
    public static string Format(DateTime value) => value.ToString(Pattern, CultureInfo.InvariantCulture);

    /// <summary>Reads a text written by <see cref="Format"/>; false for anything else.</summary>
    public static bool TryParse(string? text, out DateTime value) =>
        DateTime.TryParseExact(text, Pattern, CultureInfo.InvariantCulture, DateTimeStyles.None, out value);
}
