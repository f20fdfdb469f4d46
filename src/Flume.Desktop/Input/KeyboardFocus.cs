using System.Numerics;
using Flume.Desktop.Rendering;
using Flume.Engine;
using Flume.Engine.UI;
using Raylib_cs;

namespace Flume.Desktop.Input;

/// <summary>
/// Keys for the interface: typing into the focused text field (characters, Backspace, Enter, caret left and
/// right), and moving a focus ring over the buttons, toggles and text fields with Tab or the gamepad's d-pad; Enter or
/// gamepad A presses the focused control with a click at its centre, through the same pointer path as the mouse.
/// </summary>
internal sealed class KeyboardFocus
{
    private readonly UiPainter _ui;

    public KeyboardFocus(UiPainter ui) => _ui = ui;

    /// <summary>True while a text field takes the keys (steering keys then type instead).</summary>
    public bool Typing { get; private set; }

    /// <summary>Handles this frame's keys for <paramref name="world"/>; <paramref name="blocked"/> while a desktop screen is modal.</summary>
    public void Update(World world, bool blocked)
    {
        var ui = world.UI;
        InputField? field = ui.FocusedInputField;
        Typing = field != null && !blocked;
        if (Typing)
        {
            Type(field!);
            return;
        }
        if (blocked) return;

        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        int step = 0;
        if (Raylib.IsKeyPressed(KeyboardKey.Tab)) step = shift ? -1 : 1;
        if (Pad(GamepadButton.LeftFaceDown) || Pad(GamepadButton.LeftFaceRight)) step = 1;
        if (Pad(GamepadButton.LeftFaceUp) || Pad(GamepadButton.LeftFaceLeft)) step = -1;
        var list = _ui.Focusable;
        if (step != 0 && list.Count > 0)
        {
            int i = _ui.Focused != null ? IndexOf(list, _ui.Focused) : -1;
            i = i < 0 ? (step > 0 ? 0 : list.Count - 1) : (i + step + list.Count) % list.Count;
            _ui.Focused = list[i];
        }

        bool press = Raylib.IsKeyPressed(KeyboardKey.Enter) || Pad(GamepadButton.RightFaceDown);
        if (!press) return;
        if (_ui.Focused == null)
        {
            if (list.Count > 0 && Pad(GamepadButton.RightFaceDown)) _ui.Focused = list[0];
            return;
        }
        var rt = _ui.Focused.GetComponent<RectTransform>();
        if (rt == null || !rt.TryGetNode(out UiNode node)) return;
        Vector2 centre = node.ScreenBounds.Center;
        ui.QueuePointerDown(centre, FocusPointerId);
        ui.QueuePointerUp(centre, FocusPointerId);
    }

    /// <summary>The pointer id of focus clicks, apart from the mouse's so a held drag is not cut.</summary>
    public const int FocusPointerId = 7;

    private static void Type(InputField field)
    {
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            if (cp < 32) continue;
            if (cp <= 0xFFFF) field.TypeCharacter((char)cp);
            else
            {
                string pair = char.ConvertFromUtf32(cp);
                field.TypeCharacter(pair[0]);
                field.TypeCharacter(pair[1]);
            }
        }
        if (Repeat(KeyboardKey.Backspace)) field.Backspace();
        if (Repeat(KeyboardKey.Left)) field.CaretPosition--;
        if (Repeat(KeyboardKey.Right)) field.CaretPosition++;
        if (Raylib.IsKeyPressed(KeyboardKey.Home)) field.CaretPosition = 0;
        if (Raylib.IsKeyPressed(KeyboardKey.End)) field.CaretPosition = field.Text.Length;
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) field.Submit();
    }

    private static bool Repeat(KeyboardKey k) => Raylib.IsKeyPressed(k) || Raylib.IsKeyPressedRepeat(k);

    private static bool Pad(GamepadButton b) => Raylib.IsGamepadAvailable(0) && Raylib.IsGamepadButtonPressed(0, b);

    private static int IndexOf(IReadOnlyList<Selectable> list, Selectable s)
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], s)) return i;
        return -1;
    }
}
