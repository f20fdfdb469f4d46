using System.Globalization;
using System.Text;

namespace Flume.Engine.Storage;

/// <summary>
/// What a store holds under a key, of whichever kind and exactly as stored: an integer as its decimal digits
/// (which may lie outside int range in a hand-edited file), a text as its UTF-8 bytes (which may not be valid
/// UTF-8). Lets a reader tell a value of the wrong kind or out of range from an absent one, and keep it aside.
/// </summary>
public readonly struct StoredValue
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>A value of <paramref name="kind"/> whose stored form is <paramref name="raw"/>.</summary>
    public StoredValue(StoredKind kind, byte[] raw)
    {
        Kind = kind;
        Raw = raw ?? [];
    }

    /// <summary>Nothing stored.</summary>
    public static StoredValue None => new(StoredKind.None, []);

    /// <summary>The kind stored.</summary>
    public StoredKind Kind { get; }

    /// <summary>The stored form: UTF-8 of the text, or the integer's decimal digits; empty when nothing is stored.</summary>
    public byte[] Raw { get; }

    /// <summary>The stored form as a text, invalid UTF-8 replaced by U+FFFD.</summary>
    public string Text => Encoding.UTF8.GetString(Raw);

    /// <summary>The stored form as a text when it is valid UTF-8.</summary>
    public bool TryGetText(out string text)
    {
        try
        {
            text = StrictUtf8.GetString(Raw);
            return true;
        }
        catch (DecoderFallbackException)
        {
            text = "";
            return false;
        }
    }

    /// <summary>
    /// The value as a whole number within int range, of either kind: a text that holds just a number counts
    /// (surrounding blanks allowed), anything else does not.
    /// </summary>
    public bool TryGetInt(out int value)
    {
        value = 0;
        return Kind != StoredKind.None && TryGetText(out string text)
            && int.TryParse(text.AsSpan().Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }
}
