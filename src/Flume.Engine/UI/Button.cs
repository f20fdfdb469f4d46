namespace Flume.Engine.UI;

/// <summary>A button: a release over it, after a press on it, calls <see cref="OnClick"/> while it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>Called on each click, in the frame's input phase.</summary>
    public UiEvent OnClick { get; } = new();

    /// <summary>Runs in the input phase when a press on the button is released over it.</summary>
    public void OnPointerClick(PointerEventData eventData) => Press();

    /// <summary>Clicks the button from code (an autoplay player); nothing happens when it is not usable.</summary>
    public void Press()
    {
        if (!IsInteractable()) return;
        World.Services.Audio.Play(Services.SoundEvent.UiClick);
        OnClick.Invoke();
    }
}
