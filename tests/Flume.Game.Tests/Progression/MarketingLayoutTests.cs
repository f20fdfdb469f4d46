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
        Assert.True(game.RunUntil(() => game.GameManager.MenuCanvas.ActiveSelf && !game.GameManager.LoadingCanvas.ActiveSelf));
        var gm = game.GameManager;
        var panel = gm.marketingVersionManager;
        gm.OpenMarketing();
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
        Assert.True(items.Count > 40, $"only {items.Count} parts");
        CoreLayoutTests.AssertLaidOut(width, height, items.ToArray());

        // The panel's shade covers the whole screen, so nothing under it takes a press.
        var hit = game.World.UI.Raycast(new System.Numerics.Vector2(width - 2f, 2f));
        Assert.Same(panel.panelGO, hit);
    }
}
