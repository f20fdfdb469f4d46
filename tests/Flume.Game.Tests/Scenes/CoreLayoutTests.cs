/*
 * Checks that the menu, game-over, race-completed and finish screens fit several screen sizes
 * without overlapping elements. Each test builds a real headless game at one size through Game,
 * drives it to the screen in question by calling the game manager directly and running frames,
 * then measures rectangles with Screen and passes them to AssertLaidOut. Rectangles are read at
 * the moment of the call, so the frames that let a panel open or settle must run first.
 */
using Flume.Engine;
using Flume.Engine.UI;
using Flume.Game.Scenes;

namespace Flume.Game.Tests.Scenes;

public class CoreLayoutTests
{
    /// <summary>
    /// Width and height pairs: two portrait sizes, their landscape counterparts, and one extra-wide
    /// screen.
    /// </summary>
    public static TheoryData<int, int> Screens => new() { { 1080, 1920 }, { 720, 1280 }, { 1280, 720 }, { 1920, 1080 }, { 2560, 1080 } };

    /// <summary>
    /// The size is set before the first frame runs, so the menu already opens at that size.
    /// RunToMenu fails the test itself if the menu does not come up.
    /// </summary>
    internal static TestGame Game(int width, int height)
    {
        var game = new TestGame();
        game.World.UI.SetScreenSize(width, height);
        game.RunToMenu();
        return game;
    }

    /// <summary>
    /// Needs a RectTransform on the component's object; without one the call throws instead of
    /// giving an empty rectangle.
    /// </summary>
    internal static UiRect Screen(Component c) => c.GetComponent<RectTransform>()!.GetScreenRect();

    internal static UiRect Screen(GameObject go) => go.GetComponent<RectTransform>()!.GetScreenRect();

    // Every element lies on the screen and no two overlap.
    internal static void AssertLaidOut(int width, int height, params (string name, UiRect rect)[] items)
    {
        // Sizes come first because an element of zero width or height could sit anywhere without
        // being noticed. The half-unit margin absorbs rounding: on a 1080 wide screen a right edge
        // at 1080.5 still passes, one at 1081 does not.
        foreach (var (name, r) in items)
        {
            Assert.True(r.Width > 0 && r.Height > 0, $"{name} has no size");
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.X + r.Width <= width + 0.5f && r.Y + r.Height <= height + 0.5f,
                $"{name} {r} leaves the {width}x{height} screen");
        }
        // Starting j after i compares each pair once and never an element with itself.
        for (int i = 0; i < items.Length; i++)
        for (int j = i + 1; j < items.Length; j++)
        {
            var a = items[i].rect;
            var b = items[j].rect;
            // The comparisons are strict, so touching edges do not count: an element spanning 0 to
            // 100 and one starting at 100 give 100 < 100, which is false.
            bool overlap = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
            Assert.False(overlap, $"{items[i].name} {a} overlaps {items[j].name} {b} on {width}x{height}");
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_menu_fits_portrait_and_landscape(int width, int height)
    {
        var game = Game(width, height);
        var gm = game.GameManager;
        var strip = gm.settingsBtn;
        strip.ToggleSettings();
        // Half a second of frames passes between the toggle and the measuring of the strip.
        game.Step(30);
        AssertLaidOut(width, height,
            ("title", Screen(gm.MenuCanvas.Transform.Find("Title")!.GameObject)),
            ("race number", Screen(gm.RaceNumText)),
            ("nickname", Screen(gm.NickInput)),
            ("tip", Screen(gm.TipText)),
            ("start", Screen(game.Context.CoreUi.StartButton)),
            ("map", Screen(gm.MenuCanvas.Transform.Find("MapBtn")!.GameObject)),
            ("settings", Screen(strip.Container)));
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_game_over_and_race_completed_screens_fit(int width, int height)
    {
        var game = Game(width, height);
        var gm = game.GameManager;
        gm.GameStartBtn();
        // 180 frames of racing come before the end is forced.
        game.RunSeconds(3f);
        gm.PreGameOver();
        gm.GameOver();
        game.Step();
        AssertLaidOut(width, height,
            ("title", Screen(gm.GameOverPanel.Transform.Find("Title")!.GameObject)),
            ("percent", Screen(gm.GameOverPercentText)),
            ("kills", Screen(gm.GameOverKillsAmount)),
            ("revive", Screen(gm.ReviveBtn)),
            ("continue", Screen(game.Context.CoreUi.GameOverContinueButton)),
            ("caption", Screen(gm.GameOverPanel.Transform.Find("KillsCaption")!.GameObject)));

        // The same game goes on from game over to a completed race, so the second layout is
        // measured with the first panel already used.
        gm.RaceFinished(true);
        gm.enteredPool();
        game.RunSeconds(1.2f);
        AssertLaidOut(width, height,
            ("title", Screen(gm.RaceCompletedPanel.Transform.Find("Title")!.GameObject)),
            ("race number", Screen(gm.RaceCompletedNumText)),
            ("continue", Screen(game.Context.CoreUi.RaceCompletedContinueButton)));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void The_finish_table_the_progress_bar_the_buttons_and_the_balance_never_overlap(int width, int height)
    {
        var game = Game(width, height);
        var gm = game.GameManager;
        var score = gm.scoreManager;
        gm.GameStartBtn();
        game.RunSeconds(3f);
        gm.RaceFinished(true);
        gm.enteredPool();
        // RunUntil stops as soon as the controls are active, or gives up after 600 frames.
        Assert.True(game.RunUntil(() => score.FinishCollectContainer.ActiveInHierarchy, 10f), "the collect controls never showed");
        var table = gm.RaceCompletedPanel.Transform.Find("FinishTable")!.GameObject;
        var balance = gm.RaceCompletedPanel.Transform.Find("FinishBalance")!.GameObject;
        var continueBtn = game.Context.CoreUi.RaceCompletedContinueButton;
        // Collecting: the coins are counted and the environment progress fills on the same screen.
        // Only the collect controls on show count: the plain one and the video one may share a place.
        var shown = new List<(string, UiRect)> { ("table", Screen(table)), ("balance", Screen(balance)) };
        if (score.FinishCollectBtn.GameObject.ActiveInHierarchy) shown.Add(("collect", Screen(score.FinishCollectBtn)));
        if (score.FinishCollectRVBtn.GameObject.ActiveInHierarchy) shown.Add(("collect with video", Screen(score.FinishCollectRVBtn)));
        // The table and the balance already make two, so a third entry proves that at least one
        // collect button was measured.
        Assert.True(shown.Count > 2, "no collect control on show");
        AssertLaidOut(width, height, shown.ToArray());

        score.FinishCollectPlainClicked();
        // Single throws unless exactly one placement exists in the world. Its group is fetched
        // before it shows, so that the wait below can watch it.
        var progress = game.World.FindObjectsOfType<EnvironmentProgressPlacement>().Single().group;
        Assert.True(game.RunUntil(() => progress.GameObject.ActiveInHierarchy, 3f), "the progress bar never showed");
        // The wait above ends on the first frame the bar is active; another 30 frames pass before
        // positions are compared.
        game.RunSeconds(0.5f);
        AssertLaidOut(width, height,
            ("table", Screen(table)), ("progress", Screen(progress)), ("continue", Screen(continueBtn)), ("balance", Screen(balance)),
            ("title", Screen(gm.RaceCompletedPanel.Transform.Find("Title")!.GameObject)), ("race number", Screen(gm.RaceCompletedNumText)));
    }
}
