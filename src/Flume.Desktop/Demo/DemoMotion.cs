/*
 * Derives each animated value from the world's clock rather than adding up steps, so the demo
 * follows the time scale; any target left null is skipped.
 */
using System.Numerics;
using Flume.Engine;
using Flume.Engine.Rendering;

namespace Flume.Desktop.Demo;

/// <summary>Circles the demo camera round the focus, scrolls the water's shared material and shifts the tube's hue.</summary>
internal sealed class DemoMotion : Behaviour
{
    public Transform? Camera;
    public Vector3 Focus;
    public Material? Water;
    public Material? Tube;
    public Flume.Engine.UI.Image? Bar, Timer;

    protected override void Update()
    {
        float t = World.Time.Time;
        if (Camera != null)
        {
            float a = 0.6f + t * 0.12f;
            Camera.Position = Focus + new Vector3(MathF.Sin(a) * 46f, 16f + MathF.Sin(t * 0.3f) * 4f, -MathF.Cos(a) * 46f);
            Camera.LookAt(Focus);
        }
        if (Bar != null) Bar.FillAmount = t * 0.15f % 1f;
        // Multiplication and remainder come before the subtraction, so the timer drains from full
        // to empty every 5 seconds: at t = 6 it shows 1 - 0.2 = 0.8.
        if (Timer != null) Timer.FillAmount = 1f - t * 0.2f % 1f;
        if (Water != null) Water.TextureOffset = new Vector2(0f, t * 0.05f);
        if (Tube != null)
        {
            float k = 0.5f + 0.5f * MathF.Sin(t * 0.4f);
            Tube.Color = Color.Lerp(new Color(1f, 0.55f, 0.15f), new Color(1f, 0.35f, 0.45f), k);
        }
    }
}
