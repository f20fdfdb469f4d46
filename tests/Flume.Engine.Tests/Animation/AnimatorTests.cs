/*
 * Checks how an Animator moves through the states of a controller and poses the objects below it.
 * The tests build small controllers in code (Rider for transitions, Popup for clips, Arm for
 * fades), set parameters, advance the world in fixed steps and read back the state, the normalized
 * time or the transforms. The expected numbers rest on one timing rule: a parameter acts in the
 * next update, the update that takes a transition leaves the new state at time 0, and Play acts at
 * once. Other tests count allocated bytes over repeated cycles.
 */
using System.Numerics;
using Flume.Engine.Animation;

namespace Flume.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// A quarter is exact in binary, and so are sums of it, so normalized times such as 2.25 can be
    /// compared without a tolerance.
    /// </summary>
    private const float Dt = 0.25f;

    /// <summary>A rider-like controller: idle, fall on a bool, stand-up on a trigger that returns to idle when done.</summary>
    private static AnimatorController Rider()
    {
        var c = new AnimatorController("rider");
        // The first state added is the one an animator starts in; the tests count on being in
        // "idle" before any update.
        c.AddState("idle", length: 1f, loop: true);
        c.AddState("fall", length: 1f, loop: true);
        c.AddState("standup", length: 1f);
        c.AddState("presentItem", length: 2f);
        c.AddBool("fall");
        c.AddTrigger("standup");
        // An any-state transition can leave from whichever state is current, so the bool must be
        // false again for a stand-up to play to its end.
        c.AddAnyStateTransition("fall").WhenTrue("fall");
        c.AddTransition("fall", "idle").WhenFalse("fall");
        c.AddAnyStateTransition("standup").WhenTriggered("standup");
        // Exit times are in normalized time: 1 is the full length of the state, here 1 s or four
        // steps of Dt.
        c.AddTransition("standup", "idle").AfterExitTime(1f);
        return c;
    }

    /// <summary>
    /// Puts the animator on an object of its own in a new world. Clip paths start below that
    /// object, so tests create their targets as children of animator.Transform.
    /// </summary>
    private static (World world, Animator animator) NewAnimator(RuntimeAnimatorController controller)
    {
        var world = new World(1);
        var animator = world.CreateObject("model").AddComponent<Animator>();
        animator.Controller = controller;
        return (world, animator);
    }

    [Fact]
    public void Bools_drive_transitions_in_the_next_update()
    {
        var (world, animator) = NewAnimator(Rider());
        Assert.Equal("idle", animator.CurrentStateName);

        animator.SetBool("fall", true);
        Assert.True(animator.IsInState("idle"));
        world.Frame(Dt);
        Assert.True(animator.IsInState("fall"));
        world.Frame(Dt);
        // An any-state transition does not restart its own target: the fall plays on.
        Assert.True(animator.IsInState("fall"));
        // The first update entered the state at time 0 and the second added 0.25 s of a 1 s state.
        // A restart would have left 0 here.
        Assert.Equal(0.25f, animator.NormalizedTime);

        animator.SetBool("fall", false);
        world.Frame(Dt);
        Assert.True(animator.IsInState("idle"));
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_transition_it_fires()
    {
        var (world, animator) = NewAnimator(Rider());
        animator.SetTrigger("standup");
        // GetBool also reads triggers: true while one is set and not yet used.
        Assert.True(animator.GetBool("standup"));
        world.Frame(Dt);

        Assert.True(animator.IsInState("standup"));
        Assert.False(animator.GetBool("standup"));
        // Three steps bring the stand-up to 0.75, one short of its exit time.
        world.Run(0.75f, Dt);
        Assert.True(animator.IsInState("standup"));
        world.Frame(Dt); // normalized time reaches 1: the exit-time transition back
        Assert.True(animator.IsInState("idle"));
        // Eight more updates in "idle" would show a trigger that had survived its transition.
        world.Run(2f, Dt);
        Assert.True(animator.IsInState("idle"));
    }

    [Fact]
    public void An_unused_trigger_waits_until_a_transition_tests_it_or_it_is_reset()
    {
        var (world, animator) = NewAnimator(Rider());
        var c = new AnimatorController("popup");
        c.AddState("hidden");
        c.AddState("open");
        c.AddState("close");
        c.AddTrigger("go");
        c.AddTransition("open", "close").WhenTriggered("go");
        animator.Controller = c;

        animator.SetTrigger("go");
        // "hidden" has no way out, so no transition tests the trigger and it stays set through
        // four updates.
        world.Run(1f, Dt);
        Assert.True(animator.IsInState("hidden"));
        Assert.True(animator.GetBool("go"));

        animator.Play("open");
        world.Frame(Dt);
        Assert.True(animator.IsInState("close"));

        // The earlier trigger was used up on the way to "close". This one is set and withdrawn
        // before an update can see it.
        animator.Play("open");
        animator.SetTrigger("go");
        animator.ResetTrigger("go");
        world.Frame(Dt);
        Assert.True(animator.IsInState("open"));
    }

    [Fact]
    public void A_state_held_for_many_updates_still_leaves_the_moment_a_transition_holds()
    {
        var c = Rider();
        var (world, animator) = NewAnimator(c);
        world.Run(2f, Dt);
        animator.SetBool("fall", true);
        world.Frame(Dt);
        Assert.True(animator.IsInState("fall"));

        world.Run(2f, Dt);
        animator.SetBool("fall", true); // no change: the fall plays on
        world.Frame(Dt);
        // Entered at 0, then eight steps to 2 and one more to 2.25: the normalized time of a
        // looping state counts on past 1 instead of wrapping.
        Assert.Equal(2.25f, animator.NormalizedTime);
        animator.SetTrigger("standup");
        world.Frame(Dt);
        Assert.True(animator.IsInState("standup"));

        // Played into a state whose way out already holds: it is taken at the next update.
        animator.SetBool("fall", false);
        // Two seconds cover the 1 s stand-up and its return to "idle", with some updates at rest
        // after it.
        world.Run(2f, Dt);
        Assert.True(animator.IsInState("idle"));
        animator.Play("fall");
        world.Frame(Dt);
        Assert.True(animator.IsInState("idle"));

        // A controller changed under a settled animator starts over and sees its new transitions.
        world.Run(2f, Dt);
        // With neither a condition nor an exit time, this transition holds as soon as it is
        // tested.
        c.AddTransition("idle", "presentItem");
        world.Frame(Dt);
        Assert.True(animator.IsInState("presentItem"));
    }

    [Fact]
    public void Play_starts_a_state_from_its_beginning_and_ignores_unknown_names()
    {
        var (world, animator) = NewAnimator(Rider());
        animator.Play("presentItem");
        world.Frame(Dt);
        // One step of 0.25 s in a state 2 s long.
        Assert.Equal(0.125f, animator.NormalizedTime, 5);

        animator.Play("presentItem");
        Assert.Equal(0f, animator.NormalizedTime);
        // Unknown names are ignored while playing, though building a controller with them throws.
        animator.Play("no such state");
        animator.SetBool("no such bool", true);
        animator.SetTrigger("swim");
        Assert.False(animator.GetBool("no such bool"));
        Assert.True(animator.IsInState("presentItem"));
    }

    /// <summary>
    /// The expected value is 0.5 s × animator speed × state speed / length, so the third row gives
    /// 0.5 × 2 × 3 / 1 = 3. A negative speed holds the state at 0 instead of playing it backwards.
    /// </summary>
    public static TheoryData<float, float, float, bool, float> SpeedCases => new()
    {
        // animator speed, state speed, state length, loop, normalized time after 0.5 s
        { 1f, 1f, 2f, false, 0.25f },
        { 2f, 1f, 2f, false, 0.5f },
        { 2f, 3f, 1f, true, 3f },
        { 0f, 1f, 1f, true, 0f },
        { -1f, 1f, 1f, true, 0f },
    };

    [Theory]
    [MemberData(nameof(SpeedCases))]
    public void Speed_scales_the_play_rate(float speed, float stateSpeed, float length, bool loop, float expected)
    {
        var c = new AnimatorController();
        c.AddState("swim", length, loop, stateSpeed);
        var (world, animator) = NewAnimator(c);
        animator.Speed = speed;
        world.Run(0.5f, Dt);
        Assert.Equal(expected, animator.NormalizedTime, 5);
    }

    [Fact]
    public void A_looping_exit_time_is_offered_once_per_loop()
    {
        var c = new AnimatorController();
        c.AddState("dance", 1f, loop: true);
        c.AddState("bow");
        c.AddBool("tired");
        // The bool and the exit time must hold in the same update. Exit points lie at 0.5, 1.5 and
        // so on; the one passed while the bool is false is not made up for later, so the state is
        // left at 1.5.
        c.AddTransition("dance", "bow").WhenTrue("tired").AfterExitTime(0.5f);
        var (world, animator) = NewAnimator(c);

        world.Run(0.75f, Dt); // passes 0.5 while not tired
        animator.SetBool("tired", true);
        world.Run(0.5f, Dt); // 0.75 → 1.25: no exit point passed
        Assert.True(animator.IsInState("dance"));
        world.Frame(Dt); // 1.25 → 1.5
        Assert.True(animator.IsInState("bow"));
    }

    [Fact]
    public void Swapping_the_controller_or_re_enabling_starts_over()
    {
        var (world, animator) = NewAnimator(Rider());
        animator.SetBool("fall", true);
        world.Frame(Dt);
        Assert.True(animator.IsInState("fall"));

        animator.Enabled = false;
        animator.Enabled = true;
        // Re-enabling returns to the first state and clears the parameters at once, with no update
        // in between.
        Assert.True(animator.IsInState("idle"));
        Assert.False(animator.GetBool("fall"));

        var glider = new AnimatorController("glider");
        glider.AddState("GliderIdle");
        glider.AddState("GliderOpen");
        animator.Controller = glider;
        Assert.True(animator.IsInState("GliderIdle"));
        animator.Controller = null;
        Assert.Null(animator.CurrentStateName);
        // Without a controller there is no state to look up; the test passes if neither the play
        // nor the update throws.
        animator.Play("GliderOpen");
        world.Frame(Dt);
    }

    [Fact]
    public void A_state_clip_writes_its_curves_to_the_model()
    {
        var c = new AnimatorController("popup");
        c.AddState("closed");
        var open = c.AddState("open", length: 0.5f);
        // Targets are paths below the animator's object, and curve keys are in seconds: 0 at the
        // start, 1 at 0.5 s.
        open.Clip = new AnimationClip()
            .Add("window", AnimatedProperty.Scale, AnimationCurve.Linear(0, 0, 0.5f, 1))
            .Add("window/shine", AnimatedProperty.Active, AnimationCurve.Linear(0, 0, 0.5f, 1));
        var (world, animator) = NewAnimator(c);
        var window = world.CreateObject("window", animator.Transform);
        var shine = world.CreateObject("shine", window.Transform);

        animator.Play("open");
        // Play writes the clip's first sample straight away, so the window is already at scale 0
        // and the shine is off before any update.
        Assert.Equal(Vector3.Zero, window.Transform.LocalScale);
        Assert.False(shine.ActiveSelf);
        world.Frame(Dt);
        // 0.25 s is half of the clip, hence half the scale. An Active curve at 0.5 already counts
        // as on.
        Assert.Equal(0.5f, window.Transform.LocalScale.X, 5);
        Assert.True(shine.ActiveSelf);
        world.Run(1f, Dt);
        // The state does not loop, so the last values stay after its end.
        Assert.Equal(Vector3.One, window.Transform.LocalScale);
    }

    private static AnimatorController Popup()
    {
        var c = new AnimatorController("popup");
        c.AddState("closed");
        // The two curves have different ranges, 0 to 1 and 2 to 3, so a value written to the wrong
        // target would show.
        c.AddState("open", length: 0.5f).Clip = new AnimationClip()
            .Add("window", AnimatedProperty.Scale, AnimationCurve.Linear(0, 0, 0.5f, 1))
            .Add("window/shine", AnimatedProperty.ScaleX, AnimationCurve.Linear(0, 2, 0.5f, 3));
        return c;
    }

    [Fact]
    public void A_rebind_finds_the_clip_targets_again()
    {
        var (world, animator) = NewAnimator(Popup());
        var old = world.CreateObject("window", animator.Transform);
        world.CreateObject("shine", old.Transform);
        animator.Play("open");
        Assert.Equal(Vector3.Zero, old.Transform.LocalScale);

        // Same names, other objects: the targets found before the rebind are stale.
        old.Name = "old";
        var window = world.CreateObject("window", animator.Transform);
        var shine = world.CreateObject("shine", window.Transform);
        // Set to a value the clip does not give at the sampled time, so that a write through the
        // stale target would be seen.
        old.Transform.LocalScale = Vector3.One;
        animator.Enabled = false;
        animator.Enabled = true;
        // The second argument is a normalized start: 0.5 of a 0.5 s state is 0.25 s into the clip,
        // where the scale is 0.5 and the shine's X scale 2.5.
        animator.Play("open", 0.5f);

        Assert.Equal(Vector3.One, old.Transform.LocalScale);
        Assert.Equal(new Vector3(0.5f), window.Transform.LocalScale);
        Assert.Equal(2.5f, shine.Transform.LocalScale.X, 5);
    }

    [Fact]
    public void A_first_play_and_plays_after_re_enabling_allocate_nothing()
    {
        var (world, animator) = NewAnimator(Popup());
        var window = world.CreateObject("window", animator.Transform);
        world.CreateObject("shine", window.Transform);
        world.Frame(Dt);
        // Measured without a warm-up play, since the first one must be free too. The counter
        // covers this thread alone, so work on other threads does not disturb it.
        long first = GC.GetAllocatedBytesForCurrentThread();
        animator.Play("open");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - first);

        void Cycle()
        {
            animator.Enabled = false;
            animator.Enabled = true;
            animator.Play("open");
            world.Frame(Dt);
        }
        // Twenty uncounted cycles absorb whatever is allocated only once; the 200 counted ones
        // must then add nothing.
        for (int i = 0; i < 20; i++) Cycle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Building_with_unknown_names_fails_loudly()
    {
        var c = Rider();
        Assert.Throws<ArgumentException>(() => c.AddTransition("idle", "swim"));
        Assert.Throws<ArgumentException>(() => c.AddTransition("idle", "fall").WhenTrue("diveJump"));
        // "standup" exists but is a trigger, and a bool condition on it is refused just like an
        // unknown name. The last line refuses a second state of the same name.
        Assert.Throws<ArgumentException>(() => c.AddTransition("idle", "fall").WhenFalse("standup"));
        Assert.Throws<ArgumentException>(() => c.AddState("idle"));
    }

    [Fact]
    public void Updating_allocates_nothing()
    {
        var (_, animator) = NewAnimator(Rider());
        void Cycle()
        {
            // By Rider's transitions a cycle goes from "idle" to "fall", back, on to "standup"
            // and, with the 1 s step that reaches its exit time, back to "idle". Each cycle
            // therefore starts where the one before did.
            animator.SetBool("fall", true);
            animator.Step(Dt);
            animator.SetBool("fall", false);
            animator.Step(Dt);
            animator.SetTrigger("standup");
            animator.Step(Dt);
            animator.Step(1f);
        }
        for (int i = 0; i < 20; i++) Cycle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // Two poses of an arm: hanging (0) and raised (90 degrees of pitch), with a fade of 0.2 s between them.
    private static AnimatorController Arm(float fade)
    {
        var c = new AnimatorController("arm");
        var still = AnimationCurve.Constant(0f, 1f, 0f);
        c.AddState("down", loop: true).Clip = new AnimationClip().AddRotation("arm", still, still, still);
        // The curves are pitch, yaw and roll in degrees. Roll climbs 40 degrees a second, so it
        // tells how long "up" has played. "down" has no position curve, so a fade starts from the
        // arm's own height of 0.
        c.AddState("up", loop: true).Clip = new AnimationClip()
            .AddRotation("arm", AnimationCurve.Constant(0f, 1f, 90f), still, AnimationCurve.Linear(0f, 0f, 1f, 40f))
            .Add("arm", AnimatedProperty.LocalPositionY, AnimationCurve.Constant(0f, 1f, 1f));
        c.AddBool("up");
        c.AddTransition("down", "up").WhenTrue("up").WithDuration(fade);
        return c;
    }

    [Fact]
    public void A_rotation_track_poses_its_bone_from_pitch_yaw_and_roll()
    {
        var (world, animator) = NewAnimator(Arm(0f));
        var arm = world.CreateObject("arm", animator.Transform).Transform;
        animator.SetBool("up", true);
        world.Frame(0.25f);
        Assert.Equal("up", animator.CurrentStateName);
        Assert.False(animator.IsInTransition);
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // product above 0.99999 means the two are within about half a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(Mathx.Euler(90f, 0f, 0f), arm.LocalRotation)) > 0.99999f);
        world.Frame(0.25f);
        // 0.25 s into the state the roll is 0.25 × 40 = 10 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(Mathx.Euler(90f, 0f, 10f), arm.LocalRotation)) > 0.99999f);
    }

    [Fact]
    public void A_cross_fade_blends_from_the_pose_it_left_and_ends_on_the_new_state()
    {
        var (world, animator) = NewAnimator(Arm(0.2f));
        var arm = world.CreateObject("arm", animator.Transform).Transform;
        world.Frame(0.1f);
        animator.SetBool("up", true);
        world.Frame(0.1f); // takes the transition: the first sample is the old pose
        Assert.True(animator.IsInTransition);
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, arm.LocalRotation)) > 0.99999f);
        Assert.Equal(0f, arm.LocalPosition.Y, 5);
        world.Frame(0.1f); // half way
        // "up" has by now reached a roll of 4 degrees, which enters the blend as well, so the
        // pitch is compared with 45 only to the nearest degree.
        Assert.Equal(45f, Mathx.NormalizeAngle(arm.LocalEulerAngles.X), 0);
        Assert.Equal(0.5f, arm.LocalPosition.Y, 4);
        world.Frame(0.1f);
        Assert.False(animator.IsInTransition);
        // The new state's clock runs during the fade: after 0.2 s its roll is 8 degrees, not 0.
        Assert.True(MathF.Abs(Quaternion.Dot(Mathx.Euler(90f, 0f, 8f), arm.LocalRotation)) > 0.9999f);
        Assert.Equal(1f, arm.LocalPosition.Y, 5);

        // Play jumps at once, even in the middle of a fade.
        animator.SetBool("up", false);
        animator.Play("down");
        animator.SetBool("up", true);
        // This update starts another fade from "down" to "up", which the next call cuts short. The
        // roll of 0 below shows that Play also restarted the state.
        world.Frame(0.05f);
        animator.Play("up");
        Assert.False(animator.IsInTransition);
        Assert.True(MathF.Abs(Quaternion.Dot(Mathx.Euler(90f, 0f, 0f), arm.LocalRotation)) > 0.99999f);
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, true)]
    [InlineData(false, false, true)]
    [InlineData(false, true, false)]
    public void A_pose_only_animator_in_an_undrawn_world_runs_its_states_but_leaves_its_bones(bool drawn, bool poseOnly, bool posed)
    {
        var (world, animator) = NewAnimator(Arm(0.2f));
        world.IsDrawn = drawn;
        // Posing is skipped only when both hold: the world is not drawn and the animator is
        // pose-only. The other three cases write to the bones.
        animator.PoseOnly = poseOnly;
        var arm = world.CreateObject("arm", animator.Transform).Transform;
        world.Frame(0.1f);
        animator.SetBool("up", true);
        world.Frame(0.1f);
        // The fade's timing is game-visible and must not depend on whether anything is posed.
        Assert.Equal("up", animator.CurrentStateName);
        // The state entered is the current one from the first update of the fade, not from its
        // end.
        Assert.True(animator.IsInTransition);
        world.Frame(0.1f);
        Assert.True(animator.IsInTransition);
        world.Frame(0.1f);
        Assert.False(animator.IsInTransition);
        // The fade's 0.2 s are also 0.2 of the state's length, and the count is the same in all
        // four cases.
        Assert.Equal(0.2f, animator.NormalizedTime, 5);

        Assert.Equal(posed ? 1f : 0f, arm.LocalPosition.Y, 5);
        animator.Play("up", 0.5f);
        // Half way through "up" the roll is 0.5 × 40 = 20 degrees. Play obeys the same rule as the
        // updates, so an unposed arm keeps the rotation it was created with.
        var expected = posed ? Mathx.Euler(90f, 0f, 20f) : Quaternion.Identity;
        Assert.True(MathF.Abs(Quaternion.Dot(expected, arm.LocalRotation)) > 0.9999f);
    }
}
