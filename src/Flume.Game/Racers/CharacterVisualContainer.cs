using Flume.Engine;

namespace Flume.Game.Racers;

/// <summary>Where a racer's skin model lives: creates a fresh copy of the chosen skin's model template.</summary>
public sealed class CharacterVisualContainer : Behaviour
{
    /// <summary>The model it created last.</summary>
    public HumanoidController? humanoidController;

    /// <summary>Its owner.</summary>
    public CharVisualController charVisualController = null!;

    /// <summary>
    /// Replaces the model: the previous one (the first child) goes, a copy of the template of shop entry
    /// <c>skinIndex</c> comes, and it is coloured for the owner's racer.
    /// </summary>
    public void SetSkin()
    {
        if (Transform.ChildCount > 0)
        {
            // Destroying waits for the frame's end: take the old model out now, so that it neither shows nor
            // counts as the first child of a second change in the same frame.
            var old = Transform.GetChild(0).GameObject;
            old.SetActive(false);
            old.Transform.SetParent(null, false);
            World.Destroy(old);
        }
        var item = charVisualController.ShopItem();
        if (item == null) return;
        var model = World.Instantiate(item.skinModel, Transform);
        humanoidController = model.GetComponent<HumanoidController>();
        if (humanoidController == null) return;
        humanoidController.charVisualController = charVisualController;
        humanoidController.InitSkin();
    }
}
