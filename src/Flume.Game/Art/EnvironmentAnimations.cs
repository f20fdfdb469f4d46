using Flume.Engine.Animation;
using Flume.Game.Track;
using Flume.Game.Track.Scenery;

namespace Flume.Game.Art;

/// <summary>The animation controllers of the environments: the spectators' dances and the unlocked popup.</summary>
public static class EnvironmentAnimations
{
    /// <summary>Name of the spectator's part the dances move.</summary>
    public const string SpectatorBody = "Body";

    /// <summary>Name of the popup's window, which its states show and hide.</summary>
    public const string PopupWindow = "Window";

    /// <summary>A spectator: standing, then "Dance1" (bobbing and swaying) or "Dance2" (jumping), both looping.</summary>
    public static readonly AnimatorController Spectator = MakeSpectator();

    /// <summary>The unlocked popup: hidden, "open" (pops up) and "close" (shrinks away, then hidden).</summary>
    public static readonly AnimatorController Popup = MakePopup();

    private static AnimatorController MakeSpectator()
    {
        var c = new AnimatorController("spectator");
        c.AddState("Idle", 1f, loop: true);
        c.AddState(AudienceCharController.Dance1, 0.6f, loop: true).Clip = new AnimationClip()
            .Add(SpectatorBody, AnimatedProperty.LocalPositionY, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.3f, 0.3f), new Keyframe(0.6f, 0f)))
            .Add(SpectatorBody, AnimatedProperty.RotationZ, new AnimationCurve(new Keyframe(0f, -8f), new Keyframe(0.3f, 8f), new Keyframe(0.6f, -8f)));
        c.AddState(AudienceCharController.Dance2, 0.8f, loop: true).Clip = new AnimationClip()
            .Add(SpectatorBody, AnimatedProperty.LocalPositionY, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.15f, 0f), new Keyframe(0.4f, 0.75f),
                new Keyframe(0.65f, 0f), new Keyframe(0.8f, 0f)))
            .Add(SpectatorBody, AnimatedProperty.ScaleY, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.12f, 0.85f), new Keyframe(0.3f, 1.08f),
                new Keyframe(0.66f, 0.88f), new Keyframe(0.8f, 1f)));
        return c;
    }

    private static AnimatorController MakePopup()
    {
        var c = new AnimatorController("environment popup");
        c.AddState("Hidden", 1f, loop: true).Clip = new AnimationClip()
            .Add(PopupWindow, AnimatedProperty.Active, AnimationCurve.Constant(0f, 1f, 0f));
        c.AddState(EnvironmentManager.PopupOpenState, 0.35f).Clip = new AnimationClip()
            .Add(PopupWindow, AnimatedProperty.Active, AnimationCurve.Constant(0f, 0.35f, 1f))
            .Add(PopupWindow, AnimatedProperty.Scale, new AnimationCurve(new Keyframe(0f, 0.5f), new Keyframe(0.22f, 1.08f), new Keyframe(0.35f, 1f)));
        c.AddState(EnvironmentManager.PopupCloseState, 0.2f).Clip = new AnimationClip()
            .Add(PopupWindow, AnimatedProperty.Active, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.19f, 1f), new Keyframe(0.2f, 0f)))
            .Add(PopupWindow, AnimatedProperty.Scale, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.2f, 0.6f)));
        c.AddTransition(EnvironmentManager.PopupCloseState, "Hidden").AfterExitTime(1f);
        return c;
    }
}
