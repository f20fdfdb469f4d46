/*
 * Exercises the coins of a race: how they are laid on the tube and over shortcuts, how one is
 * picked up and removed, and when it is drawn. Most tests drive a headless game; those that need a
 * race under way get it from Racing, and several then place coins by hand from the coin template
 * and step frames to watch the result. The shortcut search is tested apart from any game, on track
 * points computed from a formula.
 */
using System.Numerics;
using Flume.Engine;
using Flume.Game.Scenes;
using Flume.Game.Race;

namespace Flume.Game.Tests.Race;

public class TrackCoinsTests
{
    // A race under way: the menu's start pressed and a second of riding after GO!.
    private static TestGame Racing(int fromRace = 2)
    {
        var game = new TestGame(fromRace: fromRace);
        game.RunToMenu();
        game.GameManager.GameStartBtn();
        // The start button does not promise riding at once, so the game runs until the path
        // follower moves, for at most 5 s; only then does the extra second count as riding time.
        Assert.True(game.RunUntil(() => game.GameManager.playerController.characterController.pathFollower.m_IsFollowing, 5f), "the race never started");
        game.RunSeconds(1f);
        return game;
    }

    private static List<CoinController> Coins(World world)
    {
        var list = new List<CoinController>();
        foreach (var go in world.FindGameObjectsWithTag(CoinController.CoinTag)) list.Add(go.GetComponent<CoinController>()!);
        return list;
    }

    [Fact]
    public void A_race_is_laid_with_coins_on_the_tube_walls_and_the_next_race_starts_from_fresh_ones()
    {
        var game = Racing();
        var manager = game.GameManager.trackCoinsManager;
        var coins = Coins(game.World);
        Assert.True(manager.CoinsLaid > 10, $"{manager.CoinsLaid} coins laid");
        // The second of riding may already have picked up some coins, so the coins still in the
        // world and the session's count must together make up the number laid.
        Assert.Equal(manager.CoinsLaid, coins.Count + game.GameManager.scoreManager.CurrentSessionCollectedCoins);
        Assert.All(coins, c =>
        {
            Assert.Equal(CoinController.CoinTag, c.GameObject.Tag);
            Assert.True(c.boxCollider.IsTrigger);
            Assert.True(c.boxCollider.Enabled);
        });
        // Every coin but those of the shortcut arcs stands inside the tube, just off its wall.
        var track = game.GameManager.sceneManager;
        // Project gives the nearest point on a tube's spline, and a distance strictly between 2.5
        // and 3.5 from that point, for any one tube, counts the coin as standing on a wall.
        int onWalls = coins.Count(c => track.tubeSceneControllers.Any(t =>
        {
            t.splineComputer.Project(c.Transform.Position, out var nearest);
            return Vector3.Distance(nearest.Position, c.Transform.Position) is > 2.5f and < 3.5f;
        }));
        // Up to 30 coins per shortcut may be off the walls: with 100 coins and two shortcuts, at
        // least 40 must be on them.
        Assert.True(onWalls >= coins.Count - manager.ShortcutsLaid * 30, $"{onWalls} of {coins.Count} on the walls");

        game.GameManager.OpenMenu();
        game.Step();
        Assert.True(game.RunUntil(() => !game.GameManager.LoadingCanvas.ActiveSelf, 30f));
        // The list was taken before the menu opened, so it still refers to the last race's coins
        // and can show that each one is gone.
        Assert.All(coins, c => Assert.False(c.Exists(), "a coin of the last race is still there"));
        Assert.Equal(game.GameManager.trackCoinsManager.CoinsLaid, Coins(game.World).Count);
    }

    [Theory]
    [InlineData("noobstacle")]
    [InlineData("tube360")]
    [InlineData("fever")]
    [InlineData("smartbots")]
    public void Every_mode_lays_coins_and_the_same_race_number_the_same_ones(string cohort)
    {
        // Each call builds a separate game. Sorting by X and then Z makes two layouts comparable
        // whatever order the world returns its coins in.
        Vector3[] Laid(string c)
        {
            var game = new TestGame(cohort: c, fromRace: 2);
            game.RunToMenu();
            return Coins(game.World).Select(k => k.Transform.Position).OrderBy(p => p.X).ThenBy(p => p.Z).ToArray();
        }
        var inMode = Laid(cohort);
        Assert.True(inMode.Length > 10, $"{inMode.Length} coins in mode {cohort}");
        // The smartbots layout must match the default mode's position for position; the other
        // modes need only lay more than ten coins.
        if (cohort == "smartbots") Assert.Equal(Laid(""), inMode);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_coin_touched_twice_counts_once_with_one_tap_and_flies_into_the_player_in_a_fifth_of_a_second(bool drawn)
    {
        var game = Racing();
        game.World.IsDrawn = drawn;
        var gm = game.GameManager;
        var racer = gm.playerController.characterController;
        var body = racer.charRigidContainer;
        var coin = game.World.Instantiate(CoinContent.CoinTemplateName, null);
        // Six units ahead and half a unit up keeps the coin away from the body during the first
        // steps, so that the pick-up comes from the direct calls below.
        coin.Transform.Position = body.Position + body.Forward * 6f + body.Up * 0.5f;
        var controller = coin.GetComponent<CoinController>()!;
        game.Step();
        var spin = controller.visualContainer.LocalRotation;
        game.Step(2);
        // It spins only where it is seen.
        Assert.Equal(drawn, controller.visualContainer.LocalRotation != spin);
        int before = gm.scoreManager.CurrentSessionCollectedCoins;
        game.Fakes.Haptics.Clear();

        // The second call comes while the coin object still exists, so the single count and single
        // tap must come from the coin remembering that it was collected.
        racer.CoinTriggered(coin);
        racer.CoinTriggered(coin);

        Assert.Equal(before + 1, gm.scoreManager.CurrentSessionCollectedCoins);
        Assert.Equal(new[] { "LightImpact" }, game.Fakes.Haptics.Calls);
        Assert.False(controller.boxCollider.Enabled);
        // It closes in on the body and is gone by 0.2 s; unseen, like a coin far from the camera, it may first
        // finish its quarter-second wait.
        game.Step(6);
        Assert.True(coin.Exists());
        if (drawn) Assert.True(Vector3.Distance(coin.Transform.Position, body.Position) < 5f);
        // Together with the 6 steps above this makes 14 when drawn and 29 when not. At 60 steps a
        // second that is about 0.23 s, enough for the 0.2 s flight, and 0.48 s, enough for the
        // 0.25 s wait and the flight after it.
        game.Step(drawn ? 8 : 23);
        Assert.False(coin.Exists());
        Assert.Equal(before + 1, gm.scoreManager.CurrentSessionCollectedCoins);
    }

    [Fact]
    public void The_player_riding_into_a_coin_picks_it_up_but_a_bot_riding_into_one_does_not()
    {
        var game = Racing();
        var gm = game.GameManager;
        var player = gm.playerController.characterController.charRigidContainer;
        // The bot furthest along the track is taken and checked to be more than 6 units away, so
        // that the coin laid on it is out of the player's reach during the three steps.
        var bot = gm.botManager.botControllers.OrderByDescending(b => b.characterController.pathFollower.FollowerDistancePassed).First().characterController.charRigidContainer;
        Assert.True(Vector3.Distance(player.Position, bot.Position) > 6f, "the leading bot is too close to the player for this test");
        int before = gm.scoreManager.CurrentSessionCollectedCoins;

        var onBot = game.World.Instantiate(CoinContent.CoinTemplateName, null);
        onBot.Transform.Position = bot.Position;
        var onPlayer = game.World.Instantiate(CoinContent.CoinTemplateName, null);
        onPlayer.Transform.Position = player.Position;
        game.Step(3);

        Assert.False(onBot.GetComponent<CoinController>()!.IsCollected);
        Assert.True(onPlayer.GetComponent<CoinController>()!.IsCollected);
        Assert.Equal(before + 1, gm.scoreManager.CurrentSessionCollectedCoins);
    }

    [Fact]
    public void A_coin_the_camera_passes_close_by_is_not_drawn_until_the_camera_is_clear_of_it()
    {
        var game = Racing();
        var camera = Engine.Rendering.Camera.Main(game.World)!;
        var coin = game.World.Instantiate(CoinContent.CoinTemplateName, null).GetComponent<CoinController>()!;
        coin.Transform.Position = camera.Transform.Position + camera.Transform.Forward * 0.5f;
        game.Step(2);
        // Only the visual child is switched off, not the coin itself, so the controller on the
        // coin can bring it back once the camera is 8 units away.
        Assert.False(coin.visualContainer.GameObject.ActiveSelf);
        coin.Transform.Position = camera.Transform.Position + camera.Transform.Forward * 8f;
        game.Step(2);
        Assert.True(coin.visualContainer.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_shortcut_is_a_later_point_within_reach_below_that_saves_track_best_gain_first_and_apart()
    {
        // A hairpin: out along +z for 60 m, a half circle of radius 10 m, back along −z, 0.1 m down per metre.
        var points = new List<TrackCoinsManager.TrackPoint>();
        // The three sections meet end to end: the arc starts at x = 0, z = 60 and, after 10π or
        // about 31.4 m, ends at x = 20, z = 60. A point every 2 m up to 178 m makes 90 points.
        for (float d = 0f; d < 180f; d += 2f)
        {
            Vector3 p = d < 60f ? new Vector3(0f, 0f, d)
                : d < 60f + MathF.PI * 10f ? new Vector3(10f - 10f * MathF.Cos((d - 60f) / 10f), 0f, 60f + 10f * MathF.Sin((d - 60f) / 10f))
                : new Vector3(20f, 0f, 60f - (d - 60f - MathF.PI * 10f));
            points.Add(new TrackCoinsManager.TrackPoint(p with { Y = -0.1f * d }, Vector3.UnitY, Vector3.UnitX, d, 0));
        }
        // Jumping straight across from d = 40 lands at about d = 111.4. The reach is 20, the drop
        // about 7.1, and the gain 71.4 − 20 = 51.4 m, so that jump meets the reach, drop and gain
        // limits.
        var rules = new CoinShortcutData { minReach = 15f, maxReach = 25f, minDrop = 3f, maxDrop = 20f, minGain = 20f, minApart = 30f };
        var found = new List<TrackCoinsManager.Shortcut>();

        TrackCoinsManager.FindShortcuts(points, rules, found);

        Assert.NotEmpty(found);
        Assert.All(found, c =>
        {
            var a = points[c.Launch];
            var b = points[c.Landing];
            float reach = Vector2.Distance(new Vector2(a.Position.X, a.Position.Z), new Vector2(b.Position.X, b.Position.Z));
            Assert.InRange(reach, 15f, 25f);
            Assert.InRange(a.Position.Y - b.Position.Y, 3f, 20f);
            Assert.True(b.Distance - a.Distance - reach >= 20f);
        });
        for (int i = 1; i < found.Count; i++)
        {
            Assert.True(found[i].Gain <= found[i - 1].Gain);
            // Each launch is compared with those of all better shortcuts, not just the one before
            // it, because the list runs by gain and neighbours on the track need not be neighbours
            // in it.
            for (int j = 0; j < i; j++) Assert.True(MathF.Abs(points[found[i].Launch].Distance - points[found[j].Launch].Distance) >= 30f);
        }
        // The best one jumps across the hairpin from the outward run to the return run.
        Assert.True(points[found[0].Launch].Position.X < 1f && points[found[0].Landing].Position.X > 19f);

        // A straight track offers none.
        var straight = Enumerable.Range(0, 90).Select(i => new TrackCoinsManager.TrackPoint(new Vector3(0f, -0.1f * i * 2f, i * 2f), Vector3.UnitY, Vector3.UnitX, i * 2f, 0)).ToList();
        // The list still holds the hairpin's shortcuts, so the search must clear it before filling
        // it. On the straight the horizontal reach equals the track distance, which makes the gain
        // 0, below minGain.
        TrackCoinsManager.FindShortcuts(straight, rules, found);
        Assert.Empty(found);
    }
}
