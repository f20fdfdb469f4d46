/*
 * Checks the figure a racer shows: its animator flags and states, its materials, its coarser far
 * mesh and its crown. The first tests build one figure in a bare world through Figure and call
 * HumanoidController directly, reading the lean back from three animator flags. The others run a
 * game to the menu or through a race and look at the model under a racer's visual container.
 * SetVisual replaces that model, so a HumanoidController or renderer taken before the call belongs
 * to the old one and has to be fetched again.
 */
using Flume.Engine;
using Flume.Engine.Rendering;
using Flume.Game.Art;
using Flume.Game.Data;
using Flume.Game.Scenes;
using Flume.Game.Core;
using Flume.Game.Racers;

namespace Flume.Game.Tests.Racers;

public class CharVisualTests
{
    // One figure on its own: the animator and the controller, no racer.
    private static (World world, HumanoidController humanoid) Figure()
    {
        var world = new World(3);
        var look = LevelData.Open().Get<ShopData>(ShopContent.FileName).skins[2].look;
        var model = SkinModels.Build(world, "Skin.Test", SkinFigure.Build(look, "test"), HumanoidAnimations.Build(0.15f), false, 20f);
        // A frame runs before the figure is handed out, as it also does after re-enabling further
        // down, so that tests begin with a figure that has already been updated once.
        world.Frame(1f / 60f);
        return (world, model.GetComponent<HumanoidController>()!);
    }

    /// <summary>
    /// Joins the names of the flags that are set. No lean reads as an empty string, and two flags
    /// set at once read as "leftcenter" or the like, which matches no expected value.
    /// </summary>
    private static string Lean(HumanoidController h)
        => (h.animator.GetBool("left") ? "left" : "") + (h.animator.GetBool("center") ? "center" : "") + (h.animator.GetBool("right") ? "right" : "");

    /// <summary>
    /// The pairs at 19.9 and 20 pin the edge of the dead zone: 19.9 still counts as centre, while
    /// exactly 20 already leans, and the same holds on the left.
    /// </summary>
    [Theory]
    [InlineData(19.9f, "center")]
    [InlineData(-19.9f, "center")]
    [InlineData(20f, "right")]
    [InlineData(75f, "right")]
    [InlineData(-20f, "left")]
    public void The_lean_has_a_dead_zone_of_20_degrees_round_the_bottom(float rotation, string lean)
    {
        var (_, h) = Figure();
        h.RollAnimation(rotation);
        Assert.Equal("", Lean(h)); // before the first idle the lean does not follow
        h.IdleAnimation();
        h.RollAnimation(rotation);
        Assert.Equal(lean, Lean(h));
    }

    [Theory]
    [InlineData("idle")]
    [InlineData("fall")]
    [InlineData("boost")]
    [InlineData("dive")]
    [InlineData("re-enabled")]
    public void The_same_lean_is_written_again_after_something_else_cleared_the_flags(string between)
    {
        var (world, h) = Figure();
        h.IdleAnimation();
        // The same 40 degrees is given before and after the disturbance. A controller that skipped
        // an unchanged lean without noticing that the flags had been cleared would leave them
        // empty and fail.
        h.RollAnimation(40f);
        switch (between)
        {
            case "idle": h.IdleAnimation(); break;
            case "fall": h.Fall(); break;
            case "boost": h.BoostAnimation(); h.StopBoostAnimation(); break;
            case "dive": h.DiveJump(true); break;
            case "re-enabled":
                // The animator binds afresh: every parameter back at its default.
                h.GameObject.SetActive(false);
                h.GameObject.SetActive(true);
                world.Frame(1f / 60f);
                break;
        }
        h.RollAnimation(40f);
        Assert.Equal("right", Lean(h));
    }

    [Fact]
    public void A_boost_freezes_the_lean_and_the_animator_follows_the_parameters_with_a_fade()
    {
        var (world, h) = Figure();
        h.Idle();
        h.RollAnimation(-40f);
        world.Run(0.5f, 1f / 60f);
        Assert.Equal("left", h.animator.CurrentStateName);

        h.BoostAnimation();
        // Both a side lean and a centred one are tried, since either would set a flag if the boost
        // did not hold the lean back.
        h.RollAnimation(40f);
        h.RollAnimation(0f);
        Assert.Equal("", Lean(h));
        // After one frame the animator already names the new state while still fading into it, so
        // the name alone does not show that a fade has ended; that is why IsInTransition is
        // checked too.
        world.Frame(1f / 60f);
        Assert.Equal("boost", h.animator.CurrentStateName);
        Assert.True(h.animator.IsInTransition);
        world.Run(0.5f, 1f / 60f);
        Assert.Equal("boost", h.animator.CurrentStateName);

        h.StopBoostAnimation();
        h.RollAnimation(40f);
        Assert.Equal("right", Lean(h));
        world.Run(0.5f, 1f / 60f);
        Assert.Equal("right", h.animator.CurrentStateName);

        h.Fall();
        world.Run(0.2f, 1f / 60f);
        Assert.Equal("fall", h.animator.CurrentStateName);
        h.DiveJump(true);
        world.Run(0.2f, 1f / 60f);
        Assert.Equal("diveJump", h.animator.CurrentStateName);
        h.Swim();
        world.Run(0.2f, 1f / 60f);
        Assert.Equal("swim", h.animator.CurrentStateName);
        h.IdleSwim();
        world.Run(0.2f, 1f / 60f);
        Assert.Equal("idleSwim", h.animator.CurrentStateName);
        h.StandUp();
        world.Run(0.2f, 1f / 60f);
        Assert.Equal("standup", h.animator.CurrentStateName);
        Assert.True(h.HeadStarEffects!.ActiveSelf);
        // Idle acts at once, unlike the calls above that are given 0.2 s: the state name is read
        // with no frame in between, and the stars that came on with standing up must be off.
        h.Idle();
        Assert.Equal("idle", h.animator.CurrentStateName);
        Assert.False(h.HeadStarEffects.ActiveSelf);
    }

    private static TestGame PreparedGame() =>
        new TestGame(seed: 4, fromRace: 2).RunToMenu();

    /// <summary>
    /// Takes the container's first child as the current model. This relies on SetVisual having
    /// moved the old model out by the time it returns, since callers read the materials without
    /// running a frame first.
    /// </summary>
    private static Material[] Body(CharVisualController v)
        => v.characterVisualContainer.Transform.GetChild(0).GameObject.GetComponent<SkinnedMeshRenderer>()!.Materials;

    [Fact]
    public void Bots_draw_colour_sets_the_player_wears_its_own_and_other_skins_keep_theirs()
    {
        var game = PreparedGame();
        var gm = game.GameManager;
        var player = gm.playerController.characterController.charVisualController!;
        var bot = gm.botManager.botControllers[0].characterController.charVisualController!;
        var sets = bot.BotMaterials;

        player.SetVisual(0);
        Assert.Equal(player.PlayerMaterials.MaterialSet, Body(player));
        player.SetVisual(1);
        var withHair = new List<Material>(player.PlayerMaterials.MaterialSet);
        // Skin 1 wears its hair as an extra material at index 2, which moves the later ones up by
        // one place; skin 0 wears the set just as it is.
        withHair.Insert(2, player.PlayerMaterials.HairMaterial);
        Assert.Equal(withHair, Body(player));
        var colours = player.humanoidController!.humanoidSkinColorController!;
        Assert.All(colours.FemaleBrasMeshRenderer, r => Assert.Same(player.PlayerMaterials.MaterialSet[2], r.Material));
        Assert.Same(player.PlayerMaterials.HairMaterial, colours.FemaleHairMeshRenderer!.Material);

        var drawn = new HashSet<HumanoidSkinMaterials>();
        for (int i = 0; i < 12; i++)
        {
            bot.SetVisual(i % 2);
            var body = Body(bot);
            // The set is recognised by its first and last materials, because hair inserted at
            // index 2 moves neither end. Assert.Single also demands that no other set shares both.
            var set = Assert.Single(sets, s => s.MaterialSet[0] == body[0] && s.MaterialSet[^1] == body[^1]);
            if (i % 2 == 1) Assert.Same(set.HairMaterial, body[2]);
            drawn.Add(set);
        }
        // Draws may repeat, so two different sets among the twelve models are enough.
        Assert.True(drawn.Count > 1, "every new model of a bot should draw its colours again");

        var own = gm.shopManager.shopItemsSettings[5].shopItemController.skinModel;
        bot.SetVisual(5);
        var fresh = game.World.Instantiate(own);
        // Assert.Same compares references, so the bot must wear the very material array that a
        // fresh instance of the shop's model has, not a recoloured copy of it.
        Assert.Same(fresh.GetComponent<SkinnedMeshRenderer>()!.Materials, Body(bot));
        Assert.Null(bot.humanoidController!.humanoidSkinColorController);
    }

    [Fact]
    public void Every_skin_a_racer_wears_has_a_coarse_stand_in_for_a_distance()
    {
        var game = PreparedGame();
        var gm = game.GameManager;
        var bot = gm.botManager.botControllers[0].characterController.charVisualController!;
        int skins = gm.shopManager.shopItemsSettings.Length;
        Assert.True(skins >= 12);
        for (int k = 0; k < skins; k++)
        {
            bot.SetVisual(k);
            var body = bot.characterVisualContainer.Transform.GetChild(0).GameObject.GetComponent<SkinnedMeshRenderer>()!;
            Assert.NotNull(body.FarMesh);
            Assert.InRange(body.FarMesh!.TriangleCount, 1, body.Mesh!.TriangleCount / 2);
            Assert.InRange(body.FarDistance, 10f, 60f);
        }
    }

    [Fact]
    public void SetVisual_again_replaces_the_model_and_the_crown_shows_only_on_the_leader()
    {
        var game = PreparedGame();
        var bot = game.GameManager.botManager.botControllers[0].characterController;
        var visual = bot.charVisualController!;
        var first = visual.humanoidController!;
        // Passing the index already worn shows that the model is rebuilt even when the skin does
        // not change.
        visual.SetVisual(visual.skinIndex);
        Assert.NotSame(first, visual.humanoidController);
        // The old model is looked at after one step, by which time its removal must have taken
        // effect and the new one must be the container's only child.
        game.Step();
        Assert.True(first.GameObject.IsDestroyed);
        Assert.Equal(1, visual.characterVisualContainer.Transform.ChildCount);

        var crown = visual.humanoidController!.Crown!;
        // Places count from zero, so 0 is the leader. Going 0, 1, 0 shows that the crown comes
        // back as well as goes away.
        foreach (var (place, shown) in new[] { (0, true), (1, false), (0, true), (7, false) })
        {
            bot.RacePositionUpdated(place);
            Assert.Equal(shown, crown.ActiveSelf);
        }
    }

    [Fact]
    public void In_a_race_the_player_figure_leans_falls_dives_swims_floats_and_stands_up_after_a_game_over()
    {
        var game = new TestGame(seed: 2, autoplay: true, fromRace: 3);
        var gm = game.GameManager;
        var seen = new HashSet<string>();
        bool leanedWhileSteering = false;
        Assert.True(game.RunUntil(() =>
        {
            var racer = gm.playerController.characterController;
            var h = racer.charVisualController!.humanoidController;
            if (h == null) return false; // before the first race is set up
            string state = h.animator.CurrentStateName!;
            seen.Add(state);
            // Only steering past 25 degrees is sampled, clear of the 20-degree dead zone. The
            // results are joined with or, so one frame with the matching lean is enough and a lean
            // that lags behind the steering does no harm.
            if (racer.characterStatus == CharController.CharacterStatus.OnTube && MathF.Abs(racer.currRot) > 25f && GameManager.GameStarted)
                leanedWhileSteering |= h.animator.GetBool(racer.currRot > 0 ? "right" : "left");
            // The state is held to "fall" only outside a fade, so that the change from the
            // previous state just after the jump cannot fail the test.
            if (racer.characterStatus == CharController.CharacterStatus.ControlJumped && GameManager.GameStarted && !h.animator.IsInTransition)
                Assert.Equal("fall", state);
            return seen.Contains("swim");
        }, maxSeconds: 300f), "the race never ended in the pool: " + string.Join(", ", seen));
        Assert.True(leanedWhileSteering);
        // Assert.Subset takes the superset first: all four listed states must have been seen,
        // while seen may hold others too, such as the side leans.
        Assert.Subset(seen, new HashSet<string> { "center", "fall", "diveJump", "swim" });

        // The autoplay player presses on before the 5.3 s dive and surfacing are over; a player who waits on the
        // finish screen sees the figure float at the surface.
        game.Context.AutoPlayer!.Enabled = false;
        var swimmer = gm.playerController.characterController.charVisualController!.humanoidController!;
        Assert.True(game.RunUntil(() => swimmer.animator.IsInState("idleSwim"), maxSeconds: 6f), swimmer.animator.CurrentStateName);
        Assert.True(gm.RaceCompletedPanel.ActiveInHierarchy);

        var player = gm.playerController;
        player.GameOver();
        game.RunSeconds(0.5f);
        // The figure is looked up again instead of reusing swimmer, so the check reads the current
        // model even if it has been replaced in the meantime.
        var figure = player.characterController.charVisualController!.humanoidController!;
        Assert.Equal("standup", figure.animator.CurrentStateName);
        Assert.True(figure.HeadStarEffects!.ActiveSelf);
    }
}
