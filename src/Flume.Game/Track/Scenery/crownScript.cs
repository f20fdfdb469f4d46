using System.Numerics;
using Flume.Engine;

namespace Flume.Game.Track.Scenery;

/// <summary>
/// A spinning crown: its local roll is <see cref="RotSpeed"/> × the game clock, keeping its own pitch and yaw (only
/// while the world is drawn; the roll follows from the clock alone).
/// </summary>
public sealed class crownScript : Behaviour
{
    /// <summary>Roll speed, degrees per second of game time.</summary>
    public float RotSpeed = 40f;

    /// <summary>Every frame, after the other updates: local angles = (own x, own y, RotSpeed × clock).</summary>
    protected override void LateUpdate()
    {
        if (!World.IsDrawn) return;
        Vector3 e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, e.Y, RotSpeed * World.Time.Time);
    }
}
