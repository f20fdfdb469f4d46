using System.Numerics;
using Flume.Engine;
using Flume.Game.Core;
using Flume.Game.Race;
using Flume.Game.Racers;

namespace Flume.Game.PhysicsAndBots;

/// <summary>
/// A bot's driver. Turns the behaviour's target angle into smooth steering (each physics step), makes the
/// onboarding jumper bot jump out of the tube on its own after 100 m, steers the bot in the air after a jump
/// (alongside the player when the player threw it), lands it ahead of the player or moves it behind the player
/// when the race manager asks, and relays race speed, standing and revives to the racer. Installs the racer's
/// callbacks at set-up. Angles are control angles in degrees; distances metres along the track.
/// </summary>
public sealed class BotController : Behaviour, IRaceBot
{
    /// <summary>The jumper bot jumps once it has covered this distance, metres.</summary>
    public const float JumperBotJumpDistance = 100f;

    /// <summary>How far ahead of the player a land-ahead drop puts the bot, metres.</summary>
    public const float LandAheadDistance = 50f;

    /// <summary>The follow-player flight's target lies this far ahead of the player, metres.</summary>
    public const float FollowPlayerAhead = 5f;

    /// <summary>And this far to the player's side, metres: the jumper bot closer.</summary>
    public const float FollowPlayerSide = 4f, JumperFollowPlayerSide = 1.5f;

    /// <summary>The bot's racer.</summary>
    public CharController characterController = null!;

    /// <summary>The bot's behaviour.</summary>
    public BotLogic botLogic = null!;

    /// <summary>Steering limit for clamped targets and for the idle weave, degrees (tuning).</summary>
    public float BotControlMaxRotation;

    /// <summary>Steering targets are accepted only while set.</summary>
    public bool ControlEnabled;

    /// <summary>This bot jumps out of the tube by itself once (onboarding).</summary>
    public bool jumperBot;

    /// <summary>The jumper bot's jump has been triggered.</summary>
    public bool isJumpedAlready;

    /// <summary>Place in the manager's list, 0-based.</summary>
    public int botIndex;

    /// <summary>Start distance along the track, metres.</summary>
    public float spawnOffset;

    /// <summary>Name shown above the bot and in the finish table.</summary>
    public string nickname = "";

    /// <summary>A land-ahead drop is in progress.</summary>
    public bool isLandingAheadPlayer;

    /// <summary>The self-jump routine.</summary>
    public RoutineHandle SelfJumpingRoutineC;

    /// <summary>Game-clock time at which the bot reached the end of the last tube, seconds.</summary>
    public float RaceFinishTime;

    /// <summary>The bot reached the end of the last tube.</summary>
    public bool FinishedRace;

    /// <summary>Rate of the follow-player position blend, per second (tuning).</summary>
    public float AirPositionControlDelay;

    /// <summary>Growth of the follow-player target offset, metres per second: x sideways, y forward (tuning).</summary>
    public Vector2 DeltaFollowPlayerGoFar;

    /// <summary>The air-control routine (follow-player or self-jump air control).</summary>
    public RoutineHandle AirControlroutineC;

    /// <summary>Fixed steering angle used while <see cref="isSetDefaultControlAngle"/>, degrees.</summary>
    public float defaultControlAngle;

    /// <summary>Every target is replaced by <see cref="defaultControlAngle"/>.</summary>
    public bool isSetDefaultControlAngle;

    /// <summary>The steering target the smoothing routine pursues, degrees.</summary>
    public float targetControlRotation;

    /// <summary>Rate of the steering smoothing, per second (tuning).</summary>
    public float SmoothControlDelay;

    /// <summary>The smoothing routine.</summary>
    public RoutineHandle SmoothControlRoutineC;

    /// <summary>The bot's 0-based standing, set by the race manager; −1 before the first.</summary>
    public int currentRacePos = -1;

    private readonly WaitForSeconds _selfJumpPause = new(0.3f);

    // Bound once: the racer keeps them for the whole race.
    private readonly CharController.DisableControlCallback _disableControl;
    private readonly CharController.EnableControlCallback _enableControl;
    private readonly CharController.JumpedCallback _characterJumped;
    private readonly CharController.KilledCallback _killedSomeone;
    private readonly CharController.ImpactCallback _impact;
    private readonly CharController.LandedCallback _landed;
    private readonly CharController.ControlFeedbackCallback _controlFeedback;

    public BotController()
    {
        _smoothControl = new SmoothControlRun(this);
        _selfJumping = new SelfJumpingRun(this);
        _selfJumpControl = new SelfJumpControlRun(this);
        _playerBumpedAirControl = new PlayerBumpedAirControlRun(this);
        _disableControl = DisableControl;
        _enableControl = EnableControl;
        _characterJumped = CharacterJumped;
        _killedSomeone = KilledSomeone;
        _impact = ImpactCallback;
        _landed = LandedCallback;
        _controlFeedback = ControlFeedback;
    }

    private static GameManager? Game => GameManager.self.Exists() ? GameManager.self : null;

    private static CharController? PlayerRacer
    {
        get
        {
            var player = Game?.playerController;
            return player.Exists() ? player!.characterController : null;
        }
    }

    // ---- set-up and start ----

    /// <summary>
    /// Race intro: the bot becomes bot <paramref name="bi"/> starting <paramref name="SpawnOffset_"/> metres down the
    /// track, with its own default speed drawn from the manager's range, the smoothing running and control still off.
    /// Bot 0 of races 0 and 1 is the jumper bot.
    /// </summary>
    public void InitBot(int bi, float SpawnOffset_)
    {
        spawnOffset = SpawnOffset_;
        botIndex = bi;
        characterController.InitCharacter(CharController.CharType.Bot);
        isSetDefaultControlAngle = false;

        var manager = Game?.botManager;
        if (manager.Exists())
            characterController.DefaultSpeed = World.Random.Range(manager!.MinMaxSpeed.X, manager.MinMaxSpeed.Y);
        characterController.SetSpeed(0f);

        RestartSmoothing();

        characterController.SetDisableControlCallback(_disableControl);
        characterController.SetEnableControlCallback(_enableControl);
        characterController.SetJumpedCallback(_characterJumped);
        characterController.SetKilledCallback(_killedSomeone);
        characterController.SetImpactCallback(_impact);
        characterController.SetLandedCallback(_landed);
        characterController.SetControlFeedback(_controlFeedback);

        botLogic.isInteractableBot = true;
        FinishedRace = false;
        isJumpedAlready = false;

        var race = Game?.raceManager;
        if (bi == 0 && race.Exists() && race!.RaceNum is 0 or 1) jumperBot = true;
    }

    /// <summary>The bot's name text and its flag picture (a texture name) for its position indicator.</summary>
    public void SetName(string nick, string flag)
    {
        nickname = nick;
        var indicator = characterController.charPositionIndicatorController;
        if (indicator.Exists()) indicator!.SetName(nick, flag);
    }

    /// <summary>The race starts for the bot: behaviour on and weaving, follower at its start distance and moving, control on.</summary>
    public void StartBot()
    {
        botLogic.LogicStarted = true;
        botLogic.Idle();
        characterController.SetFollowOffset(spawnOffset);
        ControlEnabled = true;
        characterController.characterStarted = true;
        characterController.pathFollower.StartFollow();
        characterController.EnableJumpTimer();
    }

    // ---- steering ----

    /// <summary>
    /// A steering target from the behaviour, degrees. Dropped while control is off or a self jump runs; replaced by
    /// the default control angle when one is set; clamped to ±<see cref="BotControlMaxRotation"/> unless
    /// <paramref name="canKillHimself"/> (then the bot may steer out of the tube).
    /// </summary>
    public void SetAngle(float angle, bool canKillHimself)
    {
        if (!ControlEnabled || characterController.isDoingSelfJump) return;
        if (isSetDefaultControlAngle) angle = defaultControlAngle;
        if (!canKillHimself) angle = Mathx.Clamp(angle, -BotControlMaxRotation, BotControlMaxRotation);
        targetControlRotation = angle;
    }

    /// <summary>Onboarding: from now on every target is <paramref name="angle"/> degrees.</summary>
    public void SetDefaultControlAngle(float angle)
    {
        defaultControlAngle = angle;
        isSetDefaultControlAngle = true;
    }

    /// <summary>Racer callback: steering targets are dropped.</summary>
    public void DisableControl() => ControlEnabled = false;

    /// <summary>Racer callback: steering targets are taken again.</summary>
    public void EnableControl() => ControlEnabled = true;

    /// <summary>Racer callback after a bump moved it: <paramref name="newRot"/> becomes the target and the racer's angle at once.</summary>
    public void ControlFeedback(float newRot)
    {
        targetControlRotation = newRot;
        characterController.ControlCharacter(newRot, 0f, false);
    }

    // Kept and started again after every landing and revive.
    private readonly SmoothControlRun _smoothControl;

    private SmoothControlRun SmoothControlRoutine()
        => ReusableRoutine.Reuse(_smoothControl, this, static o => new SmoothControlRun(o));

    // Each physics step the racer's angle closes on the target by step length × SmoothControlDelay.
    private sealed class SmoothControlRun(BotController bot) : ReusableRoutine
    {
        protected override bool Step()
        {
            if (Part > 0)
            {
                var racer = bot.characterController;
                float rot = Mathx.Lerp(racer.GetCurrentRot(), bot.targetControlRotation, bot.World.Time.FixedDeltaTime * bot.SmoothControlDelay);
                if (!racer.isDoingSelfJump) racer.ControlCharacter(rot, 0f, false);
            }
            return Yield(WaitForFixedUpdate.Instance, 1);
        }
    }

    private void RestartSmoothing()
    {
        StopRoutine(ref SmoothControlRoutineC);
        SmoothControlRoutineC = StartRoutine(SmoothControlRoutine());
    }

    // ---- relays from the race manager ----

    /// <summary>The race manager's pacing addend, units per second.</summary>
    public void SetRaceSpeed(float s) => characterController.SetRaceSpeed(s);

    /// <summary>The race manager's standings (every 0.1 s): the racer hears of it only when the place changed.</summary>
    public void SetRacePosition(int NewPos)
    {
        if (NewPos == currentRacePos) return;
        currentRacePos = NewPos;
        characterController.RacePositionUpdated(NewPos);
    }

    /// <summary>
    /// The player's revive puts the bot back at <paramref name="distance"/> metres. A bot revived while in the air
    /// drops its flight steering and takes up the smoothing again, as after a landing.
    /// </summary>
    public void ReviveCharacter(float distance)
    {
        StopRoutine(ref AirControlroutineC);
        StopRoutine(ref SelfJumpingRoutineC);
        characterController.ReviveCharacter(distance);
        RestartSmoothing();
    }

    /// <summary>Drops the bot from above onto the track 50 m ahead of the player; ignored while a drop is under way.</summary>
    public void LandAheadPlayer()
    {
        if (isLandingAheadPlayer) return;
        var player = PlayerRacer;
        if (player == null) return;
        isLandingAheadPlayer = true;
        characterController.SetLandAheadPosition(player.pathFollower.FollowerDistancePassed + LandAheadDistance);
    }

    /// <summary>Moves the bot's follower to <paramref name="pos"/> metres, unless it is landing ahead.</summary>
    public void RepositionBehindPlayer(float pos)
    {
        if (isLandingAheadPlayer) return;
        characterController.SetFollowOffset(pos);
    }

    // ---- jumps ----

    /// <summary>After each follow update (every frame): the jumper bot jumps once it has passed 100 m.</summary>
    public void UpdatePassedDistance(float dist)
    {
        if (dist > JumperBotJumpDistance && jumperBot && !isJumpedAlready)
        {
            DoSelfJump(false, false);
            isJumpedAlready = true;
        }
    }

    /// <summary>Starts a self jump (restarting a running one): towards increasing angle when <paramref name="dir"/>, faster when <paramref name="dofastJump"/>.</summary>
    public void DoSelfJump(bool dir, bool dofastJump)
    {
        StopRoutine(ref SelfJumpingRoutineC);
        SelfJumpingRoutineC = StartRoutine(SelfJumpingRoutine(dir, dofastJump));
    }

    // Kept and started again at every self jump.
    private readonly SelfJumpingRun _selfJumping;

    private SelfJumpingRun SelfJumpingRoutine(bool dir, bool dofastJump)
        => ReusableRoutine.Reuse(_selfJumping, this, static o => new SelfJumpingRun(o)).With(dir, dofastJump);

    // Back to the bottom of the tube, a short pause, then a climb up the wall until the bot flies out. Steers the
    // racer directly each physics step; the behaviour's targets are dropped meanwhile.
    private sealed class SelfJumpingRun(BotController bot) : ReusableRoutine
    {
        private bool _dir, _fast;
        private float _t;

        public SelfJumpingRun With(bool dir, bool dofastJump)
        {
            _dir = dir;
            _fast = dofastJump;
            return this;
        }

        protected override bool Step()
        {
            var racer = bot.characterController;
            float dt = bot.World.Time.FixedDeltaTime;
            switch (Part)
            {
                case 0:
                    racer.startDoingSelfJump();
                    _t = 0f;
                    return Yield(WaitForFixedUpdate.Instance, 1);
                case 1:
                    _t += dt * (_fast ? 15f : 5f);
                    racer.ControlCharacter(Mathx.Lerp(racer.GetCurrentRot(), 0f, _t), 0f, true);
                    return _t < 1f ? Yield(WaitForFixedUpdate.Instance, 1) : Yield(bot._selfJumpPause, 2);
                case 2:
                    return Yield(WaitForFixedUpdate.Instance, 3);
                default:
                    racer.ControlCharacter(racer.GetCurrentRot() + (_fast ? 180f : 150f) * dt * (_dir ? 1f : -1f), 0f, true);
                    return Yield(WaitForFixedUpdate.Instance, 3);
            }
        }
    }

    /// <summary>Racer callback: the bot hit something; a self jump in progress ends.</summary>
    public void CharacterGorImpact()
    {
        StopRoutine(ref SelfJumpingRoutineC);
        characterController.isDoingSelfJump = false;
    }

    /// <summary>Racer callback: the bot was hit by a rival; the behaviour goes back to weaving.</summary>
    public void ImpactCallback() => botLogic.Idle();

    /// <summary>
    /// Racer callback: the bot left the tube. The self jump ends; the jumper bot tells the race manager; the
    /// smoothing stops and the flight is steered: alongside the player when the player threw the bot (or it is the
    /// jumper bot), on a random curve otherwise.
    /// </summary>
    public void CharacterJumped(bool isSuicide, CharController? killerChar, bool playerBumpedBot, bool isTrampJump)
    {
        StopRoutine(ref SelfJumpingRoutineC);
        characterController.isDoingSelfJump = false;
        if (isTrampJump)
        {
            // A trampoline throw flies its own way along the track: no follow or self-jump flight fights it,
            // and it is not the jumper bot's jump.
            StopRoutine(ref SmoothControlRoutineC);
            StopRoutine(ref AirControlroutineC);
            return;
        }
        if (jumperBot)
        {
            var race = Game?.raceManager;
            if (race.Exists()) race!.JumperBotJumped();
        }

        bool flyToright = characterController.currRot > 0f;
        StopRoutine(ref SmoothControlRoutineC);
        StopRoutine(ref AirControlroutineC);
        AirControlroutineC = playerBumpedBot || jumperBot
            ? StartRoutine(PlayerBumpedAirControlRoutine(flyToright))
            : StartRoutine(SelfJumpControlRoutine());
    }

    // Flies alongside the player: 5 m ahead and 4 m (jumper bot 1.5 m) to its right or left, drifting further
    // ahead and outwards, turned the way the player faces. Moves the body's horizontal position each physics step.
    // Kept and started again at every throw by the player.
    private readonly PlayerBumpedAirControlRun _playerBumpedAirControl;

    private PlayerBumpedAirControlRun PlayerBumpedAirControlRoutine(bool flyToright)
        => ReusableRoutine.Reuse(_playerBumpedAirControl, this, static o => new PlayerBumpedAirControlRun(o)).With(flyToright);

    private sealed class PlayerBumpedAirControlRun(BotController bot) : ReusableRoutine
    {
        private bool _flyToright;
        private float _t, _side;
        private Vector2 _goFar;
        private CharRigidController _rigid = null!;
        private Transform _body = null!;

        public PlayerBumpedAirControlRun With(bool flyToright)
        {
            _flyToright = flyToright;
            return this;
        }

        protected override bool Step()
        {
            if (Part == 0)
            {
                _rigid = bot.characterController.charRigidController;
                _rigid.StartFlightFollowPlayerControl();
                _t = 0f;
                _goFar = Vector2.Zero;
                _side = bot.jumperBot ? JumperFollowPlayerSide : FollowPlayerSide;
                _body = bot.characterController.charRigidContainer;
            }
            var player = PlayerRacer;
            if (player != null)
            {
                float dt = bot.World.Time.FixedDeltaTime;
                _goFar += bot.DeltaFollowPlayerGoFar * dt;
                Transform frame = player.FollowerGO;
                Vector3 ahead = frame.Position + frame.Forward * (_goFar.Y + FollowPlayerAhead);
                Vector3 sideways = frame.Right * (_side + _goFar.X);
                Vector3 target = _flyToright ? ahead + sideways : ahead - sideways;
                _t += bot.AirPositionControlDelay * dt;
                _rigid.ControlCharacterPosition(Mathx.Lerp(_body.Position, target, _t));
                Vector3 own = _body.EulerAngles;
                _body.EulerAngles = new Vector3(own.X, player.charRigidContainer.EulerAngles.Y, own.Z);
            }
            return Yield(WaitForFixedUpdate.Instance, 1);
        }
    }

    // Kept and started again at every flight of its own.
    private readonly SelfJumpControlRun _selfJumpControl;

    private SelfJumpControlRun SelfJumpControlRoutine()
        => ReusableRoutine.Reuse(_selfJumpControl, this, static o => new SelfJumpControlRun(o));

    // Turns the heading by a random amount each physics step, drawn once per flight.
    private sealed class SelfJumpControlRun(BotController bot) : ReusableRoutine
    {
        private float _controlDir;

        protected override bool Step()
        {
            if (Part == 0) _controlDir = bot.World.Random.Range(-1f, 1f);
            bot.characterController.ControlCharacter(0f, _controlDir, false);
            return Yield(WaitForFixedUpdate.Instance, 1);
        }
    }

    /// <summary>
    /// The bot's flight ended in the finish pool (its racer dives there instead of landing): the flight steering
    /// and the self-jump stop, and the flight sensor rig is stopped and hidden, so nothing pulls the body away from
    /// the dive and the surfacing.
    /// </summary>
    public void PoolWaterEntered()
    {
        StopRoutine(ref AirControlroutineC);
        StopRoutine(ref SelfJumpingRoutineC);
        var flightRig = characterController.flightUltraSonicContainer;
        if (flightRig.Exists())
        {
            flightRig!.StopChecking();
            flightRig.GameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Racer callback: the bot touched a tube again. Flight steering stops, the smoothing restarts, the flight
    /// sensor rig is stopped and hidden. A bot that was dropped ahead of the player never interacts with racers
    /// again in this race.
    /// </summary>
    public void LandedCallback()
    {
        StopRoutine(ref AirControlroutineC);
        RestartSmoothing();
        var flightRig = characterController.flightUltraSonicContainer;
        if (flightRig.Exists())
        {
            flightRig!.StopChecking();
            flightRig.GameObject.SetActive(false);
        }
        if (isLandingAheadPlayer)
        {
            isLandingAheadPlayer = false;
            botLogic.CurrentBotIteractionType = BotLogic.BotIteractionType.Disabled;
            botLogic.isInteractableBot = false;
        }
    }

    /// <summary>Racer callback: the bot knocked someone out; nothing follows.</summary>
    public void KilledSomeone(CharController deadChar) { }

    /// <summary>The bot reached the end of the last tube: finished, at the current game time.</summary>
    public void ReachedLastTubeEnd()
    {
        FinishedRace = true;
        RaceFinishTime = World.Time.Time;
    }

    // ---- the race manager's view of the bot ----

    float IRaceRacer.FollowerDistancePassed => characterController.pathFollower.FollowerDistancePassed;
    int IRaceRacer.currentRacePos => currentRacePos;
    float IRaceRacer.raceSpeed => characterController.raceSpeed;
    float IRaceRacer.GetCurrentTotalSpeed() => characterController.GetCurrentTotalSpeed();
    float IRaceRacer.RaceFinishTime => RaceFinishTime;
    bool IRaceBot.FinishedRace => FinishedRace;
    string IRaceBot.nickname => nickname;
    CharController.CharacterStatus IRaceBot.characterStatus => characterController.characterStatus;

    // The follower moves at the other racer's total speed; the bot's own speed fields stay as they are.
    void IRaceBot.CopySpeed(IRaceRacer souceChar) => characterController.pathFollower.SetSpeed(souceChar.GetCurrentTotalSpeed());

    void IRaceBot.SetDefaultIteractionType(BotLogic.BotIteractionType iteractionType)
        => botLogic.SetDefaultIteractionType(iteractionType);

    // The name label over the bot comes with the standings labels; until it exists there is nothing to show or hide.
    void IRaceBot.CheckTextVisibility()
    {
        var indicator = characterController.charPositionIndicatorController;
        if (indicator.Exists()) indicator!.CheckTextVisibility();
    }
}
