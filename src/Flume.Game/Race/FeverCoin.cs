using System.Numerics;
using Flume.Engine;
using Flume.Engine.Physics;

namespace Flume.Game.Race;

/// <summary>
/// One coin of a fever row: it spins in place until the player's body touches its trigger (tagged "coin"), then
/// counts once and vanishes. The count itself is the score manager's.
/// </summary>
public sealed class FeverCoin : Behaviour
{
    /// <summary>Spin about the coin's up axis, degrees per second.</summary>
    public float rotationSpeed;

    /// <summary>The node that spins.</summary>
    public Transform visualContainer = null!;

    /// <summary>The coin's trigger; off once the coin is taken.</summary>
    public Collider coinCollider = null!;

    /// <summary>The player took the coin.</summary>
    public bool collected;

    protected override void LateUpdate()
    {
        float degrees = rotationSpeed * World.Time.DeltaTime;
        visualContainer.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Mathx.Deg2Rad);
    }

    /// <summary>The player's body touched the coin: its trigger goes off (a coin counts once) and it vanishes.</summary>
    public void collect()
    {
        if (collected) return;
        collected = true;
        coinCollider.Enabled = false;
        GameObject.SetActive(false);
    }
}
