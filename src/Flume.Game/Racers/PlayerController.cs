using System.Collections;
using Flume.Engine;
using Flume.Engine.Services;
using Flume.Game.Core;

namespace Flume.Game.Racers;

/// <summary>
/// The player's side of a racer: turns finger drags into control angles, pulls the racer back towards the bottom
/// of the tube when the finger is lifted, and receives the player racer's callbacks (jumped, landed, knocked
/// someone out, impact, finish jump, control on and off), passing them on to the game flow, the race manager and
/// the haptics. Sits on the player racer's object. Angles are degrees, times seconds of game time.
/// </summary>
public sealed class PlayerController : Behaviour
{
    /// <summary>Cap of the bring-to-centre pull, degrees per second.</summary>
    public const float DefaultMaxDeltaRot = 400f;

    /// <summary>Distance from the track's start at which the player starts, units.</summary>
    public const float StartOffset = 8f;

    /// <summary>Rate of the right jump's swing, degrees per second.</summary>
    public const float RightJumpRate = 1000f;

    /// <summary>The player's racer (set in the scene).</summary>
    public CharController characterController = null!;

    /// <summary>Degrees of control angle for a drag across the whole screen width (set in the scene).</summary>
    public float Sensitivity;

    /// <summary>The player's own base speed, given to the racer as its DefaultSpeed, units per second (set in the scene).</summary>
    public float Speed;

    /// <summary>Pixels of horizontal drag per degree of control angle; computed before the first frame.</summary>
    public float screenK;

    /// <summary>Touch steering and the bring-to-centre pull act only while set.</summary>
    public bool ControlEnabled;

    /// <summary>Gain of the bring-to-centre pull, degrees per second per degree (set in the scene).</summary>
    public float ControlBringToCenterSpeed;

    /// <summary>Smoothing rate of the bring-to-centre pull, per second (set in the scene).</summary>
    public float ControlBringToCenterReaction;

    /// <summary>Cap of the bring-to-centre pull, degrees per second.</summary>
    public float maxDeltaRot = DefaultMaxDeltaRot;

    /// <summary>The running bring-to-centre routine.</summary>
    public RoutineHandle BringToCenterRoutineC;

    /// <summary>The running right-jump routine.</summary>
    public RoutineHandle DoRightJumpRoutineC;

    /// <summary>Game time of the player's last jump.</summary>
    public float CharJumpedTime;

    /// <summary>Duration of the player's last flight, seconds.</summary>
    public float LastAirTime;

    /// <summary>Game time at which the player reached the pool in flight.</summary>
    public float RaceFinishTime;

    /// <summary>The player finished by flying into the pool rather than down the last tube.</summary>
    public bool isFinishedWithCollider;

    /// <summary>The player's place in the standings, 0 = leader; −1 until the race manager writes it.</summary>
    public int currentRacePos = -1;

    /// <summary>An arrow for flights; hidden at initialisation and at every landing.</summary>
    public GameObject? JumpFlightArrow;

    private readonly CharController.DisableControlCallback _disableControl;
    private readonly CharController.EnableControlCallback _enableControl;
    private readonly CharController.JumpedCallback _characterJumped;
    private readonly CharController.JumpAnimationsFinishedCallback _jumpAnimationsFinished;
    private readonly CharController.LandedCallback _characterLanded;
    private readonly CharController.KilledCallback _killedSomeone;
    private readonly CharController.ImpactCallback _impact;
    private readonly CharController.FinishJumpCallback _finishJump;

    public PlayerController()
    {
        _bringToCenter = new BringToCenterRun(this);
        _disableControl = DisableControl;
        _enableControl = EnableControl;
        _characterJumped = CharacterJumped;
        _jumpAnimationsFinished = JumpAnimationsFinished;
        _characterLanded = CharacterLanded;
        _killedSomeone = KilledSomeone;
        _impact = ImpactCallback;
        _finishJump = FinishJump;
    }

    private static GameManager? Game => GameManager.self.Exists() ? GameManager.self : null;

    private static bool Taptic => GameManager.TapticEnabled;

    private static PhysicsAndBots.CameraController? Camera => Game?.cameraController is { } c && c.Exists() ? c : null;

    private float Now => World.Time.Time;

    // The game flow may start the player from its own Start, in the same first frame: the scale must exist by then.
    protected override void Awake() => ComputeScreenScale();

    /// <summary>Before the first frame: the screen scale again, now with the window's real width.</summary>
    protected override void Start() => ComputeScreenScale();

    // A drag across the whole screen width turns the angle by Sensitivity × IpadScreenK degrees.
    private void ComputeScreenScale()
    {
        float ipad = Game?.IpadScreenK ?? 1f;
        screenK = World.UI.ScreenWidth / (Sensitivity * ipad);
    }

    // The water under the player, every frame: it rushes while the race is on and the racer rides or flies.
    protected override void Update()
    {
        var c = characterController;
        bool flying = c.characterStatus != CharController.CharacterStatus.OnTube;
        bool moving = GameManager.GameStarted && (flying || c.pathFollower.m_IsFollowing);
        World.Services.Audio.SetWater(moving ? c.GetCurrentTotalSpeed() : 0f, flying || !c.pathFollower.m_IsFollowing);
    }

    // ---- input, from the touch manager ----

    /// <summary>After every drag event: turns the control angle by the drag (degrees = pixels / <see cref="screenK"/>).</summary>
    public void ControlPlayer()
    {
        float current = characterController.GetCurrentRot();
        if (!ControlEnabled) return;
        float d = TouchManager.DeltaPosition.X / screenK;
        characterController.ControlCharacter(current + d, d, false);
    }

    /// <summary>A finger went down: the bring-to-centre pull stops.</summary>
    public void TouchDown() => StopRoutine(ref BringToCenterRoutineC);

    /// <summary>The finger was lifted: the bring-to-centre pull starts again.</summary>
    public void TouchUp()
    {
        StopRoutine(ref BringToCenterRoutineC);
        BringToCenterRoutineC = StartRoutine(BringToCenter());
    }

    // Kept and started again at every lift of the finger.
    private readonly BringToCenterRun _bringToCenter;

    private BringToCenterRun BringToCenter()
        => ReusableRoutine.Reuse(_bringToCenter, this, static o => new BringToCenterRun(o));

    // Each physics step the racer slides back towards the bottom at a rate proportional to a smoothed copy of its
    // angle, at most maxDeltaRot degrees per second. The flight input is 0, so the pull does nothing in the air.
    private sealed class BringToCenterRun(PlayerController player) : ReusableRoutine
    {
        private float _s;

        protected override bool Step()
        {
            var racer = player.characterController;
            if (Part == 0) _s = racer.GetCurrentRot();
            float h = player.World.Time.FixedDeltaTime;
            float current = racer.GetCurrentRot();
            _s = Mathx.Lerp(_s, current, h * player.ControlBringToCenterReaction);
            float pull = Mathx.Clamp(_s * player.ControlBringToCenterSpeed, -player.maxDeltaRot, player.maxDeltaRot);
            if (player.ControlEnabled) racer.ControlCharacter(current - pull * h, 0f, false);
            return Yield(WaitForFixedUpdate.Instance, 1);
        }
    }

    /// <summary>Swings the racer to the right at 1000 degrees per second until it jumps out of the tube (offered to the scene's controls).</summary>
    public void DoRightJump()
    {
        StopRoutine(ref DoRightJumpRoutineC);
        DoRightJumpRoutineC = StartRoutine(DoRightJumpRoutine());
    }

    private IEnumerator DoRightJumpRoutine()
    {
        while (true)
        {
            if (ControlEnabled)
                characterController.ControlCharacter(characterController.GetCurrentRot() + World.Time.FixedDeltaTime * RightJumpRate,
                    TouchManager.DeltaPosition.X / screenK, false);
            yield return WaitForFixedUpdate.Instance;
        }
    }

    // ---- set-up and start ----

    /// <summary>Prepares the player's racer for a race (race intro) and installs the racer's callbacks.</summary>
    public void InitPlayer()
    {
        var c = characterController;
        c.InitCharacter(CharController.CharType.Player);
        c.SetDefaultSpeed(Speed);
        c.SetDisableControlCallback(_disableControl);
        c.SetEnableControlCallback(_enableControl);
        c.SetJumpedCallback(_characterJumped);
        c.SetJumpAnimationsFinishedCallback(_jumpAnimationsFinished);
        c.SetLandedCallback(_characterLanded);
        c.SetKilledCallback(_killedSomeone);
        c.SetImpactCallback(_impact);
        c.SetFinishJumpCallback(_finishJump);
        if (JumpFlightArrow.Exists()) JumpFlightArrow!.SetActive(false);
        isFinishedWithCollider = false;
    }

    /// <summary>Starts the player 8 units down the track, following, with control on.</summary>
    public void StartPlayer()
    {
        characterController.SetFollowOffset(StartOffset);
        characterController.StartCharacter();
        ControlEnabled = true;
        ControlPlayer();
    }

    // ---- the racer's callbacks ----

    /// <summary>Touch steering off (around jumps, bumps and landings; during the countdown).</summary>
    public void DisableControl() => ControlEnabled = false;

    /// <summary>Touch steering on.</summary>
    public void EnableControl() => ControlEnabled = true;

    /// <summary>A rival or an obstacle hit the player: a light tap.</summary>
    public void ImpactCallback()
    {
        if (Taptic) World.Services.Haptics.LightImpact();
    }

    /// <summary>The player left the tube: the right jump stops, a light tap, and the jump time is kept.</summary>
    public void CharacterJumped(bool isSuicide, CharController? killerChar, bool playerBumpedBot, bool isTrampJump)
    {
        StopRoutine(ref DoRightJumpRoutineC);
        if (Taptic) World.Services.Haptics.LightImpact();
        CharJumpedTime = Now;
        var gm = Game;
        if (gm == null) return;
        if (gm.raceManager.Exists()) gm.raceManager.RecordGameStatus();
        if (gm.achievementManager.Exists()) gm.achievementManager.RecJump();
        if (gm.scoreManager.Exists()) gm.scoreManager.playerJumped();
    }

    /// <summary>Nothing to do when the player's take-off animation ends.</summary>
    public void JumpAnimationsFinished() { }

    /// <summary>The player touched a tube again: a firmer tap, the arrow hidden, the flight's length kept.</summary>
    public void CharacterLanded()
    {
        if (Taptic) World.Services.Haptics.MediumImpact();
        if (JumpFlightArrow.Exists()) JumpFlightArrow!.SetActive(false);
        LastAirTime = Now - CharJumpedTime;
        var score = Game?.scoreManager;
        if (score.Exists()) score!.playerLanded();
    }

    /// <summary>
    /// The landing put the player back on a spline. It runs before the landed callback, so the air time is taken
    /// here from the flight just ended rather than left at the previous flight's.
    /// </summary>
    public void GoodLand()
    {
        LastAirTime = Now - CharJumpedTime;
        var score = Game?.scoreManager;
        if (score.Exists()) score!.BonusAirCoins(LastAirTime);
    }

    /// <summary>The player knocked <paramref name="deadChar"/> out: the success pattern.</summary>
    public void KilledSomeone(CharController deadChar)
    {
        World.Services.Audio.Play(SoundEvent.KnockOut);
        var score = Game?.scoreManager;
        if (score.Exists()) score!.PlayerKilledSomeone();
        var achievements = Game?.achievementManager;
        if (achievements.Exists()) achievements!.RecKill();
        if (Taptic) World.Services.Haptics.Success();
    }

    /// <summary>The jump at the end of the last tube: a light tap.</summary>
    public void FinishJump()
    {
        if (Taptic) World.Services.Haptics.LightImpact();
        Camera?.FinishJump();
    }

    // ---- race events ----

    /// <summary>The race manager's pacing adjustment, units per second.</summary>
    public void SetRaceSpeed(float s) => characterController.SetRaceSpeed(s);

    /// <summary>The race manager's standings: the racer hears of a change only.</summary>
    public void SetRacePosition(int NewPos)
    {
        if (NewPos == currentRacePos) return;
        currentRacePos = NewPos;
        PositionUpdated();
    }

    private void PositionUpdated()
    {
        var gm = Game;
        if (gm != null && gm.raceManager.Exists()) gm.raceManager.CheckBotsNameVisibility();
        characterController.RacePositionUpdated(currentRacePos);
        if (gm != null && gm.scoreManager.Exists()) gm.scoreManager.UpdatePlayerPos();
    }

    /// <summary>Revive after a game over at <paramref name="distance"/> units; beyond 100 units the player comes back 10 units earlier.</summary>
    public void ReviveCharacter(float distance)
    {
        float d = distance > 100f ? distance - 10f : distance;
        characterController.ReviveCharacter(d);
        Camera?.ReviveCamera();
    }

    /// <summary>The player touched a coin: one more coin this session, and a light tap.</summary>
    public void CoinCollect()
    {
        var gm = Game;
        if (gm == null) return;
        if (gm.scoreManager.Exists()) gm.scoreManager.CurrentSessionCollectedCoins += 1;
        World.Services.Audio.Play(SoundEvent.CoinPickup);
        gm.TriggerBtnTaptic();
    }

    /// <summary>The fever button was pressed: the fever coins are laid ahead, then the racer and the camera go into fever.</summary>
    public void DoFever()
    {
        var fever = Game?.feverCoinsManager;
        if (fever.Exists()) fever!.CreateCoins();
        characterController.DoFever();
        World.Services.Audio.Play(SoundEvent.FeverRun);
        Camera?.EnterFeverCam();
    }

    /// <summary>
    /// The fever run starts its last second: the camera comes back down. The coins still ahead go: the racer sinks
    /// below them, and the camera, back at riding height, would fly through the rows.
    /// </summary>
    public void FeverFinished()
    {
        Camera?.ExitFeverCam();
        var fever = Game?.feverCoinsManager;
        if (fever.Exists()) fever!.ClearCoins();
    }

    /// <summary>Offered to the scene's controls: the game flow's size-up labels.</summary>
    public void SizeUp(int size) => Game?.SizeUp(size);

    // ---- end of the race ----

    /// <summary>The player reached the end of the last tube.</summary>
    public void ReachedLastTubeEnd() => Game?.RaceFinished(false);

    /// <summary>The player touched the pool water: counts as finished by the pool only at the end of a flight while the race is on.</summary>
    public void TriggeredFinishCollider()
    {
        if (characterController.characterStatus == CharController.CharacterStatus.OnTube || !GameManager.GameStarted) return;
        RaceFinishTime = Now;
        // The pool ends the glide (a wing that is already folded stays so).
        characterController.FoldGlider();
        characterController.charRigidController.StickToTube();
        isFinishedWithCollider = true;
        Game?.RaceFinished(true);
        Camera?.FinishJump();
    }

    /// <summary>The player fell into a game-over volume.</summary>
    public void GameOver()
    {
        var gm = Game;
        gm?.Disabletouch();
        gm?.PreGameOver();
        characterController.StopCharacter();
        characterController.StandUp();
        gm?.GameOver();
    }
}
