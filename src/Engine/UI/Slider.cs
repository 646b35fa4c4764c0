using System.Numerics;

namespace Engine.UI;

/// <summary>A value between a minimum and a maximum, shown by a fill rectangle (stretched, or a filled picture's fill amount) and a handle; pointer drags set it.</summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    float _value, _min, _max = 1;
    bool _wholeNumbers;

    public RectTransform? fillRect { get; set; }
    public RectTransform? handleRect { get; set; }
    public UiEvent<float> onValueChanged { get; } = new();

    public float minValue { get => _min; set { _min = value; Set(_value, true); } }
    public float maxValue { get => _max; set { _max = value; Set(_value, true); } }
    public bool wholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, true); } }

    public float value { get => _value; set => Set(value, true); }

    public float normalizedValue
    {
        get => _max == _min ? 0 : (_value - _min) / (_max - _min);
        set => this.value = _min + (_max - _min) * Math.Clamp(value, 0, 1);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float v, bool notify)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (_wholeNumbers) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    void UpdateVisuals()
    {
        float t = normalizedValue;
        if (fillRect is { } fill && fill.IsAlive())
        {
            // A filled picture shows the value by its fill amount and keeps its rectangle; any other fill is stretched.
            if (fill.gameObject.GetComponent<Image>() is { type: Image.Type.Filled } image) image.fillAmount = t;
            else
            {
                fill.anchorMin = Vector2.Zero;
                fill.anchorMax = new Vector2(t, 1);
            }
        }
        if (handleRect is { } handle && handle.IsAlive())
            handle.anchorMin = handle.anchorMax = new Vector2(t, 0.5f);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) UpdateDrag(eventData);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) UpdateDrag(eventData);
    }

    void UpdateDrag(PointerEventData eventData)
    {
        var area = (RectTransform)transform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, eventData.position, eventData.pressEventCamera ?? eventData.enterEventCamera, out var local)) return;
        var r = area.rect;
        if (r.width <= 0) return;
        normalizedValue = (local.X - r.x) / r.width;
    }
}
