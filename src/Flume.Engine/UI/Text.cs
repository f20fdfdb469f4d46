namespace Flume.Engine.UI;

/// <summary>A text label drawn in the object's rectangle. It takes no pointer events unless asked.</summary>
public sealed class Text : Graphic
{
    private string _content = "";

    /// <summary>The text shown; '\n' starts a new line. Null is stored as empty.</summary>
    public string Content
    {
        get => _content;
        set => _content = value ?? "";
    }

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize { get; set; } = 40f;

    /// <summary>Where the text sits in its rectangle.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Draw with the bold face.</summary>
    public bool Bold { get; set; }

    public override string ToString() => _content;
}
