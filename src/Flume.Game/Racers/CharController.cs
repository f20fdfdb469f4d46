using System.Numerics;
using Flume.Engine;
using Flume.Engine.Services;
using Flume.Engine.Physics;
using Flume.Game.Core;
using Flume.Game.PhysicsAndBots;
using Flume.Game.Progression;
using Flume.Game.Track;

namespace Flume.Game.Racers;

/// <summary>
/// One racer, the player's or a bot: its status, its speed along the track, its control angle around the tube's
/// axis and the placement of its body on the tube wall every frame. A <see cref="PathFollower"/> carries the
/// racer's reference point (<see cref="FollowerGO"/>) along the chain of segments; this component turns that point
/// into a spot on the wall, sets how fast the follower moves and reacts to the volumes the body touches.
/// Split by concern: steering and placement (.Steering), tube volumes, jumps and landings (.Jumping), boosts,
/// accelerations and brakes (.Boost), sideways bumps and impacts (.Bumps), closed 360 tubes (.Tube360) and the
/// fever run (.Fever).
/// Angles are degrees, distances scene units, speeds units per second along the track, times seconds of game time.
/// </summary>
public sealed partial class CharController : Behaviour
{
    /// <summary>Where the racer is: in a tube or in one of the airborne states.</summary>
    public enum CharacterStatus
    {
        OnTube = 0,
        TrampolineJump = 1,
        BumpedJump = 2,
        ControlJumped = 3,
    }

    /// <summary>The disturbance running on the racer, if any.</summary>
    public enum CharIteractionStatus
    {
        Normal = 0,
        BumpedToLeft = 1,
        BumpedToRight = 2,
        BumpedForward = 3,
        BumpedBackward = 4,
        Boosting = 5,
    }

    /// <summary>Who drives the racer.</summary>
    public enum CharType
    {
        Player = 0,
        Bot = 1,
    }

    /// <summary>Steering is taken away from the racer's driver.</summary>
    public delegate void DisableControlCallback();

    /// <summary>Steering is given back to the racer's driver.</summary>
    public delegate void EnableControlCallback();

    /// <summary>A rival or an obstacle hit the racer.</summary>
    public delegate void ImpactCallback();

    /// <summary>The racer knocked <paramref name="killedChar"/> out of the race.</summary>
    public delegate void KilledCallback(CharController killedChar);

    /// <summary>The racer left the tube during the race.</summary>
    public delegate void JumpedCallback(bool isSuicide, CharController? killerChar, bool playerBumpedBot, bool isTrampJump);

    /// <summary>The racer touched a tube again after a flight.</summary>
    public delegate void LandedCallback();

    /// <summary>The racer jumps off the end of the last tube.</summary>
    public delegate void FinishJumpCallback();

    /// <summary>The first moments of a gameplay jump are over and flight control begins.</summary>
    public delegate void JumpAnimationsFinishedCallback();

    /// <summary>A bump moved the control angle to <paramref name="newAngle"/> (degrees).</summary>
    public delegate void ControlFeedbackCallback(float newAngle);

    /// <summary>A speed-change routine has run its course.</summary>
    public delegate void AccelerationCallback();

    /// <summary>No combination of speeds makes a racer slower than this, units per second.</summary>
    public const float MinimumSpeed = 5f;

    // ---- status and identity ----

    /// <summary>Where the racer is (in a tube or airborne).</summary>
    public CharacterStatus characterStatus;

    /// <summary>The disturbance running on the racer.</summary>
    public CharIteractionStatus characterIteractionStatus;

    /// <summary>Player or bot; set by <see cref="InitCharacter"/>.</summary>
    public CharType charType;

    /// <summary>Contact handling ignores a racer whose flag is clear.</summary>
    public bool ActiveCharacter = true;

    /// <summary>The racer has been started for the current race.</summary>
    public bool characterStarted;

    /// <summary>Racers this one knocked out in the current race.</summary>
    public int KilledAmount;

    /// <summary>Place in the standings, 0 = leader.</summary>
    public int CurrentRacePos;

    /// <summary>The last racer that bumped or accelerated this one; none after an obstacle hit.</summary>
    public CharController? BumperChar;

    /// <summary>A self jump (the racer steering itself off the tube) is under way.</summary>
    public bool isDoingSelfJump;

    /// <summary>Fast steering may lift the racer out of the tube.</summary>
    public bool JumpingEnabled;

    /// <summary>A fever run is active: boosts, bumps and obstacles are ignored.</summary>
    public bool isDoingFever;

    /// <summary>Tube volumes may land or launch the racer.</summary>
    public bool TubeCollisionCheckingEnabled = true;

    /// <summary>The last per-frame placement ray hit something within 10 units.</summary>
    public bool TubeAtBottomExists;

    /// <summary>The tube volumes the body is inside; a volume entered twice is listed twice.</summary>
    // Room for more volumes than overlap anywhere on a track: a racer built for the race never grows it while riding.
    public List<GameObject> TubesThatCharacterIsOn = new(16);

    // ---- links (set in the scene) ----

    /// <summary>Carries the racer's reference point along the track.</summary>
    public PathFollower pathFollower = null!;

    /// <summary>The racer's body in flight and its contact sensor.</summary>
    public CharRigidController charRigidController = null!;

    /// <summary>The frame moved along the current segment's centre line; forward points along the way of travel.</summary>
    public Transform FollowerGO = null!;

    /// <summary>The control frame: the follower frame's position, pitch and yaw, rolled by the smoothed control angle.</summary>
    public Transform CharControlGO = null!;

    /// <summary>The racer's body: on the wall below the control frame while in a tube, moved by physics in flight.</summary>
    public Transform charRigidContainer = null!;

    /// <summary>Holds the figure; moves with the body.</summary>
    public Transform CharVisualContainer = null!;

    /// <summary>The racer's look: skin model, animations, crown and effects (set in the scene).</summary>
    public CharVisualController? charVisualController;

    /// <summary>The player's glider (set in the scene; none on bots).</summary>
    public GliderController? gliderController;

    /// <summary>The bot's controller (bots only; set by the bot template).</summary>
    public BotController? botController;

    /// <summary>The label over the bot with its place, nickname and flag (bots only; set by the bot template).</summary>
    public Race.CharPositionIndicatorController? charPositionIndicatorController;

    /// <summary>The bot's sensor rig riding on the tube (bots only).</summary>
    public CharUltrasonicController? charUltrasonicController;

    /// <summary>The bot's flight sensor rig, hidden at initialisation (bots only).</summary>
    public FlightUltraSonicContainer? flightUltraSonicContainer;

    /// <summary>The body's rigid body, copied from <see cref="charRigidController"/> at initialisation.</summary>
    public Rigidbody rb = null!;

    /// <summary>Boost trail effect, shown while boosting.</summary>
    public GameObject? boosterTrails;

    /// <summary>Fever effect objects, hidden at initialisation.</summary>
    public GameObject? FeverTrail, EnterFeverParticles;

    // ---- speed (units per second) ----

    /// <summary>Base speed of the racer object; set in the scene.</summary>
    public float FollowSpeed;

    /// <summary>The racer's own base speed (player: PlayerController.Speed; bot: drawn per race).</summary>
    public float DefaultSpeed;

    /// <summary>Pacing adjustment from the race manager.</summary>
    public float raceSpeed;

    /// <summary>Temporary change from boosts, bumps, brakes and fever.</summary>
    public float deltaIteractionSpeed;

    /// <summary>Player only: depends on how high up the wall the player rides.</summary>
    public float CurrentControlWaterSpeed;

    /// <summary>The water speed range; fixed.</summary>
    public float minWaterSpeed = -2f, maxWaterSpeed = 7f;

    // ---- steering (degrees) ----

    /// <summary>The control angle: 0 at the bottom of the tube, positive towards the right wall; kept in (−180, 180].</summary>
    public float currRot;

    /// <summary>The normal limit of |<see cref="currRot"/>|; set in the scene.</summary>
    public float MaxControlRotation;

    /// <summary>The limit in force at the last steering step.</summary>
    public float currentMaxControlRotation;

    /// <summary>Per-step change of the control angle above which fast steering lifts the limit; set in the scene.</summary>
    public float maxdeltaRotForJumping;

    /// <summary>That threshold as used in the last steering step.</summary>
    public float CurrentMaxeltaRotForJumping;

    /// <summary>How quickly the control frame's roll follows <see cref="currRot"/>, per second; set in the scene.</summary>
    public float ControlDelay;

    // ---- placement on the wall ----

    /// <summary>The layers the placement rays test; set in the scene.</summary>
    public int layerMask;

    /// <summary>The last placement ray's result.</summary>
    public RaycastHit hit;

    /// <summary>The last measured offset from the control frame's origin to the figure: the riding radius.</summary>
    public Vector3 CharVisualControlR;

    /// <summary>How quickly the body's roll follows the tube surface, per second; fixed.</summary>
    public float CharNormalReaction = 15f;

    /// <summary>The figure's measured velocity (units per second) and its last sample.</summary>
    public Vector3 velocity, lastPos;

    /// <summary>Physics clock of the last velocity sample and the time since the one before, seconds.</summary>
    public float lastTime, deltaTime;

    // ---- routine handles ----

    public RoutineHandle SpeedChangingRoutineC;
    public RoutineHandle BumpingRoutineC;
    public RoutineHandle JumpAnimationsC;
    public RoutineHandle LandAheadMovementC;
    public RoutineHandle LandCamFixRoutineC;
    public RoutineHandle EnableJumpTimerC;

    // ---- callbacks (installed by the player's or the bot's controller) ----

    public DisableControlCallback? disableControlCallback;
    public EnableControlCallback? enableControlCallback;
    public ImpactCallback? impactCallback;
    public KilledCallback? killedCallback;
    public JumpedCallback? jumpedCallback;
    public LandedCallback? landedCallback;
    public FinishJumpCallback? finishJumpCallback;
    public JumpAnimationsFinishedCallback? jumpAnimationsFinishedCallback;
    public ControlFeedbackCallback? controlFeedbackCallback;

    // The player's controller sits on the player racer's object; bots have none.
    private PlayerController? _player;

    // Bound once: the follower keeps these and calls them every frame.
    private readonly Action _followSplineUpdate;
    private readonly Action _followSplineUpdate360;
    private readonly Action _followSplineFeverUpdate;
    private readonly Action _reachedLastTube;
    private readonly AccelerationCallback _boostingFinished;
    private readonly AccelerationCallback _accelerationFinished;

    public CharController()
    {
        _followSplineUpdate = FollowSplineUpdate;
        _followSplineUpdate360 = FollowSplineUpdate360;
        _followSplineFeverUpdate = FollowSplineFeverUpdate;
        _feverTimer = new FeverTimerRun(this);
        _reachedLastTube = ReachedLastTube;
        _boostingFinished = BoostingFinished;
        _accelerationFinished = AccelerationFinished;
        _acceleration = new AccelerationRun(this);
        _bumping = new BumpingRun(this);
        _enableControlNextFrame = new EnableControlNextFrameRun(this);
        _landCamFix = new LandCamFixRun(this);
        _enableJumpTimer = new EnableJumpTimerRun(this);
        _trampolineFlight = new TrampolineFlightRun(this);
        _jumpAnimations = new JumpAnimationsRun(this);
        _jumpFollowPlayerAnimations = new JumpFollowPlayerAnimationsRun(this);
        _turnUpright = new TurnUprightRun(this);
        _landAheadMovement = new LandAheadMovementRun(this);
    }

    private bool IsPlayer => charType == CharType.Player;

    private static GameManager? Game => GameManager.self.Exists() ? GameManager.self : null;

    // The drivers sit on the racer's own object; links the template left empty are found there.
    protected override void Awake()
    {
        _player = GetComponent<PlayerController>();
        botController ??= GetComponent<BotController>();
        charUltrasonicController ??= GetComponent<CharUltrasonicController>();
        flightUltraSonicContainer ??= GameObject.GetComponentInChildren<FlightUltraSonicContainer>(includeInactive: true);
    }

    // ---- set-up, start, stop, revive, finish ----

    /// <summary>Prepares the racer for a race (when the race is set up): status, speeds, rig, follower at the start but still.</summary>
    public void InitCharacter(CharType ct)
    {
        characterStarted = false;
        charType = ct;
        ActiveCharacter = true;
        rb = charRigidController.rb;
        CurrentControlWaterSpeed = 0f;
        TubeCollisionCheckingEnabled = true;
        raceSpeed = 0f;
        SetSpeed(0f);

        charRigidController.Init();
        pathFollower.SetReachedLastTubeEndCallback(_reachedLastTube);

        CharControlGO.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        charRigidContainer.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);

        currRot = 0f;
        characterIteractionStatus = CharIteractionStatus.Normal;
        isDoingFever = false;
        // A run left over from the last race must not hand the new race its update or its speed at its end.
        StopRoutine(ref FeverTimerRoutineC);
        transitionEnterFever = transitionExitFever = false;
        FeverRunsStarted = 0;
        TubesThatCharacterIsOn.Clear();

        characterStatus = CharacterStatus.OnTube;
        charRigidController.StickToTube();
        InitFollower();

        charVisualController?.SetVisual(ChooseSkin());

        KilledAmount = 0;
        StopRoutine(ref JumpAnimationsC);
        StopRoutine(ref TrampolineFlightC);
        charVisualController?.CharacterAnimationIdle();
        PlayerGlider?.Init();

        JumpingEnabled = false;
        if (flightUltraSonicContainer.Exists()) flightUltraSonicContainer!.GameObject.SetActive(false);
        isDoingSelfJump = false;
        if (FeverTrail.Exists()) FeverTrail!.SetActive(false);
        if (EnterFeverParticles.Exists()) EnterFeverParticles!.SetActive(false);
    }

    /// <summary>Starts the racer: the follower moves (one update at once) and jumping becomes possible 0.1 s later.</summary>
    public void StartCharacter()
    {
        characterStarted = true;
        StartFollow();
        EnableJumpTimer();
    }

    /// <summary>The player's game over: freezes the body and puts its passed distance behind the start (−200 to −100).</summary>
    public void StopCharacter()
    {
        charRigidController.Stop();
        FoldGlider();
        pathFollower.FollowerDistancePassed = World.Random.Range(-200, -100);
    }

    /// <summary>Puts a stopped or fallen racer back on the track at <paramref name="distance"/> units, on the tube and following, jumping enabled at once.</summary>
    public void ReviveCharacter(float distance)
    {
        StopRoutine(ref TrampolineFlightC);
        characterStatus = CharacterStatus.OnTube;
        SetFollowOffset(distance);
        SetCurrentRot(0f, false);
        charRigidController.Init();
        charRigidController.StickToTube();
        StopRoutine(ref JumpAnimationsC);
        charVisualController?.CharacterAnimationIdle();
        FoldGlider();
        JumpingEnabled = true;
        characterStarted = true;
        StartFollow();
    }

    // The skin a racer wears this race: the player's equipped one; a bot, on a fair coin, any shop skin or one of the
    // two recolourable ones, so that a field shows both variety and colour. A marketing build wears the skins of its setup.
    private int ChooseSkin()
    {
        var shop = Game?.shopManager;
        if (!shop.Exists()) return 0;
        var random = shop!.skinRandom;
        int skins = Math.Max(1, shop.shopItemsSettings.Length);
        if (MarketingVersionManager.isMarketingversion)
        {
            var settings = DataManager.GetMarketingSettings();
            int chosen = IsPlayer ? settings.playerSkinIndex
                : settings.botsSkinIndex == 0 ? random.Range(0, skins - 1)
                : settings.botsSkinIndex - 1;
            // A stored index the catalogue no longer has (it shrank, or the record was edited by hand) wears skin 0.
            return (uint)chosen < (uint)skins ? chosen : 0;
        }
        if (IsPlayer) return shop.currentSkin?.shopItemController.ItemIndex ?? 0;
        if (random.Range(0, 1) == 0) return random.Range(0, skins - 1);
        return random.Range(0, 1);
    }

    /// <summary>The follower reached the end of the last segment (or a landing found no spline ahead): the finish jump.</summary>
    public void ReachedLastTube()
    {
        stopDoingFever();
        FinishJump();
        if (IsPlayer)
        {
            if (_player != null) _player.ReachedLastTubeEnd();
        }
        else if (botController.Exists())
        {
            botController!.FinishedRace = true;
            botController.RaceFinishTime = World.Time.Time;
        }
    }

    /// <summary>Places the follower <paramref name="offset"/> units from the track's start.</summary>
    public void SetFollowOffset(float offset) => pathFollower.SetFollowOffsetDistance(offset);

    private void InitFollower()
    {
        pathFollower.SetFollowerUpdateCallback(_followSplineUpdate);
        pathFollower.InitFollower(0);
    }

    private void StartFollow() => pathFollower.StartFollow();

    // ---- speed model ----

    /// <summary>The total speed: FollowSpeed + DefaultSpeed + water + race + interaction speed, never below 5 units per second.</summary>
    public float GetCurrentTotalSpeed()
        => MathF.Max(MinimumSpeed, FollowSpeed + DefaultSpeed + CurrentControlWaterSpeed + raceSpeed + deltaIteractionSpeed);

    /// <summary>Sets the temporary interaction speed (units per second) and gives the follower the total.</summary>
    public void SetSpeed(float deltaSpeed)
    {
        deltaIteractionSpeed = deltaSpeed;
        pathFollower.SetSpeed(GetCurrentTotalSpeed());
    }

    /// <summary>Sets the race manager's pacing adjustment (units per second) and gives the follower the total.</summary>
    public void SetRaceSpeed(float s)
    {
        raceSpeed = s;
        pathFollower.SetSpeed(GetCurrentTotalSpeed());
    }

    /// <summary>Sets the racer's own base speed (units per second) and clears the interaction speed.</summary>
    public void SetDefaultSpeed(float s)
    {
        DefaultSpeed = s;
        SetSpeed(0f);
    }

    /// <summary>Gives the follower another racer's total speed; this racer's own speed fields stay, so its next speed call replaces it.</summary>
    public void CopySpeed(CharController souceChar) => pathFollower.SetSpeed(souceChar.GetCurrentTotalSpeed());

    // Player only: 5 at the bottom of the tube, −2 at the normal limit, less still above it. Takes effect with the next speed call.
    private void UpdateSpeedWithWater()
    {
        if (!IsPlayer) return;
        CurrentControlWaterSpeed = minWaterSpeed + maxWaterSpeed * (1f - MathF.Abs(currRot) / MaxControlRotation);
    }

    // ---- standings, pool, coins, knock-outs ----

    /// <summary>The race manager recomputed the standings: <paramref name="NewPos"/> is this racer's place, 0 = leader.</summary>
    public void RacePositionUpdated(int NewPos)
    {
        CurrentRacePos = NewPos;
        charVisualController?.UpdateFirst3Effects(NewPos);
        if (!IsPlayer && charPositionIndicatorController.Exists()) charPositionIndicatorController!.UpdatePosNum(NewPos);
    }

    /// <summary>The body touched the pool water: the player reports the finish, a bot drops its flight steering, then the body dives.</summary>
    public void PoolWaterEntered()
    {
        World.Services.Audio.PlayAt(SoundEvent.PoolDive, charRigidContainer.Position);
        if (IsPlayer)
        {
            if (_player != null) _player.TriggeredFinishCollider();
            Game?.enteredPool();
            charVisualController?.CharacterAnimationDiveJump(true);
        }
        else if (botController.Exists())
            botController!.PoolWaterEntered();
        charRigidController.PoolWaterEntered();
    }

    /// <summary>The pool routine has brought the racer back to the surface.</summary>
    public void PoolWaterExit()
    {
        if (IsPlayer) Game?.exitedPool();
        charVisualController?.CharacterAnimationIdleSwim();
    }

    /// <summary>The body touched a coin (player only): the coin flies in, and the player counts it the first time only.</summary>
    public void CoinTriggered(GameObject coinObj)
    {
        if (!IsPlayer) return;
        var coin = coinObj.GetComponent<Race.CoinController>();
        if (coin == null || !coin.collect()) return;
        if (_player != null) _player.CoinCollect();
    }

    /// <summary>The player's game over: the body stands at its own x and z, 0.65 below the finish pool's height, upright with its yaw kept.</summary>
    public void StandUp()
    {
        var pool = Game?.poolController;
        if (pool.Exists())
        {
            Vector3 p = charRigidContainer.Position;
            charRigidContainer.Position = new Vector3(p.X, pool!.Transform.Position.Y - 0.65f, p.Z);
            charRigidContainer.LocalEulerAngles = new Vector3(0f, charRigidContainer.LocalEulerAngles.Y, 0f);
        }
        charVisualController?.CharacterAnimationStandUp();
    }

    /// <summary>This racer is credited with knocking <paramref name="deadChar"/> out.</summary>
    public void KilledSomeone(CharController deadChar)
    {
        KilledAmount += 1;
        killedCallback?.Invoke(deadChar);
    }

    // ---- callback setters ----

    public void SetKilledCallback(KilledCallback? c) => killedCallback = c;
    public void SetDisableControlCallback(DisableControlCallback? c) => disableControlCallback = c;
    public void SetEnableControlCallback(EnableControlCallback? c) => enableControlCallback = c;
    public void SetJumpedCallback(JumpedCallback? c) => jumpedCallback = c;
    public void SetLandedCallback(LandedCallback? c) => landedCallback = c;
    public void SetImpactCallback(ImpactCallback? c) => impactCallback = c;
    public void SetFinishJumpCallback(FinishJumpCallback? c) => finishJumpCallback = c;
    public void SetJumpAnimationsFinishedCallback(JumpAnimationsFinishedCallback? c) => jumpAnimationsFinishedCallback = c;
    public void SetControlFeedback(ControlFeedbackCallback? c) => controlFeedbackCallback = c;
}
