using Flume.Engine.Services;
using Flume.Engine.Storage;
using Flume.Engine.UI;
using Flume.Game.Core;

namespace Flume.Game.Tests.Core;

public class SoundTests
{
    private static readonly SoundEvent[] Countdown = [SoundEvent.CountdownThree, SoundEvent.CountdownTwo, SoundEvent.CountdownOne, SoundEvent.CountdownGo];

    // The effects that are not placed in the scene, clicks left out: the race as the player hears it.
    private static List<SoundEvent> Flow(TestGame game) =>
        game.Fakes.Audio.Played.Where(p => p.Position == null && p.Sound != SoundEvent.UiClick).Select(p => p.Sound).ToList();

    // The switch as a player reaches it: the strip opened by the gear, then the button pressed.
    private static void PressSwitch(TestGame game, string name)
    {
        game.GameManager.settingsBtn.ToggleSettings();
        game.RunSeconds(0.5f);
        game.World.Objects.Single(o => o.Name == name).GetComponent<Button>()!.Press();
    }

    private static TestGame AtMenu(IKeyValueStore? store = null) =>
        new TestGame(store: store).RunToMenu();

    [Fact]
    public void A_race_played_by_the_autoplay_player_raises_its_sounds_in_order()
    {
        // A fourth race, long enough for the player to be thrown out of the tube and come down again; seed 3 plays it
        // to the finish without a game over.
        var game = new TestGame(seed: 3, autoplay: true, fromRace: 3);
        var gm = game.GameManager;
        var audio = game.Fakes.Audio;
        bool waterRanInRace = false, waterQuietInFlight = false;
        Assert.True(game.RunUntil(() =>
        {
            waterRanInRace |= GameManager.GameStarted && audio.WaterSpeed > 0f && !audio.WaterAirborne;
            waterQuietInFlight |= audio.WaterAirborne
                && gm.playerController.characterController.characterStatus != Flume.Game.Racers.CharController.CharacterStatus.OnTube;
            return gm.RaceCompletedPanel.ActiveSelf;
        }, 300f), "the race never finished");

        var flow = Flow(game);
        Assert.Equal(Countdown, flow.Take(4));
        Assert.Equal(SoundEvent.FinishFanfare, flow[^1]);
        // Between GO! and the finish: the player's knock-outs and coin pick-ups, one each, and a game over
        // followed by its revive when the player was put back.
        int kills = gm.playerController.characterController.KilledAmount;
        var inRace = flow.Skip(4).SkipLast(1).ToList();
        Assert.Equal(Enumerable.Repeat(SoundEvent.KnockOut, kills),
            inRace.Where(s => s is not (SoundEvent.CoinPickup or SoundEvent.GameOver or SoundEvent.Revive)));
        Assert.Equal(gm.scoreManager.CurrentSessionCollectedCoins, inRace.Count(s => s == SoundEvent.CoinPickup));
        var revival = inRace.Where(s => s is SoundEvent.GameOver or SoundEvent.Revive);
        Assert.Equal(gm.isRevived ? [SoundEvent.GameOver, SoundEvent.Revive] : Array.Empty<SoundEvent>(), revival);

        // The start button's click came before the countdown.
        var all = audio.Sounds.ToList();
        Assert.True(all.IndexOf(SoundEvent.UiClick) < all.IndexOf(SoundEvent.CountdownThree));
        // Racers were thrown and came down, bumped and someone dived into the pool, all with their positions.
        var placed = audio.Played.Where(p => p.Position != null).Select(p => p.Sound).ToHashSet();
        Assert.Superset(new HashSet<SoundEvent> { SoundEvent.Launch, SoundEvent.Landing, SoundEvent.Bump, SoundEvent.PoolDive }, placed);

        var music = gm.isRevived
            ? new[] { MusicTrack.Menu, MusicTrack.Race, MusicTrack.None, MusicTrack.Race, MusicTrack.None, MusicTrack.Menu }
            : new[] { MusicTrack.Menu, MusicTrack.Race, MusicTrack.None, MusicTrack.Menu };
        Assert.Equal(music, audio.Music);
        Assert.True(waterRanInRace, "the water never ran during the race");
        Assert.True(waterQuietInFlight, "the water was never told the player flew");
        Assert.Equal(0f, audio.WaterSpeed);
    }

    [Fact]
    public void A_game_over_stops_the_tune_and_a_revive_brings_the_race_back()
    {
        var game = new TestGame(dev: true);
        var gm = game.GameManager;
        game.RunToMenu();
        gm.GameStartBtn();
        game.RunSeconds(3f);
        game.Fakes.Audio.Clear();

        gm.Disabletouch();
        gm.PreGameOver();
        gm.GameOver();
        gm.ReviveBtnClicked();

        Assert.Equal(new[] { SoundEvent.GameOver, SoundEvent.Revive }, Flow(game));
        Assert.Equal(new[] { MusicTrack.None, MusicTrack.Race }, game.Fakes.Audio.Music);
    }

    [Fact]
    public void A_knock_out_fills_the_combo_and_the_fever_run_starts_with_its_sound_then_its_coins_ring()
    {
        var game = new TestGame(seed: 3, cohort: "fever", autoplay: true, fromRace: 3);
        var racer = game.GameManager.playerController.characterController;
        Assert.True(game.RunUntil(() => racer.isDoingFever, 300f), "no fever run started");
        game.RunSeconds(3f);

        var flow = Flow(game);
        int fever = flow.IndexOf(SoundEvent.FeverRun);
        Assert.True(fever > 0, "the fever run made no sound");
        // Each rise of the combo bar follows the knock-out that fed it; the bar rose before the run.
        var beforeFever = flow.Take(fever).Where(e => e != SoundEvent.CoinPickup).ToList();
        Assert.Contains(SoundEvent.ComboFill, beforeFever);
        for (int i = 0; i < beforeFever.Count; i++)
            if (beforeFever[i] == SoundEvent.ComboFill) Assert.Equal(SoundEvent.KnockOut, beforeFever[i - 1]);
        Assert.Contains(SoundEvent.CoinPickup, flow.Skip(fever));
    }

    [Fact]
    public void A_skin_bought_and_a_skin_unlocked_each_ring_once()
    {
        var s = new Progression.ShopGame().ToMenu();
        var audio = s.Game.Fakes.Audio;
        int bought = s.FirstItem(i => i.shopItemSellType == ShopItemSellType.Coins && i.cost > 0);
        DataManager.SetGems(s.Shop.shopItemsSettings[bought].cost);
        s.Tap(s.Game.Context.ProgressionUi.ShopButton);
        s.Tap(s.Tile(bought));
        audio.Clear();
        s.Tap(s.Shop.BuyButton);
        Assert.Equal([SoundEvent.UiClick, SoundEvent.ShopPurchase], audio.Sounds);

        // A skin for three watched videos: the third unlocks it.
        int unlocked = s.ItemOfType(Flume.Game.Progression.AchievementTypes.WatchXRewarded);
        s.Tap(s.Tile(unlocked));
        s.Tap(s.Shop.WatchRewardedVideoBtn);
        s.Tap(s.Shop.WatchRewardedVideoBtn);
        Assert.DoesNotContain(SoundEvent.ShopUnlock, audio.Sounds);
        s.Tap(s.Shop.WatchRewardedVideoBtn);
        Assert.Single(audio.Sounds, SoundEvent.ShopUnlock);
        Assert.Single(audio.Sounds, SoundEvent.ShopPurchase);
    }

    [Theory]
    [InlineData("SoundBtn", false, true, "{\"soundOn\":false,\"musicOn\":true}")]
    [InlineData("MusicBtn", true, false, "{\"soundOn\":true,\"musicOn\":false}")]
    public void A_sound_switch_is_stored_at_once_silences_what_it_names_and_holds_at_the_next_start(string button, bool soundOn, bool musicOn, string stored)
    {
        var store = new MemoryKeyValueStore();
        var game = AtMenu(store);
        Assert.Equal("{\"soundOn\":true,\"musicOn\":true}", store.GetString("SoundSettings"));
        Assert.True(game.Fakes.Audio.SoundOn && game.Fakes.Audio.MusicOn);

        PressSwitch(game, button);

        Assert.Equal(stored, store.GetString("SoundSettings"));
        Assert.Equal((soundOn, musicOn), (game.Fakes.Audio.SoundOn, game.Fakes.Audio.MusicOn));
        Assert.Equal((soundOn, musicOn), (game.GameManager.soundLines.ActiveSelf, game.GameManager.musicLines.ActiveSelf));
        // The click of the switch itself is raised while the sound was still on.
        Assert.Equal(SoundEvent.UiClick, game.Fakes.Audio.Played[^1].Sound);

        var again = AtMenu(store);
        Assert.Equal((soundOn, musicOn), (again.Fakes.Audio.SoundOn, again.Fakes.Audio.MusicOn));
        Assert.Equal((soundOn, musicOn), (again.GameManager.soundLines.ActiveSelf, again.GameManager.musicLines.ActiveSelf));

        PressSwitch(again, button);
        Assert.Equal("{\"soundOn\":true,\"musicOn\":true}", store.GetString("SoundSettings"));
        Assert.True(again.Fakes.Audio.SoundOn && again.Fakes.Audio.MusicOn);
    }

    [Fact]
    public void An_unreadable_sound_record_starts_with_both_switches_on()
    {
        var store = new MemoryKeyValueStore();
        store.SetString("SoundSettings", "{\"soundOn\":\"loud\"");
        var game = AtMenu(store);
        Assert.True(game.Fakes.Audio.SoundOn && game.Fakes.Audio.MusicOn);
        Assert.Equal("{\"soundOn\":true,\"musicOn\":true}", store.GetString("SoundSettings"));
    }
}
