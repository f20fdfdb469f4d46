using System.Collections;
using System.Numerics;
using Flume.Engine;
using Flume.Engine.Animation;
using Flume.Engine.Physics;
using Flume.Game.Core;
using Flume.Game.Racers;

namespace Flume.Game.Track;

/// <summary>
/// The track manager: builds each race's chain of tube segments (fixed lists for races 0 and 1, generated and
/// replayed sequences later), brings segments in from templates or scenes, pools the middle ones across races,
/// places each onto the end of the previous one and ends the chain with the finish once the race length is
/// reached. Also runs the booster spawn timer, keeps every path follower so they can be stopped together, and
/// holds the booster acceleration tuning.
/// </summary>
public sealed class SceneManager_ : SingletonMB<SceneManager_>
{
    // ---- designer-set tuning ----

    /// <summary>True: segments are instantiated from templates. False: each segment is its own scene, loaded additively.</summary>
    public bool m_LoadWithTemplates = true;

    /// <summary>Start segment template.</summary>
    public Template? m_FirstTubeObject;

    /// <summary>Finish segment template.</summary>
    public Template? m_FinishTubeObject;

    /// <summary>Middle segment templates, by type index.</summary>
    public Template[] m_TubeObjects = Array.Empty<Template>();

    /// <summary>Start segment scene name.</summary>
    public string FirstTubeSceneName = "";

    /// <summary>Finish segment scene name.</summary>
    public string FinishSceneName = "";

    /// <summary>Middle segment scene names, by type index; its length is the number of segment types in both modes.</summary>
    public string[] TubeScenes = Array.Empty<string>();

    /// <summary>Fixed middle-segment sequence of race 0 (entry k is the type at chain position k; entry 0 is never read).</summary>
    public List<int> FirstLevelScene = new();

    /// <summary>Fixed middle-segment sequence of race 1.</summary>
    public List<int> SecondLevelScene = new();

    /// <summary>Pattern values for generated tracks.</summary>
    public List<int> LevelPatterns = new();

    /// <summary>Pattern values for generated tracks in A/B mode 4 (360 tubes).</summary>
    public List<int> LevelPatterns360 = new();

    /// <summary>Range (x = min, y = max) of the random delay between booster spawns, seconds of game time.</summary>
    public Vector2 BoosterSpawnTimerSeconds = new(6f, 12f);

    /// <summary>
    /// Boosters kept ready when the booster timer starts, so that it builds none during the race (level data): the
    /// least, raised for a long race to what it needs (see <see cref="BoosterPoolTarget"/>).
    /// </summary>
    public int BoosterPoolSize;

    /// <summary>The booster template.</summary>
    public Template? BoosterTemplate;

    /// <summary>Shape of a booster's acceleration over its duration (time 0..1).</summary>
    public AnimationCurve AccelerationCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 0f);

    /// <summary>Peak extra speed of a booster acceleration, units per second.</summary>
    public float MaxAcceleration;

    /// <summary>Duration of a booster acceleration, seconds.</summary>
    public float AccelerationDuration;

    /// <summary>The trigger volume tagged "gameOver" that is moved under the whole track once the finish is placed (may be absent).</summary>
    public BoxCollider? gameOverVolume;

    /// <summary>Depth of the "gameOver" volume's top below the lowest tube surface, its reach beyond the track on every side and its thickness, metres.</summary>
    public float gameOverDepth = 30f, gameOverMargin = 3000f, gameOverThickness = 1000f;

    // ---- run-time state ----

    /// <summary>The chain of the current race, from start to finish.</summary>
    public List<TubeSceneController> tubeSceneControllers = new();

    /// <summary>Sum of the lengths of the chain so far (finish included once placed), metres.</summary>
    public float SpawnedSceneLength;

    /// <summary>This race generates its sequence.</summary>
    public bool GenerateNewScene;

    /// <summary>
    /// The middle-segment sequence of this race. Generated: the type at chain position k is appended as entry
    /// k − 1. Read (fixed lists and replays): entry k gives the type at chain position k.
    /// </summary>
    public List<int> CurrentScene = new();

    /// <summary><see cref="LevelPatterns"/> or <see cref="LevelPatterns360"/>.</summary>
    public List<int> CurrentLevelPatterns = new();

    /// <summary>Position in <see cref="CurrentLevelPatterns"/>.</summary>
    public int currentPatternIndex;

    /// <summary>Segments produced so far by the current pattern.</summary>
    public int currentPatternSpawnedAmount;

    /// <summary>The pool: every middle-segment instance ever brought into the world, by type.</summary>
    public List<List<TubeSceneController>> LoadedScenes = new();

    /// <summary>The start instance, kept and reused across races.</summary>
    public TubeSceneController? firstTubeSceneController;

    /// <summary>The finish instance, kept and reused across races.</summary>
    public TubeSceneController? finishTubeSceneController;

    /// <summary>Every follower that registered.</summary>
    public List<PathFollower> pathFollowers = new();

    /// <summary>Handle of the booster spawn timer.</summary>
    public RoutineHandle BoosterSpawnTimerC;

    private readonly WaitForSeconds _boosterWait = new(0f);

    // Boosters put away at the reset and renewed by the booster timer: each is a whole object tree, and the timer
    // makes one every few seconds.
    private readonly Stack<BoosterController> _keptBoosters = new();
    private readonly List<GameObject> _boosterObjects = new();

    // The race manager's planned length, taken when the chain is started.
    private float _sceneLength;

    /// <summary>Makes the pool a list of empty lists, one per segment type. Called once at start-up.</summary>
    public void InitializePooling()
    {
        LoadedScenes = new List<List<TubeSceneController>>(TubeScenes.Length);
        for (int i = 0; i < TubeScenes.Length; i++) LoadedScenes.Add(new List<TubeSceneController>());
    }

    /// <summary>
    /// Starts building the chain of the next race from the race manager's race number, planned length and
    /// new-track flag; it may complete now or as scenes arrive in later frames. Called by the game's reset.
    /// </summary>
    public void InitScene()
    {
        var race = GameManager.self.raceManager;
        InitScene(race.RaceNum, race.SceneLength, race.generateNewScene);
    }

    /// <summary>Starts building the chain of race <paramref name="RaceNum"/>, ending it once <paramref name="SceneLength"/> metres are reached.</summary>
    internal void InitScene(int RaceNum, float SceneLength, bool generateNewScene)
    {
        _sceneLength = SceneLength;
        SpawnedSceneLength = 0f;
        currentPatternIndex = 0;
        currentPatternSpawnedAmount = 0;
        tubeSceneControllers.Clear();

        // Every race works on its own copy: the saved record and the fixed lists must never be changed through it.
        if (RaceNum == 0)
        {
            CurrentScene = new List<int>(FirstLevelScene);
            GenerateNewScene = false;
        }
        else if (RaceNum == 1)
        {
            CurrentScene = new List<int>(SecondLevelScene);
            GenerateNewScene = false;
        }
        else
        {
            GenerateNewScene = generateNewScene;
            CurrentScene = GenerateNewScene ? new List<int>() : new List<int>(DataManager.GetRaceSettings().lastSavedScene);
        }

        CurrentLevelPatterns = GameManager.GameABMode == ABModes.Tube360 ? LevelPatterns360 : LevelPatterns;

        if (firstTubeSceneController.Exists()) FirstSceneLoaded(firstTubeSceneController!);
        else if (m_LoadWithTemplates) Arrive(m_FirstTubeObject);
        else World.Scenes.LoadAdditiveAsync(FirstTubeSceneName);
    }

    /// <summary>Called by a segment that has just come into the world.</summary>
    public void TubeSceneLoaded(TubeSceneController tubeSceneController)
    {
        if (tubeSceneController.isFirstScene) FirstSceneLoaded(tubeSceneController);
        else if (tubeSceneController.isFinishScene) FinishSceneLoaded(tubeSceneController);
        else MiddleSceneLoaded(tubeSceneController, true);
    }

    /// <summary>Places the start segment at the head of the chain and asks for the next one.</summary>
    public void FirstSceneLoaded(TubeSceneController tubeSceneController)
    {
        tubeSceneController.SetPosition(0, null);
        tubeSceneControllers.Add(tubeSceneController);
        SpawnedSceneLength += tubeSceneController.GetLength();
        firstTubeSceneController = tubeSceneController;
        SpawnTube();
    }

    /// <summary>Places a middle segment at the end of the chain (filing a new instance in the pool) and asks for the next one.</summary>
    public void MiddleSceneLoaded(TubeSceneController tubeSceneController, bool isRealLoad)
    {
        tubeSceneController.SetPosition(tubeSceneControllers.Count, Last());
        tubeSceneControllers.Add(tubeSceneController);
        SpawnedSceneLength += tubeSceneController.GetLength();
        tubeSceneController.isUsedInCurrentLevel = true;
        if (isRealLoad) LoadedScenes[tubeSceneController.TubeSceneIndex].Add(tubeSceneController);
        SpawnTube();
    }

    /// <summary>Places the finish segment, moves the game-over volume under the track and hands over to the game controller.</summary>
    public void FinishSceneLoaded(TubeSceneController tubeSceneController)
    {
        tubeSceneController.SetPosition(tubeSceneControllers.Count, Last());
        tubeSceneControllers.Add(tubeSceneController);
        SpawnedSceneLength += tubeSceneController.GetLength();
        finishTubeSceneController = tubeSceneController;
        PlaceGameOverVolume();
        var gm = GameManager.self;
        if (gm.Exists())
        {
            gm.AllTubesAreLoaded();
            gm.SpawnObstacles();
        }
    }

    private TubeSceneController? Last() => tubeSceneControllers.Count > 0 ? tubeSceneControllers[^1] : null;

    /// <summary>Picks the type of the next middle segment, or ends the chain with the finish.</summary>
    public void SpawnTube()
    {
        int n = tubeSceneControllers.Count;
        int type;
        bool available;
        if (GenerateNewScene)
        {
            type = TubePatterns(n);
            CurrentScene.Add(type);
            available = true;
        }
        else
        {
            available = CurrentScene.Count >= n + 1;
            type = available ? CurrentScene[n] : 0;
        }

        if (!available || SpawnedSceneLength >= _sceneLength)
        {
            if (finishTubeSceneController.Exists()) FinishSceneLoaded(finishTubeSceneController!);
            else if (m_LoadWithTemplates) Arrive(m_FinishTubeObject);
            else World.Scenes.LoadAdditiveAsync(FinishSceneName);
            return;
        }

        // A saved type that is not in the library (an older or damaged save) gets a random one; the saved entry stays.
        int l = TubeScenes.Length;
        if (type >= l || type < 0) type = World.Random.Range(2, l - 1);
        LoadSceneByIndex(type);
    }

    /// <summary>Brings a middle segment of type <paramref name="index"/> into the chain: a free pooled instance, or a new one.</summary>
    public void LoadSceneByIndex(int index)
    {
        var pool = LoadedScenes[index];
        TubeSceneController? free = null;
        for (int i = 0; i < pool.Count; i++)
        {
            if (pool[i].isUsedInCurrentLevel) continue;
            free = pool[i];
            break;
        }
        // Placing it asks for the next segment, which may grow this pool: leave the loop first.
        if (free != null)
        {
            free.isUsedInCurrentLevel = true;
            free.GameObject.SetActive(true);
            MiddleSceneLoaded(free, false);
        }
        else if (m_LoadWithTemplates) Arrive(m_TubeObjects[index]);
        else World.Scenes.LoadAdditiveAsync(TubeScenes[index]);
    }

    // Template mode: the new segment reports itself through Init.
    private void Arrive(Template? template)
    {
        if (template == null) return;
        World.Instantiate(template).GetComponent<TubeSceneController>()?.Init();
    }

    /// <summary>
    /// One segment type from the current pattern (each call produces one). <paramref name="TubeIndex"/> is the
    /// chain position it is for; it is passed along and not used.
    /// </summary>
    public int TubePatterns(int TubeIndex)
    {
        currentPatternSpawnedAmount++;
        int c = currentPatternSpawnedAmount;
        int p = CurrentLevelPatterns[currentPatternIndex];
        int l = TubeScenes.Length;
        var random = World.Random;
        switch (p)
        {
            case 0:
                return c == 1 ? random.Range(2, l - 3) : NewTubePattern(TubeIndex);
            case 1:
                return c == 1 ? random.Range(2, 8) : c <= 4 ? 0 : NewTubePattern(TubeIndex);
            case 2:
                return c == 1 ? random.Range(2, 8) : c <= 4 ? 1 : NewTubePattern(TubeIndex);
            case 3:
                return c == 1 ? random.Range(2, 8) : c == 2 ? 10 : NewTubePattern(TubeIndex);
            case 4:
                return c == 1 ? random.Range(2, 8) : c == 2 ? 11 : NewTubePattern(TubeIndex);
            default:
                return c == 1 ? random.Range(6, 7) : c == 2 ? l - 3 : NewTubePattern(TubeIndex);
        }
    }

    /// <summary>Moves on to the next pattern (wrapping round) and takes the first type from it.</summary>
    public int NewTubePattern(int TubeIndex)
    {
        currentPatternIndex = (currentPatternIndex + 1) % CurrentLevelPatterns.Count;
        currentPatternSpawnedAmount = 0;
        return TubePatterns(TubeIndex);
    }

    /// <summary>Starts the booster timer when the race manager says this race has boosters. Called when the racers are set up at the start.</summary>
    public void StartScene() => StartScene(GameManager.self.raceManager.boostersEnabled);

    /// <summary>Starts (or restarts) the booster timer when <paramref name="boostersEnabled"/>.</summary>
    internal void StartScene(bool boostersEnabled)
    {
        if (!boostersEnabled) return;
        FillBoosterPool();
        StopRoutine(ref BoosterSpawnTimerC);
        BoosterSpawnTimerC = StartRoutine(BoosterSpawnTimer());
    }

    private IEnumerator BoosterSpawnTimer()
    {
        while (true)
        {
            _boosterWait.Seconds = World.Random.Range(BoosterSpawnTimerSeconds.X, BoosterSpawnTimerSeconds.Y);
            yield return _boosterWait;
            if (BoosterTemplate != null && !PlayerIsBoosting()) SpawnBooster(BoosterTemplate)?.Init();
        }
    }

    // A kept booster renewed, else a new one from the template, at the origin under the track manager.
    private BoosterController? SpawnBooster(Template template)
    {
        while (_keptBoosters.TryPop(out var kept))
        {
            if (!kept.Exists()) continue;
            kept.Renew();
            return kept;
        }
        return World.Instantiate(template, Vector3.Zero, Quaternion.Identity, Transform).GetComponent<BoosterController>();
    }

    /// <summary>
    /// Boosters the pool holds for this race. They come back only at the reset, so the race takes one per timer
    /// gap: enough for the race's length ridden at the player's steady pace with the water at its slowest, the
    /// shortest gap every time, and one more for the start; never fewer than <see cref="BoosterPoolSize"/>.
    /// </summary>
    internal int BoosterPoolTarget()
    {
        float gap = BoosterSpawnTimerSeconds.X;
        var gm = GameManager.self;
        var player = gm.Exists() && gm.playerController.Exists() ? gm.playerController.characterController : null;
        if (!player.Exists() || gap <= 0f || _sceneLength <= 0f) return BoosterPoolSize;
        float pace = MathF.Max(CharController.MinimumSpeed, player!.FollowSpeed + player.DefaultSpeed + player.minWaterSpeed);
        return Math.Max(BoosterPoolSize, (int)MathF.Ceiling(_sceneLength / pace / gap) + 1);
    }

    // Builds boosters into the pool, put away at once, until it holds BoosterPoolTarget. Every kept booster's
    // follower gets room to list each segment of this race now, not when it first rides.
    private void FillBoosterPool()
    {
        if (BoosterTemplate == null) return;
        int segments = tubeSceneControllers.Count, kept = 0, target = BoosterPoolTarget();
        // Each booster the timer places joins the followers until the reset.
        pathFollowers.EnsureCapacity(pathFollowers.Count + target);
        foreach (var booster in _keptBoosters)
        {
            if (!booster.Exists()) continue;
            booster.pathFollower.AlreadyPassedTubeScenes.EnsureCapacity(segments);
            kept++;
        }
        for (; kept < target; kept++)
        {
            var built = World.Instantiate(BoosterTemplate, Vector3.Zero, Quaternion.Identity, Transform);
            var booster = built.GetComponent<BoosterController>();
            if (booster == null)
            {
                // Nothing to keep: a template without the controller is only ever built by the timer.
                World.Destroy(built);
                return;
            }
            booster.pathFollower.AlreadyPassedTubeScenes.EnsureCapacity(segments);
            booster.PutAway();
            _keptBoosters.Push(booster);
        }
    }

    /// <summary>
    /// The reset before a race: every booster on the track is put away for the booster timer to use again (objects
    /// tagged as boosters without a booster controller are destroyed).
    /// </summary>
    public void PutAwayBoosters()
    {
        _boosterObjects.Clear();
        World.FindGameObjectsWithTag(BoosterController.ContainerTag, _boosterObjects);
        for (int i = 0; i < _boosterObjects.Count; i++)
        {
            var booster = _boosterObjects[i].GetComponent<BoosterController>();
            if (booster == null)
            {
                World.Destroy(_boosterObjects[i]);
                continue;
            }
            booster.PutAway();
            _keptBoosters.Push(booster);
        }
        _boosterObjects.Clear();
    }

    private static bool PlayerIsBoosting()
    {
        var gm = GameManager.self;
        if (!gm.Exists() || !gm.playerController.Exists()) return false;
        var player = gm.playerController.characterController;
        return player.Exists() && player.characterIteractionStatus == CharController.CharIteractionStatus.Boosting;
    }

    /// <summary>Stops the booster timer and every follower, then returns the pooled segments. Called by the reset before a race.</summary>
    public void StopScene()
    {
        StopRoutine(ref BoosterSpawnTimerC);
        StopFollowers();
        DeleteTubes();
    }

    /// <summary>Turns off automatic movement and the following flag of every registered follower that still exists.</summary>
    public void StopFollowers()
    {
        for (int i = 0; i < pathFollowers.Count; i++)
        {
            var f = pathFollowers[i];
            if (!f.Exists()) continue;
            if (f.splineFollower.Exists()) f.splineFollower.Follow = false;
            f.m_IsFollowing = false;
        }
    }

    /// <summary>Frees and hides every pooled segment and clears the chain; the start and finish stay in the world.</summary>
    public void DeleteTubes()
    {
        for (int t = 0; t < LoadedScenes.Count; t++)
        {
            var pool = LoadedScenes[t];
            for (int i = 0; i < pool.Count; i++)
            {
                pool[i].isUsedInCurrentLevel = false;
                pool[i].GameObject.SetActive(false);
            }
        }
        tubeSceneControllers.Clear();
    }

    /// <summary>Registers a follower unless it is already listed.</summary>
    public void AddFollower(PathFollower pathFollower)
    {
        if (!pathFollowers.Contains(pathFollower)) pathFollowers.Add(pathFollower);
    }

    /// <summary>Forgets a follower (its bot is being deleted).</summary>
    public void RemoveFollower(PathFollower pathFollower) => pathFollowers.Remove(pathFollower);

    /// <summary>Refreshes the scene lighting after additive loads: a "Buffer" scene is made active and unloaded again.</summary>
    public void fixLights()
    {
        var scenes = World.Scenes;
        scenes.CreateScene("Buffer");
        scenes.SetActiveScene("Buffer");
        // The game's own scene is the world's main scene unless one was loaded under the name "game".
        scenes.SetActiveScene(scenes.IsLoaded("game") ? "game" : null);
        scenes.Unload("Buffer");
    }

    /// <summary>Puts the "gameOver" volume under the whole chain, reaching well beyond it on every side.</summary>
    private void PlaceGameOverVolume()
    {
        if (!gameOverVolume.Exists() || tubeSceneControllers.Count == 0) return;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < tubeSceneControllers.Count; i++)
        {
            var segment = tubeSceneControllers[i];
            var m = segment.Transform.LocalToWorldMatrix;
            Vector3 lo = segment.localBoundsMin, hi = segment.localBoundsMax;
            for (int corner = 0; corner < 8; corner++)
            {
                var p = new Vector3((corner & 1) == 0 ? lo.X : hi.X, (corner & 2) == 0 ? lo.Y : hi.Y, (corner & 4) == 0 ? lo.Z : hi.Z);
                p = Vector3.Transform(p, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        if (min.X > max.X) return;
        float thickness = gameOverThickness;
        var box = gameOverVolume!;
        box.Center = Vector3.Zero;
        box.Size = new Vector3(max.X - min.X + 2f * gameOverMargin, thickness, max.Z - min.Z + 2f * gameOverMargin);
        box.Transform.SetPositionAndRotation(
            new Vector3((min.X + max.X) * 0.5f, min.Y - gameOverDepth - thickness * 0.5f, (min.Z + max.Z) * 0.5f), Quaternion.Identity);
    }
}
