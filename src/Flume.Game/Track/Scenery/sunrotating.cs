using Flume.Engine;

namespace Flume.Game.Track.Scenery;

/// <summary>
/// A spinning sun: its local rotation is a roll of <see cref="rotSpeed"/> × the game clock, set after the other updates
/// while the world is drawn.
/// </summary>
#pragma warning disable CS8981 // the scenery's own lower-case component name, kept as the level data names it
public sealed class sunrotating : Behaviour
#pragma warning restore CS8981
{
    /// <summary>Roll speed, degrees per second of game time.</summary>
    public float rotSpeed = 10f;

    /// <summary>Every frame, after the other updates: local rotation = (0, 0, rotSpeed × clock).</summary>
    protected override void LateUpdate()
    {
        if (World.IsDrawn) Transform.LocalRotation = Mathx.Euler(0f, 0f, rotSpeed * World.Time.Time);
    }
}
