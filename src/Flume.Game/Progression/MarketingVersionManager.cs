using System.Globalization;
using Flume.Engine;
using Flume.Engine.Rendering;
using Flume.Engine.UI;
using Flume.Game.Core;

namespace Flume.Game.Progression;

/// <summary>
/// The marketing build's manager. <see cref="isMarketingversion"/> marks the marketing build: no adverts and
/// no cohort, the continue button goes straight back to the menu, the in-race panel follows
/// <c>MarketingSettings.showUI</c>, and the field, the skins and the background come from the stored
/// <see cref="MarketingSettings"/>. Its setup panel, opened from the menu, edits that record: the panel's
/// controls hold the state until save or reset writes it.
/// </summary>
public sealed class MarketingVersionManager : Behaviour
{
    /// <summary>True in a marketing build (of the current world); set by the scene builder before the scene wakes (--marketing).</summary>
    public static bool isMarketingversion
    {
        get => World.Current.Local<BuildKind>().Marketing;
        set => World.Current.Local<BuildKind>().Marketing = value;
    }

    /// <summary>The spacing of the field after a reset: a little tighter than a fresh record's 15.</summary>
    public const int ResetBotsDensity = 13;

    /// <summary>The setup panel.</summary>
    public GameObject panelGO = null!;

    /// <summary>Shown in colour mode: the control that switches to the sky.</summary>
    public GameObject BackgroundIsColorBtn = null!;

    /// <summary>Shown in colour mode: holds the colour input.</summary>
    public GameObject BackgroundIsColorWrapper = null!;

    /// <summary>Shown in sky mode: the control that switches to a plain colour.</summary>
    public GameObject BackgroundIsSkyboxBtn = null!;

    /// <summary>The background colour as an HTML colour text ("#ffffff").</summary>
    public InputField BackgroundColorInput = null!;

    /// <summary>Beside the input: the colour it parses to, and a note when it does not parse.</summary>
    public Image? BackgroundColorSwatch;

    /// <summary>The swatch while the text is no colour: dark, an empty well.</summary>
    public Color InvalidSwatchColor = new(0.02f, 0.07f, 0.16f);

    /// <summary>Shown while the colour text does not parse (the race then keeps the sky).</summary>
    public GameObject? BackgroundColorInvalid;

    /// <summary>On: the race's on-screen display shows after the countdown.</summary>
    public Toggle ShowUIToggle = null!;

    /// <summary>One marker per player-skin choice (catalogue index); exactly one is shown.</summary>
    public GameObject[] PlayerSkinButtons = Array.Empty<GameObject>();

    /// <summary>One marker per bot-skin choice: 0 random skins, k catalogue skin k − 1; exactly one is shown.</summary>
    public GameObject[] BotsSkinButtons = Array.Empty<GameObject>();

    /// <summary>Number of bots.</summary>
    public Slider botsAmountSlider = null!;

    /// <summary>Gap between two bots at the start, in metres.</summary>
    public Slider botsDensitySlider = null!;

    /// <summary>The sliders' values.</summary>
    public Text BotsAmountNum = null!, BotsDensityNum = null!;

    private static GameManager? Game => GameManager.self.Exists() ? GameManager.self : null;

    protected override void Awake()
    {
        // The texts follow the sliders whoever moves them: the player, the step buttons or OpenPanel.
        botsAmountSlider.OnValueChanged.AddListener(_ => BotsAmountSliderUpdated());
        botsDensitySlider.OnValueChanged.AddListener(_ => BotsDensitySliderUpdated());
        BackgroundColorInput.OnValueChanged.AddListener(_ => ShowColorPreview());
    }

    /// <summary>The menu's open control: shows the panel filled in from the stored record.</summary>
    public void OpenPanel()
    {
        panelGO.SetActive(true);
        var settings = DataManager.GetMarketingSettings();
        BackgroundColorModeToggle(settings.isBackgroundColor == 1);
        BackgroundColorInput.SetTextWithoutNotify(settings.backgroundColorHex);
        ShowColorPreview();
        ShowUIToggle.SetIsOnWithoutNotify(settings.showUI == 1);
        PlayerSkinUpdated(settings.playerSkinIndex);
        BotSkinUpdated(settings.botsSkinIndex);
        botsAmountSlider.SetValueWithoutNotify(settings.botsAmount);
        botsDensitySlider.SetValueWithoutNotify(settings.botsDensity);
        BotsAmountSliderUpdated();
        BotsDensitySliderUpdated();
    }

    /// <summary>The bots slider moved: its value into its text.</summary>
    public void BotsAmountSliderUpdated() => BotsAmountNum.Content = Decimal(botsAmountSlider.Value);

    /// <summary>The spacing slider moved: its value into its text.</summary>
    public void BotsDensitySliderUpdated() => BotsDensityNum.Content = Decimal(botsDensitySlider.Value);

    /// <summary>A player-skin choice: only its marker shows.</summary>
    public void PlayerSkinUpdated(int newSkinIndex) => ShowOnly(PlayerSkinButtons, newSkinIndex);

    /// <summary>A bot-skin choice (0 random skins, k catalogue skin k − 1): only its marker shows.</summary>
    public void BotSkinUpdated(int newSkinIndex) => ShowOnly(BotsSkinButtons, newSkinIndex);

    /// <summary>The background controls: the colour parts in colour mode, the sky part otherwise.</summary>
    public void BackgroundColorModeToggle(bool isColorMode)
    {
        BackgroundIsColorBtn.SetActive(isColorMode);
        BackgroundIsColorWrapper.SetActive(isColorMode);
        BackgroundIsSkyboxBtn.SetActive(!isColorMode);
    }

    /// <summary>The save control: stores what the panel shows, prepares a new race with it and closes.</summary>
    public void SaveAndClose()
    {
        var settings = DataManager.GetMarketingSettings();
        settings.isBackgroundColor = BackgroundIsColorBtn.ActiveSelf ? 1 : 0;
        settings.backgroundColorHex = BackgroundColorInput.Text;
        settings.showUI = ShowUIToggle.IsOn ? 1 : 0;
        settings.playerSkinIndex = ShownIndex(PlayerSkinButtons);
        settings.botsSkinIndex = ShownIndex(BotsSkinButtons);
        settings.botsAmount = (int)botsAmountSlider.Value;
        settings.botsDensity = (int)botsDensitySlider.Value;
        DataManager.SetMarketingSettings(settings);
        Game?.MarketingSettingsUpdated();
        panelGO.SetActive(false);
    }

    /// <summary>The discard control: closes, nothing stored.</summary>
    public void DiscardAndClose() => Close();

    /// <summary>Hides the panel.</summary>
    public void Close() => panelGO.SetActive(false);

    /// <summary>The reset control: stores the reset values, prepares a new race with them and closes.</summary>
    public void ResetDefault()
    {
        DataManager.SetMarketingSettings(new MarketingSettings { botsDensity = ResetBotsDensity });
        Game?.MarketingSettingsUpdated();
        panelGO.SetActive(false);
    }

    /// <summary>A slider step control: the slider to the next whole number below (−1) or above (+1).</summary>
    public static void StepSlider(Slider slider, int direction)
    {
        float v = slider.Value;
        slider.Value = direction < 0 ? MathF.Ceiling(v) - 1f : MathF.Floor(v) + 1f;
    }

    private void ShowColorPreview()
    {
        bool valid = Color.TryParseHtml(BackgroundColorInput.Text, out var color);
        if (BackgroundColorSwatch != null) BackgroundColorSwatch.Color = valid ? color with { A = 1f } : InvalidSwatchColor;
        BackgroundColorInvalid?.SetActive(!valid);
    }

    private static string Decimal(float value) => value.ToString("0.#", CultureInfo.InvariantCulture);

    private static void ShowOnly(GameObject[] markers, int index)
    {
        for (int i = 0; i < markers.Length; i++) markers[i].SetActive(i == index);
    }

    // The last shown marker wins; none shown reads as choice 0.
    private static int ShownIndex(GameObject[] markers)
    {
        for (int i = markers.Length - 1; i >= 0; i--)
            if (markers[i].ActiveSelf)
                return i;
        return 0;
    }

    private sealed class BuildKind
    {
        public bool Marketing;
    }
}
