using Flume.Engine;
using Flume.Engine.Animation;

namespace Flume.Game.Racers;

/// <summary>The player's small inflatable wing: folded away, opening, closing.</summary>
public sealed class GliderController : Behaviour
{
    /// <summary>The glider's states.</summary>
    public const string IdleState = "GliderIdle", OpenState = "GliderOpen", CloseState = "GliderClose";

    /// <summary>The glider's animation controller.</summary>
    public Animator anim = null!;

    /// <summary>True while the wing is open (or opening).</summary>
    public bool IsOpen => anim.IsInState(OpenState);

    /// <summary>Folded away.</summary>
    public void Init() => anim.Play(IdleState);

    /// <summary>Opens the wing.</summary>
    public void OpenGlider() => anim.Play(OpenState);

    /// <summary>Folds the wing away (the player reached the pool through the air).</summary>
    public void CloseGlider() => anim.Play(CloseState);
}
