/*
 * Tests two parts that hang off GameManager: the settings strip on the menu and the choice of tube
 * colour. Strip tests toggle it, step a fixed number of frames and compare its width with the
 * settingsBtn constants. Colour tests set the race number or the replay flag and read the index
 * and shared material that ColorManager selects.
 */
using Flume.Game.Core;

namespace Flume.Game.Tests.Core;

public class MenuControlsTests
{
    private static TestGame AtMenu(bool consent = false)
    {
        var game = new TestGame(configure: f =>
        {
            f.Publisher.ConsentApplies = consent;
            // Publisher callbacks are held, so the privacy answer is still pending when the menu
            // shows. A test delivers it with ReleaseAll at the moment it wants.
            f.Publisher.Callbacks.Hold = true;
        });
        game.RunToMenu();
        return game;
    }

    private static float Width(settingsBtn s) => s.Container.SizeDelta.X;

    [Fact]
    public void The_strip_opens_to_its_width_in_four_tenths_of_a_second_and_the_gear_rolls_to_120()
    {
        var game = AtMenu();
        var strip = game.GameManager.settingsBtn;
        Assert.Equal(settingsBtn.ClosedWidth, Width(strip));
        strip.ToggleSettings();
        // At 60 frames a second the animation takes 24 frames. Step 12 is halfway, so the width
        // lies strictly between the limits, and 26 frames in total are enough to settle on the
        // exact end value.
        game.Step(12);
        Assert.InRange(Width(strip), settingsBtn.ClosedWidth + 1f, settingsBtn.OpenWidth - 1f);
        game.Step(14);
        Assert.Equal(settingsBtn.OpenWidth, Width(strip));
        Assert.Equal(120f, strip.gearImg.Transform.LocalEulerAngles.Z, 3);
        Assert.True(strip.isSettingsOpened);
    }

    [Fact]
    public void A_toggle_during_the_animation_reverses_it_from_where_the_strip_is()
    {
        var game = AtMenu();
        var strip = game.GameManager.settingsBtn;
        strip.ToggleSettings();
        // Six frames are 0.1 s, about a quarter of the way. One frame after the second toggle the
        // strip must already be narrower than midway, which rules out finishing the opening or
        // jumping to the full width first.
        game.Step(6);
        float midway = Width(strip);
        Assert.InRange(midway, settingsBtn.ClosedWidth + 1f, settingsBtn.OpenWidth - 1f);
        strip.ToggleSettings();
        game.Step();
        Assert.True(Width(strip) < midway);
        game.Step(30);
        Assert.Equal(settingsBtn.ClosedWidth, Width(strip));
        Assert.Equal(0f, Mathf360(strip.gearImg.Transform.LocalEulerAngles.Z), 3);
    }

    /// <summary>
    /// Maps an angle above 180 to its negative equivalent, so a gear resting at 359.9999 counts as
    /// -0.0001 and compares as close to 0.
    /// </summary>
    private static float Mathf360(float a) => a > 180f ? a - 360f : a;

    [Fact]
    public void A_late_privacy_answer_changes_only_later_openings()
    {
        var game = AtMenu(consent: true);
        var gm = game.GameManager;
        var strip = gm.settingsBtn;
        Assert.False(gm.PrivacyBtn.GameObject.ActiveSelf);
        strip.ToggleSettings();
        game.Step(30);
        Assert.Equal(settingsBtn.OpenWidth, Width(strip));

        // The answer arrives while the strip is open. The button appears immediately but the width
        // is kept, and the wider size applies after a close and a new opening.
        game.Fakes.Publisher.Callbacks.ReleaseAll();
        Assert.True(gm.PrivacyBtn.GameObject.ActiveSelf);
        Assert.Equal(settingsBtn.OpenWidth, Width(strip));

        strip.ToggleSettings();
        game.Step(30);
        strip.ToggleSettings();
        game.Step(30);
        Assert.Equal(settingsBtn.OpenWidthWithPrivacy, Width(strip));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_first_two_races_use_colour_4(int raceNum)
    {
        var game = new TestGame(fromRace: raceNum);
        game.Step();
        var colors = game.GameManager.colorManager;
        Assert.Equal(4, colors.CurrentColorIndex);
        Assert.Same(colors.TubeMaterials[4], ColorManager.TubeMaterial);
    }

    [Fact]
    public void A_replayed_race_keeps_its_colour_and_a_new_one_draws_from_the_first_five()
    {
        var game = new TestGame(fromRace: 5);
        game.Step();
        var colors = game.GameManager.colorManager;
        var race = game.GameManager.raceManager;
        Assert.Equal(5, race.RaceNum);

        // The track of race 5 was saved with colour 2: replaying it keeps it.
        race.generateNewScene = false;
        // Set on the cached object without a setter call, so Init must read the colour from the
        // cached settings and not from the store.
        DataManager.GetRaceSettings().LastSavedColor = 2;
        colors.Init();
        Assert.Equal(2, colors.CurrentColorIndex);
        Assert.Same(colors.TubeMaterials[2], ColorManager.TubeMaterial);

        race.generateNewScene = true;
        var seen = new HashSet<int>();
        // With 200 draws, missing one of five evenly drawn colours is practically impossible. The
        // sorted set also fails if an index outside 0 to 4 ever appears.
        for (int i = 0; i < 200; i++)
        {
            colors.Init();
            seen.Add(colors.CurrentColorIndex);
        }
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, seen.Order());
    }

    [Fact]
    public void The_tube_colours_are_five_distinct_materials_from_the_level_data()
    {
        var game = new TestGame();
        var materials = game.GameManager.colorManager.TubeMaterials;
        // Colour index 4 is used for the first races and draws go up to 4, so a shorter array
        // would break them. Comparing distinct texture names with the length shows that no two
        // materials share a texture.
        Assert.True(materials.Length >= 5);
        Assert.Equal(materials.Length, materials.Select(m => m.TextureName).Distinct().Count());
    }
}
