/*
 * Tests AnimationCurve: the values between, on and outside its keys, the upkeep of the key list,
 * and evaluation without heap allocation. The table in Cases names a curve, Make builds it, and
 * the theory compares Evaluate with the expected number to five decimals.
 */
using Flume.Engine.Animation;

namespace Flume.Engine.Tests.Animation;

public class AnimationCurveTests
{
    public static TheoryData<string, float, float> Cases => new()
    {
        // curve, t, expected
        { "ease", 0.25f, 0.15625f },   // flat tangents: 3t² − 2t³
        { "ease", 0.5f, 0.5f },
        { "ease", -1f, 0f },           // clamped before the first key
        { "ease", 3f, 1f },            // and after the last
        { "linear", 0.5f, 1f },
        { "linear", 1.5f, 3f },
        { "tangents", 1f, 0.75f },     // h10·dt·m0 + h01·v1 = 0.125·2·1 + 0.5
        { "tangents", 0.5f, 0.4375f },   // 0.140625·2·1 + 0.15625
        { "three", 1.5f, 0.5f },       // second segment, from 1 back to 0
        { "three", 1f, 1f },           // exactly on the middle key
        { "step", 0.99f, 2f },         // an infinite tangent holds the value
        { "step", 1f, 5f },
    };

    /// <summary>
    /// The last two Keyframe arguments are the incoming and outgoing tangents. The keys of "three"
    /// are given out of order on purpose of the check: its expected values hold only if the
    /// constructor sorts them by time.
    /// </summary>
    private static AnimationCurve Make(string name) => name switch
    {
        "ease" => AnimationCurve.EaseInOut(0, 0, 1, 1),
        "linear" => AnimationCurve.Linear(0, 0, 2, 4),
        "tangents" => new AnimationCurve(new Keyframe(0, 0, 0, 1), new Keyframe(2, 1, 0, 0)),
        "three" => new AnimationCurve(new Keyframe(2, 0), new Keyframe(0, 0), new Keyframe(1, 1)),
        "step" => new AnimationCurve(new Keyframe(0, 2, 0, float.PositiveInfinity), new Keyframe(1, 5)),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Evaluates_the_hermite_segment_between_keys(string curve, float t, float expected)
        => Assert.Equal(expected, Make(curve).Evaluate(t), 5);

    [Fact]
    public void Keys_stay_sorted_and_unique()
    {
        var curve = new AnimationCurve();
        // A curve without keys evaluates to 0.
        Assert.Equal(0f, curve.Evaluate(0.3f));
        // AddKey returns the index where the key landed: the key at time 0 goes in front of the
        // one at 1. A time already taken gives -1 and keeps the old value, so the curve still ends
        // at 10, not 99.
        Assert.Equal(0, curve.AddKey(1f, 10f));
        Assert.Equal(0, curve.AddKey(0f, 0f));
        Assert.Equal(-1, curve.AddKey(1f, 99f));
        Assert.Equal(new[] { 0f, 1f }, curve.Keys.ToArray().Select(k => k.Time));
        Assert.Equal(10f, curve.Evaluate(5f));
        curve.RemoveKey(0);
        // Only the key at time 1 is left, and times before it clamp to its value.
        Assert.Equal(10f, curve.Evaluate(0f));
    }

    [Fact]
    public void Evaluate_allocates_nothing()
    {
        var curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.3f, 1, 2, 2), new Keyframe(1, 0));
        float sum = 0;
        // Warms up first, so that one-time costs stay out of the measured loop.
        for (int i = 0; i < 100; i++) sum += curve.Evaluate(i / 100f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) sum += curve.Evaluate(i / 1000f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(sum > 0);
    }
}
