using Flume.Engine;
using Flume.Engine.Animation;

namespace Flume.Game.Racers;

/// <summary>
/// On each skin model: drives its animator through the named parameters (riding, leaning, falling, boosting,
/// diving, swimming, standing up), and shows the leader's crown and the head stars of a game over.
/// </summary>
public sealed class HumanoidController : Behaviour
{
    /// <summary>Half-width of the lean's dead zone round the tube's bottom, degrees of control angle.</summary>
    public const float RollDeadZone = 20f;

    /// <summary>Animator parameter names.</summary>
    public const string Idle_ = "idle", Fall_ = "fall", Left = "left", Center = "center", Right = "right", Boost = "boost",
        DiveJump_ = "diveJump", Swim_ = "swim", IdleSwim_ = "idleSwim", Standup = "standup";

    /// <summary>States played directly.</summary>
    public const string IdleState = "idle", PresentItemState = "presentItem";

    /// <summary>The model's animation controller.</summary>
    public Animator animator = null!;

    /// <summary>The racer's visual controller; set when the model is created for a racer (none in the shop's preview).</summary>
    public CharVisualController? charVisualController;

    /// <summary>The recoloured parts, on the two recolourable skins only.</summary>
    public HumanoidSkinColorController? humanoidSkinColorController;

    /// <summary>Shown on the race leader.</summary>
    public GameObject? Crown;

    /// <summary>Shown after a game over.</summary>
    public GameObject? HeadStarEffects;

    /// <summary>The lean parameters follow the control angle only while set (clear during a boost and before the first idle).</summary>
    public bool RollAnimationEnabled;

    // The lean RollAnimation last wrote (−1 left, 0 centre, 1 right), or NoLean when the three flags may have changed
    // since: another motion cleared them, or the animator bound afresh (it does so when enabled). Riding, the lean
    // stays for many frames: the flags are written when it changes, not every frame.
    private const int NoLean = int.MinValue;
    private int _lean = NoLean;

    protected override void OnEnable() => _lean = NoLean;

    // Another motion takes over from the lean: its three flags go off, and the next lean is written afresh.
    private void ClearLean()
    {
        _lean = NoLean;
        animator.SetBool(Left, false);
        animator.SetBool(Center, false);
        animator.SetBool(Right, false);
    }

    /// <summary>Called when the model was created for a racer: colours it when it is recolourable.</summary>
    public void InitSkin()
    {
        if (humanoidSkinColorController.Exists() && charVisualController.Exists())
            humanoidSkinColorController!.InitSkin(charVisualController!);
    }

    /// <summary>Riding idle: every other motion off, the lean follows again.</summary>
    public void IdleAnimation()
    {
        ClearLean();
        animator.SetBool(Idle_, true);
        animator.SetBool(Fall_, false);
        animator.SetBool(Boost, false);
        animator.SetBool(Standup, false);
        animator.SetBool(DiveJump_, false);
        animator.SetBool(Swim_, false);
        animator.SetBool(IdleSwim_, false);
        RollAnimationEnabled = true;
    }

    /// <summary>As <see cref="IdleAnimation"/>, then the head stars go and the idle state plays from its start.</summary>
    public void Idle()
    {
        IdleAnimation();
        if (HeadStarEffects.Exists()) HeadStarEffects!.SetActive(false);
        animator.Play(IdleState);
    }

    /// <summary>Thrown into the air.</summary>
    public void Fall()
    {
        ClearLean();
        animator.SetBool(Fall_, true);
        animator.SetBool(Idle_, false);
        animator.SetBool(Boost, false);
    }

    /// <summary>A booster's push: the lean is frozen until <see cref="StopBoostAnimation"/>.</summary>
    public void BoostAnimation()
    {
        ClearLean();
        animator.SetBool(Boost, true);
        animator.SetBool(Fall_, false);
        animator.SetBool(Idle_, false);
        RollAnimationEnabled = false;
    }

    /// <summary>The boost ended: the lean follows the control angle again.</summary>
    public void StopBoostAnimation()
    {
        animator.SetBool(Boost, false);
        RollAnimationEnabled = true;
    }

    /// <summary>The dive into the pool (the argument changes nothing).</summary>
    public void DiveJump(bool isDirectJump)
    {
        ClearLean();
        animator.SetBool(DiveJump_, true);
        animator.SetBool(Idle_, false);
        animator.SetBool(Boost, false);
        animator.SetBool(Fall_, false);
        animator.SetBool(Swim_, false);
    }

    /// <summary>Swimming under water after the dive.</summary>
    public void Swim()
    {
        animator.SetBool(Swim_, true);
        animator.SetBool(DiveJump_, false);
        animator.SetBool(IdleSwim_, false);
    }

    /// <summary>Treading water at the surface.</summary>
    public void IdleSwim()
    {
        animator.SetBool(IdleSwim_, true);
        animator.SetBool(Swim_, false);
    }

    /// <summary>The player's game over: stands up, dizzy, with stars round the head.</summary>
    public void StandUp()
    {
        animator.SetTrigger(Standup);
        if (HeadStarEffects.Exists()) HeadStarEffects!.SetActive(true);
    }

    /// <summary>
    /// Every frame while riding: with the lean enabled, "center" inside the 20° dead zone round the bottom of the
    /// tube, "right" at 20° and above, "left" at −20° and below.
    /// </summary>
    public void RollAnimation(float currentRotation)
    {
        if (!RollAnimationEnabled) return;
        int lean = MathF.Abs(currentRotation) < RollDeadZone ? 0 : currentRotation >= RollDeadZone ? 1 : -1;
        if (lean == _lean) return;
        _lean = lean;
        animator.SetBool(Center, lean == 0);
        animator.SetBool(Right, lean == 1);
        animator.SetBool(Left, lean == -1);
    }

    /// <summary>The shop's preview pose.</summary>
    public void PresentItemInShop() => animator.Play(PresentItemState);

    /// <summary>Shows the crown exactly when <paramref name="leads"/>.</summary>
    public void ShowCrown(bool leads)
    {
        if (Crown.Exists() && Crown!.ActiveSelf != leads) Crown.SetActive(leads);
    }
}
