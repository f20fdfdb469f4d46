using System.Collections;
using System.Numerics;
using Flume.Engine;
using Flume.Engine.Animation;
using Flume.Engine.Randomness;
using Flume.Engine.UI;
using Flume.Game.Core;

namespace Flume.Game.Race;

/// <summary>
/// One coin icon of the finish burst: it bursts out from the container's centre in a given direction, then flies
/// into the coin balance display (<see cref="TotalCoins"/>), where its arrival ticks the displayed balance up. Both
/// legs take the same real time whatever the time scale.
/// </summary>
public sealed class CoinFinishReward : Behaviour
{
    /// <summary>The icon's screen rectangle.</summary>
    public RectTransform rectTransform = null!;

    /// <summary>Smallest (x) and largest (y) burst distance, canvas units.</summary>
    public Vector2 maxMinExplodeDistance = new(120f, 260f);

    /// <summary>Easing of the burst, 0..1 → 0..1.</summary>
    public AnimationCurve ExplodeSpeedCurve = new(new Keyframe(0f, 0f), new Keyframe(1f, 1f));

    /// <summary>Length of the burst, seconds of real time (each icon adds −0.1 … +0.3 s).</summary>
    public float ExplodeDuration = 0.5f;

    /// <summary>Length of the flight into the balance, seconds of real time.</summary>
    public float CollectDuration = 0.6f;

    /// <summary>The coin balance display: the flight's target, and the icon's parent once it flies.</summary>
    public RectTransform TotalCoins = null!;

    /// <summary>Easing of the flight, 0..1 → 0..1.</summary>
    public AnimationCurve FinalCollectCurve = new(new Keyframe(0f, 0f), new Keyframe(1f, 1f));

    /// <summary>Told of each arrival; null: the registry's score manager.</summary>
    public ScoreManager? scoreManager;

    /// <summary>Handle of the running burst-and-fly.</summary>
    public RoutineHandle CoinAnimC;

    /// <summary>Direction of the last burst, degrees (0 to the right, counter-clockwise).</summary>
    public float Angle { get; private set; }

    /// <summary>Where the last burst ended, relative to the container, canvas units.</summary>
    public Vector2 ExplodeEnd { get; private set; }

    /// <summary>
    /// Starts the burst-and-fly in direction <paramref name="angle"/> (degrees), stopping a running one first; its
    /// distance and burst length are drawn from <paramref name="random"/> (the world's source when none is given).
    /// </summary>
    public void Animate(float angle, GameRandom? random = null)
    {
        StopRoutine(ref CoinAnimC);
        CoinAnimC = StartRoutine(CoinAnim(angle, random ?? World.Random));
    }

    private IEnumerator CoinAnim(float a, GameRandom random)
    {
        Angle = a;
        var time = World.Time;

        // The burst: out from the centre along the angle, to a random distance.
        rectTransform.AnchoredPosition = Vector2.Zero;
        float rad = a * Mathx.Deg2Rad;
        ExplodeEnd = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * random.Range(maxMinExplodeDistance.X, maxMinExplodeDistance.Y);
        // The game clock runs at the time scale: durations scaled with it take the same real time.
        float duration = (ExplodeDuration + random.Range(-0.1f, 0.3f)) * time.TimeScale;
        float start = time.Time;
        float t = 0f;
        while (t < 1f)
        {
            yield return Wait.EndOfFrame;
            t = Progress(start, duration);
            rectTransform.AnchoredPosition = Vector2.Lerp(Vector2.Zero, ExplodeEnd, ExplodeSpeedCurve.Evaluate(t));
        }

        // The flight: into the balance display, from wherever the burst left the icon on screen.
        duration = CollectDuration * time.TimeScale;
        start = time.Time;
        if (TotalCoins.Exists()) rectTransform.SetParent(TotalCoins.Transform, keepScreenPosition: true);
        Vector2 from = rectTransform.AnchoredPosition;
        t = 0f;
        while (t < 1f)
        {
            yield return Wait.EndOfFrame;
            t = Progress(start, duration);
            rectTransform.AnchoredPosition = Vector2.Lerp(from, Vector2.Zero, FinalCollectCurve.Evaluate(t));
        }

        if (GameManager.TapticEnabled) World.Services.Haptics.LightImpact();
        var score = scoreManager ?? GameManager.self?.scoreManager;
        if (score.Exists()) score!.FinishCollectAnimationCallback();
        GameObject.SetActive(false);
    }

    // Share of a leg done; a leg of no length (time stood still when it began) is done at once.
    private float Progress(float start, float duration) => duration > 0f ? (World.Time.Time - start) / duration : 1f;
}
