using Flume.Engine;
using Flume.Engine.Animation;
using Flume.Game.Core;
using Flume.Game.PhysicsAndBots;
using Flume.Game.Track;
using Flume.Game.Progression;

namespace Flume.Game.Race;

/// <summary>
/// Owns one race from the planned track to the finish table: the race size and difficulty by race number, the
/// standings every 0.1 s, the pacing of rivals and player every 0.2 s, the onboarding of the first races, the
/// snapshot taken when the player leaves the tube (for the revive), the finish table and the play history of the
/// last ten plays. Racers are ids: −1 is the player, k ≥ 0 the bot at index k of the bot list.
/// </summary>
public sealed partial class RaceManager : Behaviour
{
    /// <summary>Entries of the play history.</summary>
    public const int HistoryLength = 10;

    /// <summary>The player's race id.</summary>
    public const int PlayerId = -1;

    private const string RaceSettingsKey = "RaceSettings";

    // ---- designer-set tuning ----

    /// <summary>Largest race-speed bonus the player gets when far behind the leader, units per second.</summary>
    public float MaxRaceDifferenceSpeed;

    /// <summary>Development switch: the two values below replace the race-number table.</summary>
    public bool OverwriteHardness;

    /// <summary>Track length used when <see cref="OverwriteHardness"/> is set, metres.</summary>
    public float sceneLengthOverwrite;

    /// <summary>Number of bots used when <see cref="OverwriteHardness"/> is set.</summary>
    public int botsAmountOverwrite;

    /// <summary>Victory ribbon on the finish panel, shown when the player won.</summary>
    public GameObject VictoryLenta = null!;

    /// <summary>Animation of the finish panel; its rate is set against the time scale at the finish.</summary>
    public Animator raceFinishedPanelAnim = null!;

    /// <summary>The rows of the finish table, top row first.</summary>
    public LeaderBoardPosUI[] leaderBoardPosUIs = Array.Empty<LeaderBoardPosUI>();

    /// <summary>The racers that take part (player and bots), set by the scene builder; nothing is paced without it.</summary>
    public IRaceField? racers;

    // ---- race state ----

    /// <summary>Number of the current race, counted from 0 (races finished so far).</summary>
    public int RaceNum;

    /// <summary>Launches, shortcuts and the player's knock-out of the race under way; cleared at each intro.</summary>
    public readonly RaceTally Tally = new();

    /// <summary>The stored race record (DataManager's cached object).</summary>
    public RaceSettings raceSettings = null!;

    /// <summary>The saved track does not belong to this race number: the track is generated anew.</summary>
    public bool generateNewScene;

    /// <summary>Outcome of the last ten plays, newest first, true = a win (the record's own list after <see cref="Init"/>).</summary>
    public List<bool> last10Games = new();

    /// <summary>The standings: entry 0 leads; each entry is a race id.</summary>
    public List<int> charactersPositions = new();

    /// <summary>Set at the finish: the player placed first.</summary>
    public bool isPlayerFirst;

    /// <summary>Parent node of the finish-table row that shows the player.</summary>
    public Transform? PlayerLeaderboardContainer;

    /// <summary>Base difficulty from the play history, 0..1.</summary>
    public float raceDefaultHardness;

    /// <summary>1 when the player is level with the leader, falling to 0 as the gap grows.</summary>
    public float playerLeaderDistanceHardness;

    /// <summary>playerLeaderDistanceHardness × raceDefaultHardness, 0..1; read by bot behaviour.</summary>
    public float totalHardness;

    private bool isJumperBotJumped;

    /// <summary>Planned track length, metres.</summary>
    public float SceneLength;

    /// <summary>Number of bots to spawn.</summary>
    public int BotsAmount;

    /// <summary>Obstacles are placed on the track.</summary>
    public bool obstaclesEnabled;

    /// <summary>Boosters are placed on the track.</summary>
    public bool boostersEnabled;

    /// <summary>Snapshot: the player's distance when it last left the tube, metres.</summary>
    public float PlayerPositionBeforeJump;

    /// <summary>Snapshot: the player's 0-based standing at that moment.</summary>
    public int playerRacePosBeforeJump;

    /// <summary>Snapshot: one entry per bot, in bot-list order.</summary>
    public List<botStatus> BotsStatusesAtJump = new();

    /// <summary>Handle of the pacing routine.</summary>
    public RoutineHandle RaceManagerRoutineC;

    /// <summary>Handle of the standings routine.</summary>
    public RoutineHandle CheckCharsPositionsRoutineC;

    /// <summary>The onboarding jumper bot has made its jump (ends the onboarding hold).</summary>
    public bool IsJumperBotJumped => isJumperBotJumped;

    private IRacePlayer? Player => racers?.Player;

    private int BotCount => racers?.BotCount ?? 0;

    private static bool SmartBots => GameManager.GameABMode == ABModes.SmartBots;

    /// <summary>When a race is prepared: reads the race record, the race number and whether the track is new.</summary>
    public void GetRaceSettings()
    {
        raceSettings = DataManager.GetRaceSettings();
        RaceNum = raceSettings.RaceNum;
        generateNewScene = raceSettings.LastGeneratedRaceNum != RaceNum;
    }

    /// <summary>Right after <see cref="GetRaceSettings"/>: track length, field size, obstacles and boosters of this race.</summary>
    public void CalculateRaceHardness()
    {
        switch (RaceNum)
        {
            case 0:
                SetRaceSize(400f, 3, false);
                break;
            case 1:
                SetRaceSize(1200f, 3, false);
                break;
            case 2:
                SetRaceSize(1000f, 10, true);
                break;
            default:
                SetRaceSize(2000f, 20, true);
                break;
        }
        if (OverwriteHardness)
        {
            SceneLength = sceneLengthOverwrite;
            BotsAmount = botsAmountOverwrite;
        }
        if (MarketingVersionManager.isMarketingversion) BotsAmount = DataManager.GetMarketingSettings().botsAmount;
        if (GameManager.GameABMode == ABModes.NoObstacle) obstaclesEnabled = false;
    }

    private void SetRaceSize(float length, int bots, bool trackObjects)
    {
        SceneLength = length;
        BotsAmount = bots;
        obstaclesEnabled = trackObjects;
        boostersEnabled = trackObjects;
    }

    /// <summary>When the environment is ready: stores this race's tube colour and track with its race number.</summary>
    public void SaveData()
    {
        raceSettings ??= DataManager.GetRaceSettings();
        var gm = GameManager.self;
        if (gm != null && gm.colorManager.Exists()) raceSettings.LastSavedColor = gm.colorManager.CurrentColorIndex;
        var track = SceneManager_.Instance;
        if (track != null) raceSettings.lastSavedScene = new List<int>(track.CurrentScene);
        raceSettings.LastGeneratedRaceNum = RaceNum;
        DataManager.SetRaceSettings(raceSettings);
    }

    /// <summary>At the race intro, once bots and player are set up: history, standings, both routines, onboarding.</summary>
    public void Init()
    {
        raceSettings ??= DataManager.GetRaceSettings();
        raceSettings.last10Plays ??= new List<bool>();
        last10Games = raceSettings.last10Plays;
        if (last10Games.Count <= HistoryLength - 1)
        {
            while (last10Games.Count < HistoryLength) last10Games.Add(false);
            raceSettings.last10Plays = last10Games;
            DataManager.SetRaceSettings(raceSettings);
        }
        RaceNum = raceSettings.RaceNum;

        charactersPositions.Clear();
        charactersPositions.Add(PlayerId);
        int bots = BotCount;
        for (int k = 0; k < bots; k++) charactersPositions.Add(k);
        PrepareBuffers(bots);

        Tally.Clear();
        StartRoutines();
        DoOnboarding();
        isJumperBotJumped = false;
    }

    /// <summary>When preparing a race, on game over and after the finish: stops both routines if they run.</summary>
    public void StopRaceManager()
    {
        StopRoutine(ref RaceManagerRoutineC);
        StopRoutine(ref CheckCharsPositionsRoutineC);
    }

    // Standings first, then pacing; each runs its first step at once.
    private void StartRoutines()
    {
        StopRaceManager();
        CheckCharsPositionsRoutineC = StartRoutine(CheckCharsPositionsRoutine());
        RaceManagerRoutineC = StartRoutine(RaceManagerRoutine());
    }

    /// <summary>The onboarding jumper bot made its jump: the onboarding hold of the speed control ends.</summary>
    public void JumperBotJumped() => isJumperBotJumped = true;

    /// <summary>Once per race, from <see cref="Init"/>: the scripted behaviour of the first bots in the first races.</summary>
    public void DoOnboarding()
    {
        int bots = BotCount;
        if (SmartBots)
        {
            if (RaceNum == 0 && bots > 0) racers!.GetBot(0).SetDefaultIteractionType(BotLogic.BotIteractionType.Avoider);
            return;
        }
        if (RaceNum == 0)
        {
            if (bots > 1) racers!.GetBot(1).SetDefaultControlAngle(40f);
            if (bots > 2) racers!.GetBot(2).SetDefaultControlAngle(0f);
        }
        else if (RaceNum == 2)
        {
            if (bots > 0) racers!.GetBot(0).SetDefaultIteractionType(BotLogic.BotIteractionType.Avoider);
            if (bots > 1) racers!.GetBot(1).SetDefaultIteractionType(BotLogic.BotIteractionType.Disabled);
            if (bots > 2) racers!.GetBot(2).SetDefaultIteractionType(BotLogic.BotIteractionType.Disabled);
        }
    }

    /// <summary>The player is out: records a lost play and what threw the player out.</summary>
    public void GameOver()
    {
        Tally.PlayerGameOver();
        UpdateLast10Plays(false, true);
    }

    /// <summary>
    /// Records a play: at the front (not a game over) and (A/B mode 3, or won); keeps ten entries; a finished race
    /// (not a game over) raises the stored race number. Written at once.
    /// </summary>
    public void UpdateLast10Plays(bool won, bool isGameOver)
    {
        raceSettings ??= DataManager.GetRaceSettings();
        last10Games.Insert(0, !isGameOver && (SmartBots || won));
        // A history stored longer than ten (an old or edited save) is cut back to ten here as well.
        if (last10Games.Count > HistoryLength) last10Games.RemoveRange(HistoryLength, last10Games.Count - HistoryLength);
        raceSettings.last10Plays = last10Games;
        if (!isGameOver && raceSettings.RaceNum < RaceSettings.MaxRaceNum) raceSettings.RaceNum += 1;
        DataManager.SetRaceSettings(raceSettings);
    }

    /// <summary>At race start and when the player's standing changes: each bot's indicator shows only near the player.</summary>
    public void CheckBotsNameVisibility()
    {
        var field = racers;
        if (field == null) return;
        int bots = field.BotCount;
        for (int i = 0; i < charactersPositions.Count; i++)
        {
            int id = charactersPositions[i];
            if (id >= 0 && id < bots) field.GetBot(id).CheckTextVisibility();
        }
    }

    /// <summary>Debug control: forgets the race record (the other records stay) and quits the application.</summary>
    public void resetData()
    {
        World.Store.DeleteKey(RaceSettingsKey);
        World.Quit();
    }
}
