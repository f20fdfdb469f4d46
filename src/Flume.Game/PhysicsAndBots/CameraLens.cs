using Flume.Engine;
using Flume.Engine.Rendering;

namespace Flume.Game.PhysicsAndBots;

/// <summary>
/// Fits the camera's lens to the window after every frame's updates: wide windows get <see cref="fieldOfView"/>;
/// tall ones a wider vertical field so that the horizontal one stays at least <see cref="minHorizontalFieldOfView"/>
/// (the tube ahead keeps its walls in view in a portrait window), never beyond <see cref="maxFieldOfView"/>. Degrees.
/// </summary>
public sealed class CameraLens : Behaviour
{
    /// <summary>The camera fitted (set in the scene).</summary>
    public Camera camera = null!;

    /// <summary>Vertical field of view in wide windows, degrees.</summary>
    public float fieldOfView = 60f;

    /// <summary>The narrowest horizontal field of view, degrees.</summary>
    public float minHorizontalFieldOfView = 56f;

    /// <summary>The widest vertical field of view, degrees.</summary>
    public float maxFieldOfView = 95f;

    /// <summary>The vertical field of view (degrees) for a window of <paramref name="aspect"/> = width / height.</summary>
    public float FieldOfViewFor(float aspect)
    {
        if (!(aspect > 0f)) return fieldOfView;
        float halfH = minHorizontalFieldOfView * 0.5f * Mathx.Deg2Rad;
        float needed = 2f * MathF.Atan(MathF.Tan(halfH) / aspect) * Mathx.Rad2Deg;
        return Mathx.Clamp(MathF.Max(fieldOfView, needed), fieldOfView, maxFieldOfView);
    }

    protected override void LateUpdate()
    {
        var ui = World.UI;
        camera.FieldOfView = FieldOfViewFor(ui.ScreenWidth / (float)Math.Max(1, ui.ScreenHeight));
    }
}
