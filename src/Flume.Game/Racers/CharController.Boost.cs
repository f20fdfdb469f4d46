using Flume.Engine;
using Flume.Engine.Services;
using Flume.Engine.Animation;
using Flume.Game.Core;
using Flume.Game.PhysicsAndBots;
using Flume.Game.Track;

namespace Flume.Game.Racers;

// Speed changes: booster boosts, accelerations from behind, brakes and obstacle hits.
public sealed partial class CharController
{
    /// <summary>The body touched a booster volume: boosts with the booster found on the volume's grandparent (if any); the player feels a light tap.</summary>
    public void BoosterTriggered(GameObject boosterGO)
    {
        var grandparent = boosterGO.Transform.Parent?.Parent;
        Boost(grandparent != null ? grandparent.GameObject.GetComponent<BoosterController>() : null);
        if (IsPlayer && GameManager.TapticEnabled) World.Services.Haptics.LightImpact();
    }

    /// <summary>A booster boost (ignored during fever): the boost curve of the track manager restarts from its beginning.</summary>
    public void Boost(BoosterController? boosterController)
    {
        if (isDoingFever) return;
        World.Services.Audio.PlayAt(SoundEvent.Booster, charRigidContainer.Position);
        charVisualController?.BoostAnimation();
        if (boosterController.Exists()) boosterController!.Boost();
        characterIteractionStatus = CharIteractionStatus.Boosting;
        var track = SceneManager_.Instance;
        if (track != null) StartSpeedChange(track.AccelerationDuration, track.MaxAcceleration, track.AccelerationCurve, _boostingFinished);
        charRigidController.StopBumpTrail();
        if (boosterTrails.Exists()) boosterTrails!.SetActive(true);
    }

    /// <summary>A boost ended (its routine ran out, or it was cut short): back to normal, trails off.</summary>
    public void BoostingFinished()
    {
        characterIteractionStatus = CharIteractionStatus.Normal;
        charVisualController?.StopBoostAnimation();
        if (boosterTrails.Exists()) boosterTrails!.SetActive(false);
        charRigidController.StopBumpTrail();
    }

    /// <summary>A rival hit the racer from behind (ignored during fever): it is accelerated by the referee's curve and the rival becomes its bumper.</summary>
    public void Accelerate(CharController BumperChar_)
    {
        if (isDoingFever) return;
        BumperChar = BumperChar_;
        if (characterIteractionStatus == CharIteractionStatus.Boosting) BoostingFinished();
        characterIteractionStatus = CharIteractionStatus.BumpedForward;
        StopRoutine(ref SpeedChangingRoutineC);
        charRigidController.BumpTrail();
        var referee = Referee;
        if (referee != null)
            StartSpeedChange(referee.AccelerationDuration, referee.MaxAcceleration, referee.AccelerationCurve, _accelerationFinished);
    }

    /// <summary>The acceleration from behind has run its course.</summary>
    public void AccelerationFinished()
    {
        characterIteractionStatus = CharIteractionStatus.Normal;
        charRigidController.StopBumpTrail();
    }

    /// <summary>
    /// Brakes the racer (ignored during fever): the referee's braking curve × <paramref name="brakeMultiply"/>
    /// over its braking time × <paramref name="durMultiply"/>. The interaction status stays.
    /// </summary>
    public void Brake(float brakeMultiply, float durMultiply)
    {
        if (isDoingFever) return;
        if (characterIteractionStatus == CharIteractionStatus.Boosting) BoostingFinished();
        charRigidController.StopBumpTrail();
        StopRoutine(ref SpeedChangingRoutineC);
        var referee = Referee;
        if (referee != null)
            StartSpeedChange(referee.BrakingDuration * durMultiply, referee.MaxBraking * brakeMultiply, referee.BrakingCurve, null);
    }

    /// <summary>
    /// The body hit an obstacle (ignored during fever): the obstacle breaks, nobody is the bumper any more, and the
    /// racer brakes: mildly when it was boosting (the boost ends), hard and long otherwise. The player feels a tap.
    /// </summary>
    public void ObstacleTriggered(GameObject Obstacle)
    {
        if (isDoingFever) return;
        World.Services.Audio.PlayAt(SoundEvent.ObstacleHit, charRigidContainer.Position);
        BumperChar = null;
        var obstacle = Obstacle.GetComponentInParent<ObstacleController>();
        if (obstacle != null) obstacle.BreakObstacle(charRigidContainer);
        if (characterIteractionStatus == CharIteractionStatus.Boosting)
        {
            ForceStopBoosting();
            Brake(0.2f, 1f);
        }
        else Brake(2.5f, 4f);
        if (IsPlayer && GameManager.TapticEnabled) World.Services.Haptics.LightImpact();
    }

    // The referee of racer contacts holds the acceleration, braking and bump tuning.
    private static CharsIteractionManager? Referee
    {
        get
        {
            var referee = Game?.charsIteractionManager;
            return referee.Exists() ? referee : null;
        }
    }

    /// <summary>Ends a boost early: the interaction speed drops to 0 at once, then <see cref="BoostingFinished"/>.</summary>
    public void ForceStopBoosting()
    {
        SetSpeed(0f);
        BoostingFinished();
    }

    // Kept and started again for every boost, bump from behind and brake.
    private readonly AccelerationRun _acceleration;

    private AccelerationRun AccelerationRoutine(float duration, float maxAcc, AnimationCurve curve, AccelerationCallback? callback)
        => ReusableRoutine.Reuse(_acceleration, this, static o => new AccelerationRun(o)).With(duration, maxAcc, curve, callback);

    // The one speed-change routine of the racer: each physics step the interaction speed is curve(t) × maxAcc
    // (units per second) for t from 0 to 1 over duration seconds; then 0 and the callback.
    private sealed class AccelerationRun(CharController c) : TimedRun
    {
        private float _duration, _maxAcc;
        private AnimationCurve _curve = null!;
        private AccelerationCallback? _callback;

        public AccelerationRun With(float duration, float maxAcc, AnimationCurve curve, AccelerationCallback? callback)
        {
            _duration = duration;
            _maxAcc = maxAcc;
            _curve = curve;
            _callback = callback;
            return this;
        }

        protected override GameTime Clock => c.World.Time;

        // A zero duration would be 0 / 0: such a change is over at once.
        protected override float Fraction(float elapsed) => _duration > 0f ? elapsed / _duration : 1f;

        protected override void Apply(float t) => c.SetSpeed(_curve.Evaluate(t) * _maxAcc);

        protected override void End()
        {
            c.SetSpeed(0f);
            _callback?.Invoke();
        }
    }

    // Stops the running speed change and starts a new one in its place.
    private void StartSpeedChange(float duration, float maxAcc, AnimationCurve curve, AccelerationCallback? callback)
    {
        StopRoutine(ref SpeedChangingRoutineC);
        SpeedChangingRoutineC = StartRoutine(AccelerationRoutine(duration, maxAcc, curve, callback));
    }
}
