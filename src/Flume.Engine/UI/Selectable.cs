using Flume.Engine.Rendering;

namespace Flume.Engine.UI;

/// <summary>
/// Base of the widgets the player presses: it takes pointer events on its rectangle, keeps a pressed state for the
/// renderer and tints its <see cref="TargetGraphic"/> normal, pressed or disabled.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;
    private Graphic? _targetGraphic;
    private Graphic? _tinted;

    /// <summary>When cleared the widget ignores the player and shows <see cref="DisabledColor"/>.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) IsPressed = false;
            RefreshTint();
        }
    }

    /// <summary>The graphic that shows the state; defaults to a graphic on the same object.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic ?? GetComponent<Graphic>();
        set
        {
            _targetGraphic = value;
            RefreshTint();
        }
    }

    /// <summary>Tint while usable and not pressed.</summary>
    public Color NormalColor { get; set; } = Color.White;
    /// <summary>Tint while a pointer holds the widget.</summary>
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    /// <summary>Tint while not interactable.</summary>
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>True while a pointer that went down on the widget is held.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Usable right now: interactable, enabled and active.</summary>
    public bool IsInteractable() => _interactable && IsActiveAndEnabled;

    /// <summary>The tint for the current state.</summary>
    public Color CurrentTint => !IsInteractable() ? DisabledColor : IsPressed ? PressedColor : NormalColor;

    /// <summary>Runs in the input phase: marks the widget pressed.</summary>
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        IsPressed = true;
        RefreshTint();
    }

    /// <summary>Runs in the input phase when the pressing pointer is released, wherever it is.</summary>
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (!IsPressed) return;
        IsPressed = false;
        RefreshTint();
    }

    protected internal override void OnEnable() => RefreshTint();

    protected internal override void OnDisable()
    {
        IsPressed = false;
        // A disabled widget leaves its graphic untinted, as if it were a plain image.
        if (_tinted != null) _tinted.Tint = Color.White;
        _tinted = null;
    }

    private void RefreshTint()
    {
        if (IsDestroyed || !Awoken) return;
        var target = TargetGraphic;
        if (_tinted != null && _tinted != target) _tinted.Tint = Color.White;
        _tinted = target;
        if (target == null) return;
        target.Tint = IsActiveAndEnabled ? CurrentTint : Color.White;
    }
}
