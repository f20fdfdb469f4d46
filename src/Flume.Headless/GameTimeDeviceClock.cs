using Flume.Engine;
using Flume.Engine.Services;

namespace Flume.Headless;

/// <summary>
/// A device clock for headless runs: a fixed start date plus the world's unscaled time, so that a seeded run
/// reads the same dates every time.
/// </summary>
public sealed class GameTimeDeviceClock : IDeviceClock
{
    private readonly DateTime _start;
    private readonly World _world;

    /// <summary>A clock that starts at <paramref name="start"/> and runs with <paramref name="world"/>'s unscaled time.</summary>
    public GameTimeDeviceClock(DateTime start, World world)
    {
        _start = start;
        _world = world;
    }

    /// <inheritdoc />
    public DateTime Now => _start.AddSeconds(_world.Time.UnscaledTimeAsDouble);
}
