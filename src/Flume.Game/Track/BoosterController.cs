using System.Numerics;
using Flume.Engine;
using Flume.Engine.Animation;
using Flume.Engine.Physics;
using Flume.Game.Core;

namespace Flume.Game.Track;

/// <summary>
/// A booster: created by the track manager's booster timer, it rides the track ahead of the player a little slower
/// than the player, rolled round the tube by a random angle and seated on the wall by a ray every frame, until the
/// player catches it or it reaches the end of the track. Its trigger volume ("booster") sits two levels below this
/// component: root → <see cref="BoosterVisual"/> → volume.
/// </summary>
public sealed class BoosterController : Behaviour
{
    /// <summary>The animation state played when a racer takes the booster.</summary>
    public const string BoostState = "Boost";

    /// <summary>Moves the booster along the track.</summary>
    public PathFollower pathFollower = null!;

    /// <summary>The object the path follower's spline follower moves along the spline.</summary>
    public GameObject FollowerGO = null!;

    /// <summary>Follows <see cref="FollowerGO"/>, rolled by <see cref="boosterAngle"/>.</summary>
    public GameObject ControlGO = null!;

    /// <summary>The visible booster, seated on the tube wall.</summary>
    public GameObject BoosterVisual = null!;

    /// <summary>How far ahead of the player the booster starts, world units along the track.</summary>
    public float SpawnDistanceFromPlayer = 60f;

    /// <summary>The booster rides at the player's follow speed less this, units per second.</summary>
    public float BoosterSpeedLessFromPlayer = 4f;

    /// <summary>The roll round the tube is random within ± this, degrees.</summary>
    public float BoosterMaxAngle = 40f;

    /// <summary>This booster's roll round the tube, degrees.</summary>
    public float boosterAngle;

    /// <summary>Layers hit by the seating ray.</summary>
    public int layerMask = LayerMask.All;

    /// <summary>The last seating hit.</summary>
    public RaycastHit hit;

    /// <summary>Plays <see cref="BoostState"/>.</summary>
    public Animator? animator;

    private bool _riding;

    /// <summary>Before the first frame: a booster that nobody set riding yet sets itself riding, so none waits at the origin.</summary>
    protected override void Start()
    {
        if (!_riding) Init();
    }

    /// <summary>Right after the booster timer created it: places the booster ahead of the player and sets it riding.</summary>
    public void Init()
    {
        var player = GameManager.self != null && GameManager.self.playerController.Exists()
            ? GameManager.self.playerController.characterController
            : null;
        float distance = player.Exists() ? player!.pathFollower.FollowerDistancePassed : 0f;
        float speed = player.Exists() ? player!.FollowSpeed : 0f;
        InitAhead(distance, speed);
    }

    /// <summary>
    /// Places the booster <see cref="SpawnDistanceFromPlayer"/> ahead of <paramref name="playerDistance"/> (world units
    /// from the track's start) and sets it riding at <paramref name="playerFollowSpeed"/> less its margin, for its whole life.
    /// </summary>
    public void InitAhead(float playerDistance, float playerFollowSpeed)
    {
        pathFollower.SetFollowerUpdateCallback(FollowerUpdate);
        float d = playerDistance + SpawnDistanceFromPlayer;
        pathFollower.InitFollower(0);
        pathFollower.SetFollowOffsetDistance(d);
        pathFollower.SetSpeed(playerFollowSpeed - BoosterSpeedLessFromPlayer);
        boosterAngle = GameHost.Random.Range(-BoosterMaxAngle, BoosterMaxAngle);
        ControlGO.Transform.LocalEulerAngles = new Vector3(0f, 0f, boosterAngle);
        pathFollower.StartFollow();
        pathFollower.SetReachedLastTubeEndCallback(ReachedLastTubeEnd);
        _riding = true;
    }

    /// <summary>
    /// Every frame while riding (the path follower's callback): the control frame takes the follower's place and
    /// heading, keeping its roll, and the visual is seated on the wall below it; a frame without a tube hit leaves the visual.
    /// </summary>
    public void FollowerUpdate()
    {
        var control = ControlGO.Transform;
        var follower = FollowerGO.Transform;
        control.Position = follower.Position;
        Vector3 f = follower.LocalEulerAngles;
        Vector3 c = control.LocalEulerAngles;
        control.LocalEulerAngles = new Vector3(f.X, f.Y, c.Z);

        if (World.Physics.Raycast(control.Position, -control.Up, out hit, float.PositiveInfinity, layerMask)
            && hit.CompareTag(TubeSegmentBuilder.TubeTag))
        {
            var visual = BoosterVisual.Transform;
            visual.Position = hit.Point;
            c = control.LocalEulerAngles;
            visual.LocalEulerAngles = new Vector3(c.X, c.Y, c.Z + ObstacleTrampManager.SignedWallTilt(control, hit.Normal));
        }
    }

    /// <summary>The end of the last segment: the booster is gone.</summary>
    public void ReachedLastTubeEnd() => World.Destroy(GameObject);

    /// <summary>A racer took the booster: plays "Boost" from its start.</summary>
    public void Boost()
    {
        if (animator != null) animator.Play(BoostState, 0f);
    }
}
