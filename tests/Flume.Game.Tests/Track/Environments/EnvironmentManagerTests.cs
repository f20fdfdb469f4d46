/*
 * Checks how a race number or a stored choice picks an environment, how its two scenes are loaded,
 * placed and swapped, and what the map shows for it. Apart from the pure index arithmetic, the
 * tests start a real game through EnvironmentGame.Start, which writes the race number and any
 * stored choice before the game is built and returns once the loading screen is gone. A change of
 * environment takes two steps: a request, after which the loading screen is up, and a later frame
 * in which the scenes arrive and the screen goes.
 */
using Flume.Engine;
using Flume.Game.Core;
using Flume.Game.Track;
using MapElementState = Flume.Game.Track.EnvironmentMapElement.MapElementState;

namespace Flume.Game.Tests.Track.Environments;

public class EnvironmentManagerTests
{
    [Fact]
    public void RaceToEnvironment_EveryFiveRaces_RepeatingAfterTheLast()
    {
        var world = new World(1);
        // The arithmetic needs only the component itself, so a bare world without a game is
        // enough.
        var manager = world.CreateObject("environments").AddComponent<EnvironmentManager>();
        Assert.Equal(3, manager.envAmount);
        var expected = new[] { 0, 0, 0, 0, 0, 1, 1, 1, 1, 1, 2, 2, 2, 2, 2, 0, 0, 0, 0, 0 };
        // The index is the race number divided by five, wrapped at envAmount: race 12 gives 12 / 5
        // = 2, race 16 gives 3 % 3 = 0.
        Assert.Equal(expected, Enumerable.Range(0, 20).Select(manager.GetEnvironmentIndexByLevel));
        // The share is the position within the block of five: race 13 is three races in, so 3 / 5
        // = 0.6, and race 15 starts again at 0.
        Assert.Equal(new[] { 0f, 0.2f, 0.4f, 0.6f, 0.8f, 0f }, new[] { 10, 11, 12, 13, 14, 15 }.Select(manager.getNextEnvironmentPercentage));
        manager.envAmount = 5;
        // With five in play the wrap moves to race 25: 24 / 5 = 4, 25 / 5 % 5 = 0 and 34 / 5 % 5 =
        // 1.
        Assert.Equal(new[] { 3, 4, 0, 1 }, new[] { 15, 24, 25, 34 }.Select(manager.GetEnvironmentIndexByLevel));
        // No sound save holds a negative race number; one that does still indexes the first environment.
        Assert.Equal(new[] { 0, 0 }, new[] { -10, int.MinValue }.Select(manager.GetEnvironmentIndexByLevel));
    }

    [Fact]
    public void TheFirstRaceLoadsItsEnvironment_ANewOneReplacesTheOld_BothEndsPlacedAtTheTrack()
    {
        var game = EnvironmentGame.Start(raceNum: 7);
        var em = game.Environments();
        Assert.Equal(1, em.m_CurrentEnvironmentIndex);
        // The helper returns root names sorted, so the expected pair is sorted too. Comparing the
        // whole list also proves that no other environment's root is left.
        Assert.Equal(new[] { em.environments[1].EndSceneName, em.environments[1].StartSceneName }.OrderBy(n => n), game.LoadedEnvironmentRoots());

        DataManager.GetRaceSettings().RaceNum = 12;
        // InitEnvironemnt is called here without the menu, so the test raises the loading screen
        // itself; its going down later then shows that the load completed.
        game.GameManager.LoadingCanvas.SetActive(true);
        em.InitEnvironemnt();
        Assert.True(game.GameManager.LoadingCanvas.ActiveSelf); // the scenes arrive in a later frame
        game.Step();

        Assert.False(game.GameManager.LoadingCanvas.ActiveSelf);
        Assert.Equal(2, em.m_CurrentEnvironmentIndex);
        // This counts arrived scenes, the start and the finish one, and is not an environment
        // index.
        Assert.Equal(2, em.loadedEnvironmentsAmount);
        Assert.Equal(new[] { em.environments[2].EndSceneName, em.environments[2].StartSceneName }.OrderBy(n => n), game.LoadedEnvironmentRoots());
        var track = game.GameManager.sceneManager;
        // The start scenery must sit at the first tube and the finish scenery at the last; the
        // finish must also share the tube's rotation.
        Assert.Equal(track.firstTubeSceneController!.Transform.Position, em.startEnvironmentController!.Transform.Position);
        Assert.Equal(track.finishTubeSceneController!.Transform.Position, em.finishEnvironmentController!.Transform.Position);
        Assert.Equal(track.finishTubeSceneController.Transform.Rotation, em.finishEnvironmentController.Transform.Rotation);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheLoadCompletesWhenTheSecondSceneArrives_InEitherOrder(bool finishFirst)
    {
        var game = EnvironmentGame.Start();
        var em = game.Environments();
        var start = em.startEnvironmentController!;
        var finish = em.finishEnvironmentController!;
        // Puts the manager back to the state before either scene has arrived. The real controllers
        // are kept in the locals and handed in again one at a time.
        em.startEnvironmentController = em.finishEnvironmentController = null;
        em.loadedEnvironmentsAmount = 0;
        game.GameManager.LoadingCanvas.SetActive(true);

        // One scene alone must leave the loading screen up, whichever end it belongs to.
        em.EnvironmentLoaded(finishFirst ? finish : start);
        Assert.True(game.GameManager.LoadingCanvas.ActiveSelf);
        em.EnvironmentLoaded(finishFirst ? start : finish);

        Assert.False(game.GameManager.LoadingCanvas.ActiveSelf);
        // Each controller must land in its own slot whatever the order of arrival.
        Assert.Same(start, em.startEnvironmentController);
        Assert.Same(finish, em.finishEnvironmentController);
    }

    [Fact]
    public void TheSameEnvironmentIsMovedToTheNewTrack_NotLoadedAgain()
    {
        var game = EnvironmentGame.Start(raceNum: 2);
        var roots = game.World.FindGameObjectsWithTag(EnvironmentController.EnvironmentTag);

        // Opening the menu again prepares the race anew with the race number unchanged, so the
        // environment stays 0.
        game.GameManager.OpenMenu();
        game.Step();

        Assert.False(game.GameManager.LoadingCanvas.ActiveSelf);
        // The root objects themselves are compared, not just their names: a reload of the same
        // scenes would give equal names but new objects.
        Assert.Equal(roots.OrderBy(r => r.Name), game.World.FindGameObjectsWithTag(EnvironmentController.EnvironmentTag).OrderBy(r => r.Name));
        Assert.All(roots, r => Assert.False(r.IsDestroyed));
        Assert.Equal(game.GameManager.sceneManager.finishTubeSceneController!.Transform.Position, game.Environments().finishEnvironmentController!.Transform.Position);
    }

    /// <summary>
    /// Race 7 is in environment 1, so 0 is open, 2 is locked, and 3 and 4 are beyond the three in
    /// play. The WithMap4And5 cohort brings all five into play: race 17 gives 17 / 5 = 3, which
    /// leaves only entry 4 locked.
    /// </summary>
    [Theory]
    [InlineData("", 7, new[] { MapElementState.AVAILABLE, MapElementState.SELECTED, MapElementState.LOCKED, MapElementState.COMING_SOON, MapElementState.COMING_SOON })]
    // Race 16: every environment in play reached; by level it is environment 3 % 3 = 0 again.
    [InlineData("", 16, new[] { MapElementState.SELECTED, MapElementState.AVAILABLE, MapElementState.AVAILABLE, MapElementState.COMING_SOON, MapElementState.COMING_SOON })]
    [InlineData("WithMap4And5", 17, new[] { MapElementState.AVAILABLE, MapElementState.AVAILABLE, MapElementState.AVAILABLE, MapElementState.SELECTED, MapElementState.LOCKED })]
    public void UpdateMap_ShowsReachedLockedAndComingSoon_AndSelectsTheCurrentOne(string cohort, int raceNum, MapElementState[] expected)
    {
        var game = EnvironmentGame.Start(raceNum, cohort);
        var em = game.Environments();
        game.GameManager.OpenMap();

        var elements = em.EnvironmentMapElements;
        Assert.Equal(expected, elements.Select(e => e.State));
        Assert.Contains("Current level : " + raceNum, game.Fakes.Log.Warnings);
        // An entry's look must follow from its state alone: selected and available entries can be
        // pressed and have a full slider, locked ones keep their name with an empty slider, and
        // coming-soon ones show no name.
        for (int i = 0; i < elements.Length; i++)
        {
            var e = elements[i];
            bool open = e.State is MapElementState.SELECTED or MapElementState.AVAILABLE;
            Assert.Equal(open, e.m_Button.Interactable);
            Assert.Equal(!open, e.m_InactiveIndicator.ActiveSelf);
            Assert.Equal(e.State == MapElementState.COMING_SOON, e.m_CloudMask.ActiveSelf && e.m_ComingSoonTxt.GameObject.ActiveSelf);
            Assert.Equal(e.State == MapElementState.SELECTED, e.m_Checkmark.ActiveSelf && e.m_ActiveOutline.GameObject.ActiveSelf);
            if (e.State == MapElementState.COMING_SOON) Assert.Equal("", e.m_MapName.Content);
            else
            {
                Assert.Equal(em.environments[i].environmentName, e.m_MapName.Content);
                Assert.Equal(open ? 1f : 0f, e.m_Slider.Value);
            }
        }
    }

    [Fact]
    public void SelectableMap_PickingAnotherEntryAndClosingTheMapRebuildsTheRaceInIt()
    {
        // The stored choice matches what race 7 reaches, so the game starts in environment 1 with
        // nothing to correct.
        var game = EnvironmentGame.Start(raceNum: 7, cohort: "selectableMap", storedEnvironment: 1);
        var em = game.Environments();
        // Confirms that the cohort took effect; the presses below change the environment only in
        // this mode.
        Assert.Equal(6, GameManager.GameABMode);
        Assert.Equal(1, em.m_CurrentEnvironmentIndex);
        Assert.False(em.currentMapIcon!.ActiveSelf);
        game.GameManager.OpenMap();
        Assert.Equal(MapElementState.SELECTED, em.EnvironmentMapElements[1].State);

        // The press takes effect at once, with no frame in between: both entries change state and
        // the choice is written to the store. The scenery itself waits until the map is closed.
        em.EnvironmentMapElements[0].m_Button.Press();
        Assert.Equal(0, DataManager.GetEnvironmentParameters().currentEnvironmentIndex);
        Assert.Equal(MapElementState.SELECTED, em.EnvironmentMapElements[0].State);
        Assert.Equal(MapElementState.AVAILABLE, em.EnvironmentMapElements[1].State);
        Assert.Equal("{\"currentEnvironmentIndex\":0}", game.Store.GetString("EnvironmentParameters"));

        game.GameManager.MapPanel.Transform.Find("CloseMapBtn")!.GameObject.GetComponent<Flume.Engine.UI.Button>()!.Press();
        Assert.False(game.GameManager.MapPanel.ActiveSelf);
        // Closing the map only starts the rebuild; the new scenes are in place after the next
        // frame.
        Assert.True(game.GameManager.LoadingCanvas.ActiveSelf);
        game.Step();

        Assert.False(game.GameManager.LoadingCanvas.ActiveSelf);
        Assert.Equal(0, em.m_CurrentEnvironmentIndex);
        Assert.Equal(new[] { em.environments[0].EndSceneName, em.environments[0].StartSceneName }.OrderBy(n => n), game.LoadedEnvironmentRoots());
    }

    /// <summary>
    /// Tries values far above and below the range, and 3, the first index past the three in play (0
    /// to 2).
    /// </summary>
    [Theory]
    [InlineData(9999)]
    [InlineData(-3)]
    [InlineData(3)]
    public void SelectableMap_AStoredChoiceOutsideTheEnvironmentsInPlayIsReplacedByTheReachedOneWithAWarning(int stored)
    {
        var game = EnvironmentGame.Start(raceNum: 7, cohort: "selectableMap", storedEnvironment: stored);
        var em = game.Environments();

        // The replacement comes from the race number: 7 / 5 = 1.
        Assert.Equal(1, em.m_CurrentEnvironmentIndex);
        Assert.Equal(new[] { em.environments[1].EndSceneName, em.environments[1].StartSceneName }.OrderBy(n => n), game.LoadedEnvironmentRoots());
        // The corrected index is also written back, so the bad value does not survive in the
        // store.
        Assert.Equal("{\"currentEnvironmentIndex\":1}", game.Store.GetString("EnvironmentParameters"));
        Assert.Contains(game.Fakes.Log.Warnings, w => w.Contains($"stored environment {stored} is not one of the 3 in play"));
    }

    [Fact]
    public void OutsideTheSelectableMap_TappingAnEntryChangesNothing()
    {
        var game = EnvironmentGame.Start(raceNum: 7);
        var em = game.Environments();
        var roots = game.World.FindGameObjectsWithTag(EnvironmentController.EnvironmentTag);
        game.GameManager.OpenMap();
        var before = em.EnvironmentMapElements.Select(e => e.State).ToArray();

        // Environment 0 is already reached at race 7, so it is the mode and not a lock that must
        // make this call do nothing.
        em.SelectEnvironment(0);
        game.GameManager.MapPanel.Transform.Find("CloseMapBtn")!.GameObject.GetComponent<Flume.Engine.UI.Button>()!.Press();
        game.Step(2);

        Assert.Equal(before, em.EnvironmentMapElements.Select(e => e.State));
        Assert.False(em.newEnvironmentSelected);
        Assert.Equal(0, DataManager.GetEnvironmentParameters().currentEnvironmentIndex);
        Assert.False(game.GameManager.MapPanel.ActiveSelf);
        // The old roots still being alive after two more frames shows that closing the map started
        // no reload.
        Assert.All(roots, r => Assert.False(r.IsDestroyed));
    }
}
