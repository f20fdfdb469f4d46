/*
 * Checks the behaviour of single widgets: slider, toggle, input field, image fill, button tint and
 * world label. NewSlider and NewField build the object trees that the slider and the input field
 * need, and the tests then drive a widget through its properties or through taps and drags
 * dispatched by a frame. Listeners that append to a list show which changes are announced and
 * which stay silent. Each test has its own world, so focus and pointer state do not leak between
 * them.
 */
using System.Numerics;
using Flume.Engine.Rendering;
using Flume.Engine.UI;

namespace Flume.Engine.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// Nests root, fill area and fill. The area stretches over the whole root, so with the defaults
    /// it runs from 100 to 900 on screen, and both the fill's width and the value under a press are
    /// worked out along it.
    /// </summary>
    private static (World world, Slider slider, RectTransform fill) NewSlider(float x = 100, float width = 800)
    {
        var (world, canvas) = UiFixture.NewCanvas();
        var root = UiFixture.Rect(canvas.Transform, "slider", x, 100, width, 40);
        var slider = root.GameObject.AddComponent<Slider>();
        var area = world.CreateObject("fill area", root.Transform).AddComponent<RectTransform>();
        area.Stretch(left: 0, right: 0);
        var fill = world.CreateObject("fill", area.Transform).AddComponent<RectTransform>();
        fill.Stretch();
        fill.GameObject.AddComponent<Image>();
        slider.FillRect = fill;
        return (world, slider, fill);
    }

    /// <summary>
    /// Out-of-range values go to the nearer end, and whole numbers round to the nearest, 17.8 to
    /// 18. NaN becomes the minimum; the last row uses a minimum of 1 so that this can be told apart
    /// from a plain zero.
    /// </summary>
    public static TheoryData<float, float, bool, float, float> SliderValues => new()
    {
        // min, max, whole numbers, set, expected
        { 0f, 1f, false, 0.4f, 0.4f },
        { 0f, 1f, false, 1.7f, 1f },
        { 0f, 1f, false, -3f, 0f },
        { 1f, 20f, true, 17.8f, 18f },
        { 1f, 20f, true, 0f, 1f },
        { 1f, 20f, false, float.NaN, 1f },
    };

    [Theory]
    [MemberData(nameof(SliderValues))]
    public void Slider_value_is_clamped_and_rounded(float min, float max, bool whole, float set, float expected)
    {
        var (_, slider, _) = NewSlider();
        // With the maximum set first, a minimum of 1 is assigned when the range already reaches
        // 20.
        slider.MaxValue = max;
        slider.MinValue = min;
        slider.WholeNumbers = whole;
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void Slider_moves_its_fill_and_notifies_only_on_change()
    {
        var (_, slider, fill) = NewSlider();
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        slider.Value = 0.6f;
        // Setting the same value again raises no event.
        slider.Value = 0.6f;
        // Moves the fill but stays silent, so the list below holds only 0.6.
        slider.SetValueWithoutNotify(0.25f);

        Assert.Equal(new[] { 0.6f }, seen);
        Assert.Equal(0f, fill.AnchorMin.X);
        // The value is shown by moving the fill's right anchor to 0.25, a quarter of the 800 unit
        // area, which gives the width of 200.
        Assert.Equal(0.25f, fill.AnchorMax.X);
        Assert.Equal(200f, fill.GetScreenRect().Width, 3);
    }

    [Fact]
    public void Slider_follows_a_press_and_drag_along_its_fill_area()
    {
        var (world, slider, _) = NewSlider(x: 100, width: 800);
        slider.MinValue = 0;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;

        // (340 - 100) / 800 = 0.3, which is 3 on the range 0 to 10.
        world.UI.QueuePointerDown(new(340, 120)); // 30 % along
        world.Frame(1f / 60f);
        Assert.Equal(3f, slider.Value);
        world.UI.QueuePointerDrag(new(2000, 900)); // past the end, anywhere on screen
        world.Frame(1f / 60f);
        Assert.Equal(10f, slider.Value);

        // Switched off while the pointer is still held. The new press at the left end would
        // otherwise set the value to 0.
        slider.Interactable = false;
        world.UI.QueuePointerUp(new(2000, 900));
        world.UI.QueuePointerDown(new(100, 120));
        world.Frame(1f / 60f);
        Assert.Equal(10f, slider.Value);
    }

    [Fact]
    public void Toggle_flips_on_click_and_shows_its_checkmark_only_while_on()
    {
        var (world, canvas) = UiFixture.NewCanvas();
        var toggle = UiFixture.ImageRect(canvas.Transform, "show ui", 0, 0, 100, 100).GameObject.AddComponent<Toggle>();
        var check = UiFixture.ImageRect(toggle.Transform, "check", 10, 10, 80, 80);
        toggle.Checkmark = check;
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        // Assigning the checkmark already brings it in line with the toggle, which starts off.
        Assert.False(check.Enabled);

        UiFixture.Tap(world, new(50, 50));
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        // Changes the state and the checkmark without an event, so the second tap turns the toggle
        // on again and the list reads true, true with no false between.
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(check.Enabled);
        UiFixture.Tap(world, new(50, 50));

        Assert.Equal(new[] { true, true }, seen);
    }

    /// <summary>
    /// The field covers 100 to 700 across and 100 to 200 up, so a tap at (150, 150) focuses it. The
    /// label is not a raycast target and lets that press through to the field.
    /// </summary>
    private static (World world, InputField field, Text label) NewField()
    {
        var (world, canvas) = UiFixture.NewCanvas();
        var field = UiFixture.ImageRect(canvas.Transform, "nick", 100, 100, 600, 100).GameObject.AddComponent<InputField>();
        var label = UiFixture.Rect(field.Transform, "text", 0, 0, 600, 100).GameObject.AddComponent<Text>();
        field.TextComponent = label;
        return (world, field, label);
    }

    [Fact]
    public void Input_field_takes_typing_only_while_focused_and_within_its_limit()
    {
        var (world, field, label) = NewField();
        field.CharacterLimit = 5;
        var ends = new List<string>();
        field.OnEndEdit.AddListener(ends.Add);

        // Typing before the field has focus is ignored.
        field.TypeCharacter('x');
        Assert.Equal("", field.Text);

        UiFixture.Tap(world, new(150, 150));
        Assert.True(field.IsFocused);
        Assert.Same(field, world.UI.FocusedInputField);
        // Characters beyond the limit of 5 are dropped, so "r1" is lost.
        foreach (char c in "Player1") field.TypeCharacter(c);
        Assert.Equal("Playe", field.Text);
        Assert.Equal("Playe", label.Content);

        // With the caret after "Pl", backspace removes the "l" and leaves "Paye" with the caret at
        // 1. The tab is refused, and "u" goes in at the caret, giving "Puaye" and caret 2.
        field.CaretPosition = 2;
        field.Backspace();
        field.TypeCharacter('\t');
        field.TypeCharacter('u');
        Assert.Equal("Puaye", field.Text);
        Assert.Equal(2, field.CaretPosition);

        // A newline is not inserted; it ends the edit, clears the focus and reports the final text
        // once.
        field.TypeCharacter('\n');
        Assert.False(field.IsFocused);
        Assert.Null(world.UI.FocusedInputField);
        Assert.Equal(new[] { "Puaye" }, ends);
    }

    [Fact]
    public void Input_field_holds_one_line_whether_typed_or_set()
    {
        var (world, field, label) = NewField();
        UiFixture.Tap(world, new(150, 150));
        // Typed breaks and control characters are dropped with no space in their place.
        foreach (char c in "Ann\u2028\u0000\u0085Lee") field.TypeCharacter(c);
        Assert.Equal("AnnLee", field.Text);

        // In text set by code, a run of breaks between words becomes one space and a trailing one
        // disappears, unlike typed breaks.
        field.Text = "Ann\r\nLee\n";
        Assert.Equal("Ann Lee", field.Text);
        Assert.Equal("Ann Lee", label.Content);
    }

    [Fact]
    public void Input_field_edit_ends_when_pressing_elsewhere()
    {
        var (world, field, _) = NewField();
        var ends = new List<string>();
        field.OnEndEdit.AddListener(ends.Add);
        UiFixture.Tap(world, new(150, 150));
        field.TypeCharacter('#');

        // The press hits no widget, yet it still takes the focus away and reports the text.
        UiFixture.Tap(world, new(900, 1500)); // empty screen
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "#" }, ends);
    }

    [Fact]
    public void Input_field_text_set_by_code_is_cut_to_the_limit_and_shows_the_placeholder_when_empty()
    {
        var (_, field, _) = NewField();
        var placeholder = UiFixture.Rect(field.Transform, "hint", 0, 0, 10, 10).GameObject.AddComponent<Text>();
        field.Placeholder = placeholder;
        field.CharacterLimit = 7;
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        Assert.True(placeholder.Enabled);

        // Nine characters are cut to seven, and the caret moves to the end. The listener receives
        // the cut text, not the one passed in.
        field.Text = "#ffffffff";
        Assert.Equal("#ffffff", field.Text);
        Assert.Equal(7, field.CaretPosition);
        Assert.False(placeholder.Enabled);
        // The placeholder follows the text even when the change is silent.
        field.SetTextWithoutNotify("");
        Assert.True(placeholder.Enabled);
        Assert.Equal(new[] { "#ffffff" }, changes);
    }

    [Fact]
    public void Image_fill_amount_is_clamped()
    {
        var image = new World(1).CreateObject("ring").AddComponent<Image>();
        image.FillAmount = 1.5f;
        Assert.Equal(1f, image.FillAmount);
        image.FillAmount = -0.1f;
        Assert.Equal(0f, image.FillAmount);
        // NaN counts as empty, so a bad ratio cannot reach the fill.
        image.FillAmount = float.NaN;
        Assert.Equal(0f, image.FillAmount);
    }

    [Fact]
    public void Disabling_a_button_leaves_its_graphic_untinted()
    {
        var (_, canvas) = UiFixture.NewCanvas();
        var image = UiFixture.ImageRect(canvas.Transform, "b", 0, 0, 10, 10);
        var button = image.GameObject.AddComponent<Button>();
        button.Interactable = false;
        Assert.Equal(button.DisabledColor, image.Tint);
        // The drawn colour is the image's own colour, white here, multiplied by the tint.
        Assert.Equal(Color.White * button.DisabledColor, image.DrawColor);

        // Disabling the component resets the tint to white although Interactable is still false,
        // so the image does not keep the disabled look.
        button.Enabled = false;
        Assert.Equal(Color.White, image.Tint);
    }

    [Fact]
    public void World_labels_are_listed_while_enabled()
    {
        var world = new World(1);
        var bot = world.CreateObject("bot");
        bot.Transform.Position = new Vector3(1, 2, 3);
        // The label needs no canvas: it is added to a plain object and registers itself with
        // world.UI.
        var label = bot.AddComponent<WorldLabel>();
        label.Content = "2nd";
        label.Offset = new Vector3(0, 0.2f, 0);

        Assert.Contains(label, world.UI.WorldLabels);
        Assert.True(label.IsShown);
        // The object's position plus the offset: 2 + 0.2 = 2.2 in height.
        Assert.Equal(new Vector3(1, 2.2f, 3), label.WorldPosition);
        label.Visible = false;
        Assert.False(label.IsShown);
        // Deactivating the object takes the label off the list, whereas Visible is only checked
        // here for its effect on IsShown.
        bot.SetActive(false);
        Assert.DoesNotContain(label, world.UI.WorldLabels);
    }
}
