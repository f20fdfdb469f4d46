/*
 * Builds one looping state per humanoid pose and wires the riding states into a graph steered by
 * boolean parameters. Each pose helper returns a fresh array of angles indexed by bone, with one
 * extra slot for the hips' height; some start from another helper's pose and overwrite parts of
 * it. AddState joins a pose to a few motions, and Axis turns each angle into a curve that ends
 * where it began, or a whole turn further for a spin, so loops close without a jump. The Riding
 * table supplies the parameters, the transitions and their precedence, so reordering its rows
 * changes which state wins.
 */
using System.Numerics;
using Flume.Engine.Animation;
using Flume.Game.Racers;
using static Flume.Game.Art.HumanoidRig;

namespace Flume.Game.Art;

/// <summary>
/// The skin figures' animator controller: a short clip per state on the bones of <see cref="HumanoidRig"/>, and
/// transitions driven by <see cref="HumanoidController"/>'s parameters that cross-fade between states. Every clip
/// poses every bone, so a fade always lands on a whole pose. One controller serves every skin.
/// </summary>
public static class HumanoidAnimations
{
    /// <summary>The riding states, chosen by the parameters in this order of precedence.</summary>
    private static readonly (string state, string parameter)[] Riding =
    {
        ("swim", HumanoidController.Swim_), ("idleSwim", HumanoidController.IdleSwim_), ("diveJump", HumanoidController.DiveJump_),
        ("fall", HumanoidController.Fall_), ("boost", HumanoidController.Boost), ("left", HumanoidController.Left),
        ("center", HumanoidController.Center), ("right", HumanoidController.Right), ("idle", HumanoidController.Idle_),
    };

    /// <summary>The controller, with <paramref name="fade"/> seconds of cross-fade between states.</summary>
    public static AnimatorController Build(float fade)
    {
        var c = new AnimatorController("humanoid");
        foreach (var (_, p) in Riding) c.AddBool(p);
        c.AddTrigger(HumanoidController.Standup);

        // Shared as the base of idle, center and both leans, so nothing below may write to it.
        var sit = Sitting();
        // A phase of 0.25 starts the head at the end of its swing, a quarter wave ahead of the
        // spine.
        AddState(c, "idle", 2f, sit, Swing(Spine, new(3f, 0f, 0f)), Swing(Head, new(0f, 12f, 0f), 0.25f));
        AddState(c, "center", 1.2f, sit, Swing(Spine, new(2f, 0f, 0f)), Swing(Head, new(3f, 0f, 0f), 0.5f));
        AddState(c, "left", 1.2f, Lean(sit, 1f), Swing(Spine, new(0f, 0f, 2f)));
        AddState(c, "right", 1.2f, Lean(sit, -1f), Swing(Spine, new(0f, 0f, 2f)));
        AddState(c, "boost", 0.4f, Crouch(), Swing(Head, new(3f, 0f, 0f)), Swing(ArmL, new(6f, 0f, 0f)), Swing(ArmR, new(6f, 0f, 0f), 0.5f));
        // The arms' base rolls are −35 and 35, so half a wave between them makes both spread and
        // close together (−5 with 5, then −65 with 65). The legs share one base pitch, so the same
        // offset makes them kick alternately.
        AddState(c, "fall", 0.6f, Flail(), Swing(ArmL, new(0f, 0f, 30f)), Swing(ArmR, new(0f, 0f, 30f), 0.5f),
            Swing(LegL, new(25f, 0f, 0f)), Swing(LegR, new(25f, 0f, 0f), 0.5f), Swing(Spine, new(0f, 0f, 6f)));
        AddState(c, "diveJump", 1f, Dive(), Swing(LegL, new(6f, 0f, 0f)), Swing(LegR, new(6f, 0f, 0f), 0.5f));
        // The arms turn half a turn apart, one stroke each per second, while the legs kick four
        // times in that second.
        AddState(c, "swim", 1f, Crawl(), Spin(ArmL, 0f), Spin(ArmR, 0.5f),
            Swing(LegL, new(18f, 0f, 0f), 0f, 4), Swing(LegR, new(18f, 0f, 0f), 0.5f, 4), Swing(Head, new(0f, 20f, 0f)));
        AddState(c, "idleSwim", 2f, Floating(), Swing(LegL, new(20f, 0f, 0f)), Swing(LegR, new(20f, 0f, 0f), 0.5f),
            Swing(ArmL, new(0f, 0f, 10f)), Swing(ArmR, new(0f, 0f, 10f), 0.5f), Swing(Hips, new(0f, 0f, 3f)));
        AddState(c, "standup", 1.6f, Standing(), Swing(Spine, new(0f, 0f, 7f)), Swing(Head, new(0f, 0f, 14f), 0.25f),
            Swing(Hips, new(0f, 0f, 3f), 0.5f));
        var wave = Standing();
        // The swing of 18 added below carries the raised arm between 142 and 178 degrees of roll.
        wave[ArmR] = new Vector3(0f, 0f, 160f);
        wave[ForearmR] = new Vector3(0f, 0f, 20f);
        AddState(c, "presentItem", 1.2f, wave, Swing(ArmR, new(0f, 0f, 18f)), Swing(ForearmR, new(0f, 0f, 25f), 0.25f),
            Swing(Spine, new(0f, 8f, 0f)));

        // Every riding state can give way to every other; the first parameter that holds (in precedence order)
        // wins, and a state is left only when a parameter of higher precedence, or its own going false, says so.
        foreach (var (from, _) in Riding)
        {
            for (int i = 0; i < Riding.Length; i++)
            {
                var (to, parameter) = Riding[i];
                // A state gets no transition to itself, so its own parameter staying true does not
                // restart it.
                if (to == from) continue;
                var t = c.AddTransition(from, to).WhenTrue(parameter).WithDuration(fade);
                // Requiring every earlier parameter to be false leaves at most one target open at
                // a time. Boost, at index 4, needs Boost true and the swim, idleSwim, diveJump and
                // fall parameters false. When no parameter is true, no riding transition applies
                // and the current state stays.
                for (int j = 0; j < i; j++) t.WhenFalse(Riding[j].parameter);
            }
            // Standing up ignores the riding parameters and fades twice as long. No transition
            // added here leads back from standup to riding.
            c.AddTransition(from, "standup").WhenTriggered(HumanoidController.Standup).WithDuration(fade * 2f);
        }
        c.SetDefaultState("idle");
        return c;
    }

    // ---- poses: pitch, yaw, roll per bone in degrees; the hips' height rides in the Hips entry of Heights ----

    private static Vector3[] Sitting()
    {
        // The slot past the last bone, p[Count], holds the hips' height in its X, in units and not
        // degrees.
        var p = new Vector3[Count + 1];
        p[Hips] = new(-12f, 0f, 0f);
        p[Spine] = new(-4f, 0f, 0f);
        p[Head] = new(10f, 0f, 0f);
        p[ArmL] = new(-30f, 0f, -28f);
        p[ArmR] = new(-30f, 0f, 28f);
        p[ForearmL] = new(-35f, 0f, 0f);
        p[ForearmR] = new(-35f, 0f, 0f);
        p[LegL] = new(-78f, -8f, 0f);
        p[LegR] = new(-78f, 8f, 0f);
        p[ShinL] = new(40f, 0f, 0f);
        p[ShinR] = new(40f, 0f, 0f);
        // The ring is a child of the hips, so it takes the opposite pitch to stay level; a change
        // to the hips' pitch needs the matching change here and in the other poses.
        p[Ring] = new(12f, 0f, 0f);
        p[Count] = new(SeatHeight, 0f, 0f);
        return p;
    }

    // Leaning into a turn: side +1 leans left (positive roll), −1 right; the inner arm drops, the outer rises.
    private static Vector3[] Lean(Vector3[] sit, float side)
    {
        // The copy keeps the shared sitting pose intact; Vector3 is a value type, so a shallow
        // clone is enough.
        var p = (Vector3[])sit.Clone();
        p[Hips] += new Vector3(0f, 0f, 8f * side);
        p[Spine] += new Vector3(0f, 0f, 14f * side);
        p[Head] += new Vector3(0f, 0f, -8f * side);
        // The arm changes mirror each other: side 1 gives rolls of −14 left and 56 right, side −1
        // gives −56 and 14.
        p[ArmL] += new Vector3(0f, 0f, side > 0 ? 14f : -28f);
        p[ArmR] += new Vector3(0f, 0f, side > 0 ? 28f : -14f);
        p[Ring] += new Vector3(0f, 0f, -8f * side);
        return p;
    }

    private static Vector3[] Crouch()
    {
        var p = Sitting();
        p[Hips] = new(6f, 0f, 0f);
        p[Spine] = new(28f, 0f, 0f);
        p[Head] = new(-22f, 0f, 0f);
        p[ArmL] = new(35f, 0f, -12f);
        p[ArmR] = new(35f, 0f, 12f);
        p[ForearmL] = p[ForearmR] = new(-20f, 0f, 0f);
        p[LegL] = new(-95f, -10f, 0f);
        p[LegR] = new(-95f, 10f, 0f);
        p[ShinL] = p[ShinR] = new(70f, 0f, 0f);
        p[Ring] = new(-6f, 0f, 0f);
        return p;
    }

    private static Vector3[] Flail()
    {
        var p = Sitting();
        p[Hips] = new(-25f, 0f, 0f);
        p[Spine] = new(-10f, 0f, 0f);
        p[Head] = new(-10f, 0f, 0f);
        p[ArmL] = new(-150f, 0f, -35f);
        p[ArmR] = new(-150f, 0f, 35f);
        p[ForearmL] = p[ForearmR] = new(-20f, 0f, 0f);
        p[LegL] = new(-55f, -20f, 0f);
        p[LegR] = new(-55f, 20f, 0f);
        p[ShinL] = p[ShinR] = new(55f, 0f, 0f);
        p[Ring] = new(25f, 0f, 0f);
        return p;
    }

    private static Vector3[] Dive()
    {
        var p = Sitting();
        p[Hips] = new(0f, 0f, 0f);
        p[Spine] = new(0f, 0f, 0f);
        p[Head] = new(-10f, 0f, 0f);
        p[ArmL] = new(-175f, 0f, -10f);
        p[ArmR] = new(-175f, 0f, 10f);
        p[ForearmL] = p[ForearmR] = new(0f, 0f, 0f);
        p[LegL] = new(0f, 0f, 2f);
        p[LegR] = new(0f, 0f, -2f);
        p[ShinL] = p[ShinR] = new(5f, 0f, 0f);
        p[Ring] = new(0f, 0f, 0f);
        p[Count] = new(SeatHeight + 0.2f, 0f, 0f);
        return p;
    }

    private static Vector3[] Crawl()
    {
        // Keeps the dive's straight spine, forearms and legs and its raised hips. The arms' pitch
        // returns to 0 because the spin supplies it.
        var p = Dive();
        p[Hips] = new(75f, 0f, 0f);
        p[Head] = new(-40f, 0f, 0f);
        p[ArmL] = new(0f, 0f, -15f);
        p[ArmR] = new(0f, 0f, 15f);
        p[Ring] = new(-75f, 0f, 0f);
        return p;
    }

    private static Vector3[] Floating()
    {
        // The head's pitch and the seat height are not overwritten, so they follow Sitting.
        var p = Sitting();
        p[Hips] = new(-4f, 0f, 0f);
        p[Spine] = new(2f, 0f, 0f);
        p[ArmL] = new(-25f, 0f, -60f);
        p[ArmR] = new(-25f, 0f, 60f);
        p[ForearmL] = p[ForearmR] = new(-30f, 0f, 0f);
        p[LegL] = new(-25f, -6f, 0f);
        p[LegR] = new(-25f, 6f, 0f);
        p[ShinL] = p[ShinR] = new(30f, 0f, 0f);
        p[Ring] = new(4f, 0f, 0f);
        return p;
    }

    private static Vector3[] Standing()
    {
        // Bones not set here stay at zero, the upright rest pose.
        var p = new Vector3[Count + 1];
        p[ArmL] = new(0f, 0f, -12f);
        p[ArmR] = new(0f, 0f, 12f);
        p[ForearmL] = p[ForearmR] = new(-15f, 0f, 0f);
        p[Count] = new(SeatHeight + 0.42f, 0f, 0f);
        return p;
    }

    // ---- clips ----

    private readonly record struct Motion(int Bone, Vector3 Amplitude, float Phase, int Cycles, bool Spin);

    /// <summary>
    /// The amplitude reaches to each side of the pose's angle, so 12 sweeps 24 degrees in all.
    /// Phase is a fraction of a wave, and cycles must be whole for the loop to close.
    /// </summary>
    private static Motion Swing(int bone, Vector3 amplitude, float phase = 0f, int cycles = 1) => new(bone, amplitude, phase, cycles, false);

    // A whole turn of the arm per play, as in a crawl stroke.
    private static Motion Spin(int bone, float phase) => new(bone, new Vector3(-360f, 0f, 0f), phase, 1, true);

    private static void AddState(AnimatorController c, string name, float length, Vector3[] pose, params Motion[] motions)
    {
        var clip = new AnimationClip();
        for (int bone = 0; bone < Count; bone++)
        {
            Vector3 amplitude = Vector3.Zero;
            float phase = 0f;
            int cycles = 1;
            bool spin = false;
            // Motions on one bone do not add up: the last one listed replaces the others.
            foreach (var m in motions)
            {
                if (m.Bone != bone) continue;
                (amplitude, phase, cycles, spin) = (m.Amplitude, m.Phase, m.Cycles, m.Spin);
            }
            Vector3 b = pose[bone];
            // Bones without a motion still get constant curves, which clears whatever the previous
            // state left on them. Only pitch can spin.
            clip.AddRotation(Paths[bone],
                Axis(b.X, amplitude.X, phase, cycles, length, spin),
                Axis(b.Y, amplitude.Y, phase, cycles, length, false),
                Axis(b.Z, amplitude.Z, phase, cycles, length, false));
        }
        clip.Add(Paths[Hips], AnimatedProperty.LocalPositionY, AnimationCurve.Constant(0f, length, pose[Count].X));
        c.AddState(name, length, loop: true).Clip = clip;
    }

    // base + amplitude × sin(2π (cycles t / length + phase)), through keys at every quarter wave with exact slopes;
    // a spin instead turns steadily by the amplitude over the length, starting at the phase.
    private static AnimationCurve Axis(float value, float amplitude, float phase, int cycles, float length, bool spin)
    {
        if (amplitude == 0f) return AnimationCurve.Constant(0f, length, value);
        if (spin)
        {
            // With amplitude −360 and phase 0.5 from a base of 0, the arm runs from −180 to −540,
            // which is the same direction at both ends.
            float start = value + amplitude * phase;
            return AnimationCurve.Linear(0f, start, length, start + amplitude);
        }
        // Amplitude 12, phase 0.25, one cycle and length 2 give keys at 0, 0.5, 1, 1.5 and 2
        // seconds with offsets 12, 0, −12, 0 and 12.
        int keys = cycles * 4;
        var frames = new Keyframe[keys + 1];
        float w = MathF.Tau * cycles / length;
        for (int i = 0; i <= keys; i++)
        {
            float t = length * i / keys;
            float a = w * t + MathF.Tau * phase;
            // The derivative of the sine, in degrees per second, serves as both tangents, so the
            // curve has no kink at a key or at the loop's seam.
            float slope = amplitude * w * MathF.Cos(a);
            frames[i] = new Keyframe(t, value + amplitude * MathF.Sin(a), slope, slope);
        }
        return new AnimationCurve(frames);
    }
}
