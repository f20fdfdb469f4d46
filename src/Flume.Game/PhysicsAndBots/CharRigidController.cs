using System.Numerics;
using Flume.Engine;
using Flume.Engine.Animation;
using Flume.Engine.Effects;
using Flume.Engine.Physics;
using Flume.Game.Core;
using Flume.Game.Racers;

namespace Flume.Game.PhysicsAndBots;

/// <summary>
/// A racer's rigid body and contact sphere. While the racer slides the body is kinematic and carried by the
/// follower; when it leaves the tube this component launches it, applies the extra gravity, runs the controlled
/// flight (constant horizontal speed along the heading, steered by air control) and makes it kinematic again at a
/// landing. It is also the racer's contact sensor (volumes are classified by tag and handed on) and plays the dive
/// into the finish pool and the surfacing. All its timed work runs on the physics step.
/// Units: scene units, seconds of game time, degrees.
/// </summary>
public sealed class CharRigidController : Behaviour
{
    /// <summary>Bump trail emission while a bump runs, particles per unit of distance travelled.</summary>
    public const float BumpTrailRate = 6f;

    /// <summary>Seconds of the dive under the pool surface, of the pause below it, and of the surfacing.</summary>
    public const float PoolDiveTime = 2f, PoolPauseTime = 0.3f, PoolSurfacingTime = 3f;

    /// <summary>Pitch of the racer at the end of the surfacing, degrees (nose up).</summary>
    public const float PoolSurfacingPitch = -30f;

    /// <summary>The owner: its status, type and active flag are read here.</summary>
    public CharController charController = null!;

    /// <summary>The body that flies; the racer keeps the same reference.</summary>
    public Rigidbody rb = null!;

    /// <summary>Spark shown at a bump point.</summary>
    public GameObject? bumpSpark;

    /// <summary>The bump trail.</summary>
    public ParticleSystem? bumpParticle;

    /// <summary>Emission of <see cref="bumpParticle"/>, cached before the first frame.</summary>
    public EmissionModule? bumpParticleEmissionModule;

    /// <summary>Moved to the bump point before the spark is replayed.</summary>
    public Transform? BumpSparkContainer;

    /// <summary>The racer's contact sphere (a trigger); its radius gives the racer's radius.</summary>
    public SphereCollider sphereCollider = null!;

    /// <summary>Body velocity read back right after the last launch, units per second.</summary>
    public Vector3 JumpStartVelocity;

    /// <summary>While set, the extra gravity is applied each physics step.</summary>
    public bool useGravity;

    /// <summary>Degrees of heading change per unit of steering input per call (tuning).</summary>
    public float AirControlSensitivity;

    /// <summary>Roll written by air control; always 0.</summary>
    public float tilt;

    /// <summary>Sideways velocity added per unit of steering input in trampoline flight (tuning).</summary>
    public float trampJumpSensitivity;

    /// <summary>Vertical acceleration of controlled flight, units per second squared; negative pulls down (tuning).</summary>
    public float GravityForce;

    /// <summary>Multiplier on the launch's horizontal speed during controlled flight (tuning).</summary>
    public float ForwardSpeed;

    /// <summary>The running flight routine (normal or follow-player).</summary>
    public RoutineHandle FlyingRoutineC;

    /// <summary>Progress curve of the dive under the pool surface (0..1 → 0..1; tuning).</summary>
    public AnimationCurve PoolEnterCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    /// <summary>Progress curve of the surfacing (tuning).</summary>
    public AnimationCurve PoolExitCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    /// <summary>Splash shown on pool entry.</summary>
    public GameObject? PoolWaterEffects;

    /// <summary>Shown when the surfacing ends.</summary>
    public GameObject? PoolWaterExitEffects;

    /// <summary>The running pool routine.</summary>
    public RoutineHandle PoolWaterEnteredRoutineC;

    private readonly WaitForSeconds _poolPause = new(PoolPauseTime);

    protected override void Start()
    {
        if (bumpParticle.Exists()) bumpParticleEmissionModule = bumpParticle!.Emission;
    }

    // The extra gravity: a force of gravity × mass², i.e. an extra acceleration of gravity × mass.
    protected override void FixedUpdate()
    {
        if (!useGravity) return;
        float m = rb.Mass;
        rb.AddForce(World.Physics.Gravity * (m * m), ForceMode.Force);
    }

    // ---- body modes ----

    /// <summary>Racer set-up and revive: hides the pool effects and stops the pool and flight routines.</summary>
    public void Init()
    {
        if (PoolWaterEffects.Exists()) PoolWaterEffects!.SetActive(false);
        if (PoolWaterExitEffects.Exists()) PoolWaterExitEffects!.SetActive(false);
        StopRoutine(ref PoolWaterEnteredRoutineC);
        StopRoutine(ref FlyingRoutineC);
    }

    /// <summary>On the tube: zero velocity, no extra gravity, kinematic, no flight routine (the pool routine goes on).</summary>
    public void StickToTube()
    {
        rb.Velocity = Vector3.Zero;
        useGravity = false;
        rb.IsKinematic = true;
        StopRoutine(ref FlyingRoutineC);
    }

    /// <summary>The racer stops: kinematic with zero velocity.</summary>
    public void Stop()
    {
        rb.IsKinematic = true;
        rb.Velocity = Vector3.Zero;
    }

    /// <summary>Launches the body at <paramref name="v"/> (units per second) with mass 1; the mass argument is not used.</summary>
    public void Jump(Vector3 v, float mass) => Launch(v, 1f);

    /// <summary>Launches a bot thrown after the player at <paramref name="v"/> with mass 1.3 (so 1.3 g of extra gravity).</summary>
    public void JumpFollowPlayer(Vector3 v) => Launch(v, 1.3f);

    private void Launch(Vector3 v, float mass)
    {
        rb.IsKinematic = false;
        rb.Mass = mass;
        useGravity = true;
        rb.Velocity = v;
        JumpStartVelocity = rb.Velocity;
    }

    /// <summary>Starts the controlled flight (after the take-off of a gameplay jump), replacing a running flight routine.</summary>
    public void StartFlightControl()
    {
        StopRoutine(ref FlyingRoutineC);
        FlyingRoutineC = StartRoutine(FlyingRoutine());
    }

    /// <summary>Starts the follow-player flight of a thrown bot, replacing a running flight routine.</summary>
    public void StartFlightFollowPlayerControl()
    {
        StopRoutine(ref FlyingRoutineC);
        FlyingRoutineC = StartRoutine(FlyingRoutineFollowPlayer());
    }

    // Made with the body and started again at every flight.
    private readonly FlyingRun _flying;
    private readonly FlyingFollowPlayerRun _flyingFollowPlayer;

    public CharRigidController()
    {
        _flying = new FlyingRun(this);
        _flyingFollowPlayer = new FlyingFollowPlayerRun(this);
        _poolWaterEntered = new PoolWaterEnteredRun(this);
    }

    private FlyingRun FlyingRoutine() => ReusableRoutine.Reuse(_flying, this, static o => new FlyingRun(o));

    private FlyingFollowPlayerRun FlyingRoutineFollowPlayer()
        => ReusableRoutine.Reuse(_flyingFollowPlayer, this, static o => new FlyingFollowPlayerRun(o));

    // The horizontal speed stays the launch's × ForwardSpeed along the current heading; the vertical speed integrates GravityForce.
    private sealed class FlyingRun(CharRigidController body) : ReusableRoutine
    {
        private float _startSpeed;

        protected override bool Step()
        {
            if (Part == 0)
            {
                _startSpeed = new Vector2(body.JumpStartVelocity.X, body.JumpStartVelocity.Z).Length();
                body.useGravity = false;
            }
            Vector3 forward = body.Transform.Forward;
            Vector3 heading = Mathx.NormalizedOrZero(new Vector3(forward.X, 0f, forward.Z));
            Vector3 horizontal = heading * (_startSpeed * body.ForwardSpeed);
            var rb = body.rb;
            rb.Velocity = new Vector3(horizontal.X, rb.Velocity.Y + body.GravityForce * body.World.Time.FixedDeltaTime, horizontal.Z);
            return Yield(WaitForFixedUpdate.Instance, 1);
        }
    }

    // The bot's controller moves the horizontal position itself; only the fall is integrated here (1.2 × GravityForce).
    private sealed class FlyingFollowPlayerRun(CharRigidController body) : ReusableRoutine
    {
        protected override bool Step()
        {
            if (Part == 0) body.useGravity = false;
            var rb = body.rb;
            Vector3 v = rb.Velocity;
            rb.Velocity = new Vector3(v.X, v.Y + body.World.Time.FixedDeltaTime * (body.GravityForce * 1.2f), v.Z);
            return Yield(WaitForFixedUpdate.Instance, 1);
        }
    }

    // ---- flight steering ----

    /// <summary>Turns the heading by <see cref="AirControlSensitivity"/> × <paramref name="rot"/> degrees; the roll goes back to 0.</summary>
    public void AirControl(float rot)
    {
        Vector3 e = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(e.X, Mathx.NormalizeAngle(e.Y) + AirControlSensitivity * rot, tilt);
    }

    /// <summary>Trampoline flight: pushes the body sideways by <paramref name="rot"/> × <see cref="trampJumpSensitivity"/>; the heading stays.</summary>
    public void ControlInTrampAir(float rot) => rb.Velocity += Transform.Right * rot * trampJumpSensitivity;

    /// <summary>Follow-player flight: the body's horizontal position becomes <paramref name="newPos"/>'s; the height stays with the physics.</summary>
    public void ControlCharacterPosition(Vector3 newPos)
    {
        Vector3 p = Transform.Position;
        Transform.Position = new Vector3(newPos.X, p.Y, newPos.Z);
    }

    /// <summary>The racer's radius: the sphere's radius × this node's local x scale, units.</summary>
    public float GetCharRadius() => sphereCollider.Radius * Transform.LocalScale.X;

    // ---- bump effects ----

    /// <summary>Replays the bump spark at <paramref name="pos"/>.</summary>
    public void BumpSpark(Vector3 pos)
    {
        if (BumpSparkContainer.Exists()) BumpSparkContainer!.Position = pos;
        if (!bumpSpark.Exists()) return;
        bumpSpark!.SetActive(false);
        bumpSpark.SetActive(true);
    }

    /// <summary>Bump trail on.</summary>
    public void BumpTrail()
    {
        if (bumpParticleEmissionModule != null) bumpParticleEmissionModule.RateOverDistance = BumpTrailRate;
    }

    /// <summary>Bump trail off.</summary>
    public void StopBumpTrail()
    {
        if (bumpParticleEmissionModule != null) bumpParticleEmissionModule.RateOverDistance = 0f;
    }

    // ---- contacts ----

    protected override void OnTriggerEnter(Collider other)
    {
        var c = charController;
        if (!c.ActiveCharacter) return;
        var go = other.GameObject;
        switch (go.Tag)
        {
            case CharController.TubeTag:
                c.CharacterEnteredTube(go);
                break;
            case CharacterTag:
                CharactersTriggered(go);
                break;
            case "booster":
                c.BoosterTriggered(go);
                break;
            case "obstacle":
                c.ObstacleTriggered(go);
                break;
            case "gameOver":
                if (c.charType == CharController.CharType.Player && GameManager.GameStarted)
                {
                    var player = GetComponentInParent<PlayerController>();
                    if (player != null) player.GameOver();
                }
                else if (c.charType == CharController.CharType.Player && GameManager.self.Exists())
                {
                    // Flying when the follower crossed the finish, the player missed the pool: stop the fall there.
                    StickToTube();
                    GameManager.self.FinishedOutsidePool();
                }
                break;
            case "poolWater":
                c.PoolWaterEntered();
                break;
            case "coin":
                if (c.charType == CharController.CharType.Player) c.CoinTriggered(go);
                break;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        // Reported even while the racer is not active, so its tube list stays true.
        if (other.GameObject.CompareTag(CharController.TubeTag)) charController.CharacterExitedTube(other.GameObject);
    }

    /// <summary>Tag of every racer's contact sphere.</summary>
    public const string CharacterTag = "character";

    /// <summary>Two racers touch: passed on to the interaction referee only while both are on the tube and the other is active.</summary>
    public void CharactersTriggered(GameObject other)
    {
        var otherRigid = other.GetComponent<CharRigidController>();
        if (otherRigid == null) return;
        var o = otherRigid.charController;
        if (o.characterStatus != CharController.CharacterStatus.OnTube || charController.characterStatus != CharController.CharacterStatus.OnTube || !o.ActiveCharacter)
            return;
        var referee = GameManager.self.Exists() ? GameManager.self.charsIteractionManager : null;
        if (referee.Exists()) referee!.CharsCollided(this, otherRigid);
    }

    // ---- the finish pool ----

    /// <summary>
    /// The racer touched the pool water: the body stops (kinematic, no extra gravity, no flight routine) and the dive
    /// and surfacing start (again, from here).
    /// </summary>
    public void PoolWaterEntered()
    {
        // A racer that flies into the pool still has its controlled flight running: left on, its fall would go on
        // piling up under the dive and carry the body out through the pool's floor once the surfacing ends.
        StickToTube();
        var gm = GameManager.self.Exists() ? GameManager.self : null;
        var pool = gm?.poolController;
        if (!pool.Exists() || !pool!.PoolWater.Exists()) return;
        bool throughTheAir = gm!.playerController.Exists() && gm.playerController.isFinishedWithCollider;
        StopRoutine(ref PoolWaterEnteredRoutineC);
        PoolWaterEnteredRoutineC = StartRoutine(PoolWaterEnteredRoutine(throughTheAir, pool.PoolWater.Transform.Position.Y));
    }

    // Kept and started again at every dive.
    private readonly PoolWaterEnteredRun _poolWaterEntered;

    private PoolWaterEnteredRun PoolWaterEnteredRoutine(bool isFinishedWithCollider, float surfaceY)
        => ReusableRoutine.Reuse(_poolWaterEntered, this, static o => new PoolWaterEnteredRun(o)).With(isFinishedWithCollider, surfaceY);

    // The dive 13 or 14 units under the surface, a pause, then the surfacing to 0.1 under it (10 units further on
    // unless the player came through the air). Written straight to the node, not through velocities.
    private sealed class PoolWaterEnteredRun(CharRigidController body) : ReusableRoutine
    {
        private bool _isFinishedWithCollider;
        private float _surfaceY, _start, _startPitch, _t;
        private Vector3 _startPos, _endPos;

        public PoolWaterEnteredRun With(bool isFinishedWithCollider, float surfaceY)
        {
            _isFinishedWithCollider = isFinishedWithCollider;
            _surfaceY = surfaceY;
            return this;
        }

        protected override bool Step()
        {
            var tr = body.Transform;
            switch (Part)
            {
                case 0:
                    if (body.PoolWaterEffects.Exists()) body.PoolWaterEffects!.SetActive(true);
                    body.rb.Velocity = Vector3.Zero;
                    _start = body.World.Time.Time;
                    _startPos = tr.Position;
                    _endPos = _startPos + tr.Forward;
                    _endPos.Y = _surfaceY - body.World.Random.Range(13, 14);
                    _startPitch = tr.EulerAngles.X;
                    _t = 0f;
                    return Dive();
                case 1:
                    if (_t < 1f) return Dive();
                    body.charController.charVisualController?.CharacterAnimationSwim();
                    return Yield(body._poolPause, 2);
                case 2:
                    _start = body.World.Time.Time;
                    _startPos = tr.Position;
                    _endPos = new Vector3(_startPos.X, _surfaceY - 0.1f, _startPos.Z);
                    if (!_isFinishedWithCollider) _endPos += tr.Forward * 10f;
                    _t = 0f;
                    return Surface();
                default:
                    if (_t < 1f) return Surface();
                    body.charController.PoolWaterExit();
                    if (body.PoolWaterExitEffects.Exists()) body.PoolWaterExitEffects!.SetActive(true);
                    return false;
            }
        }

        private bool Dive()
        {
            var tr = body.Transform;
            _t = (body.World.Time.Time - _start) / PoolDiveTime;
            tr.Position = Mathx.Lerp(_startPos, _endPos, body.PoolEnterCurve.Evaluate(_t));
            Vector3 e = tr.EulerAngles;
            tr.EulerAngles = new Vector3(Mathx.LerpAngle(_startPitch, 0f, _t), e.Y, e.Z);
            return Yield(WaitForFixedUpdate.Instance, 1);
        }

        private bool Surface()
        {
            var tr = body.Transform;
            _t = (body.World.Time.Time - _start) / PoolSurfacingTime;
            Vector3 e = tr.EulerAngles;
            tr.EulerAngles = new Vector3(Mathx.LerpAngle(0f, PoolSurfacingPitch, 3f * _t), e.Y, e.Z);
            tr.Position = Mathx.Lerp(_startPos, _endPos, body.PoolExitCurve.Evaluate(_t));
            return Yield(WaitForFixedUpdate.Instance, 3);
        }
    }
}
