using System.Numerics;
using Flume.Engine;
using Flume.Engine.UI;

namespace Flume.Desktop.Input;

/// <summary>
/// Turns the mouse into the game's finger, and keyboard or gamepad steering into a synthetic drag of the
/// same finger: pressed at a free spot of the screen, moved sideways while a steering input is held, lifted
/// when it is let go. Screen positions go to the UI in pixels with the origin at the bottom left.
/// </summary>
internal sealed class PointerInput
{
    /// <summary>Sideways speed of the synthetic finger at full steering, in screen widths per second.</summary>
    public const float SteerSpeed = 0.9f;

    private static readonly Vector2[] SteerStarts = [new(0.5f, 0.32f), new(0.5f, 0.5f), new(0.3f, 0.32f), new(0.7f, 0.32f), new(0.5f, 0.15f)];

    private bool _mouseDown, _steering;
    private Vector2 _last, _steerAt;

    /// <summary>True while the world holds a press from the mouse or from steering.</summary>
    public bool Holding => _mouseDown || _steering;

    /// <summary>
    /// Queues this frame's pointer events. <paramref name="mouse"/> is in window pixels from the top left;
    /// <paramref name="steer"/> is −1 (left) to 1 (right); <paramref name="blocked"/> when a desktop screen has the pointer.
    /// </summary>
    public void Update(World world, Vector2 mouse, bool pressed, bool down, bool released, float steer, bool blocked, float realDelta)
    {
        var ui = world.UI;
        int w = ui.ScreenWidth, h = ui.ScreenHeight;
        Vector2 p = new(mouse.X, h - mouse.Y);

        if (blocked)
        {
            Release(ui);
            return;
        }

        if (!_steering)
        {
            if (pressed && !_mouseDown)
            {
                ui.QueuePointerDown(p);
                _mouseDown = true;
                _last = p;
            }
            else if (_mouseDown && down && p != _last)
            {
                ui.QueuePointerDrag(p);
                _last = p;
            }
            if (_mouseDown && (released || !down))
            {
                ui.QueuePointerUp(p);
                _mouseDown = false;
            }
        }

        if (_mouseDown) return;
        if (MathF.Abs(steer) > 0.01f)
        {
            if (!_steering)
            {
                if (!FindSteerStart(ui, w, h, out _steerAt)) return;
                ui.QueuePointerDown(_steerAt);
                _steering = true;
            }
            _steerAt.X += steer * SteerSpeed * w * realDelta;
            ui.QueuePointerDrag(_steerAt);
        }
        else if (_steering)
        {
            ui.QueuePointerUp(_steerAt);
            _steering = false;
        }
    }

    /// <summary>Lifts whatever the world holds (a desktop screen opened, the window lost focus).</summary>
    public void Release(UiSystem ui)
    {
        if (_mouseDown) ui.QueuePointerUp(_last);
        if (_steering) ui.QueuePointerUp(_steerAt);
        _mouseDown = _steering = false;
    }

    // A spot where pressing does not hit a control: steering must never click a button.
    private static bool FindSteerStart(UiSystem ui, int w, int h, out Vector2 at)
    {
        foreach (var f in SteerStarts)
        {
            at = new Vector2(f.X * w, f.Y * h);
            var hit = ui.Raycast(at);
            if (hit == null || hit.GetComponentInParent<Selectable>() == null) return true;
        }
        at = default;
        return false;
    }
}
