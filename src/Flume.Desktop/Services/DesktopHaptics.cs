using Flume.Engine.Services;

namespace Flume.Desktop.Services;

/// <summary>
/// Haptic feedback on the desktop: a short camera shake and, when a gamepad is connected, a rumble. The
/// game only calls it while its haptics switch is on.
/// </summary>
internal sealed class DesktopHaptics : IHaptics
{
    private readonly CameraShake _shake;
    private readonly Action<float, float, float> _rumble;

    /// <param name="shake">The view shake.</param>
    /// <param name="rumble">Rumbles the gamepad: low motor, high motor (0 to 1), seconds.</param>
    public DesktopHaptics(CameraShake shake, Action<float, float, float> rumble)
    {
        _shake = shake;
        _rumble = rumble;
    }

    public void LightImpact() => Play(0.04f, 0.08f, 0.2f, 0.35f);

    public void MediumImpact() => Play(0.08f, 0.12f, 0.45f, 0.6f);

    public void Success() => Play(0.06f, 0.25f, 0.3f, 0.8f);

    public void Failure() => Play(0.14f, 0.3f, 0.8f, 0.4f);

    private void Play(float shakeUnits, float seconds, float low, float high)
    {
        _shake.Start(shakeUnits, seconds);
        _rumble(low, high, seconds);
    }
}
