using System.Collections;
using Flume.Engine;
using Flume.Engine.Animation;
using Flume.Game.Core;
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
        if (IsPlayer && GameManager.TapticEnabled) GameHost.Services.Haptics.LightImpact();
    }

    /// <summary>A booster boost (ignored during fever): the boost curve of the track manager restarts from its beginning.</summary>
    public void Boost(BoosterController? boosterController)
    {
        if (isDoingFever) return;
        if (boosterController.Exists()) boosterController!.Boost();
        characterIteractionStatus = CharIteractionStatus.Boosting;
        var track = SceneManager_.Instance;
        if (track != null) StartSpeedChange(track.AccelerationDuration, track.MaxAcceleration, track.AccelerationCurve, _boostingFinished);
        if (IsPlayer && _player != null) _player.Boost();
        charRigidController.StopBumpTrail();
        if (boosterTrails.Exists()) boosterTrails!.SetActive(true);
    }

    /// <summary>A boost ended (its routine ran out, or it was cut short): back to normal, trails off.</summary>
    public void BoostingFinished()
    {
        characterIteractionStatus = CharIteractionStatus.Normal;
        if (boosterTrails.Exists()) boosterTrails!.SetActive(false);
        charRigidController.StopBumpTrail();
    }

    /// <summary>Ends a boost early: the interaction speed drops to 0 at once, then <see cref="BoostingFinished"/>.</summary>
    public void ForceStopBoosting()
    {
        SetSpeed(0f);
        BoostingFinished();
    }

    // The one speed-change routine of the racer: each physics step the interaction speed is curve(t) × maxAcc
    // (units per second) for t from 0 to 1 over duration seconds; then 0 and the callback.
    private IEnumerator AccelerationRoutine(float duration, float maxAcc, AnimationCurve curve, AccelerationCallback? callback)
    {
        float start = World.Time.Time;
        float t = 0f;
        while (t < 1f)
        {
            // A zero duration would be 0 / 0: such a change is over at once.
            t = duration > 0f ? (World.Time.Time - start) / duration : 1f;
            SetSpeed(curve.Evaluate(t) * maxAcc);
            yield return WaitForFixedUpdate.Instance;
        }
        SetSpeed(0f);
        callback?.Invoke();
    }

    // Stops the running speed change and starts a new one in its place.
    private void StartSpeedChange(float duration, float maxAcc, AnimationCurve curve, AccelerationCallback? callback)
    {
        StopRoutine(ref SpeedChangingRoutineC);
        SpeedChangingRoutineC = StartRoutine(AccelerationRoutine(duration, maxAcc, curve, callback));
    }
}
