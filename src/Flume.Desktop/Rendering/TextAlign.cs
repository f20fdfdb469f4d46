namespace Flume.Desktop.Rendering;

/// <summary>Where text sits in its box, across and down.</summary>
internal enum HAlign { Left, Center, Right }

/// <summary>Where text sits in its box, down.</summary>
internal enum VAlign { Top, Middle, Bottom }
