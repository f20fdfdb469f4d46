using System.Numerics;
using Flume.Engine;
using Flume.Engine.UI;

namespace Flume.Game.Progression;

/// <summary>
/// A burst of interface sparks from the object's centre, played each time the object is switched on: every
/// child image flies out along its own direction and fades over <see cref="seconds"/>.
/// </summary>
public sealed class UiBurst : Behaviour
{
    /// <summary>The sparks; spark i flies at angle 360 × i / count.</summary>
    public Image[] sparks = Array.Empty<Image>();

    /// <summary>Distance a spark travels, canvas units.</summary>
    public float distance = 420f;

    /// <summary>Length of the burst, seconds of game time.</summary>
    public float seconds = 0.9f;

    private float _t;

    /// <summary>Seconds since the burst started.</summary>
    public float Elapsed => _t;

    protected override void OnEnable()
    {
        _t = 0f;
        Place();
    }

    protected override void Update()
    {
        if (_t > seconds) return;
        _t += World.Time.DeltaTime;
        Place();
    }

    private void Place()
    {
        float k = Math.Clamp(_t / seconds, 0f, 1f);
        // Fast out, easing at the end.
        float reach = distance * (1f - (1f - k) * (1f - k));
        for (int i = 0; i < sparks.Length; i++)
        {
            var spark = sparks[i];
            if (!spark.Exists()) continue;
            float a = MathF.Tau * i / sparks.Length;
            float r = reach * (0.7f + 0.3f * (i % 3) / 2f);
            var rect = spark.RectTransform;
            if (rect != null) rect.AnchoredPosition = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
            var c = spark.Color;
            spark.Color = c with { A = 1f - k };
        }
    }
}
