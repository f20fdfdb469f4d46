using System.Numerics;

namespace Flume.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown as a fill and a handle. The player sets it by
/// pressing or dragging along the fill's parent rectangle (or the slider's own rectangle when it has no fill).
/// Setting the value moves <see cref="FillRect"/>'s anchors (it spans from the start to the value) and
/// <see cref="HandleRect"/>'s anchors (at the value) at once.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float _min, _max = 1f, _value;
    private bool _wholeNumbers;
    private SliderDirection _direction;
    private RectTransform? _fillRect, _handleRect;

    /// <summary>Lower end of the range; the value is re-clamped when it changes.</summary>
    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>Upper end of the range; the value is re-clamped when it changes.</summary>
    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>Round the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>The value, clamped to the range (and rounded when <see cref="WholeNumbers"/>); a change calls <see cref="OnValueChanged"/>.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : Mathx.InverseLerp(_min, _max, _value);
        set => Value = Mathx.LerpUnclamped(_min, _max, Mathx.Clamp01(value));
    }

    /// <summary>Which way the value grows on screen.</summary>
    public SliderDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            RefreshVisuals();
        }
    }

    /// <summary>The fill's rectangle; its anchors along the slider's axis follow the value.</summary>
    public RectTransform? FillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            RefreshVisuals();
        }
    }

    /// <summary>The handle's rectangle; both its anchors along the slider's axis sit at the value.</summary>
    public RectTransform? HandleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            RefreshVisuals();
        }
    }

    /// <summary>Called with the new value after each change (from code or the player).</summary>
    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>Sets the value without calling the listeners.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    /// <summary>Runs in the input phase: jumps the value to the pressed point.</summary>
    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) SetFromPointer(eventData.Position);
    }

    /// <summary>Runs in the input phase: the value follows the pointer along the axis.</summary>
    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) SetFromPointer(eventData.Position);
    }

    private void SetFromPointer(Vector2 screen)
    {
        Transform area = _fillRect?.Transform.Parent ?? _handleRect?.Transform.Parent ?? Transform;
        if (!UiLayout.TryResolve(area, out var node) || !node.TryScreenToLocal(screen, out var local)) return;
        bool horizontal = _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        float size = horizontal ? node.Size.X : node.Size.Y;
        if (size <= 0f) return;
        float t = ((horizontal ? local.X : local.Y) - (horizontal ? node.LocalMin.X : node.LocalMin.Y)) / size;
        if (_direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) t = 1f - t;
        NormalizedValue = t;
    }

    private void Set(float value, bool notify)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        if (float.IsNaN(value)) value = lo;
        value = Mathx.Clamp(value, lo, hi);
        if (_wholeNumbers) value = MathF.Round(value);
        if (value == _value)
        {
            RefreshVisuals();
            return;
        }
        _value = value;
        RefreshVisuals();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void RefreshVisuals()
    {
        float n = NormalizedValue;
        bool reversed = _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        int axis = _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
        if (_fillRect != null)
        {
            Vector2 min = _fillRect.AnchorMin, max = _fillRect.AnchorMax;
            if (reversed)
            {
                min = WithAxis(min, axis, 1f - n);
                max = WithAxis(max, axis, 1f);
            }
            else
            {
                min = WithAxis(min, axis, 0f);
                max = WithAxis(max, axis, n);
            }
            _fillRect.AnchorMin = min;
            _fillRect.AnchorMax = max;
        }
        if (_handleRect != null)
        {
            float at = reversed ? 1f - n : n;
            _handleRect.AnchorMin = WithAxis(_handleRect.AnchorMin, axis, at);
            _handleRect.AnchorMax = WithAxis(_handleRect.AnchorMax, axis, at);
        }
    }

    private static Vector2 WithAxis(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);
}
