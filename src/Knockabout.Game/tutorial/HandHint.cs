using Knockabout.Engine.UI;

namespace Knockabout.Game.Tutorial;

/// <summary>
/// The animated pointing hand of the tutorials. Three switches move it on ("Need3Step", "Need5Step",
/// "Need7Step"); each is only ever turned on, and the furthest one that is on picks the step: the
/// hand then taps or drags over that step's target, outlines it and shows the step's line of text.
/// </summary>
public sealed class HandHint : Behaviour
{
    public const string Need3Step = "Need3Step", Need5Step = "Need5Step", Need7Step = "Need7Step";

    /// <summary>Seconds one round of the gesture takes.</summary>
    public const float Cycle = 1.6f;

    /// <summary>Step 0 before any switch, then one step per switch.</summary>
    public List<HandStep> _steps = new();

    /// <summary>The hand picture; its pivot sits on the fingertip.</summary>
    public RectTransform? _hand;

    /// <summary>The ring that spreads where the finger presses.</summary>
    public RectTransform? _ripple;

    public Image? _rippleImage;

    /// <summary>Four bars framing the outlined target.</summary>
    public RectTransform? _outline;

    public CanvasGroup? _group;

    private readonly HashSet<string> _on = new(StringComparer.Ordinal);
    private float _clock;
    private HandStep? _shownStep;
    private Vector2 _handSize;

    public int Step => _on.Contains(Need7Step) ? 3 : _on.Contains(Need5Step) ? 2 : _on.Contains(Need3Step) ? 1 : 0;

    /// <summary>What the hand shows now: the step's gesture, or the one that has to come first.</summary>
    public HandStep? Current => Step < _steps.Count ? _steps[Step].Effective : null;

    public void SetBool(string name, bool value)
    {
        if (value)
            _on.Add(name);
        else
            _on.Remove(name);
    }

    public bool GetBool(string name) => _on.Contains(name);

    protected override void LateUpdate()
    {
        var step = Current;
        if (!ReferenceEquals(step, _shownStep))
        {
            // a new step starts its gesture from the beginning
            _shownStep = step;
            _clock = 0f;
            foreach (var s in _steps)
            {
                s.Caption?.SetActive(ReferenceEquals(s, step));
                s.First?.Caption?.SetActive(ReferenceEquals(s.First, step));
            }
        }
        _clock = (_clock + Time.unscaledDeltaTime) % Cycle;
        var from = step?.From();
        Place(step, from);
        PlaceOutline(step?.Outline?.Invoke());
    }

    private void Place(HandStep? step, Vector2? from)
    {
        if (_hand is null)
            return;
        var visible = step is not null && from is not null;
        _hand.gameObject.SetActive(visible);
        _ripple?.gameObject.SetActive(false);
        if (!visible)
            return;
        var scale = Scale;
        var k = _clock / Cycle;
        var at = from!.Value;
        float press;
        if (step!.Gesture == HandGesture.Drag && step.To?.Invoke() is { } to)
        {
            // press, slide over, let go, pause
            var slide = Smooth(Math.Clamp((k - 0.2f) / 0.55f, 0f, 1f));
            at = Vector2.Lerp(from.Value, to, slide);
            press = k is > 0.12f and < 0.8f ? 1f : 0f;
        }
        else
        {
            // comes down, presses, lifts
            press = k is > 0.35f and < 0.55f ? 1f : 0f;
            var lift = k < 0.35f ? 1f - Smooth(k / 0.35f) : k > 0.55f ? Smooth((k - 0.55f) / 0.45f) : 0f;
            at += new Vector2(28f, -36f) * lift * scale;
            if (_ripple is not null && k > 0.35f)
            {
                var spread = (k - 0.35f) / 0.65f;
                _ripple.gameObject.SetActive(true);
                _ripple.anchoredPosition = from.Value / scale;
                _ripple.sizeDelta = new Vector2(40f + 90f * spread);
                if (_rippleImage is not null)
                    _rippleImage.color = _rippleImage.color.WithAlpha(0.75f * (1f - spread));
            }
        }
        _hand.anchoredPosition = at / scale;
        if (_handSize.X <= 0f)
            _handSize = _hand.sizeDelta;
        _hand.sizeDelta = _handSize * (press > 0f ? 0.88f : 1f);
    }

    private void PlaceOutline(Rect? target)
    {
        if (_outline is null)
            return;
        _outline.gameObject.SetActive(target is not null);
        if (target is not { } r)
            return;
        var scale = Scale;
        const float margin = 10f;
        _outline.anchoredPosition = r.center / scale;
        _outline.sizeDelta = new Vector2(r.width / scale + 2 * margin, r.height / scale + 2 * margin);
    }

    // screen pixels per canvas unit
    private float Scale => _hand?.canvas?.scaleFactor is > 0f and var s ? s : 1f;

    private static float Smooth(float t) => t * t * (3f - 2f * t);
}
