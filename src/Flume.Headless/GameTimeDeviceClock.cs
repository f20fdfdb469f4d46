using Flume.Engine.Services;
using Flume.Game.Core;

namespace Flume.Headless;

/// <summary>
/// A device clock for headless runs: a fixed start date plus the current world's unscaled time, so that a
/// seeded run reads the same dates every time.
/// </summary>
public sealed class GameTimeDeviceClock : IDeviceClock
{
    private readonly DateTime _start;

    public GameTimeDeviceClock(DateTime start) => _start = start;

    /// <inheritdoc />
    public DateTime Now => GameHost.HasWorld ? _start.AddSeconds(GameHost.World.Time.UnscaledTimeAsDouble) : _start;
}
