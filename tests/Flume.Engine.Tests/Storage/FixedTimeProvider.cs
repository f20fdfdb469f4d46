namespace Flume.Engine.Tests.Storage;

/// <summary>A clock stopped at one instant, so file names stamped with the time are known in advance.</summary>
internal sealed class FixedTimeProvider(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;
}
