namespace Flume.Engine.Storage;

/// <summary>Another running game holds the data folder's lock; the message names the folder.</summary>
public sealed class DataFolderInUseException : DataFolderException
{
    /// <summary>The folder named in <paramref name="message"/> is locked; <paramref name="inner"/> is the refused open.</summary>
    public DataFolderInUseException(string message, Exception inner) : base(message, inner) { }
}
