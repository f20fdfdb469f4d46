using System.Numerics;
using Flume.Engine;

namespace Flume.Game.Progression;

/// <summary>Turns the shop's skin preview slowly about its vertical axis.</summary>
public sealed class ShopTurntable : Behaviour
{
    /// <summary>Turning rate, degrees per second of game time.</summary>
    public float degreesPerSecond = 25f;

    protected override void Update() => Transform.Rotate(new Vector3(0f, degreesPerSecond * World.Time.DeltaTime, 0f));
}
