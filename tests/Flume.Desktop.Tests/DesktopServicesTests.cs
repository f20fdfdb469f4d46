using Flume.Desktop.Overlays;
using Flume.Desktop.Services;
using Flume.Engine.Services;
using Flume.Engine.Storage;

namespace Flume.Desktop.Tests;

public sealed class DesktopServicesTests
{
    /// <summary>
    /// Time and games must both be reached. The delay counts as over at exactly 30.0 but not at
    /// 29.9, and one finished game of two blocks even at 100 seconds.
    /// </summary>
    [Theory]
    // delay before first, delay between, games between; games finished, seconds now, allowed
    [InlineData(30, 60, 1, 1, 29.9, false)]
    [InlineData(30, 60, 1, 1, 30.0, true)]
    [InlineData(30, 60, 2, 1, 100.0, false)]
    [InlineData(30, 60, 2, 2, 100.0, true)]
    [InlineData(0, 0, 0, 0, 0.0, true)]
    public void Interstitial_waits_for_the_first_delay_and_the_games(int first, int between, int games, int played, double now, bool allowed)
    {
        var gate = new InterstitialGate(new InterstitialConditions(first, between, games));
        for (int i = 0; i < played; i++) gate.GameFinished();
        Assert.Equal(allowed, gate.Allows(now));
    }

    /// <summary>
    /// Showing one at 20 moves the next to 20 + 60 = 80, so 79 is refused and 80 allowed. It also
    /// starts the count of games afresh: after the one at 80 no game is finished, so even 500 is
    /// refused.
    /// </summary>
    [Fact]
    public void After_one_interstitial_the_next_waits_the_delay_between_and_new_games()
    {
        var gate = new InterstitialGate(new InterstitialConditions(10, 60, 1));
        gate.GameFinished();
        Assert.True(gate.Allows(20));
        gate.Shown(20);
        gate.GameFinished();
        Assert.False(gate.Allows(79));
        Assert.True(gate.Allows(80));
        gate.Shown(80);
        Assert.False(gate.Allows(500));
    }

    [Fact]
    public void The_leaderboard_keeps_the_ten_best_scores_in_the_store_and_answers_a_frame_later()
    {
        var store = new MemoryKeyValueStore();
        var queue = new CallbackQueue();
        var shown = new List<IOverlay>();
        var t = new DateTime(2025, 5, 1, 12, 0, 0);
        // The clock moves on a minute at each reading, which gives every report its own time.
        var board = new DesktopLeaderboardService(store, queue, () => t = t.AddMinutes(1), shown.Add);
        var answers = new List<bool>();

        foreach (int s in new[] { 5, 50, 12, 7, 99, 3, 40, 41, 42, 1, 0, 60 }) board.ReportScore(s, "brimloftleaderboard", answers.Add);
        // A report without a leaderboard name is answered with false, the thirteenth answer after
        // twelve true ones.
        board.ReportScore(10, "", answers.Add);
        Assert.Empty(answers);
        queue.Deliver();
        Assert.Equal(Enumerable.Repeat(true, 12).Append(false), answers);

        // A new service has nothing in memory, so these scores can come only from the store. Of
        // the twelve reported, 1 and 0 fall off the end, although their reports were answered with
        // true.
        var kept = new DesktopLeaderboardService(store, queue, () => t, shown.Add).Read("brimloftleaderboard");
        Assert.Equal([99, 60, 50, 42, 41, 40, 12, 7, 5, 3], kept.Select(e => e.Score));
        // 99 is the fifth score reported, so its time is five minutes past twelve.
        Assert.Equal(new DateTime(2025, 5, 1, 12, 5, 0), kept[0].Date);

        board.ShowLeaderboard();
        Assert.IsType<LeaderboardOverlay>(Assert.Single(shown));
    }

    /// <summary>
    /// The second 40 from Zoe adds no row, while the 40 from Max@Home does, below the older one.
    /// The nickname may hold the @ that also separates the parts of a stored line, and must come
    /// back whole.
    /// </summary>
    [Fact]
    public void The_leaderboard_keeps_each_score_under_the_nickname_it_was_reported_with_and_marks_the_players_best()
    {
        var store = new MemoryKeyValueStore();
        var queue = new CallbackQueue();
        var t = new DateTime(2025, 5, 1, 12, 0, 0);
        var board = new DesktopLeaderboardService(store, queue, () => t = t.AddMinutes(1), _ => { });
        // A line kept before nicknames were stored reads under the default name.
        store.SetString("Leaderboard.brimloftleaderboard", "30@2025-04-30T10:00:00");

        store.SetString("NickName", "Zoe");
        foreach (int s in new[] { 40, 40, 55 }) board.ReportScore(s, "brimloftleaderboard", _ => { });
        store.SetString("NickName", "Max@Home");
        board.ReportScore(70, "brimloftleaderboard", _ => { });
        board.ReportScore(40, "brimloftleaderboard", _ => { });

        var kept = board.Read("brimloftleaderboard");
        Assert.Equal(new[] { (70, "Max@Home"), (55, "Zoe"), (40, "Zoe"), (40, "Max@Home"), (30, "Player") }, kept.Select(e => (e.Score, e.Nickname)));
        // PlayerRow gives the index of the first row with the nickname, which is that player's
        // best because the rows run from high to low, or -1 when there is none. Zoe has rows 1 and
        // 2 and gets 1.
        Assert.Equal(0, DesktopLeaderboardService.PlayerRow(kept, "Max@Home"));
        Assert.Equal(1, DesktopLeaderboardService.PlayerRow(kept, "Zoe"));
        Assert.Equal(-1, DesktopLeaderboardService.PlayerRow(kept, "Nobody"));
    }

    [Fact]
    public void A_nickname_with_line_breaks_in_the_store_keeps_each_score_on_its_own_line()
    {
        var store = new MemoryKeyValueStore();
        var t = new DateTime(2025, 5, 1, 12, 0, 0);
        var board = new DesktopLeaderboardService(store, new CallbackQueue(), () => t = t.AddMinutes(1), _ => { });
        // Lines kept by an earlier game read as before.
        store.SetString("Leaderboard.brimloftleaderboard", "30@2025-04-30T10:00:00\n20@2025-04-30T11:00:00@Zoe");

        // Stored as it stands, this nickname would start a new line that reads as a score of 25 by
        // Eve. The line break inside becomes one space and the control characters at the end go.
        store.SetString("NickName", "Ann\r\n25@2025-01-01T00:00:00@Eve\u2028\u0000");
        board.ReportScore(40, "brimloftleaderboard", _ => { });
        // Nothing is left of this nickname once it is cleaned, so its score reads under the
        // default name.
        store.SetString("NickName", "\n\t");
        board.ReportScore(10, "brimloftleaderboard", _ => { });

        // Two old lines and two reports make four; a fifth would mean that a nickname had broken
        // its line.
        Assert.Equal(4, store.GetString("Leaderboard.brimloftleaderboard").Split('\n').Length);
        Assert.Equal(new[] { (40, "Ann 25@2025-01-01T00:00:00@Eve"), (30, "Player"), (20, "Zoe"), (10, "Player") },
            board.Read("brimloftleaderboard").Select(e => (e.Score, e.Nickname)));
    }

    /// <summary>
    /// The box runs from (0, 0) to (100, 30). The point (105, 20) is 5 from its edge, so radius 6
    /// meets it and 4 does not. The point (104, 34) is only 4 away on each axis but about 5.66 from
    /// the corner, beyond a radius of 5.
    /// </summary>
    [Theory]
    [InlineData(50f, 20f, 5f, true)]   // the centre inside the box
    [InlineData(105f, 20f, 6f, true)]  // just past the right edge, within the radius
    [InlineData(105f, 20f, 4f, false)] // just past the right edge, out of reach
    [InlineData(104f, 34f, 5f, false)] // off the corner: the distance to the corner counts, not the axes
    public void A_label_box_meets_the_disc_it_keeps_clear_of_only_when_they_overlap(float x, float y, float radius, bool meets)
        => Assert.Equal(meets, Rendering.ScreenOverlap.BoxMeetsDisc(System.Numerics.Vector2.Zero, new System.Numerics.Vector2(100, 30), new System.Numerics.Vector2(x, y), radius));

    /// <summary>
    /// If a delivery also ran what its own callbacks post, one that posts itself again would keep
    /// the frame from ending.
    /// </summary>
    [Fact]
    public void Callbacks_posted_while_delivering_wait_for_the_next_delivery()
    {
        var queue = new CallbackQueue();
        var order = new List<int>();
        queue.Post(() => { order.Add(1); queue.Post(() => order.Add(2)); });
        queue.Deliver();
        Assert.Equal([1], order);
        queue.Deliver();
        Assert.Equal([1, 2], order);
    }

    [Fact]
    public void Consent_applies_until_answered_and_the_answer_is_kept_in_the_data_folder()
    {
        using var dir = new TempDir();
        var queue = new CallbackQueue();
        var shown = new List<IOverlay>();
        var analytics = new AnalyticsLog(dir.Path, () => new DateTime(2025, 1, 2, 3, 4, 5), _ => { });
        // Each call gives a service with no memory of earlier answers, so what it knows must come
        // from the folder.
        DesktopPublisherService Make() => new("fever", dir.Path, autoWatch: false, queue, analytics, shown.Add, shown.Contains, _ => { });
        var publisher = Make();
        bool? applies = null;

        publisher.CheckConsentApplies(a => applies = a);
        queue.Deliver();
        Assert.True(applies);
        Assert.Equal("fever", publisher.CohortName);

        publisher.ShowConsentBanner();
        Assert.IsType<ConsentOverlay>(Assert.Single(shown));
        publisher.ReportGameStarted();
        publisher.ReportGameFinished(true, 120);
        Assert.Equal(
            ["2025-01-02T03:04:05 game_started cohort=fever", "2025-01-02T03:04:05 game_finished completed=true score=120"],
            File.ReadAllLines(analytics.FilePath));

        // Writes the answer as a file with a line end, in place of a click on the banner; the line
        // end must not spoil the reading.
        File.WriteAllText(Path.Combine(dir.Path, DesktopPublisherService.ConsentFileName), "declined\n");
        Make().CheckConsentApplies(a => applies = a);
        queue.Deliver();
        Assert.False(applies);
        Assert.False(Make().Consent);
    }

    [Fact]
    public void A_consent_file_that_is_a_folder_gives_one_warning_and_the_answer_holds_for_the_session()
    {
        using var dir = new TempDir();
        string consentPath = Path.Combine(dir.Path, DesktopPublisherService.ConsentFileName);
        // A folder at this path makes both reading and writing the answer fail, yet the session
        // may warn only once.
        Directory.CreateDirectory(consentPath);
        var queue = new CallbackQueue();
        var shown = new List<IOverlay>();
        var warnings = new List<string>();
        var analytics = new AnalyticsLog(dir.Path, () => DateTime.Now, _ => { });
        DesktopPublisherService Make(bool autoWatch) => new("", dir.Path, autoWatch, queue, analytics, shown.Add, shown.Contains, warnings.Add);
        // The autoplay player declines the banner as soon as it is shown.
        var publisher = Make(autoWatch: true);
        bool? applies = null;

        publisher.CheckConsentApplies(a => applies = a);
        queue.Deliver();
        Assert.True(applies);
        publisher.ShowConsentBanner();

        Assert.False(publisher.Consent);
        publisher.CheckConsentApplies(a => applies = a);
        queue.Deliver();
        Assert.False(applies);
        Assert.Contains(consentPath, Assert.Single(warnings));
        Assert.True(Directory.Exists(consentPath));

        // The next start cannot know the answer: it asks again, and says why once more.
        var next = Make(autoWatch: false);
        next.ShowConsentBanner();
        // Still a single overlay in the list: the autoplay service answered its banner without
        // showing one, so this one belongs to the second service.
        Assert.IsType<ConsentOverlay>(Assert.Single(shown));
        Assert.Null(next.Consent);
        Assert.Equal(2, warnings.Count);
    }

    [Fact]
    public void An_interstitial_that_may_not_show_completes_at_once_and_one_that_shows_waits_for_its_screen()
    {
        using var dir = new TempDir();
        var queue = new CallbackQueue();
        var shown = new List<IOverlay>();
        var analytics = new AnalyticsLog(dir.Path, () => DateTime.Now, _ => { });
        var publisher = new DesktopPublisherService("", dir.Path, autoWatch: false, queue, analytics, shown.Add, shown.Contains, _ => { });
        int completed = 0;

        // With the conditions a new service starts with, the advert is refused. The caller still
        // gets its completion, through the queue, so a game waiting for it can go on.
        publisher.ShowInterstitial(() => completed++);
        Assert.Empty(shown);
        queue.Deliver();
        Assert.Equal(1, completed);

        // Zeros lift every wait, so the advert opens. Nothing closes it in this test, so the
        // completion count stays at 1.
        publisher.InterstitialConditions = new InterstitialConditions(0, 0, 0);
        publisher.ShowInterstitial(() => completed++);
        Assert.IsType<AdvertOverlay>(Assert.Single(shown));
        Assert.False(publisher.IsRewardedVideoAvailable());
        bool? watched = null;
        // While the advert is open the video is refused, and the caller is told false rather than
        // left without an answer.
        publisher.ShowRewardedVideo(w => watched = w);
        queue.Deliver();
        Assert.Equal(1, completed);
        Assert.False(watched);
    }
}
