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
    /// <summary>The tag of a booster's root.</summary>
    public const string ContainerTag = "BoosterContainer";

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

    /// <summary>The booster rides at the player's total speed at its creation less this, units per second.</summary>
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
    private Action _followerUpdate = null!, _reachedLastTubeEnd = null!;

    // Every part below the root and its local placement as built: a booster taken again from the track manager's
    // pool is put back in this shape, so it starts exactly as a new one from the template would.
    private Transform[] _parts = Array.Empty<Transform>();
    private Vector3[] _builtPositions = Array.Empty<Vector3>(), _builtScales = Array.Empty<Vector3>();
    private Quaternion[] _builtRotations = Array.Empty<Quaternion>();

    protected override void Awake()
    {
        _followerUpdate = FollowerUpdate;
        _reachedLastTubeEnd = ReachedLastTubeEnd;
        var parts = new List<Transform>();
        CollectParts(Transform, parts);
        _parts = parts.ToArray();
        _builtPositions = new Vector3[_parts.Length];
        _builtRotations = new Quaternion[_parts.Length];
        _builtScales = new Vector3[_parts.Length];
        for (int i = 0; i < _parts.Length; i++)
        {
            _builtPositions[i] = _parts[i].LocalPosition;
            _builtRotations[i] = _parts[i].LocalRotation;
            _builtScales[i] = _parts[i].LocalScale;
        }
    }

    private static void CollectParts(Transform t, List<Transform> parts)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            parts.Add(child);
            CollectParts(child, parts);
        }
    }

    /// <summary>Before the first frame: a booster that nobody set riding yet sets itself riding, so none waits at the origin.</summary>
    protected override void Start()
    {
        if (!_riding) Init();
    }

    /// <summary>
    /// Right after the booster timer created it: places the booster ahead of the player and sets it riding. The
    /// speed read is the player's whole speed (base, water, pacing and interaction), not its base follow speed
    /// alone, which is less than half of what the player rides at: a booster at that pace falls behind at once.
    /// </summary>
    public void Init()
    {
        var player = GameManager.self != null && GameManager.self.playerController.Exists()
            ? GameManager.self.playerController.characterController
            : null;
        float distance = player.Exists() ? player!.pathFollower.FollowerDistancePassed : 0f;
        float speed = player.Exists() ? player!.GetCurrentTotalSpeed() : 0f;
        InitAhead(distance, speed);
    }

    /// <summary>
    /// Places the booster <see cref="SpawnDistanceFromPlayer"/> ahead of <paramref name="playerDistance"/> (world units
    /// from the track's start) and sets it riding at <paramref name="playerSpeed"/> (units per second) less its
    /// margin, for its whole life.
    /// </summary>
    public void InitAhead(float playerDistance, float playerSpeed)
    {
        pathFollower.SetFollowerUpdateCallback(_followerUpdate);
        float d = playerDistance + SpawnDistanceFromPlayer;
        pathFollower.InitFollower(0);
        pathFollower.SetFollowOffsetDistance(d);
        pathFollower.SetSpeed(playerSpeed - BoosterSpeedLessFromPlayer);
        boosterAngle = World.Random.Range(-BoosterMaxAngle, BoosterMaxAngle);
        ControlGO.Transform.LocalEulerAngles = new Vector3(0f, 0f, boosterAngle);
        pathFollower.StartFollow();
        pathFollower.SetReachedLastTubeEndCallback(_reachedLastTubeEnd);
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
        // Only the follower frame's pitch and yaw are taken (nothing else reads its angles): its roll is never worked out.
        Vector2 f = Mathx.ToEulerPitchYaw(follower.LocalRotation);
        Vector3 c = control.LocalEulerAngles;
        control.LocalEulerAngles = new Vector3(f.X, f.Y, c.Z);

        if (pathFollower.CastToTube(control.Position, -control.Up, float.PositiveInfinity, layerMask, out hit)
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

    /// <summary>Takes the booster off the track to be used again: inactive (its volume leaves the physics world), and no longer one of the track's followers.</summary>
    public void PutAway()
    {
        GameObject.SetActive(false);
        SceneManager_.Instance?.RemoveFollower(pathFollower);
    }

    /// <summary>
    /// Makes a booster that was put away what a new one from the template is, placed as the booster timer places
    /// one: its parts where they were built, not riding, no last hit, its follower as new; then active again, which
    /// binds its animator afresh and registers its volume like a new one's.
    /// </summary>
    public void Renew()
    {
        Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        for (int i = 0; i < _parts.Length; i++)
        {
            var part = _parts[i];
            part.LocalPosition = _builtPositions[i];
            part.LocalRotation = _builtRotations[i];
            part.LocalScale = _builtScales[i];
        }
        boosterAngle = 0f;
        hit = default;
        _riding = false;
        pathFollower.ResetAsNew();
        GameObject.SetActive(true);
    }

    /// <summary>A racer took the booster: plays "Boost" from its start.</summary>
    public void Boost()
    {
        if (animator != null) animator.Play(BoostState, 0f);
    }
}
