/*
 * Runs the inherited contract against one in-memory store per test case.
 */
using Flume.Engine.Storage;

namespace Flume.Engine.Tests.Storage;

public sealed class MemoryKeyValueStoreTests : KeyValueStoreContract
{
    protected override IKeyValueStore Store { get; } = new MemoryKeyValueStore();
}
