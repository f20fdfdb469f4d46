using Flume.Engine;
using Flume.Game.Core;
using Flume.Game.Progression;

namespace Flume.Game.Racers;

/// <summary>
/// A racer's look: the skin model it wears (made by its <see cref="CharacterVisualContainer"/>), the animation
/// calls the racer makes into it, the colour sets of the recolourable skins and the racer's particle effects.
/// </summary>
public sealed class CharVisualController : Behaviour
{
    /// <summary>Its racer.</summary>
    public CharController charController = null!;

    /// <summary>Where the skin model is created.</summary>
    public CharacterVisualContainer characterVisualContainer = null!;

    /// <summary>The current skin model's controller.</summary>
    public HumanoidController? humanoidController;

    /// <summary>Index of the current skin in the shop's list.</summary>
    public int skinIndex;

    /// <summary>Colours of the player's recolourable skins.</summary>
    public HumanoidSkinMaterials PlayerMaterials = new();

    /// <summary>Colour sets from which bots draw.</summary>
    public HumanoidSkinMaterials[] BotMaterials = Array.Empty<HumanoidSkinMaterials>();

    /// <summary>The racer's speed and acceleration effects.</summary>
    public GameObject? CharSpeedParticles, CharAccelerationParticles;

    private static GameManager? Game => GameManager.self.Exists() ? GameManager.self : null;

    /// <summary>Wears skin <paramref name="skinindex_"/>: a fresh model replaces the current one.</summary>
    public void SetVisual(int skinindex_)
    {
        skinIndex = skinindex_;
        characterVisualContainer.SetSkin();
        humanoidController = characterVisualContainer.humanoidController;
    }

    /// <summary>The shop entry of the current skin, or null when the shop has no such entry.</summary>
    public ShopItemController? ShopItem()
    {
        var items = Game?.shopManager is { } shop && shop.Exists() ? shop.shopItemsSettings : null;
        if (items == null || (uint)skinIndex >= (uint)items.Length) return null;
        return items[skinIndex].shopItemController;
    }

    /// <summary>The item index of the current skin's shop entry (−1 without one).</summary>
    public int ItemIndexOfSkin() => ShopItem()?.ItemIndex ?? -1;

    /// <summary>The colour set for a recolourable skin: the player's own, or for a bot one drawn at random (none without sets).</summary>
    public HumanoidSkinMaterials? ChooseMaterials()
    {
        if (charController.charType == CharController.CharType.Player) return PlayerMaterials;
        if (BotMaterials.Length == 0) return null;
        var random = Game?.shopManager is { } shop && shop.Exists() ? shop.skinRandom : World.Random;
        return BotMaterials[random.Range(0, BotMaterials.Length - 1)];
    }

    /// <summary>Riding idle, the head stars gone, the idle state from its start.</summary>
    public void CharacterAnimationIdle() => humanoidController?.Idle();

    /// <summary>Riding idle.</summary>
    public void IdleAnimation() => humanoidController?.IdleAnimation();

    /// <summary>Thrown into the air.</summary>
    public void CharacterAnimationFall() => humanoidController?.Fall();

    /// <summary>The dive into the pool.</summary>
    public void CharacterAnimationDiveJump(bool isdirectJump) => humanoidController?.DiveJump(isdirectJump);

    /// <summary>Swimming under water.</summary>
    public void CharacterAnimationSwim() => humanoidController?.Swim();

    /// <summary>Treading water.</summary>
    public void CharacterAnimationIdleSwim() => humanoidController?.IdleSwim();

    /// <summary>Standing up, dizzy, after the player's game over.</summary>
    public void CharacterAnimationStandUp() => humanoidController?.StandUp();

    /// <summary>Every frame while riding: the lean that goes with the control angle.</summary>
    public void RollAnimation() => humanoidController?.RollAnimation(charController.currRot);

    /// <summary>A booster's push; for the player the camera's speed particles run too (120 per second).</summary>
    public void BoostAnimation()
    {
        humanoidController?.BoostAnimation();
        if (CharAccelerationParticles.Exists()) CharAccelerationParticles!.SetActive(true);
        charController.PlayerCamera?.CamSpeedParticles();
    }

    /// <summary>The boost ended; for the player the camera's speed particles stop.</summary>
    public void StopBoostAnimation()
    {
        humanoidController?.StopBoostAnimation();
        if (CharAccelerationParticles.Exists()) CharAccelerationParticles!.SetActive(false);
        charController.PlayerCamera?.StopCamSpeedParticles();
    }

    /// <summary>The standings changed: the crown shows exactly when the racer leads (place 0).</summary>
    public void UpdateFirst3Effects(int newPos) => humanoidController?.ShowCrown(newPos == 0);
}
