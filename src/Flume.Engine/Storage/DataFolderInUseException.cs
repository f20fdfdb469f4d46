namespace Flume.Engine.Storage;

/// <summary>Another running game holds the data folder's lock; the message names the folder.</summary>
public sealed class DataFolderInUseException : DataFolderException
{
    public DataFolderInUseException(string message, Exception inner) : base(message, inner) { }
}
