/*
 * Pins down the numeric conventions of Mathx: left-handed axes, Euler angles in degrees, wrapping
 * and clamping of angles, and rotations built from directions. Small tables carry hand-worked
 * results; where two routines must agree, seeded random inputs and awkward values such as signed
 * zeros or NaN are run through both. Comparisons go through Near when rounding is acceptable, and
 * through Assert.Equal or Bits when the result must be exact. Near.Angle itself calls
 * Mathx.DeltaAngle, so a change to DeltaAngle also shifts what the angle checks accept, while
 * Near.Rotation turns the axes with System.Numerics and does not depend on Mathx.
 */
using System.Numerics;

namespace Flume.Engine.Tests.Core;

public class MathxTests
{
    // ----- axes and Euler angles -----

    public static TheoryData<Vector3, Vector3, Vector3> Turns => new()
    {
        // euler (pitch, yaw, roll), input, expected output
        { new(0, 90, 0), Mathx.Forward, Mathx.Right },   // yaw +90: forward turns right
        { new(90, 0, 0), Mathx.Forward, Mathx.Down },    // pitch +90: forward turns down
        { new(0, 0, 90), Mathx.Up, Mathx.Left },         // roll +90: up turns left
        { new(0, -90, 0), Mathx.Forward, Mathx.Left },
        { new(0, 90, 0), Mathx.Right, Mathx.Back },
        // Roll first, then pitch (pitch first would send up to forward).
        { new(90, 0, 90), Mathx.Up, Mathx.Left },
        // Pitch before yaw (yaw first would send right up).
        { new(90, 90, 0), Mathx.Right, Mathx.Back },
        // All three: roll takes up to left, pitch leaves it, yaw turns left to forward.
        { new(30, 90, 90), Mathx.Up, Mathx.Forward },
    };

    /// <summary>
    /// Each row follows one axis through the turn, so a changed sign or a changed order of
    /// composition shows up as a different axis, far outside the tolerance.
    /// </summary>
    [Theory, MemberData(nameof(Turns))]
    public void Euler_turns_axes_left_handed_composing_roll_then_pitch_then_yaw(Vector3 euler, Vector3 input, Vector3 expected)
        => Near.Equal(expected, Mathx.Rotate(Mathx.Euler(euler), input));

    /// <summary>
    /// Pitches here stay between -90 and 90, where the same three angles can be read back. Negative
    /// and larger inputs return shifted by whole turns: -30 becomes 330, and 765 becomes 765 − 720
    /// = 45.
    /// </summary>
    [Theory]
    [InlineData(30, 40, 50, 30, 40, 50)]
    [InlineData(-30, -90, -45, 330, 270, 315)]
    [InlineData(10, 350, 20, 10, 350, 20)]
    [InlineData(0, 360, 0, 0, 0, 0)]
    [InlineData(0, 765, 0, 0, 45, 0)]
    [InlineData(-1, 0, 0, 359, 0, 0)]
    public void ToEuler_reads_back_in_0_to_360(float p, float y, float r, float ep, float ey, float er)
    {
        Vector3 e = Mathx.ToEuler(Mathx.Euler(p, y, r));
        // Near.Angle compares modulo 360 and would accept -30 for 330, so the range is checked
        // separately.
        foreach (float c in new[] { e.X, e.Y, e.Z }) Assert.InRange(c, 0f, 359.99999f);
        Near.Angle(ep, e.X); Near.Angle(ey, e.Y); Near.Angle(er, e.Z);
    }

    /// <summary>
    /// Compares rotations, not angles, because past a pitch of 90 or near a pole other angles can
    /// describe the same turn: pitch 179 equals pitch 1 with yaw 180 and roll 180.
    /// </summary>
    [Theory]
    [InlineData(90, 45, 0)]
    [InlineData(-90, 0, 30)]
    [InlineData(89.9f, 350, 30)]
    [InlineData(89.5f, 200, 359)]
    [InlineData(-89.95f, 10, -170)]
    [InlineData(89.99f, -20, 75)]
    [InlineData(179, 0, 0)]
    [InlineData(0, -720.5f, 0)]
    [InlineData(45.5f, -10, 100)]
    [InlineData(-135, 400, -400)]
    public void Euler_round_trip_is_the_same_rotation(float p, float y, float r)
    {
        Quaternion q = Mathx.Euler(p, y, r);
        Near.Rotation(q, Mathx.Euler(Mathx.ToEuler(q)));
    }

    /// <summary>
    /// The partial readers must give exactly what the full conversion gives, so that a caller can
    /// switch between them without any change in results. A change to the arithmetic of one has to
    /// be made in the others too.
    /// </summary>
    [Fact]
    public void ToEulerRoll_and_ToEulerPitchYaw_are_the_parts_of_ToEuler_to_the_bit()
    {
        // Near and at a pole (where the roll folds into yaw), an unnormalised and a zero quaternion, and random turns.
        var cases = new List<Quaternion>
        {
            Mathx.Euler(90, 45, 30), Mathx.Euler(-90, 10, -170), Mathx.Euler(89.99f, -20, 75), Mathx.Euler(0, 0, 180),
            new(0.5f, 0.5f, -0.5f, 0.5f), new(0.1f, 0.2f, 0.3f, 2f), default,
        };
        // The fixed seed repeats the same cases on each run, so a failure can be reproduced.
        // Angles span -360 to 360, which takes pitch well past the poles.
        var random = new Random(5);
        for (int i = 0; i < 500; i++)
            cases.Add(Mathx.Euler(random.NextSingle() * 720f - 360f, random.NextSingle() * 720f - 360f, random.NextSingle() * 720f - 360f));
        foreach (Quaternion q in cases)
        {
            Vector3 whole = Mathx.ToEuler(q);
            Vector2 pitchYaw = Mathx.ToEulerPitchYaw(q);
            Assert.Equal(Bits(whole.X), Bits(pitchYaw.X));
            Assert.Equal(Bits(whole.Y), Bits(pitchYaw.Y));
            Assert.Equal(Bits(whole.Z), Bits(Mathx.ToEulerRoll(q)));
        }
    }

    /// <summary>
    /// Lets a comparison tell 0f from -0f, which are equal as floats but differ in the sign bit.
    /// </summary>
    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    /// <summary>
    /// Results are exact and lie from 0 up to but not including 360: 725 − 720 = 5, and -1085 +
    /// 1080 = -5, which becomes 355.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-90f, 270f)]
    [InlineData(359.99997f, 359.99997f)]
    [InlineData(-1e-9f, 0f)]        // 360 − 1e-9 rounds to 360, which wraps to 0
    [InlineData(360f, 0f)]
    [InlineData(-360f, 0f)]
    [InlineData(725f, 5f)]
    [InlineData(-1085f, 355f)]
    public void WrapAngle360_wraps_into_one_turn(float angle, float expected)
        => Assert.Equal(expected, Mathx.WrapAngle360(angle));

    [Fact]
    public void WrapAngle360_inside_one_turn_is_the_remainder_to_the_bit()
    {
        // The short cut for angles within a turn must give what the remainder gives, signed zeros included.
        var random = new Random(11);
        // -float.Epsilon is the hard case: adding 360 rounds to exactly 360, which must then
        // become 0.
        var cases = new List<float> { 0f, -0f, float.Epsilon, -float.Epsilon, 359.99997f, -359.99997f, 180f, -180f };
        for (int i = 0; i < 2000; i++) cases.Add(random.NextSingle() * 720f - 360f);
        foreach (float a in cases)
        {
            // The remainder keeps the sign of the angle, so -90 stays -90 and needs 360 added to
            // give 270. -0f is not below zero and passes through with its sign.
            float r = a % 360f;
            if (r < 0f) r += 360f;
            if (r >= 360f) r = 0f;
            Assert.Equal(Bits(r), Bits(Mathx.WrapAngle360(a)));
        }
        // Many bit patterns are NaN, so this asks for NaN itself instead of comparing bits.
        Assert.True(float.IsNaN(Mathx.WrapAngle360(float.NaN)));
    }

    // ----- angles -----

    [Theory]
    [InlineData(190, -170)]
    [InlineData(180, 180)]
    [InlineData(359, -1)]
    [InlineData(540, 180)]   // once, not wrapped
    [InlineData(-200, -200)] // nothing is added below -180
    [InlineData(45, 45)]
    public void NormalizeAngle_subtracts_360_above_180_once(float angle, float expected)
        => Assert.Equal(expected, Mathx.NormalizeAngle(angle));

    /// <summary>
    /// The result is to − from brought to at most half a turn, and a half turn comes out positive:
    /// 90 to -90 is -180 and reads 180. Near.Equal is used since Near.Angle relies on the method
    /// under test.
    /// </summary>
    [Theory]
    [InlineData(350, 10, 20)]
    [InlineData(10, 350, -20)]
    [InlineData(0, 180, 180)]
    [InlineData(720, 0, 0)]
    [InlineData(-10, 370, 20)]
    [InlineData(90, -90, 180)]
    public void DeltaAngle_is_the_short_signed_difference(float from, float to, float expected)
        => Near.Equal(expected, Mathx.DeltaAngle(from, to));

    /// <summary>
    /// The result moves from a by the short difference times the factor: 350 + 20 · 0.25 = 355.
    /// Near.Angle accepts any whole turn of difference, so 350 + 20 · 0.5 passes for 0 whether it
    /// comes back as 360 or 0.
    /// </summary>
    [Theory]
    [InlineData(350, 10, 0.5f, 0)]
    [InlineData(350, 10, 0.25f, 355)]
    [InlineData(350, 10, 2, 10)]    // factor clamped to 1
    [InlineData(350, 10, -1, 350)]  // and to 0
    [InlineData(10, 350, 0.25f, 5)]
    [InlineData(0, 270, 0.5f, 315)] // the short way is down through 0
    public void LerpAngle_takes_the_short_arc_with_a_clamped_factor(float a, float b, float t, float expected)
        => Near.Angle(expected, Mathx.LerpAngle(a, b, t));

    /// <summary>
    /// Factors outside 0 to 1 must return the end values exactly, hence no tolerance.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 1.5f, 10)]
    [InlineData(0, 10, -0.5f, 0)]
    [InlineData(2, 4, 0.25f, 2.5f)]
    public void Lerp_clamps_its_factor(float a, float b, float t, float expected)
        => Assert.Equal(expected, Mathx.Lerp(a, b, t));

    /// <summary>
    /// The curve is t²(3 − 2t): for t = 0.25 that is 0.0625 · 2.5 = 0.15625, and for 0.75 it is
    /// 0.84375, times 10.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0.5f, 0.5f)]
    [InlineData(0, 1, 0.25f, 0.15625f)]
    [InlineData(0, 10, 0.75f, 8.4375f)]
    [InlineData(2, 4, -1, 2)]
    [InlineData(2, 4, 2, 4)]
    public void SmoothStep_is_hermite_and_clamped(float from, float to, float t, float expected)
        => Near.Equal(expected, Mathx.SmoothStep(from, to, t), 1e-5f);

    /// <summary>
    /// The wave repeats after twice the length. With length 2, 5.5 is 1.5 into the second period
    /// and still rising, while -1 is the same as 3, on the way down at 1.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 0)]
    [InlineData(1, 2, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(3, 2, 1)]
    [InlineData(4, 2, 0)]
    [InlineData(5.5f, 2, 1.5f)]
    [InlineData(-1, 2, 1)]
    public void PingPong_bounces_between_0_and_length(float t, float length, float expected)
        => Near.Equal(expected, Mathx.PingPong(t, length), 1e-5f);

    // ----- vectors -----

    public static TheoryData<Vector3, Vector3, float> Angles => new()
    {
        { Mathx.Right, Mathx.Up, 90 },
        { Mathx.Right, Mathx.Left, 180 },
        { Mathx.Right, new(5, 0, 0), 0 },
        { new(1, 1, 0), new(3, 0, 0), 45 },
        { Vector3.Zero, Mathx.Right, 0 },
    };

    /// <summary>
    /// Lengths do not matter: (1, 1, 0) and (3, 0, 0) have the cosine 3 / (√2 · 3), which is 45°. A
    /// zero vector has no direction and must give 0, not NaN.
    /// </summary>
    [Theory, MemberData(nameof(Angles))]
    public void Angle_between_vectors_is_unsigned_degrees(Vector3 a, Vector3 b, float expected)
        => Near.Equal(expected, Mathx.Angle(a, b), 1e-3f);

    /// <summary>
    /// LastCosineOver90 has to be the exact float at which the arc cosine in degrees starts to
    /// round above 90, so that comparing a cosine with it gives the same answer as computing the
    /// angle.
    /// </summary>
    [Fact]
    public void AngleOver90_decides_as_Angle_over_90_does_around_the_right_angle()
    {
        // Every float cosine for a million steps on either side of the threshold, then the threshold itself.
        int key = BitConverter.SingleToInt32Bits(Mathx.LastCosineOver90);
        Assert.True(Mathx.LastCosineOver90 < 0f && Mathx.LastCosineOver90 > -1e-5f);
        // Adjacent integers are adjacent floats here, and since the threshold is negative, a
        // larger integer means a cosine further below zero.
        for (int k = key - 1_000_000; k <= key + 1_000_000; k++)
        {
            float c = BitConverter.Int32BitsToSingle(k);
            Assert.Equal(MathF.Acos(c) * Mathx.Rad2Deg > 90f, c <= Mathx.LastCosineOver90);
        }
        // And no small positive cosine reads over 90°.
        for (int k = 0; k <= 1_000_000; k++)
        {
            // Integers from 0 up are the floats from +0 upwards, all of them subnormal in this
            // range.
            float c = BitConverter.Int32BitsToSingle(k);
            Assert.False(MathF.Acos(c) * Mathx.Rad2Deg > 90f);
        }
    }

    /// <summary>
    /// Only agreement is demanded, including for a zero vector, a NaN component and lengths whose
    /// squares overflow to infinity.
    /// </summary>
    [Fact]
    public void AngleOver90_agrees_with_Angle_for_vectors()
    {
        var random = new Random(3);
        var cases = new List<(Vector3, Vector3)>
        {
            (Mathx.Right, Mathx.Up), (Mathx.Right, new(-1e-7f, 1f, 0f)), (Mathx.Right, new(1e-7f, 1f, 0f)),
            (Mathx.Right, Mathx.Left), (Vector3.Zero, Mathx.Left), (new(float.NaN, 0f, 0f), Mathx.Up),
            (new(1e30f, 0f, 0f), new(-1e30f, 1f, 0f)),
        };
        for (int i = 0; i < 5000; i++)
        {
            // For even i, b starts as a cross product, at right angles to a, and is tilted by at
            // most 5e-7 of a either way, so its cosine falls on both sides of zero.
            var a = new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f);
            // Half of them nearly at right angles, where the two could part.
            var b = i % 2 == 0 ? Vector3.Cross(a, Mathx.Forward) + a * ((random.NextSingle() - 0.5f) * 1e-6f)
                : new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f);
            cases.Add((a, b));
        }
        foreach (var (a, b) in cases) Assert.Equal(Mathx.Angle(a, b) > 90f, Mathx.AngleOver90(a, b));
    }

    [Fact]
    public void Project_and_project_on_plane()
    {
        // Length and sign of the target cancel out: the dot product is -6, divided by the squared
        // length 4 gives -1.5, and -1.5 · (-2, 0, 0) = (3, 0, 0).
        Near.Equal(new Vector3(3, 0, 0), Mathx.Project(new Vector3(3, 4, 5), new Vector3(-2, 0, 0)));
        Near.Equal(new Vector3(1, 1, 0), Mathx.Project(new Vector3(2, 0, 0), new Vector3(1, 1, 0)));
        // A zero target would divide by zero, so the result must be exactly zero.
        Assert.Equal(Vector3.Zero, Mathx.Project(new Vector3(3, 4, 5), Vector3.Zero));
        // The normal need not have unit length.
        Near.Equal(new Vector3(3, 0, 5), Mathx.ProjectOnPlane(new Vector3(3, 4, 5), Mathx.Up * 7));
    }

    [Fact]
    public void MoveTowards_steps_without_overshooting()
    {
        Near.Equal(new Vector3(3, 0, 0), Mathx.MoveTowards(Vector3.Zero, new Vector3(10, 0, 0), 3));
        Near.Equal(new Vector3(0, 0, 4), Mathx.MoveTowards(Vector3.Zero, new Vector3(0, 0, 4), 30));
        Assert.Equal(4f, Mathx.MoveTowards(5f, 2f, 1f));
        Assert.Equal(2f, Mathx.MoveTowards(5f, 2f, 10f));
        // Only 20 degrees remain across 0, less than the step of 30, so the result is the target
        // itself, 10 and not 370.
        Near.Equal(10f, Mathx.MoveTowardsAngle(350f, 10f, 30f));
        Near.Angle(355f, Mathx.MoveTowardsAngle(350f, 10f, 5f));
    }

    // ----- rotations from directions -----

    public static TheoryData<Vector3, Vector3> Looks => new()
    {
        { Mathx.Right, Mathx.Up },
        { new(1, 2, 3), Mathx.Up },
        { new(0, -1, 0.001f), Mathx.Up },
        { Mathx.Up, Mathx.Up },          // parallel: any valid turn that still faces forward
        { new(-3, 0.5f, -1), new(0.3f, 1, 0) },
    };

    [Theory, MemberData(nameof(Looks))]
    public void LookRotation_faces_forward_keeps_up_on_its_side_and_right_to_the_right(Vector3 forward, Vector3 up)
    {
        Quaternion q = Mathx.LookRotation(forward, up);
        Near.Equal(1f, q.Length(), 1e-5f);
        Vector3 f = Mathx.Rotate(q, Mathx.Forward), u = Mathx.Rotate(q, Mathx.Up), r = Mathx.Rotate(q, Mathx.Right);
        Near.Equal(Vector3.Normalize(forward), f);
        // Left-handed frame: right = up × forward.
        Near.Equal(r, Vector3.Cross(u, f));
        // When up and forward are parallel, up fixes no side, so the checks against it apply only
        // when the two span a plane.
        if (Vector3.Cross(up, forward).LengthSquared() > 1e-6f)
        {
            Assert.True(Vector3.Dot(u, up) > 0f, "up flipped");
            // Right must be level with respect to the given up, which means the view has no roll.
            // The turned up may lean away from it, so only its side is checked above.
            Near.Equal(0f, Vector3.Dot(r, up), 1e-4f);
        }
    }

    /// <summary>
    /// Ties this method to the Euler convention, in which yaw 90 takes forward to +x.
    /// </summary>
    [Fact]
    public void LookRotation_along_plus_x_is_yaw_90()
        => Near.Rotation(Mathx.Euler(0, 90, 0), Mathx.LookRotation(Mathx.Right));

    public static TheoryData<Vector3, Vector3> FromTos => new()
    {
        { Mathx.Right, Mathx.Up },
        { Mathx.Forward, Mathx.Back },   // opposite
        { Mathx.Right, Mathx.Left },     // opposite along the fallback axis
        { new(1, 2, 3), new(-2, 0.5f, 1) },
        { new(0, 4, 0), new(0, 1, 0) },
    };

    /// <summary>
    /// Opposite directions have a zero cross product and leave the axis open, so the test checks
    /// where from lands and not which quaternion was chosen. Lengths are divided out, as in the row
    /// from length 4 to length 1.
    /// </summary>
    [Theory, MemberData(nameof(FromTos))]
    public void FromToRotation_turns_from_onto_to(Vector3 from, Vector3 to)
    {
        Quaternion q = Mathx.FromToRotation(from, to);
        Near.Equal(1f, q.Length(), 1e-5f);
        Near.Equal(Vector3.Normalize(to), Mathx.Rotate(q, Vector3.Normalize(from)));
    }
}
