/*
 * Keeps a list of options, the index of the chosen one and whether the list is open. HitTest
 * claims the area of the open list for this widget, so the lift of a tap there arrives at
 * OnPointerUp, which picks an entry or toggles the list. Taps and code change the index through
 * Set, while a press elsewhere closes the list through PointerElsewhere.
 */
using System.Numerics;
using Knockabout.Engine.Input;
using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.UI;

/// <summary>
/// Shows the chosen option; a tap opens the list below it, a tap on an entry chooses it, a tap
/// anywhere else closes the list.
/// </summary>
public sealed class Dropdown : Graphic
{
    private int _value;

    public List<OptionData> options { get; private set; } = new();

    public bool interactable { get; set; } = true;

    public bool isExpanded { get; private set; }

    /// <summary>Height of one list entry in reference units.</summary>
    public float itemHeight { get; set; } = 80f;

    public float fontSize { get; set; } = 40f;

    public Color textColor { get; set; } = new(0.12f, 0.12f, 0.14f);

    public UIEvent<int> onValueChanged { get; private set; } = new();

    public int value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>
    /// The range check covers an empty list, where the index is 0, and a list shortened directly
    /// through options.
    /// </summary>
    public OptionData? Selected => _value >= 0 && _value < options.Count ? options[_value] : null;

    public void SetValueWithoutNotify(int v) => Set(v, notify: false);

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts)
            options.Add(new OptionData(t));
    }

    public void AddOptions(IEnumerable<OptionData> items) => options.AddRange(items);

    /// <summary>
    /// Resets the index without going through Set, so listeners are not told.
    /// </summary>
    public void ClearOptions()
    {
        options.Clear();
        _value = 0;
    }

    public void Show() => isExpanded = interactable;

    public void Hide() => isExpanded = false;

    private void Set(int v, bool notify)
    {
        // Clamping comes before the comparison: with 3 options, 7 becomes 2 and stays silent if 2
        // was already chosen. With no options the index is forced to 0, so fill the list before
        // setting a value.
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        if (v == _value)
            return;
        _value = v;
        if (notify)
            onValueChanged.Invoke(v);
    }

    /// <summary>Screen rectangle of list entry <paramref name="index"/> while open.</summary>
    public Rect ItemScreenRect(int index)
    {
        var r = rectTransform.ScreenRect;
        var k = rectTransform.canvas?.scaleFactor ?? 1f;
        var h = itemHeight * k;
        // Entries stack downward from the widget's bottom edge because y points up: with r.y 500
        // and h 80, entry 0 spans 420 to 500.
        return new Rect(r.x, r.y - h * (index + 1), r.width, h);
    }

    public override bool HitTest(Vector2 screen)
    {
        if (base.HitTest(screen))
            return true;
        if (!isExpanded)
            return false;
        for (var i = 0; i < options.Count; i++)
            if (ItemScreenRect(i).Contains(screen))
                return true;
        return false;
    }

    /// <summary>A pointer that went down elsewhere closes the list.</summary>
    internal void PointerElsewhere() => isExpanded = false;

    protected override void OnCopied()
    {
        // A copy needs its own event and list, or a change in one would show in the other.
        onValueChanged = new UIEvent<int>();
        options = new List<OptionData>(options);
    }

    protected override void OnPointerUp(PointerEventData eventData)
    {
        if (!interactable || !CanvasGroup.Effective(gameObject).Interactable)
            return;
        if (isExpanded)
        {
            for (var i = 0; i < options.Count; i++)
                if (ItemScreenRect(i).Contains(eventData.position))
                {
                    value = i;
                    break;
                }
            // Also reached when no entry was hit, so tapping the open widget closes it. Listeners
            // have run by now, so a Show() they call is undone.
            isExpanded = false;
        }
        else if (rectTransform.ContainsScreenPoint(eventData.position))
            isExpanded = true;
    }
}
