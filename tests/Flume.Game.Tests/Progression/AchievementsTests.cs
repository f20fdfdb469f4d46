/*
 * Checks the achievement records and the skins they unlock: the day streak, the kill count, the
 * unlock message and the goal texts. The tests drive a ShopGame whose fake clock decides what
 * "now" is, call the achievement code, and compare both the live values and what was written to
 * the store. The stored totalConsecutive counts days after the first, so GetPlayConsecutive
 * reports one more than it. Several tests change the record from DataManager in place, which works
 * because the achievement code reads that same record.
 */
using Flume.Engine.Services;
using Flume.Game.Core;
using Flume.Game.Progression;

namespace Flume.Game.Tests.Progression;

public class AchievementsTests
{
    /// <summary>
    /// Has no time zone, so its formatted text ends after the seven decimals, as the expected
    /// stamps do.
    /// </summary>
    private static readonly DateTime Noon = new(2024, 3, 5, 12, 0, 0);

    // The first race of a game stamps the day; a later one reads the streak from the gap since the stamp.
    [Theory]
    [InlineData(20.0, 0, "2024-03-05T12:00:00.0000000")]
    [InlineData(23.99, 0, "2024-03-05T12:00:00.0000000")]
    [InlineData(30.0, 1, "2024-03-06T18:00:00.0000000")]
    [InlineData(47.0, 1, "2024-03-07T11:00:00.0000000")]
    [InlineData(50.0, 0, "2024-03-07T14:00:00.0000000")]
    public void The_day_streak_counts_a_day_after_24_to_48_hours_and_breaks_after_48(double hours, int streak, string stamp)
    {
        // ToMenu must run before the record is prepared, because reaching the menu already stamps
        // the day and would replace the test's values.
        var s = new ShopGame().ToMenu();
        var clock = s.Game.Fakes.Clock;
        var record = DataManager.GetAchievementSettings();
        record.lastPlayTime = DeviceDateText.Format(Noon);
        record.totalConsecutive = 0;
        clock.Now = Noon.AddHours(hours);

        s.Achievements.RecPlayConsecutiveDay();

        Assert.Equal(streak, s.StoredAchievements().totalConsecutive);
        Assert.Equal(stamp, s.StoredAchievements().lastPlayTime);
        Assert.Equal(streak + 1, s.Achievements.GetPlayConsecutive());
    }

    /// <summary>
    /// The rule measures elapsed hours, not calendar dates: 23:00 to 19:00 next day is 20 hours, so
    /// the streak of 4 stays. That call leaves the stamp alone, so the later one sees 92 hours,
    /// breaks the streak to 0, and the player is shown day 1.
    /// </summary>
    [Fact]
    public void Twenty_hours_across_midnight_change_nothing_and_a_broken_streak_starts_again_at_one()
    {
        var s = new ShopGame().ToMenu();
        var record = DataManager.GetAchievementSettings();
        record.lastPlayTime = DeviceDateText.Format(new DateTime(2024, 3, 5, 23, 0, 0));
        record.totalConsecutive = 4;
        s.Game.Fakes.Clock.Now = new DateTime(2024, 3, 6, 19, 0, 0);
        s.Achievements.RecPlayConsecutiveDay();
        Assert.Equal(4, s.StoredAchievements().totalConsecutive);

        s.Game.Fakes.Clock.Now = new DateTime(2024, 3, 9, 19, 0, 0);
        s.Achievements.RecPlayConsecutiveDay();
        Assert.Equal(0, s.StoredAchievements().totalConsecutive);
        Assert.Equal(1, s.Achievements.GetPlayConsecutive());
    }

    /// <summary>
    /// The clock is set before ToMenu because that call makes the first stamp. On day one the
    /// streak reads 1 of 2, hence progress 0.5; 30 hours later it reads 2, and the skin becomes
    /// active and is saved as purchased.
    /// </summary>
    [Fact]
    public void The_first_race_stamps_the_day_and_a_two_day_skin_unlocks_thirty_hours_later()
    {
        var s = new ShopGame();
        s.Game.Fakes.Clock.Now = Noon;
        s.ToMenu();
        Assert.Equal(DeviceDateText.Format(Noon), s.StoredAchievements().lastPlayTime);
        int item = s.ItemOfType(AchievementTypes.Play2Consecutive);
        Assert.False(s.Item(item).isActive);
        Assert.Equal(0.5f, ShopItemController.Progress(s.Shop.shopItemsSettings[item], s.Achievements));

        s.Game.Fakes.Clock.Now = Noon.AddHours(30);
        s.Achievements.RecPlayConsecutiveDay();
        Assert.True(s.Item(item).isActive);
        Assert.Contains(item, s.StoredShop().purchasedSkins!);
    }

    /// <summary>
    /// A stored 4 becomes 5 after 25 hours, which reads as day 6 and is not enough. The stamp moves
    /// to that moment, so the call at 50 hours again sees a gap of 25 hours, not 50, and reaches
    /// day 7.
    /// </summary>
    [Fact]
    public void A_seven_day_skin_unlocks_when_the_streak_reaches_seven_days()
    {
        var s = new ShopGame().ToMenu();
        int item = s.ItemOfType(AchievementTypes.Play7Consecutive);
        var record = DataManager.GetAchievementSettings();
        record.lastPlayTime = DeviceDateText.Format(Noon);
        record.totalConsecutive = 4;
        s.Game.Fakes.Clock.Now = Noon.AddHours(25);
        s.Achievements.RecPlayConsecutiveDay();
        Assert.Equal(6, s.Achievements.GetPlayConsecutive());
        Assert.False(s.Item(item).isActive);

        s.Game.Fakes.Clock.Now = Noon.AddHours(50);
        s.Achievements.RecPlayConsecutiveDay();
        Assert.Equal(7, s.Achievements.GetPlayConsecutive());
        Assert.True(s.Item(item).isActive);
    }

    /// <summary>
    /// Without a readable stamp no gap can be measured, so only the stamp is renewed and the streak
    /// of 2 is kept. A warning is logged only when there was some text that failed to parse.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("05/03/2024 12:00:00")]
    [InlineData("not a date")]
    public void A_stamp_that_does_not_read_back_is_stamped_anew(string stored)
    {
        var s = new ShopGame().ToMenu();
        DataManager.GetAchievementSettings().lastPlayTime = stored;
        DataManager.GetAchievementSettings().totalConsecutive = 2;
        s.Game.Fakes.Clock.Now = Noon;
        s.Achievements.RecPlayConsecutiveDay();
        Assert.Equal(DeviceDateText.Format(Noon), s.StoredAchievements().lastPlayTime);
        Assert.Equal(2, s.StoredAchievements().totalConsecutive);
        Assert.Equal(stored.Length > 0, s.Game.Fakes.Log.Warnings.Any(w => w.Contains("lastPlayTime")));
    }

    [Fact]
    public void Each_kill_writes_the_record_and_the_tenth_unlocks_the_kills_skin_in_mid_race()
    {
        var s = new ShopGame().ToMenu();
        int item = s.ItemOfType(AchievementTypes.DoXKills);
        var gm = s.Gm;
        // Pins the goal that the counts below depend on. If the level data changes it, this fails
        // first and the loop bounds must change too.
        Assert.Equal(10, s.Achievements.achievements[s.Shop.shopItemsSettings[item].achievementIndex].XValue);
        s.Tap(s.Game.Context.CoreUi.StartButton);
        s.Game.RunToGo();

        var victim = gm.botManager.botControllers[0].characterController;
        // Taken just before the kills, since the menu and race start may have written this record
        // already. Two kills must add exactly two writes, so progress is not held back until the
        // race ends.
        int writes = s.Store.Writes("AchievementSettings");
        gm.playerController.KilledSomeone(victim);
        gm.playerController.KilledSomeone(victim);
        Assert.Equal(writes + 2, s.Store.Writes("AchievementSettings"));
        Assert.Equal(2, s.StoredAchievements().totalKills);

        // Kills 3 to 9, seven calls, leave the total one short of the goal. The same victim is
        // used throughout, as the count does not ask for different racers.
        for (int k = 3; k < 10; k++) gm.playerController.KilledSomeone(victim);
        Assert.False(s.Item(item).isActive);
        Assert.False(s.Shop.MenuShopBtnSign.ActiveSelf);
        gm.playerController.KilledSomeone(victim);
        Assert.True(s.Item(item).isActive);
        Assert.True(s.Item(item).unlockedSign.ActiveSelf);
        Assert.True(s.Shop.MenuShopBtnSign.ActiveSelf);
        Assert.Contains(item, s.StoredShop().purchasedSkins!);
        Assert.Equal(s.Item(item).name, s.Achievements.unlockedSkinName.Content);
        Assert.Equal("Do 10 kills", s.Achievements.unlockedAchievementName.Content);
        Assert.Equal(1, s.Shop.UnlockedCount);

        // An eleventh kill unlocks nothing again.
        gm.playerController.KilledSomeone(victim);
        Assert.Equal(1, s.Shop.UnlockedCount);
    }

    /// <summary>
    /// Only the width is animated; the height stays 1. Measured from the call, the box is about
    /// half grown at 0.2 s, full at 0.45 s, still full at 3.35 s and gone at 3.75 s. The waits sit
    /// a little to either side of each change, so a new duration in the animation needs new numbers
    /// here.
    /// </summary>
    [Fact]
    public void The_unlock_message_grows_in_stays_three_seconds_and_shrinks_away()
    {
        var s = new ShopGame().ToMenu();
        var box = s.Achievements.unlockedMessageContainer;
        s.Achievements.ItemUnlockedMessage(s.Shop.shopItemsSettings[2]);
        Assert.True(s.Achievements.AchievementsCanvas.ActiveSelf);
        s.Game.RunSeconds(0.2f);
        Assert.InRange(box.LocalScale.X, 0.4f, 0.6f);
        Assert.Equal(1f, box.LocalScale.Y);
        s.Game.RunSeconds(0.25f);
        Assert.Equal(1f, box.LocalScale.X);
        s.Game.RunSeconds(2.9f);
        Assert.Equal(1f, box.LocalScale.X);
        s.Game.RunSeconds(0.4f);
        Assert.False(s.Achievements.AchievementsCanvas.ActiveSelf);
        Assert.Equal(0f, box.LocalScale.X);
    }

    /// <summary>
    /// The text takes its number from XValue except for the consecutive-day types, where the type
    /// itself fixes it: a goal of 9 on Play3Consecutive still reads 3 days. Free has no goal and
    /// gives no text.
    /// </summary>
    [Theory]
    [InlineData(AchievementTypes.DoXKills, 10, "Do 10 kills")]
    [InlineData(AchievementTypes.JumpXTimes, 15, "Jump 15 times")]
    [InlineData(AchievementTypes.FinishFirstXTimes, 3, "Finish first 3 times")]
    [InlineData(AchievementTypes.PlayXGames, 2, "Play 2 games")]
    [InlineData(AchievementTypes.ReviveXTimes, 4, "Revive 4 times")]
    [InlineData(AchievementTypes.Play3Consecutive, 9, "Play 3 consecutive days")]
    [InlineData(AchievementTypes.WatchXRewarded, 3, "Watch 3 Ads")]
    [InlineData(AchievementTypes.Free, 3, "")]
    public void An_achievement_name_shows_its_goal(AchievementTypes type, int goal, string name)
    {
        var s = new ShopGame();
        Assert.Equal(name, s.Achievements.GetAchievementName(new AchievementItem { Type = type, XValue = goal }));
    }
}
