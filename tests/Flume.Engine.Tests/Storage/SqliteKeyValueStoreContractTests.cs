/*
 * Runs the inherited contract against a SQLite store in its own temporary folder. Dispose closes
 * the store before deleting the folder, so the database file is no longer in use.
 */
using Flume.Engine.Services;
using Flume.Engine.Storage;

namespace Flume.Engine.Tests.Storage;

public sealed class SqliteKeyValueStoreContractTests : KeyValueStoreContract
{
    private readonly TempFolder _folder = new();
    private readonly SqliteKeyValueStore _store;

    public SqliteKeyValueStoreContractTests() => _store = new SqliteKeyValueStore(_folder.Path, new MemoryLog());

    protected override IKeyValueStore Store => _store;

    public override void Dispose()
    {
        _store.Dispose();
        _folder.Dispose();
    }
}
