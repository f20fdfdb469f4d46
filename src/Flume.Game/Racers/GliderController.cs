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

    /// <summary>
    /// Folds the wing away. An open wing shrinks over <see cref="Art.GliderMeshes.CloseTime"/>; a wing already folding
    /// keeps folding, and a folded one stays folded (the close plays from its end, so it never flashes open).
    /// </summary>
    public void CloseGlider()
    {
        if (anim.IsInState(CloseState)) return;
        anim.Play(CloseState, IsOpen ? 0f : 1f);
    }
}
