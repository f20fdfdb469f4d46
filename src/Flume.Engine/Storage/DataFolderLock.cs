namespace Flume.Engine.Storage;

/// <summary>
/// An exclusive operating-system lock on a data folder, held while a game runs on it, so that two games
/// never write over each other's progress. The lock goes with the process, so a killed game leaves none.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name inside the data folder.</summary>
    public const string FileName = "flume.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>
    /// Takes the lock of <paramref name="folder"/> (which must exist); throws <see cref="DataFolderInUseException"/>
    /// when another game holds it and <see cref="DataFolderException"/> when the lock file cannot be made.
    /// </summary>
    public static DataFolderLock Acquire(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        string path = Path.Combine(folder, FileName);
        try
        {
            // FileShare.None is an exclusive advisory lock (flock) on Unix and a sharing lock on Windows.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (File.Exists(path) && e is not PathTooLongException and not DirectoryNotFoundException)
        {
            throw new DataFolderInUseException($"data folder {folder} is in use by another running flume", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"cannot lock the data folder {folder}: {DataFolder.Reason(e)}", e);
        }
    }

    /// <summary>Releases the lock.</summary>
    public void Dispose() => _file.Dispose();
}
