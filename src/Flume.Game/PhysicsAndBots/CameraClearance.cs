using System.Numerics;
using Flume.Engine;
using Flume.Game.Core;

namespace Flume.Game.PhysicsAndBots;

/// <summary>
/// Keeps the view clear of the tube walls during a race: after every frame's updates, when a wall stands between
/// the player and the camera node (its parent), the lens (this object, which carries the camera) moves in along that
/// line to just in front of the wall, and eases back out once the line is clear. The camera node itself, which the
/// race camera drives, is never moved. Outside a race (the menu view, after the finish or a game over) it does nothing,
/// and in a world nothing draws it leaves the lens where it is (only the view needs it; its wall test is a ray cast).
/// </summary>
public sealed class CameraClearance : Behaviour
{
    /// <summary>The player's body (set in the scene).</summary>
    public Transform target = null!;

    /// <summary>Height above the body, along its up axis, of the point kept in view (the rider's chest), units.</summary>
    public float targetHeight = 0.6f;

    /// <summary>The layers that block the view (the tubes).</summary>
    public int layerMask;

    /// <summary>How far in front of a blocking wall the lens stays, units.</summary>
    public float margin = 0.35f;

    /// <summary>Rate at which the lens eases back out once the line is clear, per second.</summary>
    public float releaseRate = 3f;

    /// <summary>A camera node that moved farther than this in one frame made a cut: the lens follows it at once, units.</summary>
    public float cutDistance = 3f;

    /// <summary>How far the lens is pulled in from the camera node toward the player now, units.</summary>
    public float Pull { get; private set; }

    /// <summary>How far a wall made the lens come in at the last frame, units (0: the line was clear).</summary>
    public float Needed { get; private set; }

    private Vector3 _lastMount;
    private bool _hasLast;

    protected override void LateUpdate()
    {
        if (!World.IsDrawn)
        {
            // Drawn again, the lens takes up its pull at once, as after a cut.
            _hasLast = false;
            return;
        }
        var mount = Transform.Parent;
        if (!GameManager.GameStarted || mount == null || !target.Exists())
        {
            Pull = Needed = 0f;
            _hasLast = false;
            Transform.LocalPosition = Vector3.Zero;
            return;
        }
        Vector3 from = target.Position + target.Up * targetHeight;
        Vector3 to = mount.Position;
        bool cut = !_hasLast || Vector3.DistanceSquared(to, _lastMount) > cutDistance * cutDistance;
        _lastMount = to;
        _hasLast = true;
        Vector3 line = to - from;
        float distance = line.Length();
        if (distance < 1e-3f) return;
        Vector3 dir = line / distance;
        float needed = 0f;
        if (World.Physics.Raycast(from, dir, out var hit, distance, layerMask))
            needed = distance - MathF.Max(hit.Distance - margin, 0f);
        Needed = needed;
        // In at once (never a frame inside the wall), out gently, unless the view was cut to a new place.
        Pull = needed >= Pull || cut ? needed : Mathx.Lerp(Pull, needed, releaseRate * World.Time.DeltaTime);
        Transform.Position = to - dir * Pull;
    }
}
