using System.Collections;
using System.Numerics;
using Flume.Engine;
using Flume.Engine.UI;

namespace Flume.Game.Core;

/// <summary>
/// The settings button in the corner: slides the strip of setting buttons open and closed (its width eases
/// towards the target) and rolls the gear icon. Widths are in canvas units.
/// </summary>
public sealed class settingsBtn : Behaviour
{
    /// <summary>Closed width of the strip.</summary>
    public const float ClosedWidth = 131.6f;

    /// <summary>Open width while the privacy button is part of the strip.</summary>
    public const float OpenWidthWithPrivacy = 539.3f;

    /// <summary>Open width without the privacy button.</summary>
    public const float OpenWidth = 432.44f;

    /// <summary>Seconds of game time a toggle takes.</summary>
    public const float ToggleSeconds = 0.4f;

    /// <summary>Roll of the gear when open, in degrees.</summary>
    public const float OpenGearRoll = 120f;

    /// <summary>The settings strip; its width is animated.</summary>
    public RectTransform Container = null!;

    /// <summary>The gear icon; its roll is animated.</summary>
    public GameObject gearImg = null!;

    /// <summary>Closed width.</summary>
    public float containerMinWidth = ClosedWidth;

    /// <summary>Open width: 539.3 with the privacy button, 432.44 without.</summary>
    public float containerMaxWidth = OpenWidth;

    /// <summary>Whether the strip is (or is opening) open.</summary>
    public bool isSettingsOpened;

    /// <summary>Whether the privacy-consent button is part of the strip.</summary>
    public bool isPrivacyAvailable;

    /// <summary>Handle of the toggle routine.</summary>
    public RoutineHandle ToggleSettingsC;

    protected override void Start()
    {
        containerMinWidth = ClosedWidth;
        containerMaxWidth = isPrivacyAvailable ? OpenWidthWithPrivacy : OpenWidth;
        SetWidth(ClosedWidth);
        isSettingsOpened = false;
    }

    /// <summary>The privacy-consent answer; changes the open width of later openings only.</summary>
    public void ShowHidePrivacy(bool isAvailable)
    {
        isPrivacyAvailable = isAvailable;
        containerMaxWidth = isAvailable ? OpenWidthWithPrivacy : OpenWidth;
    }

    /// <summary>The gear button: a haptic tap, then opens or closes the strip from wherever it is.</summary>
    public void ToggleSettings()
    {
        if (GameManager.self != null) GameManager.self.TriggerBtnTaptic();
        isSettingsOpened = !isSettingsOpened;
        StopRoutine(ref ToggleSettingsC);
        ToggleSettingsC = StartRoutine(ToggleRoutine());
    }

    private IEnumerator ToggleRoutine()
    {
        float t = 0f;
        float start = World.Time.Time;
        while (t < 1f)
        {
            t = (World.Time.Time - start) / ToggleSeconds;
            float targetWidth = isSettingsOpened ? containerMaxWidth : containerMinWidth;
            SetWidth(Mathx.Lerp(Container.SizeDelta.X, targetWidth, t));
            var euler = gearImg.Transform.LocalEulerAngles;
            float roll = Mathx.LerpAngle(euler.Z, isSettingsOpened ? OpenGearRoll : 0f, t);
            gearImg.Transform.LocalEulerAngles = new Vector3(euler.X, euler.Y, roll);
            yield return WaitForEndOfFrame.Instance;
        }
    }

    private void SetWidth(float width) => Container.SizeDelta = new Vector2(width, Container.SizeDelta.Y);
}
