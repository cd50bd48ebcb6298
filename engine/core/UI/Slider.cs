using System.Numerics;
using Engine.Core;
using Engine.SceneGraph;

namespace Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by pressing or dragging along
/// the slider from left to right. The fill stretches from the left edge to the value and the handle sits at it.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    [Serialized] private float _minValue;
    [Serialized] private float _maxValue = 1f;
    [Serialized] private float _value;
    [Serialized] private EngineEvent<float> _onValueChanged = new();

    [field: Serialized] public bool WholeNumbers { get; set; }
    /// <summary>Its horizontal anchors follow the value: left edge to value.</summary>
    [field: Serialized] public RectTransform? FillRect { get; set; }
    /// <summary>Its horizontal anchors sit at the value.</summary>
    [field: Serialized] public RectTransform? HandleRect { get; set; }

    /// <summary>Raised with the new value whenever <see cref="Value"/> changes, by code or by the pointer.</summary>
    public EngineEvent<float> OnValueChanged => _onValueChanged;

    public float MinValue
    {
        get => _minValue;
        set { _minValue = value; SetValueWithoutNotify(_value); }
    }

    public float MaxValue
    {
        get => _maxValue;
        set { _maxValue = value; SetValueWithoutNotify(_value); }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range: 0 at the minimum, 1 at the maximum.</summary>
    public float NormalizedValue
    {
        get => _maxValue == _minValue ? 0f : (_value - _minValue) / (_maxValue - _minValue);
        set => Value = _minValue + (_maxValue - _minValue) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sets the value (clamped and rounded as usual) and moves the fill and handle, without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    protected internal override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    private void Set(float value, bool notify)
    {
        float lo = MathF.Min(_minValue, _maxValue), hi = MathF.Max(_minValue, _maxValue);
        value = Math.Clamp(value, lo, hi);
        if (WholeNumbers) value = MathF.Round(value);
        bool changed = value != _value;
        _value = value;
        UpdateVisuals();
        if (changed && notify) _onValueChanged.Invoke(value);
    }

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        if (FillRect is not null)
        {
            FillRect.AnchorMin = FillRect.AnchorMin with { X = 0f };
            FillRect.AnchorMax = FillRect.AnchorMax with { X = t };
        }
        if (HandleRect is not null)
        {
            HandleRect.AnchorMin = HandleRect.AnchorMin with { X = t };
            HandleRect.AnchorMax = HandleRect.AnchorMax with { X = t };
        }
    }

    public override void OnPointerDown(PointerEventData data)
    {
        base.OnPointerDown(data);
        if (IsInteractable()) SetFromPointer(data.Position);
    }

    public void OnBeginDrag(PointerEventData data)
    {
        if (IsInteractable()) SetFromPointer(data.Position);
    }

    public void OnDrag(PointerEventData data)
    {
        if (IsInteractable()) SetFromPointer(data.Position);
    }

    private void SetFromPointer(Vector2 screen)
    {
        var rect = SceneObject.GetComponent<RectTransform>()!;
        float scale = Canvas.RootOf(SceneObject)?.ScaleFactor ?? 1f;
        var area = rect.DrawnRect;
        if (area.Width <= 0) return;
        NormalizedValue = (screen.X / scale - area.X) / area.Width;
    }
}
