namespace Flume.Engine.Storage;

/// <summary>
/// The folder that holds the player's progress cannot be used: its message is one line that names the path
/// and what is wrong with it, fit to be shown to the player as it stands.
/// </summary>
public class DataFolderException : IOException
{
    /// <summary>A folder problem told by <paramref name="message"/>, one line naming the path.</summary>
    public DataFolderException(string message) : base(message) { }

    /// <summary>A folder problem told by <paramref name="message"/>, caused by <paramref name="inner"/>.</summary>
    public DataFolderException(string message, Exception inner) : base(message, inner) { }
}
