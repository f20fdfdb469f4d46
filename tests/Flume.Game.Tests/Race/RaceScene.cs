using Flume.Engine;
using Flume.Engine.UI;
using Flume.Game.Core;
using Flume.Game.Race;
using Flume.Game.Track;
using Flume.Game.Data;
using Flume.Game.Scenes;

namespace Flume.Game.Tests.Race;

/// <summary>
/// The race subsystem on its own: the data manager (in-memory store), a track manager that only reports its built
/// length, the race, score and fever coins managers with their real displays from data/race.json, a registry
/// holding them (the game controller's object stays inactive, so the game flow does not run), and fake racers.
/// Frames are 1/60 s.
/// </summary>
public sealed class RaceScene
{
    public const float FrameTime = 1f / 60f;

    public RaceScene(int bots, float trackLength = 1000f, int raceNum = 3, int abMode = 0, int seed = 1, bool withPlayer = true)
    {
        World = new World(seed);
        World.Services = Fakes.Services;
        World.CreateObject("DataManager").AddComponent<DataManager>();
        DataManager.GetRaceSettings().RaceNum = raceNum;
        GameManager.GameABMode = abMode;

        Track = World.CreateObject("SceneManager_").AddComponent<SceneManager_>();
        Track.SpawnedSceneLength = trackLength;

        Data = LevelData.Open().Get<RaceData>(RaceContent.FileName);
        var managers = World.CreateObject("Managers").Transform;
        Race = RaceContent.CreateRaceManager(World, Data, managers);
        Score = RaceContent.CreateScoreManager(World, Data, managers);
        Fever = RaceContent.CreateFeverCoinsManager(World, Data, managers);

        Canvas = UiFactory.Canvas(World, "GameCanvas", 10);
        GamePanel = UiFactory.Panel(Canvas.Transform, "GamePanel");
        FinishPanel = UiFactory.Panel(Canvas.Transform, "RaceCompletedPanel");
        FinishPanel.SetActive(false);
        var menu = UiFactory.Panel(Canvas.Transform, "Menu");
        RaceContent.BuildRaceDisplay(GamePanel.Transform, Score, Data.texts);
        RaceContent.BuildMenuBalance(menu.Transform, Score);
        RaceContent.BuildFinishPanel(FinishPanel.Transform, Canvas, Race, Score, Data);
        Score.FinishContinueBtn = UiFactory.Button(FinishPanel.Transform, "ContinueBtn", "Continue", UiFactory.Bottom, new(0f, 110f), new(480f, 130f), null);

        var gmObject = World.CreateObject("GameManager");
        gmObject.SetActive(false);
        GameManager = gmObject.AddComponent<GameManager>();
        GameManager.self = GameManager;
        GameManager.raceManager = Race;
        GameManager.scoreManager = Score;
        GameManager.feverCoinsManager = Fever;

        Field = new FakeRaceField(bots, withPlayer);
        Race.racers = Field;
        Score.racers = Field;
        Fever.racers = Field;
    }

    public World World { get; }

    /// <summary>The scripted services the scene's game code talks to.</summary>
    public Engine.Services.Fakes.FakeServices Fakes { get; } = new();
    public RaceData Data { get; }
    public SceneManager_ Track { get; }
    public RaceManager Race { get; }
    public ScoreManager Score { get; }
    public FeverCoinsManager Fever { get; }
    public GameManager GameManager { get; }
    public Canvas Canvas { get; }
    public GameObject GamePanel { get; }
    public GameObject FinishPanel { get; }
    public FakeRaceField Field { get; }
    public FakeRacePlayer Player => Field.PlayerRacer!;
    public List<FakeRaceBot> Bots => Field.Bots;

    /// <summary>Shows the race-completed screen (its controls are usable only while shown).</summary>
    public void ShowFinishPanel() => FinishPanel.SetActive(true);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Frame(FrameTime);
    }

    public void RunSeconds(float seconds) => Step((int)MathF.Round(seconds / FrameTime));

    /// <summary>The record as stored, read back from the store.</summary>
    public RaceSettings StoredRaceSettings()
    {
        Assert.True(Engine.Storage.JsonRecordSerializer.TryFromJson<RaceSettings>(World.Store.GetString("RaceSettings", ""), out var record, out string error), error);
        return record;
    }
}
