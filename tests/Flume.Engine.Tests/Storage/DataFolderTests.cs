/*
 * Checks how a data folder is made ready and how it is reserved for one user at a time.
 * DataFolder.Prepare either returns a usable path or throws a DataFolderException with a one-line
 * message, and DataFolderLock.Acquire holds the folder until its result is disposed. Each test
 * works inside its own TempFolder, removed in Dispose.
 */
using Flume.Engine.Storage;

namespace Flume.Engine.Tests.Storage;

public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_missing_folder_is_created_and_its_full_path_returned()
    {
        string wanted = _folder.File("a/b/flume");
        Assert.Equal(wanted, DataFolder.Prepare(wanted));
        Assert.True(Directory.Exists(wanted));
        // Prepare may leave nothing of its own behind in the folder it made.
        Assert.Empty(Directory.GetFileSystemEntries(wanted));
    }

    [Theory]
    [InlineData("plain file", "is not a folder")]
    [InlineData("under a file", "plain is a file, not a folder")]
    [InlineData("name too long", "the name is too long")]
    [InlineData("store is a folder", "is a folder, not a file")]
    public void A_folder_that_cannot_hold_the_progress_is_one_line_naming_it(string setup, string expected)
    {
        File.WriteAllText(_folder.File("plain"), "x");
        string path = setup switch
        {
            "plain file" => _folder.File("plain"),
            "under a file" => _folder.File("plain/sub"),
            "name too long" => _folder.File(new string('a', 300)),
            "store is a folder" => _folder.File("data"),
            _ => throw new ArgumentOutOfRangeException(nameof(setup)),
        };
        // Here the folder itself is fine and only the store file's name is taken, so Prepare has
        // to look inside the folder to notice.
        if (setup == "store is a folder") Directory.CreateDirectory(Path.Combine(path, SqliteKeyValueStore.FileName));

        var e = Assert.Throws<DataFolderException>(() => DataFolder.Prepare(path));

        Assert.Contains(expected, e.Message);
        // The temp root is part of each path tried, so finding it shows that the message names a
        // full path.
        Assert.Contains(_folder.Path, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void The_lock_is_held_until_released_and_a_second_taker_is_told_the_folder_is_in_use()
    {
        var first = DataFolderLock.Acquire(_folder.Path);
        // Both takers are in the same process, so the lock must also refuse its own process.
        var e = Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(_folder.Path));
        Assert.Contains(_folder.Path, e.Message);

        first.Dispose();
        // Taking the lock again proves the release, and disposing it at once leaves nothing held
        // when the temp folder is removed.
        DataFolderLock.Acquire(_folder.Path).Dispose();
    }
}
