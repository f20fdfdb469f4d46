using Flume.Engine.UI;

namespace Flume.Engine.Tests.UI;

public sealed class OneLineTextTests
{
    [Theory]
    [InlineData("Ann Lee", "Ann Lee")]
    [InlineData(" Bob ", " Bob ")]              // spaces the player typed stay
    [InlineData("Ann\r\nLee", "Ann Lee")]        // a run of breaks is one space
    [InlineData("\nBob\t", "Bob")]               // none at either end
    [InlineData("A\u0000B\u0007C\u007F", "A B C")]
    [InlineData("Zoe\u2028Max\u2029", "Zoe Max")] // Unicode line and paragraph separators
    [InlineData("\u0085\r", "")]
    [InlineData("Max@Home 🏄", "Max@Home 🏄")]
    public void Line_breaks_and_control_characters_become_single_spaces(string text, string expected)
    {
        string clean = OneLineText.Clean(text);
        Assert.Equal(expected, clean);
        Assert.DoesNotContain(clean, OneLineText.IsBreaking);
        if (text == expected) Assert.Same(text, clean);
    }
}
