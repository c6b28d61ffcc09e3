using Knockabout.Engine.Input;
using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.UI;

/// <summary>A horizontal track with a knob; dragging sets a value between the limits.</summary>
public sealed class Slider : Graphic
{
    private float _value;

    public Slider() => color = new Color(0.85f, 0.87f, 0.9f);

    public float minValue { get; set; }

    public float maxValue { get; set; } = 1f;

    public bool wholeNumbers { get; set; }

    public bool interactable { get; set; } = true;

    public Color fillColor { get; set; } = Color.FromHex("#3C8DFF");

    public Color handleColor { get; set; } = Color.white;

    public UIEvent<float> onValueChanged { get; private set; } = new();

    /// <summary>Called when the pointer that went down on it lets go.</summary>
    public UIEvent onRelease { get; private set; } = new();

    /// <summary>True while a pointer that went down on it is held.</summary>
    public bool isDragging { get; private set; }

    public float value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float normalizedValue
    {
        get => maxValue > minValue ? (_value - minValue) / (maxValue - minValue) : 0f;
        set => this.value = minValue + (maxValue - minValue) * value;
    }

    /// <summary>Sets the value without telling the listeners (a settings screen showing stored values).</summary>
    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private void Set(float v, bool notify)
    {
        v = Math.Clamp(v, MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));
        if (wholeNumbers)
            v = MathF.Round(v);
        if (v == _value)
            return;
        _value = v;
        if (notify)
            onValueChanged.Invoke(v);
    }

    protected override void OnCopied()
    {
        onValueChanged = new UIEvent<float>();
        onRelease = new UIEvent();
    }

    protected override void OnPointerDown(PointerEventData eventData)
    {
        isDragging = interactable && CanvasGroup.Effective(gameObject).Interactable;
        Follow(eventData);
    }

    protected override void OnPointerDrag(PointerEventData eventData) => Follow(eventData);

    protected override void OnPointerUp(PointerEventData eventData)
    {
        if (!isDragging)
            return;
        isDragging = false;
        onRelease.Invoke();
    }

    // hidden mid-drag, it never hears the finger lift
    protected override void OnDisable() => isDragging = false;

    private void Follow(PointerEventData e)
    {
        if (!interactable || !CanvasGroup.Effective(gameObject).Interactable)
            return;
        var r = rectTransform.ScreenRect;
        if (r.width <= 0f)
            return;
        normalizedValue = Math.Clamp((e.position.X - r.x) / r.width, 0f, 1f);
    }
}
