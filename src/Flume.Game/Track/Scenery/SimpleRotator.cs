using Flume.Engine;

namespace Flume.Game.Track.Scenery;

/// <summary>Turns its object about the world's vertical axis, while the world is drawn (it turns scenery only).</summary>
public sealed class SimpleRotator : Behaviour
{
    /// <summary>Turning speed, degrees per second of game time.</summary>
    public float speed = 10f;

    /// <summary>Every frame: turns by speed × the frame time about the world's vertical.</summary>
    protected override void Update()
    {
        if (World.IsDrawn) Transform.Rotate(Mathx.Up, speed * World.Time.DeltaTime, worldSpace: true);
    }
}
