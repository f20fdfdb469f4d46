/*
 * Sends pointer events through the UI system of a running game and checks the movement the touch
 * manager makes of them. Drive queues one event and steps the game once, so the static deltas can
 * be read right after it. GameStartBtn comes before any drag that should count, because input is
 * ignored until then.
 */
using System.Numerics;
using Flume.Engine.UI;
using Flume.Game.Core;

namespace Flume.Game.Tests.Core;

public class TouchManagerTests
{
    private static TestGame AtMenu() =>
        new TestGame().RunToMenu();

    private static void Drive(TestGame game, Action<UiSystem> queue)
    {
        queue(game.World.UI);
        game.Step();
    }

    [Fact]
    public void Drags_on_the_touch_surface_give_the_latest_and_the_total_movement()
    {
        var game = AtMenu();
        game.GameManager.GameStartBtn();
        Drive(game, ui => ui.QueuePointerDown(new Vector2(100f, 500f)));
        Drive(game, ui => ui.QueuePointerDrag(new Vector2(130f, 500f)));
        Assert.Equal(30f, TouchManager.DeltaPosition.X);
        Assert.Equal(30f, TouchManager.TotalDeltaPosition.X);

        // No drag this frame: the last movement stays.
        game.Step();
        Assert.Equal(30f, TouchManager.DeltaPosition.X);

        // 125 lies 5 to the left of the last drag at 130 but still 25 to the right of the press at
        // 100, so the two deltas differ in sign.
        Drive(game, ui => ui.QueuePointerDrag(new Vector2(125f, 500f)));
        Assert.Equal(-5f, TouchManager.DeltaPosition.X);
        Assert.Equal(25f, TouchManager.TotalDeltaPosition.X);

        Drive(game, ui => ui.QueuePointerUp(new Vector2(125f, 500f)));
        Assert.Equal(Vector2.Zero, TouchManager.DeltaPosition);
        Assert.Equal(Vector2.Zero, TouchManager.TotalDeltaPosition);
    }

    [Fact]
    public void Touches_before_the_start_button_change_nothing_and_later_drags_measure_from_the_last_recorded_position()
    {
        var game = AtMenu();
        // The menu covers the screen's middle; press where only the touch surface is.
        Drive(game, ui => ui.QueuePointerDown(new Vector2(540f, 1100f)));
        // Were input taken here, this would show as a movement of 60; zero shows that both the
        // press and the drag were ignored.
        Drive(game, ui => ui.QueuePointerDrag(new Vector2(600f, 1100f)));
        Assert.Equal(Vector2.Zero, TouchManager.DeltaPosition);
        var touch = game.World.FindObjectOfType<TouchManager>()!;
        Assert.Equal(Vector2.Zero, touch.StartPosition);

        game.GameManager.GameStartBtn();
        Drive(game, ui => ui.QueuePointerDrag(new Vector2(620f, 1100f)));
        // No press was recorded while input was ignored: the movement is measured from the origin.
        Assert.Equal(new Vector2(620f, 1100f), TouchManager.DeltaPosition);
        Assert.Equal(new Vector2(620f, 1100f), TouchManager.TotalDeltaPosition);
    }
}
