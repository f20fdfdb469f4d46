namespace Flume.Engine.Storage;

/// <summary>
/// Makes sure a folder can hold the player's progress before anything is read from it or written to it:
/// it exists (created when missing), it is a folder, files can be made in it, and a progress store already
/// there is a file that can be written. Every failure is one <see cref="DataFolderException"/> line.
/// </summary>
public static class DataFolder
{
    private const string ProbeName = ".flume-write-check";

    /// <summary>
    /// The full path of <paramref name="path"/> once it is ready for use; throws <see cref="DataFolderException"/>
    /// naming the path and the problem when it is not. <paramref name="path"/> must not be empty.
    /// </summary>
    public static string Prepare(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or IOException or NotSupportedException)
        {
            throw new DataFolderException($"data folder '{path}' is not a usable path: {e.Message}", e);
        }

        if (File.Exists(full))
            throw new DataFolderException($"data folder {full} is not a folder");
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string reason = FileOnTheWay(full) is string file ? $"{file} is a file, not a folder" : Reason(e);
            throw new DataFolderException($"cannot create the data folder {full}: {reason}", e);
        }

        string probe = Path.Combine(full, ProbeName);
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"data folder {full} is not writable: {Reason(e)}", e);
        }

        string store = Path.Combine(full, SqliteKeyValueStore.FileName);
        if (Directory.Exists(store))
            throw new DataFolderException($"progress store {store} is a folder, not a file");
        if (File.Exists(store))
        {
            try
            {
                using (new FileStream(store, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite)) { }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new DataFolderException($"progress store {store} cannot be written: {Reason(e)}", e);
            }
        }
        return full;
    }

    /// <summary>Why a file operation failed, in a few words, without the path (the caller's message names it).</summary>
    public static string Reason(Exception e) => e switch
    {
        UnauthorizedAccessException => "permission denied",
        PathTooLongException => "the name is too long",
        DirectoryNotFoundException => "a folder on its path does not exist",
        FileNotFoundException => "the file system refused it",
        _ => e.Message,
    };

    // The nearest existing parent when it is a file rather than a folder.
    private static string? FileOnTheWay(string full)
    {
        for (string? parent = Path.GetDirectoryName(full); !string.IsNullOrEmpty(parent); parent = Path.GetDirectoryName(parent))
        {
            if (Directory.Exists(parent)) return null;
            if (File.Exists(parent)) return parent;
        }
        return null;
    }
}
