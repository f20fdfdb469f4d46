using System.Collections;
using System.Globalization;
using System.Numerics;
using Flume.Engine;
using Flume.Engine.Services;
using Flume.Engine.UI;
using Flume.Game.Core;

namespace Flume.Game.Progression;

/// <summary>
/// Counts the player's lifetime events (kills, jumps, first places, games, revives, the day streak and the
/// rewarded videos watched per skin) into the stored <see cref="AchievementSettings"/>, writing the record
/// after every event, asks the shop to unlock the skins tied to them, and shows the message that announces
/// an unlocked skin.
/// </summary>
public sealed class AchievementsManager : Behaviour
{
    /// <summary>Seconds of game time the unlock message takes to grow in.</summary>
    public const float MessageGrowSeconds = 0.4f;

    /// <summary>Seconds of game time the unlock message stays.</summary>
    public const float MessageHoldSeconds = 3f;

    /// <summary>Seconds of game time the unlock message takes to shrink away.</summary>
    public const float MessageShrinkSeconds = 0.1f;

    /// <summary>The achievements, indexed by the shop items' achievement index (level data).</summary>
    public AchievementItem[] achievements = Array.Empty<AchievementItem>();

    /// <summary>The layer that carries the unlock message.</summary>
    public GameObject AchievementsCanvas = null!;

    /// <summary>The message box; its horizontal scale animates.</summary>
    public Transform unlockedMessageContainer = null!;

    /// <summary>The unlocked achievement's name and the skin's name.</summary>
    public Text unlockedAchievementName = null!, unlockedSkinName = null!;

    /// <summary>The unlocked skin's icon.</summary>
    public Image unlockedSkinImage = null!;

    /// <summary>Handle of the unlock message routine.</summary>
    public RoutineHandle ItemUnlockedMessageC;

    private ShopManager? Shop => GameManager.self.Exists() && GameManager.self.shopManager.Exists() ? GameManager.self.shopManager : null;

    // ----- events -----

    /// <summary>The player knocked a rival out: one kill more, then the kill items are checked.</summary>
    public void RecKill() => Count(AchievementTypes.DoXKills, static s => ++s.totalKills);

    /// <summary>The player left the tube (for any reason): one jump more, then the jump items are checked.</summary>
    public void RecJump() => Count(AchievementTypes.JumpXTimes, static s => ++s.totalJumps);

    /// <summary>The player finished first: one win more, then the win items are checked.</summary>
    public void RecFinishedFirst() => Count(AchievementTypes.FinishFirstXTimes, static s => ++s.totalFinishFirst);

    /// <summary>The player started a race from the menu: one game more, then the game items are checked.</summary>
    public void RecGamePlayed() => Count(AchievementTypes.PlayXGames, static s => ++s.totalGames);

    /// <summary>The player was revived: one revive more, then the revive items are checked.</summary>
    public void RecRevived() => Count(AchievementTypes.ReviveXTimes, static s => ++s.totalRevives);

    // Read the record, raise the counter, write the record, then let the shop check the items of that type.
    private void Count(AchievementTypes type, Func<AchievementSettings, int> raise)
    {
        var settings = DataManager.GetAchievementSettings();
        int value = raise(settings);
        DataManager.SetAchievementSettings(settings);
        Shop?.checkUnlock((int)type, value);
    }

    /// <summary>
    /// Run each time a race is set up: the day streak. The first call stamps the device's local time; later
    /// calls count a day when one to two whole days passed since the stamp and break the streak after two or
    /// more; then the three day-streak item kinds are checked with the streak's current value.
    /// </summary>
    public void RecPlayConsecutiveDay()
    {
        var settings = DataManager.GetAchievementSettings();
        DateTime now = World.Services.Clock.Now;
        if (!TryReadStamp(settings.lastPlayTime, out DateTime last))
        {
            settings.lastPlayTime = DeviceDateText.Format(now);
            DataManager.SetAchievementSettings(settings);
            return;
        }
        int days = (int)Math.Truncate((now - last).TotalDays);
        if (days >= 1)
        {
            // The next day adds to the streak; a day or more missed starts it again.
            settings.lastPlayTime = DeviceDateText.Format(now);
            settings.totalConsecutive = days == 1 ? settings.totalConsecutive + 1 : 0;
        }
        DataManager.SetAchievementSettings(settings);
        int current = settings.totalConsecutive + 1;
        var shop = Shop;
        if (shop == null) return;
        shop.checkUnlock((int)AchievementTypes.Play2Consecutive, current);
        shop.checkUnlock((int)AchievementTypes.Play3Consecutive, current);
        shop.checkUnlock((int)AchievementTypes.Play7Consecutive, current);
    }

    // An empty stamp is the first day; one that does not read back is counted as absent, with a warning.
    private bool TryReadStamp(string? text, out DateTime stamp)
    {
        stamp = default;
        if (string.IsNullOrEmpty(text)) return false;
        if (DeviceDateText.TryParse(text, out stamp)) return true;
        World.Services.Log.Warning($"stored lastPlayTime \"{text}\" is not a date and time this game wrote; the day streak starts a new stamp");
        return false;
    }

    /// <summary>A rewarded video was watched to the end for <paramref name="item"/>: records it and lets the shop check that item.</summary>
    public void RecRewardedVideo(ShopItemSettings item)
    {
        var settings = DataManager.GetAchievementSettings();
        settings.watchedRewardedVideos ??= new List<int>();
        settings.watchedRewardedVideos.Add(ItemIndexOf(item));
        DataManager.SetAchievementSettings(settings);
        Shop?.checkUnlockRewardedVideo(item);
    }

    // ----- values the shop shows -----

    /// <summary>The achievement's name text, its goal in place of "'X'" (empty for <see cref="AchievementTypes.Free"/>).</summary>
    public string GetAchievementName(AchievementItem achievement)
    {
        string goal = achievement.XValue.ToString(CultureInfo.InvariantCulture);
        return achievement.Type switch
        {
            AchievementTypes.DoXKills => $"Do {goal} kills",
            AchievementTypes.JumpXTimes => $"Jump {goal} times",
            AchievementTypes.FinishFirstXTimes => $"Finish first {goal} times",
            AchievementTypes.PlayXGames => $"Play {goal} games",
            AchievementTypes.ReviveXTimes => $"Revive {goal} times",
            AchievementTypes.Play2Consecutive => "Play 2 consecutive days",
            AchievementTypes.Play3Consecutive => "Play 3 consecutive days",
            AchievementTypes.Play7Consecutive => "Play 7 consecutive days",
            AchievementTypes.WatchXRewarded => $"Watch {goal} Ads",
            _ => "",
        };
    }

    /// <summary>The current value of <paramref name="achievement"/>'s counter; <paramref name="item"/> is needed for the per-skin video count only.</summary>
    public int GetAchievementCurentValue(AchievementItem achievement, ShopItemSettings? item) => achievement.Type switch
    {
        AchievementTypes.DoXKills => GetKillXTime(),
        AchievementTypes.JumpXTimes => GetJumpXTimes(),
        AchievementTypes.FinishFirstXTimes => GetFinishFirstXTimes(),
        AchievementTypes.PlayXGames => GetPlayXGames(),
        AchievementTypes.ReviveXTimes => GetReviveXTimes(),
        AchievementTypes.Play2Consecutive or AchievementTypes.Play3Consecutive or AchievementTypes.Play7Consecutive => GetPlayConsecutive(),
        _ => item != null ? GetRewardedVideos(item) : 0,
    };

    /// <summary>Rewarded videos recorded for <paramref name="item"/>'s skin.</summary>
    public int GetRewardedVideos(ShopItemSettings item)
    {
        var list = DataManager.GetAchievementSettings().watchedRewardedVideos;
        if (list == null) return 0;
        int index = ItemIndexOf(item), n = 0;
        for (int i = 0; i < list.Count; i++)
            if (list[i] == index) n++;
        return n;
    }

    /// <summary>Kills recorded.</summary>
    public int GetKillXTime() => DataManager.GetAchievementSettings().totalKills;

    /// <summary>Jumps recorded.</summary>
    public int GetJumpXTimes() => DataManager.GetAchievementSettings().totalJumps;

    /// <summary>First places recorded.</summary>
    public int GetFinishFirstXTimes() => DataManager.GetAchievementSettings().totalFinishFirst;

    /// <summary>Games recorded.</summary>
    public int GetPlayXGames() => DataManager.GetAchievementSettings().totalGames;

    /// <summary>Revives recorded.</summary>
    public int GetReviveXTimes() => DataManager.GetAchievementSettings().totalRevives;

    /// <summary>The day streak as shown: the first day counts as 1.</summary>
    public int GetPlayConsecutive() => DataManager.GetAchievementSettings().totalConsecutive + 1;

    /// <summary>The achievement <paramref name="item"/> is tied to; null when its index names none.</summary>
    public AchievementItem? AchievementOf(ShopItemSettings item)
    {
        int i = item.achievementIndex;
        return i >= 0 && i < achievements.Length ? achievements[i] : null;
    }

    private static int ItemIndexOf(ShopItemSettings item) => item.shopItemController.Exists() ? item.shopItemController.ItemIndex : -1;

    // ----- the unlock message -----

    /// <summary>Announces the unlocked <paramref name="item"/>: its achievement's name, the skin's name and icon, for a few seconds.</summary>
    public void ItemUnlockedMessage(ShopItemSettings item)
    {
        string name = item.achievementIndex == 3 || AchievementOf(item) is not { } achievement ? "" : GetAchievementName(achievement);
        if (unlockedAchievementName.Exists()) unlockedAchievementName.Content = name;
        var tile = item.shopItemController;
        if (unlockedSkinName.Exists()) unlockedSkinName.Content = tile.Exists() ? tile.name : "";
        if (unlockedSkinImage.Exists()) unlockedSkinImage.Sprite = tile.Exists() ? tile.Image : null;
        StopRoutine(ref ItemUnlockedMessageC);
        ItemUnlockedMessageC = StartRoutine(ItemUnlockedMessageRoutine());
    }

    /// <summary>The unlock message is on screen.</summary>
    public bool IsMessageShowing => ItemUnlockedMessageC.IsRunning;

    private IEnumerator ItemUnlockedMessageRoutine()
    {
        if (AchievementsCanvas.Exists()) AchievementsCanvas.SetActive(true);
        float start = World.Time.Time;
        for (float t = 0f; t < 1f; )
        {
            t = (World.Time.Time - start) / MessageGrowSeconds;
            SetMessageWidth(t);
            yield return WaitForEndOfFrame.Instance;
        }
        yield return new WaitForSeconds(MessageHoldSeconds);
        start = World.Time.Time;
        for (float t = 0f; t < 1f; )
        {
            t = (World.Time.Time - start) / MessageShrinkSeconds;
            SetMessageWidth(1f - t);
            yield return WaitForEndOfFrame.Instance;
        }
        if (AchievementsCanvas.Exists()) AchievementsCanvas.SetActive(false);
    }

    private void SetMessageWidth(float x)
    {
        if (unlockedMessageContainer.Exists()) unlockedMessageContainer.LocalScale = new Vector3(Math.Clamp(x, 0f, 1f), 1f, 1f);
    }
}
