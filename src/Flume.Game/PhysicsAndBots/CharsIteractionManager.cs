using System.Numerics;
using Flume.Engine;
using Flume.Engine.Services;
using Flume.Engine.Animation;
using Flume.Game.Core;
using Flume.Game.Racers;

namespace Flume.Game.PhysicsAndBots;

/// <summary>
/// The one referee of contacts between racers riding the tubes. A racer's body reports a touch with another
/// racer (<see cref="CharsCollided"/>, from the physics step); the referee works out where the other racer is,
/// which of the two is the stronger from their sideways speeds, and turns the touch into brakes, accelerations,
/// sideways bumps and short control freezes on the two racers. It keeps no state per contact. It also holds the
/// tuning of the accelerations, brakes and bump decay that the racers read.
/// </summary>
public sealed class CharsIteractionManager : Behaviour
{
    /// <summary>Where racer 2 touched racer 1, seen from racer 1.</summary>
    public enum CollisionDirectionStatus
    {
        CollidedFromBack = 0,
        CollidedFromFront = 1,
        CollidedFromRight = 2,
        CollidedFromLeft = 3,
    }

    /// <summary>Up to this angle (degrees) between racer 1's forward axis and the direction from racer 2 to racer 1, racer 2 is behind.</summary>
    public const float BackContactAngle = 30f;

    /// <summary>Beyond this angle (degrees) racer 2 is ahead; between the two limits the touch is a side contact.</summary>
    public const float FrontContactAngle = 150f;

    /// <summary>Contacts are refereed only while set.</summary>
    public bool CheckingEnabled;

    /// <summary>Shape of the speed gain of a racer hit from behind, over 0..1 of <see cref="AccelerationDuration"/> (tuning).</summary>
    public AnimationCurve AccelerationCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);

    /// <summary>Shape of the speed loss of a braked racer, over 0..1 of <see cref="BrakingDuration"/> (tuning).</summary>
    public AnimationCurve BrakingCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);

    /// <summary>Peak speed gain of a racer hit from behind, units per second (tuning).</summary>
    public float MaxAcceleration;

    /// <summary>Seconds an acceleration from behind lasts (tuning).</summary>
    public float AccelerationDuration;

    /// <summary>Peak speed change of a brake, units per second; negative slows (tuning).</summary>
    public float MaxBraking;

    /// <summary>Seconds a brake lasts (tuning).</summary>
    public float BrakingDuration;

    /// <summary>Multiplier on every bump force handed to a racer (tuning).</summary>
    public float BumpForceK;

    /// <summary>x = minimum, y = maximum force priority (tuning).</summary>
    public Vector2 MinMaxBumpForce;

    /// <summary>Loss of a running bump's force per second, degrees per step (tuning).</summary>
    public float BumpForceDecreasingK;

    /// <summary>Game initialisation: contacts are ignored until the race intro.</summary>
    public void Init() => CheckingEnabled = false;

    /// <summary>Start of the race intro: contacts are refereed for the rest of the race.</summary>
    public void StartChecking() => CheckingEnabled = true;

    /// <summary>
    /// A racer's sphere touched another racer's (physics step; both on the tube). Only the player's report of a
    /// player contact and bot reports of bot contacts are refereed; a bot's report of the player is dropped,
    /// because the player's own sphere reports the same touch.
    /// </summary>
    public void CharsCollided(CharRigidController char1Rigid, CharRigidController char2Rigid)
    {
        if (!CheckingEnabled) return;
        if (char1Rigid.charController.charType == CharController.CharType.Player) PlayerBotCollided(char2Rigid);
        else if (char2Rigid.charController.charType == CharController.CharType.Bot) BotsCollided(char1Rigid, char2Rigid);
    }

    /// <summary>
    /// The player touched a bot: speeds change for contacts from behind or ahead; in a side contact the weaker is
    /// pushed away from the stronger and the stronger's steering is interrupted. A boosting player always wins the
    /// side; a bot pushes the player with a third of its force in the first race and half of it afterwards.
    /// </summary>
    public void PlayerBotCollided(CharRigidController botRigid)
    {
        var playerController = Game?.playerController;
        if (!playerController.Exists()) return;
        CharController p = playerController!.characterController;
        CharController b = botRigid.charController;

        float f = GetCollisionForcePriority(p, b);
        var dir = GetCollisionDirecitonStatus(p, b);
        // Read before the speed changes below, which may end the boost.
        bool strong = f > 0f || p.characterIteractionStatus == CharController.CharIteractionStatus.Boosting;
        float divisor = RaceNum == 0 ? 3f : 2f;
        World.Services.Audio.PlayAt(SoundEvent.Bump, b.charRigidContainer.Position);

        switch (dir)
        {
            case CollisionDirectionStatus.CollidedFromFront:
                BrakeChar(p);
                AccelerateChar(b, p);
                break;
            case CollisionDirectionStatus.CollidedFromBack:
                AccelerateChar(p, b);
                BrakeChar(b);
                break;
            case CollisionDirectionStatus.CollidedFromLeft:
                if (strong)
                {
                    BumpToLeftChar(b, MathF.Abs(f), p);
                    StopControl(p, MathF.Abs(f));
                }
                else
                {
                    BumpToRightChar(p, MathF.Abs(f) / divisor, b);
                    StopControl(b, MathF.Abs(f));
                }
                break;
            case CollisionDirectionStatus.CollidedFromRight:
                if (strong)
                {
                    BumpToRightChar(b, MathF.Abs(f), p);
                    StopControl(p, MathF.Abs(f));
                }
                else
                {
                    BumpToLeftChar(p, MathF.Abs(f) / divisor, b);
                    StopControl(b, MathF.Abs(f));
                }
                break;
        }
    }

    /// <summary>
    /// Two bots touched. Both report it; only the report of the bot with the higher index is acted on. Forces are
    /// never divided and boosting gives no side advantage.
    /// </summary>
    public void BotsCollided(CharRigidController bot1Rigid, CharRigidController bot2Rigid)
    {
        var bot1 = BotOf(bot1Rigid);
        var bot2 = BotOf(bot2Rigid);
        if (bot1 == null || bot2 == null || bot1.botIndex <= bot2.botIndex) return;
        CharController b1 = bot1Rigid.charController;
        CharController b2 = bot2Rigid.charController;
        World.Services.Audio.PlayAt(SoundEvent.Bump, b1.charRigidContainer.Position);

        float f = GetCollisionForcePriority(b1, b2);
        switch (GetCollisionDirecitonStatus(b1, b2))
        {
            case CollisionDirectionStatus.CollidedFromBack:
                AccelerateChar(b1, b2);
                BrakeChar(b2);
                break;
            case CollisionDirectionStatus.CollidedFromFront:
                BrakeChar(b1);
                AccelerateChar(b2, b1);
                break;
            case CollisionDirectionStatus.CollidedFromRight:
                if (f > 0f)
                {
                    BumpToRightChar(b2, MathF.Abs(f), b1);
                    StopControl(b1, MathF.Abs(f));
                }
                else
                {
                    BumpToLeftChar(b1, MathF.Abs(f), b2);
                    StopControl(b2, MathF.Abs(f));
                }
                break;
            case CollisionDirectionStatus.CollidedFromLeft:
                if (f > 0f)
                {
                    BumpToLeftChar(b2, MathF.Abs(f), b1);
                    StopControl(b1, MathF.Abs(f));
                }
                else
                {
                    BumpToRightChar(b1, MathF.Abs(f), b2);
                    StopControl(b2, MathF.Abs(f));
                }
                break;
        }
    }

    /// <summary>
    /// Where <paramref name="char2"/> is relative to <paramref name="char1"/>, from the bodies' positions and
    /// racer 1's body axes: within 30° of racer 1's forward axis (seen from racer 2) it is behind, beyond 150° ahead,
    /// otherwise on a side. A boosting racer 1 never gets a contact from the front: head-on counts as a side contact.
    /// </summary>
    public CollisionDirectionStatus GetCollisionDirecitonStatus(CharController char1, CharController char2)
    {
        Transform body1 = char1.charRigidController.Transform;
        Vector3 d = Mathx.NormalizedOrZero(body1.Position - char2.charRigidController.Transform.Position);
        float a = Mathx.Angle(d, body1.Forward);
        if (a <= BackContactAngle) return CollisionDirectionStatus.CollidedFromBack;
        if (a <= FrontContactAngle || char1.characterIteractionStatus == CharController.CharIteractionStatus.Boosting)
            return Mathx.Angle(d, body1.Right) < 90f ? CollisionDirectionStatus.CollidedFromLeft : CollisionDirectionStatus.CollidedFromRight;
        return CollisionDirectionStatus.CollidedFromFront;
    }

    /// <summary>
    /// The signed bump force of a contact: positive when <paramref name="char1"/> is the stronger (the larger sideways
    /// speed, ties to racer 1). A stronger bot pushes with <see cref="MinMaxBumpForce"/>.x / 3; a stronger player with
    /// 3 × its sideways speed clamped to <see cref="MinMaxBumpForce"/>.
    /// </summary>
    public float GetCollisionForcePriority(CharController char1, CharController char2)
    {
        float s1 = SidewaysSpeed(char1);
        float s2 = SidewaysSpeed(char2);
        bool firstStronger = s1 >= s2;
        CharController stronger = firstStronger ? char1 : char2;
        float s = firstStronger ? s1 : s2;
        float magnitude = stronger.charType == CharController.CharType.Bot
            ? MinMaxBumpForce.X / 3f
            : Mathx.Clamp(3f * s, MinMaxBumpForce.X, MinMaxBumpForce.Y);
        return firstStronger ? magnitude : -magnitude;
    }

    /// <summary>The racer is accelerated, recording <paramref name="bumperChar"/> as its bumper; then its impact.</summary>
    public void AccelerateChar(CharController characterController, CharController bumperChar)
    {
        characterController.Accelerate(bumperChar);
        characterController.Impact();
    }

    /// <summary>The racer is braked (both multipliers 1); then its impact.</summary>
    public void BrakeChar(CharController characterController)
    {
        characterController.Brake(1f, 1f);
        characterController.Impact();
    }

    /// <summary>The racer's impact, then it is bumped towards increasing control angle with <see cref="BumpForceK"/> × <paramref name="BumpForce"/>.</summary>
    public void BumpToRightChar(CharController characterController, float BumpForce, CharController BumperChar)
    {
        characterController.Impact();
        characterController.BumpToRight(BumpForceK * BumpForce, BumperChar);
    }

    /// <summary>The racer's impact, then it is bumped towards decreasing control angle with <see cref="BumpForceK"/> × <paramref name="BumpForce"/>.</summary>
    public void BumpToLeftChar(CharController characterController, float BumpForce, CharController BumperChar)
    {
        characterController.Impact();
        characterController.BumpToLeft(BumpForceK * BumpForce, BumperChar);
    }

    /// <summary>The racer's impact, then its steering is frozen until the next frame; the force is not used.</summary>
    public void StopControl(CharController characterController, float BumpForce)
    {
        characterController.Impact();
        characterController.BumpStopControl(BumpForce);
    }

    // |world x| of the velocity's part along the racer's body right axis: the sideways speed, units per second.
    private static float SidewaysSpeed(CharController c)
        => MathF.Abs(Mathx.Project(c.velocity, c.charRigidController.Transform.Right).X);

    private static BotController? BotOf(CharRigidController rigid)
    {
        var bot = rigid.charController.botController;
        return bot.Exists() ? bot : null;
    }

    private static GameManager? Game => GameManager.self.Exists() ? GameManager.self : null;

    private static int RaceNum
    {
        get
        {
            var race = Game?.raceManager;
            return race.Exists() ? race!.RaceNum : 0;
        }
    }
}
