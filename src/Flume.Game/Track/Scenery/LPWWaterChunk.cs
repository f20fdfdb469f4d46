using Flume.Engine;

namespace Flume.Game.Track.Scenery;

/// <summary>Marks one chunk of the scenery's low-poly water; it has no behaviour of its own.</summary>
public sealed class LPWWaterChunk : Component
{
}
