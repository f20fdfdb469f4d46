/*
 * Checks the marketing setup panel as it appears on screen: that its parts fit at several screen
 * sizes, and that it answers real pointer input. The first test measures rectangles, the second
 * queues presses and drags at the centres of controls and steps the game so the UI handles them.
 * Both set the screen size before running to the menu and borrow their measuring helpers from
 * CoreLayoutTests.
 */
using Flume.Engine;
using Flume.Engine.UI;
using Flume.Game.Tests.Scenes;

namespace Flume.Game.Tests.Progression;

public class MarketingLayoutTests
{
    [Theory]
    [MemberData(nameof(CoreLayoutTests.Screens), MemberType = typeof(CoreLayoutTests))]
    public void The_setup_panel_fits_portrait_and_landscape(int width, int height)
    {
        var game = new TestGame(marketing: true);
        game.World.UI.SetScreenSize(width, height);
        game.RunToMenu();
        var gm = game.GameManager;
        var panel = gm.marketingVersionManager;
        gm.OpenMarketing();
        // Colour mode brings up the colour controls, so they are among the parts measured below.
        panel.BackgroundColorModeToggle(true);
        game.Step();

        // Every control and text straight under the panel's box: the skin choices, the slider rows, the controls.
        var box = panel.panelGO.Transform.Find("Box")!;
        var items = new List<(string, UiRect)>();
        for (int i = 0; i < box.ChildCount; i++)
        {
            var child = box.GetChild(i).GameObject;
            if (child.ActiveSelf) items.Add((child.Name, CoreLayoutTests.Screen(child)));
        }
        // Guards against an empty pass: were the box renamed or its parts nested deeper, the
        // layout check would have little to compare.
        Assert.True(items.Count > 40, $"only {items.Count} parts");
        CoreLayoutTests.AssertLaidOut(width, height, items.ToArray());

        // The panel's shade covers the whole screen, so nothing under it takes a press.
        var hit = game.World.UI.Raycast(new System.Numerics.Vector2(width - 2f, 2f));
        Assert.Same(panel.panelGO, hit);
    }

    [Fact]
    public void The_panel_works_with_presses_and_drags()
    {
        var game = new TestGame(marketing: true);
        game.World.UI.SetScreenSize(1280, 720);
        game.RunToMenu();
        var gm = game.GameManager;
        var panel = gm.marketingVersionManager;
        var ui = game.World.UI;
        // Down and up are queued at the same point and handled in one step, which makes a click.
        // Positions are computed at each call, so they reflect what is on screen by then.
        void Press(System.Numerics.Vector2 at)
        {
            ui.QueuePointerDown(at);
            ui.QueuePointerUp(at);
            game.Step();
        }
        System.Numerics.Vector2 Centre(GameObject go) => CoreLayoutTests.Screen(go).Center;

        Press(Centre(gm.OpenMarketingBtn.GameObject));
        Assert.True(panel.panelGO.ActiveSelf);
        Press(Centre(panel.BackgroundIsSkyboxBtn));
        Assert.True(panel.BackgroundIsColorWrapper.ActiveSelf);
        // The array holds the selection markers, which are hidden until chosen, so the press is
        // aimed at the marker's parent.
        Press(Centre(panel.BotsSkinButtons[3].Transform.Parent!.GameObject));
        Assert.Equal(3, Array.FindIndex(panel.BotsSkinButtons, m => m.ActiveSelf));
        Press(Centre(panel.ShowUIToggle.GameObject));
        Assert.False(panel.ShowUIToggle.IsOn);

        // A drag along the bots slider from its left end to three quarters of the bar.
        var bar = CoreLayoutTests.Screen(panel.botsAmountSlider.GameObject);
        var start = new System.Numerics.Vector2(bar.X + 1f, bar.Center.Y);
        ui.QueuePointerDown(start);
        game.Step();
        ui.QueuePointerDrag(start with { X = bar.X + bar.Width * 0.75f });
        ui.QueuePointerUp(start with { X = bar.X + bar.Width * 0.75f });
        game.Step();
        var range = (panel.botsAmountSlider.MinValue, panel.botsAmountSlider.MaxValue);
        // Compared to one decimal, since the pointer position is turned into a value by layout
        // arithmetic. The label must show that same value with at most one decimal, always with a
        // point.
        Assert.Equal(range.MinValue + 0.75f * (range.MaxValue - range.MinValue), panel.botsAmountSlider.Value, 1);
        Assert.Equal(panel.botsAmountSlider.Value.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture), panel.BotsAmountNum.Content);
    }
}
