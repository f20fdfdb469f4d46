using System.Collections;
using Flume.Engine;
using Flume.Engine.Animation;
using Flume.Engine.UI;
using Flume.Game.Core;
using MapElementState = Flume.Game.Track.EnvironmentMapElement.MapElementState;

namespace Flume.Game.Track;

/// <summary>
/// The environments (themes) the races are set in: every 5 races the player reaches the next one, repeating after
/// the last. Chooses the environment of the next race and loads its start and finish scenes additively when it
/// changes, places them at the two ends of the track and tells the game controller when they are ready; animates the
/// menu's progress bar after a won race, with checkpoint effects and a popup for a newly unlocked environment; keeps
/// the map, on which each entry is selected, available, locked or coming soon (and, in A/B mode 6, selectable).
/// </summary>
public sealed class EnvironmentManager : Behaviour
{
    /// <summary>Races per environment.</summary>
    public const int environmentsDeltaLevels = 5;

    /// <summary>The cohort that plays with five environments instead of three.</summary>
    public const string WithMap4And5Cohort = Constants.ABTest.c_WithMap4And5;

    /// <summary>The popup animator's states.</summary>
    public const string PopupOpenState = "open", PopupCloseState = "close";

    /// <summary>Seconds of game time before the progress bar starts to move.</summary>
    public const float SliderDelay = 1f;

    /// <summary>Seconds of game time the progress bar takes to reach its value.</summary>
    public const float SliderDuration = 0.5f;

    /// <summary>Seconds of game time between a full bar and the unlocked popup.</summary>
    public const float PopupDelay = 0.3f;

    /// <summary>The environments in order: scene names and display name.</summary>
    public EnvironmentSettings[] environments = Array.Empty<EnvironmentSettings>();

    /// <summary>The icon (picture name) of each environment, in the order of <see cref="environments"/>.</summary>
    public string[] environmentIcons = Array.Empty<string>();

    /// <summary>Environment currently loaded; −1 until the first load, so the first race always loads.</summary>
    public int m_CurrentEnvironmentIndex = -1;

    /// <summary>The loaded start scene's controller.</summary>
    public EnvironmentController? startEnvironmentController;

    /// <summary>The loaded finish scene's controller (the pool controller switches its scenery).</summary>
    public EnvironmentController? finishEnvironmentController;

    /// <summary>Menu progress bar towards the next environment, 0 to 1.</summary>
    public Slider EnvironmentSlider = null!;

    /// <summary>Icon of the current environment, at the start of the bar.</summary>
    public Image currentEnvIcon = null!;

    /// <summary>Icon of the next environment, at the end of the bar.</summary>
    public Image nextEnvIcon = null!;

    /// <summary>One map entry per environment slot.</summary>
    public EnvironmentMapElement[] EnvironmentMapElements = Array.Empty<EnvironmentMapElement>();

    /// <summary>Marker of the current environment on the menu; hidden in A/B mode 6.</summary>
    public GameObject? currentMapIcon;

    /// <summary>Environments in play: 5 for the cohort "WithMap4And5", else 3.</summary>
    public int envAmount = 3;

    /// <summary>A map selection was made since the map was opened.</summary>
    public bool newEnvironmentSelected;

    /// <summary>Environment scenes arrived since the last load request.</summary>
    public int loadedEnvironmentsAmount;

    /// <summary>Highlight of the next-environment icon, shown when the bar fills.</summary>
    public GameObject activeNextEnv = null!;

    /// <summary>One effect per fifth of the bar: 0 to 3 for 0.2, 0.4, 0.6 and 0.8, 4 for full.</summary>
    public GameObject[] ReachedCheckpointParticles = Array.Empty<GameObject>();

    /// <summary>The unlocked popup, with the states "open" and "close".</summary>
    public Animator EnvironmentUnlockedPopupAnimator = null!;

    /// <summary>The popup's picture of the unlocked environment.</summary>
    public Image NewEnvUnlockedPopupImage = null!;

    /// <summary>The popup's name of the unlocked environment.</summary>
    public Text NewEnvUnlockedPopupName = null!;

    /// <summary>Handle of the progress bar routine.</summary>
    public RoutineHandle SliderAnimationC;

    private readonly WaitForSeconds _sliderDelay = new(SliderDelay);
    private readonly WaitForSeconds _popupDelay = new(PopupDelay);

    private static int RaceNum => DataManager.GetRaceSettings().RaceNum;

    private static bool SelectableMap => GameManager.GameABMode == ABModes.SelectableMap;

    /// <summary>
    /// When created, before the first frame: names the map entries (empty and coming soon beyond the environments in
    /// play) and fixes <see cref="envAmount"/> from the cohort. Done at creation, so the first race already counts the
    /// cohort's environments. Developer mode asks the publisher nothing, so it plays the three environments.
    /// </summary>
    protected override void Awake()
    {
        bool devMode = GameManager.self != null && GameManager.self.isDevMode;
        bool fiveMaps = !devMode && World.Services.Publisher.CohortName == WithMap4And5Cohort;
        for (int i = 0; i < EnvironmentMapElements.Length; i++)
        {
            var element = EnvironmentMapElements[i];
            if (i >= environments.Length || (i > 2 && !fiveMaps))
            {
                element.m_MapName.Content = "";
                element.m_MapIcon.Enabled = false;
                element.SetMapTo(MapElementState.COMING_SOON);
            }
            else
            {
                element.m_MapName.Content = environments[i].environmentName;
                element.m_MapIcon.Sprite = Icon(i);
            }
        }
        envAmount = fiveMaps ? 5 : 3;
    }

    /// <summary>
    /// The track is complete: places the race's environment at its two ends, loading it first when it is not the one
    /// loaded, then (now or once both scenes arrived) tells the game controller; sets the menu's progress bar.
    /// </summary>
    public void InitEnvironemnt()
    {
        if (SelectableMap && currentMapIcon.Exists()) currentMapIcon!.SetActive(false);
        int raceNum = RaceNum;
        int target = SelectableMap ? ChosenEnvironment(raceNum) : GetEnvironmentIndexByLevel(raceNum);
        if (target == m_CurrentEnvironmentIndex)
        {
            var track = SceneManager_.Instance;
            if (startEnvironmentController.Exists()) startEnvironmentController!.SetPos(track?.firstTubeSceneController);
            if (finishEnvironmentController.Exists()) finishEnvironmentController!.SetPos(track?.finishTubeSceneController);
            GameManager.self?.EnvironmentsReady();
        }
        else
        {
            m_CurrentEnvironmentIndex = target;
            if (target < environments.Length) LoadEnvironment(environments[target]);
        }

        EnvironmentSlider.Value = getNextEnvironmentPercentage(raceNum);
        activeNextEnv.SetActive(false);
        currentEnvIcon.Sprite = Icon(m_CurrentEnvironmentIndex);
        int e = GetEnvironmentIndexByLevel(raceNum);
        nextEnvIcon.Sprite = Icon(e + 1 < envAmount ? e + 1 : 0);
        for (int i = 0; i < ReachedCheckpointParticles.Length; i++) ReachedCheckpointParticles[i].SetActive(false);
    }

    // The stored choice, or (when it names no environment in play: an old or edited save) the one the
    // race number reaches, which is then stored in its place.
    private int ChosenEnvironment(int raceNum)
    {
        var parameters = DataManager.GetEnvironmentParameters();
        int chosen = parameters.currentEnvironmentIndex;
        if (chosen >= 0 && chosen < EnvironmentsInPlay) return chosen;
        int reached = GetEnvironmentIndexByLevel(raceNum);
        World.Services.Log.Warning($"stored environment {chosen} is not one of the {EnvironmentsInPlay} in play; using environment {reached}");
        parameters.currentEnvironmentIndex = reached;
        DataManager.SetEnvironmentParameters(parameters);
        return reached;
    }

    private int EnvironmentsInPlay => Math.Min(envAmount, environments.Length);

    // The old scenes go (their roots carry the "environment" tag); the start scene is asked for first.
    private void LoadEnvironment(EnvironmentSettings settings)
    {
        var old = World.FindGameObjectsWithTag(EnvironmentController.EnvironmentTag);
        for (int i = 0; i < old.Count; i++) World.Destroy(old[i]);
        loadedEnvironmentsAmount = 0;
        World.Scenes.LoadAdditiveAsync(settings.StartSceneName);
        World.Scenes.LoadAdditiveAsync(settings.EndSceneName);
    }

    /// <summary>
    /// An environment scene arrived (its controller, before its first frame): it becomes the start or the finish and is
    /// placed at its end of the track; the second arrival completes the load.
    /// </summary>
    public void EnvironmentLoaded(EnvironmentController environmentController)
    {
        var track = SceneManager_.Instance;
        if (environmentController.isStartEnvironment)
        {
            startEnvironmentController = environmentController;
            environmentController.SetPos(track?.firstTubeSceneController);
        }
        else
        {
            finishEnvironmentController = environmentController;
            environmentController.SetPos(track?.finishTubeSceneController);
        }
        int before = loadedEnvironmentsAmount;
        loadedEnvironmentsAmount++;
        if (before == 1) GameManager.self?.EnvironmentsReady();
    }

    /// <summary>
    /// After a won race (the race number already counts it): animates the progress bar and, when a multiple of 5 races
    /// is reached, stores the newly reached environment.
    /// </summary>
    public void LevelPassed()
    {
        int raceNum = RaceNum;
        StopRoutine(ref SliderAnimationC);
        SliderAnimationC = StartRoutine(SliderAnimation(getNextEnvironmentPercentage(raceNum)));
        if (raceNum % environmentsDeltaLevels == 0)
        {
            var parameters = DataManager.GetEnvironmentParameters();
            parameters.currentEnvironmentIndex = GetEnvironmentIndexByLevel(raceNum);
            DataManager.SetEnvironmentParameters(parameters);
        }
    }

    private IEnumerator SliderAnimation(float v)
    {
        if (v == 0f) v = 1f;
        yield return _sliderDelay;

        float from = EnvironmentSlider.Value;
        float start = World.Time.Time;
        float t = 0f;
        while (t < 1f)
        {
            yield return WaitForEndOfFrame.Instance;
            t = (World.Time.Time - start) / SliderDuration;
            EnvironmentSlider.Value = Mathx.SmoothStep(from, v, t);
        }
        EnvironmentSlider.Value = v;

        if (v == 1f)
        {
            activeNextEnv.SetActive(true);
            ShowCheckpoint(4);
            int raceNum = RaceNum;
            if (raceNum <= environmentsDeltaLevels * envAmount - environmentsDeltaLevels)
            {
                yield return _popupDelay;
                int e = GetEnvironmentIndexByLevel(raceNum);
                NewEnvUnlockedPopupName.Content = environments.Length > e ? environments[e].environmentName : "";
                NewEnvUnlockedPopupImage.Sprite = Icon(e);
                EnvironmentUnlockedPopupAnimator.Play(PopupOpenState);
                // The popup's button enables the continue button.
                yield break;
            }
        }
        else
        {
            // 0.2, 0.4, 0.6 and 0.8 light checkpoints 0 to 3.
            int fifth = (int)MathF.Round(v * environmentsDeltaLevels);
            if (fifth is >= 1 and <= 4) ShowCheckpoint(fifth - 1);
        }
        EnableContinueBtn();
    }

    private void ShowCheckpoint(int index)
    {
        if ((uint)index < (uint)ReachedCheckpointParticles.Length) ReachedCheckpointParticles[index].SetActive(true);
    }

    /// <summary>The popup's button: closes the popup and makes the continue button usable.</summary>
    public void GreatBtnClicked()
    {
        EnvironmentUnlockedPopupAnimator.Play(PopupCloseState);
        EnableContinueBtn();
    }

    private static void EnableContinueBtn()
    {
        var gm = GameManager.self;
        if (gm != null && gm.scoreManager.Exists()) gm.scoreManager.EnableContinueBtn();
    }

    /// <summary>The map is opening: every entry shows whether it is reached, and the current one is selected.</summary>
    public void UpdateMap()
    {
        newEnvironmentSelected = false;
        int raceNum = RaceNum;
        World.Services.Log.Warning("Current level : " + raceNum);
        int count = Math.Min(envAmount, EnvironmentMapElements.Length);
        if (raceNum > environmentsDeltaLevels * envAmount - environmentsDeltaLevels)
        {
            for (int i = 0; i < count; i++) Reach(EnvironmentMapElements[i], true);
        }
        else
        {
            int reached = GetEnvironmentIndexByLevel(raceNum);
            for (int i = 0; i < count; i++) Reach(EnvironmentMapElements[i], i <= reached);
        }
        int selected = SelectableMap ? DataManager.GetEnvironmentParameters().currentEnvironmentIndex : m_CurrentEnvironmentIndex;
        if ((uint)selected < (uint)EnvironmentMapElements.Length) EnvironmentMapElements[selected].SetMapTo(MapElementState.SELECTED);
    }

    private static void Reach(EnvironmentMapElement element, bool reached)
    {
        element.m_Slider.Value = reached ? 1f : 0f;
        element.SetMapTo(reached ? MapElementState.AVAILABLE : MapElementState.LOCKED);
    }

    /// <summary>A map entry's button: in A/B mode 6 the entry becomes the chosen environment; otherwise nothing happens.</summary>
    public void SelectEnvironment(int index)
    {
        if (!SelectableMap) return;
        var parameters = DataManager.GetEnvironmentParameters();
        parameters.currentEnvironmentIndex = index;
        DataManager.SetEnvironmentParameters(parameters);
        int count = Math.Min(envAmount, EnvironmentMapElements.Length);
        for (int i = 0; i < count; i++)
            if (EnvironmentMapElements[i].State == MapElementState.SELECTED) EnvironmentMapElements[i].SetMapTo(MapElementState.AVAILABLE);
        if ((uint)index < (uint)EnvironmentMapElements.Length) EnvironmentMapElements[index].SetMapTo(MapElementState.SELECTED);
        newEnvironmentSelected = true;
    }

    /// <summary>The map's close button: back to the menu, rebuilding the race when another environment was chosen.</summary>
    public void CloseMap()
    {
        var gm = GameManager.self;
        if (gm == null) return;
        gm.CloseMap();
        if (newEnvironmentSelected) gm.OpenMenu();
    }

    /// <summary>
    /// The environment of race <paramref name="_LevelNum"/>: k = race / 5, taken modulo the environments in play
    /// (the first one for a negative race number, which no sound save holds).
    /// </summary>
    public int GetEnvironmentIndexByLevel(int _LevelNum)
    {
        if (_LevelNum < 0 || envAmount <= 0) return 0;
        int k = _LevelNum / environmentsDeltaLevels;
        return k < envAmount ? k : k % envAmount;
    }

    /// <summary>Progress of race <paramref name="levelNum"/> within its environment: 0, 0.2, 0.4, 0.6 or 0.8.</summary>
    public float getNextEnvironmentPercentage(int levelNum) => levelNum % environmentsDeltaLevels / (float)environmentsDeltaLevels;

    private string? Icon(int index) => (uint)index < (uint)environmentIcons.Length ? environmentIcons[index] : null;
}
