/*
 * Presses a button by queuing a pointer down and up at its centre, so the press passes through the
 * UI's own input handling.
 */
namespace Flume.Game.Tests.Progression;

/// <summary>Presses controls as a finger would, on any test game.</summary>
public sealed class ShopHands
{
    private readonly TestGame _game;

    public ShopHands(TestGame game) => _game = game;

    public void Tap(Flume.Engine.UI.Button button)
    {
        // Fails with the button's name here, rather than later through a press that had no effect.
        Assert.True(button.GameObject.ActiveInHierarchy && button.IsInteractable(), $"{button.GameObject.Name} cannot be pressed");
        var at = button.GetComponent<Flume.Engine.UI.RectTransform>()!.GetScreenRect().Center;
        _game.World.UI.QueuePointerDown(at);
        // The step lets the UI process the press before the release is queued.
        _game.Step();
        _game.World.UI.QueuePointerUp(at);
        _game.Step();
    }
}
