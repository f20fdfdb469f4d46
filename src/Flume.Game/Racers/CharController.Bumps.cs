using System.Numerics;
using Flume.Engine;

namespace Flume.Game.Racers;

// Sideways bumps from rivals, control freezes and impacts.
public sealed partial class CharController
{
    /// <summary>Turn of the control frame per step of the separation search, degrees.</summary>
    public const float SeparationStep = 0.2f;

    /// <summary>Steps of the separation search before it gives up: one full turn around the tube.</summary>
    public const int SeparationMaxSteps = 1800;

    /// <summary>A rival on the left pushes the racer round the tube to the right: <paramref name="BumpForce"/> degrees per step, decaying (ignored during fever).</summary>
    public void BumpToRight(float BumpForce, CharController BumperChar_) => Bump(true, BumpForce, BumperChar_);

    /// <summary>A rival on the right pushes the racer round the tube to the left: <paramref name="BumpForce"/> degrees per step, decaying (ignored during fever).</summary>
    public void BumpToLeft(float BumpForce, CharController BumperChar_) => Bump(false, BumpForce, BumperChar_);

    private void Bump(bool toRight, float bumpForce, CharController bumper)
    {
        if (isDoingFever) return;
        BumperChar = bumper;
        SetCollideablePosition(bumper);
        if (characterIteractionStatus == CharIteractionStatus.Boosting) ForceStopBoosting();
        characterIteractionStatus = toRight ? CharIteractionStatus.BumpedToRight : CharIteractionStatus.BumpedToLeft;
        StopRoutine(ref BumpingRoutineC);
        BumpingRoutineC = StartRoutine(BumpingRoutine(toRight, bumpForce));
    }

    /// <summary>
    /// Separates the racer from <paramref name="BumperChar"/> at once: turns the control angle away from the bumper in
    /// 0.2° steps (at least one) until the spot on the riding circle is farther than 1.5 × (r1 + r2) from the bumper's
    /// body. Where no spot on the circle is that far (a riding radius too small), the search stops after one full
    /// turn at the farthest spot found. The control frame itself turns towards the new angle in the next frames.
    /// </summary>
    public void SetCollideablePosition(CharController BumperChar)
    {
        float r1 = charRigidController.GetCharRadius(), r2 = BumperChar.charRigidController.GetCharRadius();
        Vector3 bumperPos = BumperChar.charRigidContainer.Position;
        Vector3 away = charRigidContainer.Position - bumperPos;
        // Bumper on this racer's left: turn right (positive), and the other way round.
        float step = Mathx.Angle(away, charRigidContainer.Right) < 90f ? SeparationStep : -SeparationStep;

        float needed = 1.5f * (r1 + r2);
        float radius = CharVisualControlR.Length();
        Vector3 origin = CharControlGO.Position;
        Quaternion parent = CharControlGO.Parent?.Rotation ?? Quaternion.Identity;
        Vector3 e = CharControlGO.LocalEulerAngles;
        float roll = e.Z, farthestRoll = e.Z, farthest = float.NegativeInfinity;
        for (int i = 0; i < SeparationMaxSteps; i++)
        {
            roll += step;
            Vector3 up = Vector3.Transform(Mathx.Up, parent * Mathx.Euler(e.X, e.Y, roll));
            float distance = Vector3.Distance(origin - up * radius, bumperPos);
            if (distance > needed)
            {
                farthestRoll = roll;
                break;
            }
            if (distance > farthest)
            {
                farthest = distance;
                farthestRoll = roll;
            }
        }
        // No clamping here: the next steering step limits the angle.
        currRot = Mathx.NormalizeAngle(Mathx.WrapAngle360(farthestRoll));
        controlFeedbackCallback?.Invoke(currRot);
    }

    // Kept and started again for every bump and contact.
    private readonly BumpingRun _bumping;
    private readonly EnableControlNextFrameRun _enableControlNextFrame;

    private BumpingRun BumpingRoutine(bool isBumpToRight, float BumpForce)
        => ReusableRoutine.Reuse(_bumping, this, static o => new BumpingRun(o)).With(isBumpToRight, BumpForce);

    private EnableControlNextFrameRun EnableControlNextFrame()
        => ReusableRoutine.Reuse(_enableControlNextFrame, this, static o => new EnableControlNextFrameRun(o));

    // Each physics step the racer is pushed round the tube by a force that decays by BumpForceDecreasingK per
    // second; the last step may push a little the other way. A strong bump lifts the limit and throws it out.
    private sealed class BumpingRun(CharController c) : ReusableRoutine
    {
        private bool _isBumpToRight;
        private float _bumpForce, _force, _k, _dir;

        public BumpingRun With(bool isBumpToRight, float BumpForce)
        {
            _isBumpToRight = isBumpToRight;
            _bumpForce = BumpForce;
            return this;
        }

        protected override bool Step()
        {
            var time = c.World.Time;
            if (Part == 0) Begin(time);
            if (_force > 0f)
            {
                _force -= _k * time.FixedDeltaTime;
                c.SetCurrentRot(c.GetCurrentRot() + _force * _dir, false);
                return Yield(WaitForFixedUpdate.Instance, 1);
            }
            c.charRigidController.StopBumpTrail();
            c.characterIteractionStatus = CharIteractionStatus.Normal;
            c.enableControlCallback?.Invoke();
            return false;
        }

        private void Begin(GameTime time)
        {
            c.disableControlCallback?.Invoke();
            Vector3 at = c.charRigidContainer.Position;
            if (c.BumperChar != null && c.BumperChar.charType == CharType.Player) c.BumperChar.charRigidController.BumpSpark(at);
            else c.charRigidController.BumpSpark(at);
            c.charRigidController.BumpTrail();
            _force = _bumpForce;
            var referee = Referee;
            _k = referee != null ? referee.BumpForceDecreasingK : 0f;
            _dir = _isBumpToRight ? 1f : -1f;
            // A decay of 0 (no referee, or bad tuning) would push for ever: such a bump is spent in one step.
            if (!(_k > 0f)) _k = _force / time.FixedDeltaTime;
        }
    }

    /// <summary>A contact takes the racer's steering away until the next frame.</summary>
    public void BumpStopControl(float BumpForce)
    {
        disableControlCallback?.Invoke();
        StartRoutine(EnableControlNextFrame());
    }

    private sealed class EnableControlNextFrameRun(CharController c) : ReusableRoutine
    {
        protected override bool Step()
        {
            if (Part == 0) return Yield(null, 1);
            c.enableControlCallback?.Invoke();
            return false;
        }
    }

    /// <summary>A rival or an obstacle hit the racer: its driver hears of it, and a bot's self jump is called off.</summary>
    public void Impact()
    {
        impactCallback?.Invoke();
        if (!IsPlayer && botController.Exists()) botController!.CharacterGorImpact();
    }
}
