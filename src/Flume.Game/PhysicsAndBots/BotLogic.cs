using Flume.Engine;
using Flume.Engine.Randomness;
using Flume.Game.Core;
using Flume.Game.Racers;

namespace Flume.Game.PhysicsAndBots;

/// <summary>
/// How a bot steers around the tube while it slides. Every decision ends in a target angle handed to the bot's
/// controller (<see cref="BotController.SetAngle"/>), which smooths it into the racer's control angle. Left
/// alone the bot weaves between its limits; a racer reported by a local sensor is rammed, nudged, followed,
/// avoided or ignored, by an interaction type drawn at every contact from the race difficulty; an obstacle ahead
/// sends it into the free space the frontal fan sees. Idle weaving and obstacle avoidance run at the end of each
/// frame, the other routines once per physics step. Angles are control angles in degrees.
/// </summary>
public sealed class BotLogic : Behaviour
{
    /// <summary>How the bot reacts to a racer its local sensors report.</summary>
    public enum BotIteractionType
    {
        Killer = 0,
        Disabled = 1,
        Avoider = 2,
        Preventer = 3,
        Bumper = 4,
    }

    /// <summary>Seconds a preventer follows the other racer's angle.</summary>
    public const float PreventDuration = 10f;

    /// <summary>Limit of the obstacle-avoidance target, degrees, and its rate per second.</summary>
    public const float ObstacleTargetLimit = 70f, ObstacleReaction = 40f;

    /// <summary>The bot's controller: target angle, race position, control flag.</summary>
    public BotController botController = null!;

    /// <summary>The sensor rig; its frontal fan is read by the free-space search.</summary>
    public CharUltrasonicController ultrasonicController = null!;

    /// <summary>Multiplier of the idle weaving speed; rewritten when an idle routine starts.</summary>
    public float agressiveness = 1f;

    /// <summary>The interaction type in force.</summary>
    public BotIteractionType CurrentBotIteractionType;

    /// <summary>When set the type is drawn again at every racer contact; when clear it stays as set.</summary>
    public bool isInteractableBot = true;

    /// <summary>Degrees between neighbouring frontal sensors.</summary>
    public float deltaFrontalAngle = 22f;

    /// <summary>Sensor reports are ignored until the bot is started.</summary>
    public bool LogicStarted;

    /// <summary>The behaviour routine running (at most one of these).</summary>
    public RoutineHandle IdleControlC, AvoidCharRoutineC, PreventCharRoutineC, KillCharRoutineC;

    /// <summary>The obstacle-avoidance routine owns the steering.</summary>
    public bool AvoidingObstacle;

    /// <summary>The obstacle-avoidance routine.</summary>
    public RoutineHandle AvoidObstacleC;

    /// <summary>Results of the free-space search: sensor indexes, −1 when none.</summary>
    public int mostRightFree = -1, mostLeftFree = -1;

    /// <summary>Free frontal sensors in each half at the last search.</summary>
    public int freeSpaceAtRight, freeSpaceAtLeft;

    // One wait object per routine kind (only one of each runs): its seconds are set before each yield.
    private readonly WaitForSeconds _idleWait = new(0f), _reactionWait = new(0f);

    public BotLogic()
    {
        _idleControl = new IdleControlRun(this);
        _killChar = new KillCharRun(this);
        _avoidChar = new AvoidCharRun(this);
        _preventChar = new PreventCharRun(this);
        _avoidObstacle = new AvoidObstacleRun(this);
    }

    private static bool SmartBots => GameManager.GameABMode == ABModes.SmartBots;

    private CharController Racer => botController.characterController;

    private float OwnAngle => Racer.GetCurrentRot();

    private static Race.RaceManager? RaceManager
    {
        get
        {
            var gm = GameManager.self.Exists() ? GameManager.self : null;
            return gm != null && gm.raceManager.Exists() ? gm.raceManager : null;
        }
    }

    private static float TotalHardness => RaceManager?.totalHardness ?? 0f;

    // ---- set-up ----

    /// <summary>Bot set-up: the type is drawn at every contact.</summary>
    public void InitLogic() => isInteractableBot = true;

    /// <summary>Bot start: reports are taken and the bot starts weaving.</summary>
    public void StartLogic()
    {
        LogicStarted = true;
        Idle();
    }

    /// <summary>Onboarding: fixes the interaction type; it is not drawn again.</summary>
    public void SetDefaultIteractionType(BotIteractionType botIteractionType)
    {
        CurrentBotIteractionType = botIteractionType;
        isInteractableBot = false;
    }

    /// <summary>Back to weaving (start, impact, end of a kill or prevent, clear way ahead); ignored while avoiding an obstacle.</summary>
    public void Idle()
    {
        if (AvoidingObstacle) return;
        StopAllRoutines();
        IdleControlC = StartRoutine(IdleControl());
    }

    /// <summary>Stops the prevent, avoid, kill and idle routines, and the obstacle avoidance if it was ever started.</summary>
    public new void StopAllRoutines()
    {
        StopRoutine(ref PreventCharRoutineC);
        StopRoutine(ref AvoidCharRoutineC);
        StopRoutine(ref KillCharRoutineC);
        StopRoutine(ref IdleControlC);
        if (AvoidObstacleC != default)
        {
            AvoidingObstacle = false;
            StopRoutine(ref AvoidObstacleC);
        }
    }

    // ---- sensor reports ----

    /// <summary>A local sensor saw a racer (physics step): the reaction of the type in force (drawn anew when interactable).</summary>
    public void CharLocal(GameObject charGO, int index)
    {
        if (!LogicStarted) return;
        if (isInteractableBot)
        {
            if (SmartBots) CalculateIteractionTypeNew();
            else CalculateIteractionType();
        }
        switch (index)
        {
            case 1:
            case 3:
                if (CurrentBotIteractionType == BotIteractionType.Bumper) KillChar(index, charGO, false);
                else if (CurrentBotIteractionType == BotIteractionType.Killer) KillChar(index, charGO, true);
                else Idle();
                break;
            case 2:
                if (CurrentBotIteractionType == BotIteractionType.Preventer) PreventChar(2, charGO);
                else if (CurrentBotIteractionType == BotIteractionType.Avoider) AvoidChar(2, charGO);
                else Idle();
                break;
        }
    }

    /// <summary>A local sensor saw an obstacle (physics step): sensor 0 starts the obstacle avoidance.</summary>
    public void ObstacleLocal(GameObject obstacleGO, int index)
    {
        if (index != 0 || !LogicStarted) return;
        StopAllRoutines();
        AvoidObstacleC = StartRoutine(AvoidObstacle());
    }

    /// <summary>The frontal fan became clear: idle again (in the smartbots mode this also ends the obstacle avoidance).</summary>
    public void NoObstacleAtFront()
    {
        if (!LogicStarted) return;
        if (SmartBots) AvoidingObstacle = false;
        Idle();
    }

    /// <summary>A frontal sensor saw a racer: the frontal fan is only read.</summary>
    public void CharFrontal() { }

    /// <summary>A frontal sensor saw an obstacle: the frontal fan is only read.</summary>
    public void ObstacleFrontal() { }

    /// <summary>Rams (<paramref name="kill"/>) or nudges the racer on sensor <paramref name="index"/>: 1 towards increasing angle, 3 the other way.</summary>
    public void KillChar(int index, GameObject charGO, bool kill)
    {
        if (AvoidingObstacle) return;
        StopAllRoutines();
        KillCharRoutineC = StartRoutine(KillCharRoutine(index == 1, charGO, kill));
    }

    /// <summary>Steers away from the racer ahead.</summary>
    public void AvoidChar(int index, GameObject charGO)
    {
        if (AvoidingObstacle) return;
        StopAllRoutines();
        AvoidCharRoutineC = StartRoutine(AvoidCharRoutine(charGO));
    }

    /// <summary>Follows the angle of the racer ahead for 10 s.</summary>
    public void PreventChar(int index, GameObject charGO)
    {
        if (AvoidingObstacle) return;
        StopAllRoutines();
        PreventCharRoutineC = StartRoutine(PreventCharRoutine(charGO));
    }

    // ---- interaction types ----

    /// <summary>Draws the type from the difficulty (normal mode): easy races have bumpers, hard ones only preventers; never a killer.</summary>
    public void CalculateIteractionType()
        => CurrentBotIteractionType = IteractionTypeFor(TotalHardness, World.Random.Range(0, 10));

    /// <summary>Draws the type from the difficulty with the smartbots table, which has killers from 0.3 up.</summary>
    public void CalculateIteractionTypeNew()
        => CurrentBotIteractionType = IteractionTypeNewFor(TotalHardness, World.Random.Range(0, 10));

    /// <summary>The normal table: the type for difficulty <paramref name="h"/> (0..1) and a draw <paramref name="r"/> of 0 to 10.</summary>
    public static BotIteractionType IteractionTypeFor(float h, int r)
    {
        if (h <= 0.33f)
            return r <= 3 ? BotIteractionType.Avoider
                : r <= 6 ? BotIteractionType.Disabled
                : r <= 8 ? BotIteractionType.Preventer
                : BotIteractionType.Bumper;
        if (h <= 0.8f)
            return r <= 4 ? BotIteractionType.Avoider
                : r <= 8 ? BotIteractionType.Disabled
                : BotIteractionType.Preventer;
        return BotIteractionType.Preventer;
    }

    /// <summary>The smartbots table: the type for difficulty <paramref name="h"/> (0..1) and a draw <paramref name="r"/> of 0 to 10.</summary>
    public static BotIteractionType IteractionTypeNewFor(float h, int r)
    {
        if (h <= 0.2f)
            return r <= 2 ? BotIteractionType.Avoider
                : r <= 4 ? BotIteractionType.Disabled
                : r <= 6 ? BotIteractionType.Preventer
                : BotIteractionType.Bumper;
        if (h <= 0.3f)
            return r <= 2 ? BotIteractionType.Avoider
                : r <= 5 ? BotIteractionType.Disabled
                : BotIteractionType.Preventer;
        if (h <= 0.4f)
            return r <= 2 ? BotIteractionType.Avoider
                : r <= 3 ? BotIteractionType.Disabled
                : r <= 6 ? BotIteractionType.Preventer
                : r <= 8 ? BotIteractionType.Bumper
                : BotIteractionType.Killer;
        if (h <= 0.75f)
            return r <= 1 ? BotIteractionType.Avoider
                : r <= 2 ? BotIteractionType.Disabled
                : r <= 4 ? BotIteractionType.Preventer
                : r <= 7 ? BotIteractionType.Bumper
                : BotIteractionType.Killer;
        return r <= 3 ? BotIteractionType.Preventer
            : r <= 7 ? BotIteractionType.Bumper
            : BotIteractionType.Killer;
    }

    // ---- free space ----

    /// <summary>
    /// Searches the frontal fan (every sensor but the first and the last): <see cref="mostRightFree"/> is the sensor
    /// just before the first blocked one of the right half (1 to 4; −1 when that half is clear), <see cref="mostLeftFree"/>
    /// the first free sensor of the left half (5 on), and the free sensors of each half are counted.
    /// </summary>
    public void FindFreeSpace()
    {
        mostRightFree = -1;
        mostLeftFree = -1;
        freeSpaceAtRight = 0;
        freeSpaceAtLeft = 0;
        var fan = ultrasonicController.FrontalUltrasonicColliders;
        for (int i = 1; i <= fan.Length - 2; i++)
        {
            bool blocked = fan[i].ObstacleInside;
            if (i <= 4)
            {
                if (blocked)
                {
                    if (mostRightFree == -1) mostRightFree = i - 1;
                }
                else freeSpaceAtRight += 1;
            }
            else if (!blocked)
            {
                freeSpaceAtLeft += 1;
                if (mostLeftFree == -1) mostLeftFree = i;
            }
        }
    }

    /// <summary>
    /// The obstacle-avoidance target for the last search and an own angle of <paramref name="ownAngle"/>: the nearer
    /// of the right target (22 × (5 − mostRightFree)) and the left one (22 × (4 − mostLeftFree)), a half without free
    /// space counting as 0 at distance 100, ties to the left; clamped to ±70 after the choice.
    /// </summary>
    public float FreeSpaceTarget(float ownAngle)
    {
        float a = 0f, da = 100f;
        if (freeSpaceAtRight >= 1)
        {
            a = deltaFrontalAngle * (5 - mostRightFree);
            da = MathF.Abs(a - ownAngle);
        }
        float c = 0f, dc = 100f;
        if (freeSpaceAtLeft >= 1)
        {
            c = deltaFrontalAngle * (4 - mostLeftFree);
            dc = MathF.Abs(c - ownAngle);
        }
        float target = da < dc ? a : c;
        return Mathx.Clamp(target, -ObstacleTargetLimit, ObstacleTargetLimit);
    }

    // ---- routines ----
    // Each kind is one object made with the bot and started again at every decision (they come many times a second
    // across the field); a kind that is somehow still running gets a fresh object instead.

    private readonly IdleControlRun _idleControl;
    private readonly KillCharRun _killChar;
    private readonly AvoidCharRun _avoidChar;
    private readonly PreventCharRun _preventChar;
    private readonly AvoidObstacleRun _avoidObstacle;

    private IdleControlRun IdleControl()
        => ReusableRoutine.Reuse(_idleControl, this, static o => new IdleControlRun(o));

    private KillCharRun KillCharRoutine(bool goRight, GameObject CharGo, bool doKill)
        => ReusableRoutine.Reuse(_killChar, this, static o => new KillCharRun(o)).With(goRight, CharGo, doKill);

    private AvoidCharRun AvoidCharRoutine(GameObject CharGo)
        => ReusableRoutine.Reuse(_avoidChar, this, static o => new AvoidCharRun(o)).With(CharGo);

    private PreventCharRun PreventCharRoutine(GameObject CharGo)
        => ReusableRoutine.Reuse(_preventChar, this, static o => new PreventCharRun(o)).With(CharGo);

    private AvoidObstacleRun AvoidObstacle()
        => ReusableRoutine.Reuse(_avoidObstacle, this, static o => new AvoidObstacleRun(o));

    // Sweeps between the steering limits at waveSpeed × speed degrees per second, at the end of each frame.
    private sealed class IdleControlRun(BotLogic bot) : ReusableRoutine
    {
        private GameRandom _random = null!;
        private int _waveSpeed;
        private float _speed, _dir, _limit;

        protected override bool Step()
        {
            switch (Part)
            {
                case 0:
                    _random = bot.World.Random;
                    bot._idleWait.Seconds = _random.Range(0.5f, 1.5f);
                    return Yield(bot._idleWait, 1);
                case 1:
                    Begin();
                    return Yield(WaitForEndOfFrame.Instance, 2);
                default:
                    if (bot.botController.ControlEnabled) Sweep();
                    return Yield(WaitForEndOfFrame.Instance, 2);
            }
        }

        // After the first wait: the wave speed, the aggressiveness and the sweep speed are drawn.
        private void Begin()
        {
            var random = _random;
            _waveSpeed = random.Range(40, 79);
            int playerPos = PlayerRacePos;
            if (bot.botController.currentRacePos > playerPos - 2)
            {
                var race = RaceManager;
                float defaultHardness = race?.raceDefaultHardness ?? 0f;
                // No difficulty yet (the pacing has not started): count as the easiest.
                float ratio = defaultHardness > 0f ? TotalHardness / defaultHardness : 0f;
                bot.agressiveness = ratio < 0.33f ? 1f : ratio < 0.66f ? 1.1f : 1.5f;
            }
            else if (random.Range(0, 1) == 0)
            {
                bot.agressiveness = random.Range(6, 9);
            }

            _speed = random.Range(0.1f, 0.3f) * bot.agressiveness;
            if (SmartBots) _speed = random.Range(1, 9);
            _dir = 1f;
            _limit = bot.botController.BotControlMaxRotation;
        }

        private void Sweep()
        {
            float angle = bot.OwnAngle + bot.World.Time.DeltaTime * _waveSpeed * _dir * _speed;
            if (angle > _limit) _dir = -1f;
            if (angle < -_limit) _dir = 1f;
            bot.botController.SetAngle(angle, true);
        }
    }

    // A decision about another racer: first the reaction delay (0.1 to 0.3 s), then the routine's own parts from 1.
    private abstract class ReactionRun(BotLogic bot) : ReusableRoutine
    {
        protected BotLogic Bot { get; } = bot;
        protected GameObject CharGo = null!;
        protected GameRandom Random = null!;

        // Part 0: draws the reaction delay and waits it out; the next step runs part 1.
        protected bool WaitForReaction()
        {
            Random = Bot.World.Random;
            Bot._reactionWait.Seconds = Random.Range(0.1f, 0.3f);
            return Yield(Bot._reactionWait, 1);
        }
    }

    // Swings at the other racer and back: in kill mode 80° beyond its angle in 1/20 s, in bump mode 0 to 9° short of it in 1/3 s.
    private sealed class KillCharRun(BotLogic bot) : ReactionRun(bot)
    {
        private bool _goRight, _doKill;
        private float _start, _end, _reaction, _t;

        public KillCharRun With(bool goRight, GameObject charGo, bool doKill)
        {
            _goRight = goRight;
            CharGo = charGo;
            _doKill = doKill;
            return this;
        }

        protected override bool Step()
        {
            var time = Bot.World.Time;
            switch (Part)
            {
                case 0:
                    return WaitForReaction();
                case 1:
                {
                    float dir = _goRight ? 1f : -1f;
                    _start = Bot.OwnAngle;
                    float k = _doKill ? -80f : Random.Range(0, 9);
                    float deltaAngle = MathF.Abs(OtherAngle(CharGo, _start) - _start) - k;
                    _reaction = _doKill ? 20f : 3f;
                    _end = _start + dir * deltaAngle;
                    _t = 0f;
                    return Yield(WaitForFixedUpdate.Instance, 2);
                }
                case 2:
                    _t += time.FixedDeltaTime * _reaction;
                    Bot.botController.SetAngle(Mathx.Lerp(_start, _end, _t), true);
                    if (_t < 1f) return Yield(WaitForFixedUpdate.Instance, 2);
                    _t = 0f;
                    return Yield(WaitForFixedUpdate.Instance, 3);
                default:
                    _t += time.FixedDeltaTime * _reaction;
                    Bot.botController.SetAngle(Mathx.Lerp(_end, _start, _t), true);
                    if (_t < 1f) return Yield(WaitForFixedUpdate.Instance, 3);
                    Bot.Idle();
                    return false;
            }
        }
    }

    // Steers away from the other racer by its angle plus 60 to 79°, then holds the last target.
    private sealed class AvoidCharRun(BotLogic bot) : ReactionRun(bot)
    {
        private float _start, _end, _reaction, _t;

        public AvoidCharRun With(GameObject charGo)
        {
            CharGo = charGo;
            return this;
        }

        protected override bool Step()
        {
            switch (Part)
            {
                case 0:
                    return WaitForReaction();
                case 1:
                {
                    _start = Bot.OwnAngle;
                    float other = OtherAngle(CharGo, _start);
                    float dir = _start > other ? 1f : -1f;
                    float deltaAngle = MathF.Abs(other) + Random.Range(60, 79);
                    _reaction = Random.Range(20, 39);
                    _end = _start + dir * deltaAngle;
                    _t = 0f;
                    return Yield(WaitForFixedUpdate.Instance, 2);
                }
                default:
                    _t += Bot.World.Time.FixedDeltaTime * _reaction;
                    Bot.botController.SetAngle(Mathx.Lerp(_start, _end, _t), false);
                    if (_t < 1f) return Yield(WaitForFixedUpdate.Instance, 2);
                    return false;
            }
        }
    }

    // Follows the other racer's angle for 10 s, then idles.
    private sealed class PreventCharRun(BotLogic bot) : ReactionRun(bot)
    {
        private float _startTime, _reaction;
        private CharRigidController? _other;

        public PreventCharRun With(GameObject charGo)
        {
            CharGo = charGo;
            return this;
        }

        protected override bool Step()
        {
            var time = Bot.World.Time;
            switch (Part)
            {
                case 0:
                    return WaitForReaction();
                case 1:
                    _startTime = time.Time;
                    _reaction = Random.Range(30, 44);
                    _other = CharGo.Exists() ? CharGo.GetComponent<CharRigidController>() : null;
                    return Yield(WaitForFixedUpdate.Instance, 2);
                default:
                {
                    if (time.Time - _startTime >= PreventDuration)
                    {
                        Bot.Idle();
                        return false;
                    }
                    float own = Bot.OwnAngle;
                    float target = _other.Exists() ? _other!.charController.GetCurrentRot() : own;
                    Bot.botController.SetAngle(Mathx.Lerp(own, target, _reaction * time.FixedDeltaTime), false);
                    return Yield(WaitForFixedUpdate.Instance, 2);
                }
            }
        }
    }

    // Steers into the free space the frontal fan sees, at the end of each frame, until stopped.
    private sealed class AvoidObstacleRun(BotLogic bot) : ReusableRoutine
    {
        protected override bool Step()
        {
            if (Part == 0)
            {
                bot.StopAllRoutines();
                bot.AvoidingObstacle = true;
                return Yield(WaitForEndOfFrame.Instance, 1);
            }
            bot.FindFreeSpace();
            float own = bot.OwnAngle;
            bot.botController.SetAngle(Mathx.Lerp(own, bot.FreeSpaceTarget(own), bot.World.Time.DeltaTime * ObstacleReaction), false);
            return Yield(WaitForEndOfFrame.Instance, 1);
        }
    }

    // The reported racer's control angle; a racer that is gone counts as being where this bot is.
    private static float OtherAngle(GameObject charGO, float fallback)
    {
        if (!charGO.Exists()) return fallback;
        var rigid = charGO.GetComponent<CharRigidController>();
        return rigid != null ? rigid.charController.GetCurrentRot() : fallback;
    }

    private static int PlayerRacePos
    {
        get
        {
            var gm = GameManager.self.Exists() ? GameManager.self : null;
            var player = gm?.playerController;
            return player.Exists() ? player!.currentRacePos : -1;
        }
    }
}
