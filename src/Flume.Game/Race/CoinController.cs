using System.Collections;
using System.Numerics;
using Flume.Engine;
using Flume.Engine.Physics;
using Flume.Engine.Rendering;
using Flume.Game.Core;

namespace Flume.Game.Race;

/// <summary>
/// A coin on the track: it spins in place until the player's racer touches it, then flies into the racer's body
/// in <see cref="CollectDuration"/> seconds and is destroyed. Counting the coin is the player's business, at the
/// touch; the coin only makes sure it can be picked up once.
/// </summary>
public sealed class CoinController : Behaviour
{
    /// <summary>Tag of a coin's root, which carries its trigger box.</summary>
    public const string CoinTag = "coin";

    /// <summary>Seconds of game time the picked-up coin takes to reach the racer.</summary>
    public const float CollectDuration = 0.2f;

    /// <summary>Spin of the coin's visual, degrees per second about its own up axis.</summary>
    public float rotationSpeed = 180f;

    /// <summary>The node that spins (the coin's figure).</summary>
    public Transform visualContainer = null!;

    /// <summary>The coin's trigger box; switched off at the first touch.</summary>
    public BoxCollider boxCollider = null!;

    /// <summary>What the picked-up coin flies into; null: the player's racer body.</summary>
    public Transform? target;

    /// <summary>Handle of the coin's routine: the spin, then the flight.</summary>
    public RoutineHandle CoinRoutineC;

    /// <summary>Beyond this distance from the camera a coin is too small for its spin to show, metres.</summary>
    public float spinRange = 90f;

    /// <summary>A coin nearer than this to the camera is not drawn, metres.</summary>
    public float cameraClearance = 2f;

    /// <summary>True from the touch on: the coin no longer counts.</summary>
    public bool IsCollected { get; private set; }

    // How long a coin out of spin range waits before it looks again, seconds of game time.
    private readonly WaitForSeconds _farWait = new(0.25f);
    private float _collectedAt;

    protected override void Start() => CoinRoutineC = StartRoutine(CoinLife());

    // One routine from the first frame to the end, so that a pick-up in mid-race starts nothing new.
    private IEnumerator CoinLife()
    {
        // The spin: a little turn at the end of every frame. A race lays hundreds of coins; those far from the
        // camera are too small for it to show and only look now and then whether they have come into view (or
        // have been picked up). In a world nothing draws every coin is such a far one.
        while (!IsCollected)
        {
            bool drawn = World.IsDrawn;
            var camera = drawn ? Camera.Main(World) : null;
            float away = camera != null ? Vector3.DistanceSquared(camera.Transform.Position, Transform.Position) : 0f;
            if (!drawn || away > spinRange * spinRange)
            {
                yield return _farWait;
                continue;
            }
            yield return Wait.EndOfFrame;
            if (IsCollected || !visualContainer.Exists()) continue;
            visualContainer.Rotate(Vector3.UnitY, rotationSpeed * World.Time.DeltaTime);
            // A coin the camera passes close by would fill the view for a frame.
            bool clear = camera == null || away >= cameraClearance * cameraClearance;
            if (visualContainer.GameObject.ActiveSelf != clear) visualContainer.GameObject.SetActive(clear);
        }

        // The flight: each end of frame the coin covers the fraction t of what is left to the body, so it closes in
        // ever faster; at t = 1 it is gone.
        while (true)
        {
            float t = (World.Time.Time - _collectedAt) / CollectDuration;
            if (t >= 1f) break;
            if (target.Exists()) Transform.Position = Vector3.Lerp(Transform.Position, target!.Position, t);
            yield return Wait.EndOfFrame;
        }
        World.Destroy(GameObject);
    }

    /// <summary>
    /// The player's body entered the coin's trigger: the trigger goes off (a coin counts once), the spin stops and the
    /// coin flies into the body in <see cref="CollectDuration"/> seconds. True for the touch that picked the coin up,
    /// false for any later one.
    /// </summary>
    public bool collect()
    {
        if (IsCollected) return false;
        IsCollected = true;
        _collectedAt = World.Time.Time;
        if (boxCollider.Exists()) boxCollider.Enabled = false;
        target ??= PlayerBody();
        return true;
    }

    private static Transform? PlayerBody()
    {
        var player = GameManager.self?.playerController;
        return player.Exists() && player!.characterController.Exists() ? player.characterController.charRigidContainer : null;
    }
}
