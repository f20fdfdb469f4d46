/*
 * Starts the real game, gives its UI one of four screen sizes and reads the laid-out rectangles
 * back, first in the menu and then with the map open. AssertLaidOut holds the two rules both views
 * must keep: a listed item lies on the screen, and no two of them overlap. The size is set after
 * the start, so steps run between a change and the reading of the rectangles.
 */
using Flume.Engine;
using Flume.Engine.UI;

namespace Flume.Game.Tests.Track.Environments;

public class EnvironmentLayoutTests
{
    public static TheoryData<int, int> Screens => new() { { 1080, 1920 }, { 1280, 720 }, { 1920, 1080 }, { 2560, 1080 } };

    private static UiRect Screen(GameObject go) => go.GetComponent<RectTransform>()!.GetScreenRect();

    private static void AssertLaidOut(int width, int height, params (string name, UiRect rect)[] items)
    {
        // Half a unit of slack on the four sides absorbs rounding. The width must be above zero,
        // since a collapsed item would otherwise pass as lying on the screen.
        foreach (var (name, r) in items)
            Assert.True(r.Width > 0 && r.X >= -0.5f && r.Y >= -0.5f && r.X + r.Width <= width + 0.5f && r.Y + r.Height <= height + 0.5f,
                $"{name} {r} leaves the {width}x{height} screen");
        for (int i = 0; i < items.Length; i++)
        for (int j = i + 1; j < items.Length; j++)
        {
            UiRect a = items[i].rect, b = items[j].rect;
            // The comparisons are strict, so items that just touch pass: spans 0 to 100 and 100 to
            // 200 give 100 < 100, which is false.
            bool overlap = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
            Assert.False(overlap, $"{items[i].name} {a} overlaps {items[j].name} {b} on {width}x{height}");
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void TheMapEntries_AndTheMenusProgressBar_FitEveryScreen(int width, int height)
    {
        var game = EnvironmentGame.Start();
        game.World.UI.SetScreenSize(width, height);
        game.Step(2);
        var gm = game.GameManager;
        var em = game.Environments();
        var group = em.EnvironmentSlider.Transform.Parent!.GameObject;
        Assert.True(group.ActiveInHierarchy);
        AssertLaidOut(width, height,
            ("progress", Screen(group)),
            ("start", Screen(game.Context.CoreUi.StartButton.GameObject)),
            ("map button", Screen(gm.MenuCanvas.Transform.Find("MapBtn")!.GameObject)),
            ("tip", Screen(gm.TipText.GameObject)));

        gm.OpenMap();
        game.Step(2);
        var entries = em.EnvironmentMapElements
            .Select((e, i) => ("entry " + i, Screen(e.m_Button.Transform.Parent!.GameObject)))
            .Append(("title", Screen(gm.MapPanel.Transform.Find("Title")!.GameObject)))
            .Append(("close", Screen(gm.MapPanel.Transform.Find("CloseMapBtn")!.GameObject)))
            .ToArray();
        AssertLaidOut(width, height, entries);
    }
}
