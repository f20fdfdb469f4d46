using System.Numerics;
using Flume.Engine;
using Flume.Game.Core;
using Flume.Game.PhysicsAndBots;
using Flume.Game.Race;

namespace Flume.Game.Tests.Race;

public class RacerLabelTests
{
    // Race number 3 (20 bots), its intro done and the menu up.
    private static TestGame AtMenu()
    {
        var game = new TestGame(fromRace: 3);
        Assert.True(game.RunUntil(() => game.GameManager.MenuCanvas.ActiveSelf && !game.GameManager.LoadingCanvas.ActiveSelf, 30f), "the menu never opened");
        game.Step();
        return game;
    }

    private static CharPositionIndicatorController Label(BotController bot) => bot.characterController.charPositionIndicatorController!;

    // Bots 0.. in order, with the player at `place` (0-based), as the last standings sort left them.
    private static void Standings(GameManager gm, int place)
    {
        var order = gm.raceManager.charactersPositions;
        order.Clear();
        int bots = gm.botManager.botControllers.Count;
        for (int i = 0; i < bots; i++)
        {
            if (i == place) order.Add(RaceManager.PlayerId);
            order.Add(i);
        }
        gm.playerController.currentRacePos = place;
    }

    private static int[] Shown(GameManager gm) =>
        gm.botManager.botControllers.Where(b => Label(b).Container.ActiveSelf).Select(b => gm.raceManager.StandingOf(b.botIndex)).OrderBy(p => p).ToArray();

    [Fact]
    public void Labels_show_for_the_two_bots_ahead_and_the_two_behind_and_follow_the_players_move_up()
    {
        var game = AtMenu();
        var gm = game.GameManager;
        Assert.Equal(20, gm.botManager.botControllers.Count);

        // 6th: the bots in places 4, 5, 7 and 8 (0-based 3, 4, 6, 7).
        Standings(gm, 5);
        gm.raceManager.CheckBotsNameVisibility();
        Assert.Equal(new[] { 3, 4, 6, 7 }, Shown(gm));

        // Up to 5th: the bot now in 8th (0-based 7) loses its label, the one now in 3rd gains one.
        Standings(gm, 4);
        gm.raceManager.CheckBotsNameVisibility();
        Assert.Equal(new[] { 2, 3, 5, 6 }, Shown(gm));

        // The leader: only the two behind.
        Standings(gm, 0);
        gm.raceManager.CheckBotsNameVisibility();
        Assert.Equal(new[] { 1, 2 }, Shown(gm));
    }

    [Fact]
    public void A_bots_label_carries_its_nickname_flag_and_place_and_the_players_board_its_nickname()
    {
        var game = AtMenu();
        var gm = game.GameManager;
        foreach (var bot in gm.botManager.botControllers)
        {
            var label = Label(bot);
            Assert.Equal(bot.nickname, label.nickname.Content);
            Assert.Contains(label.flag, gm.botManager.Flags);
            // Never drawn over the player's racer.
            Assert.NotNull(label.nickname.KeepClearOf);
            Assert.Same(label.nickname.KeepClearOf, label.placeText.KeepClearOf);
        }
        var first = gm.botManager.botControllers[0];
        first.characterController.RacePositionUpdated(21);
        Assert.Equal("22nd", Label(first).placeText.Content);
        Assert.Equal("22nd", Label(first).text);

        var board = gm.playerController.GetComponentInChildren<PlayerNicknameBoard>()!;
        Assert.Equal("Player", board.text.Content);
        // The menu stores an edited nickname at the start; the board shows it from the race's start.
        gm.NickInput.Text = "Zoe";
        gm.GameStartBtn();
        Assert.Equal("Zoe", board.text.Content);
    }

    [Fact]
    public void Labels_fade_out_right_by_the_lens_but_the_players_own_stays_whole_behind_the_camera()
    {
        var game = new TestGame(fromRace: 3, autoplay: true);
        Assert.True(game.RunUntil(() => game.GameManager.MenuCanvas.ActiveSelf && !game.GameManager.LoadingCanvas.ActiveSelf, 30f), "the menu never opened");
        var gm = game.GameManager;
        var board = gm.playerController.GetComponentInChildren<PlayerNicknameBoard>()!.text;
        var labels = gm.botManager.botControllers.SelectMany(b => new[] { Label(b).nickname, Label(b).placeText }).Append(board).ToList();
        Assert.All(labels, l =>
        {
            Assert.Equal(0f, l.NearFadeAlpha(1f));
            Assert.InRange(l.NearFadeAlpha(3.5f), 0.01f, 0.99f);
        });

        // Ten seconds of racing behind the player: its own label is never near enough to fade.
        gm.GameStartBtn();
        float nearest = float.PositiveInfinity;
        for (int frame = 0; frame < 600; frame++)
        {
            game.Step();
            var camera = Engine.Rendering.Camera.Main(game.World)!;
            nearest = MathF.Min(nearest, Vector3.Distance(camera.Transform.Position, board.WorldPosition));
            Assert.Equal(1f, board.NearFadeAlpha(Vector3.Distance(camera.Transform.Position, board.WorldPosition)));
        }
        Assert.InRange(nearest, board.NearFade.Y, 20f);
    }

    [Fact]
    public void Labels_float_just_over_the_body_turned_with_it_but_never_rolled()
    {
        var world = new World(1);
        var body = world.CreateObject("Body").Transform;
        body.SetPositionAndRotation(new Vector3(3f, -2f, 40f), Mathx.Euler(12f, 35f, 60f));
        var label = world.CreateObject("Label").Transform;

        CharPositionIndicatorController.FollowBody(label, body);

        Assert.True(Vector3.Distance(body.Position + 0.2f * body.Up, label.Position) < 1e-4f);
        Vector3 e = label.EulerAngles;
        Assert.Equal(12f, e.X, 3);
        Assert.Equal(35f, e.Y, 3);
        Assert.Equal(0f, Mathx.NormalizeAngle(e.Z), 3);

        // In the race, every bot's label is where its body puts it after the frame.
        var game = AtMenu();
        game.GameManager.GameStartBtn();
        game.RunSeconds(4f);
        foreach (var bot in game.GameManager.botManager.botControllers)
        {
            var b = bot.characterController.charRigidContainer;
            Assert.True(Vector3.Distance(b.Position + 0.2f * b.Up, Label(bot).Transform.Position) < 1e-3f);
        }
        var board = game.GameManager.playerController.GetComponentInChildren<PlayerNicknameBoard>()!;
        Assert.True(board.text.IsShown);

        // Unseen, the labels are left behind (only the renderer reads them); drawn again, they are over the bodies at once.
        var first = game.GameManager.botManager.botControllers[0];
        var firstBody = first.characterController.charRigidContainer;
        game.World.IsDrawn = false;
        game.Step(10);
        Assert.True(Vector3.Distance(firstBody.Position + 0.2f * firstBody.Up, Label(first).Transform.Position) > 0.5f);
        game.World.IsDrawn = true;
        game.Step();
        Assert.True(Vector3.Distance(firstBody.Position + 0.2f * firstBody.Up, Label(first).Transform.Position) < 1e-3f);

        // Over the game-over screen no label is drawn.
        game.GameManager.PreGameOver();
        game.GameManager.GameOver();
        game.Step();
        Assert.False(board.text.IsShown);
        Assert.All(game.GameManager.botManager.botControllers, b => Assert.False(Label(b).nickname.IsShown || Label(b).placeText.IsShown));
    }
}
