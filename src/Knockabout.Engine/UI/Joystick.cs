using System.Numerics;
using Knockabout.Engine.Input;
using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.UI;

/// <summary>
/// An on-screen stick: the knob follows the finger within the ring and springs back to the centre
/// when it is lifted. <see cref="Horizontal"/> and <see cref="Vertical"/> are in −1..1.
/// </summary>
public sealed class Joystick : Graphic
{
    private Vector2 _input;

    public Joystick() => color = new Color(1f, 1f, 1f, 0.35f);

    /// <summary>How far the knob travels, in ring radii.</summary>
    public float handleRange { get; set; } = 1f;

    /// <summary>Deflections below this read as zero.</summary>
    public float deadZone { get; set; }

    public Color handleColor { get; set; } = new(1f, 1f, 1f, 0.85f);

    /// <summary>Knob size as a fraction of the ring.</summary>
    public float handleSize { get; set; } = 0.45f;

    public float Horizontal => _input.X;

    public float Vertical => _input.Y;

    public Vector2 Direction => _input;

    public bool IsHeld { get; private set; }

    /// <summary>The knob's offset from the centre, in screen pixels.</summary>
    public Vector2 HandleOffset
    {
        get
        {
            var r = rectTransform.ScreenRect;
            return _input * (r.size * 0.5f) * handleRange;
        }
    }

    protected override void OnPointerDown(PointerEventData eventData)
    {
        IsHeld = true;
        Follow(eventData.position);
    }

    protected override void OnPointerDrag(PointerEventData eventData) => Follow(eventData.position);

    protected override void OnPointerUp(PointerEventData eventData)
    {
        IsHeld = false;
        _input = Vector2.Zero;
    }

    protected override void OnDisable()
    {
        IsHeld = false;
        _input = Vector2.Zero;
    }

    private void Follow(Vector2 screen)
    {
        var r = rectTransform.ScreenRect;
        var radius = r.size * 0.5f * handleRange;
        if (radius.X <= 0f || radius.Y <= 0f)
            return;
        var v = (screen - r.center) / radius;
        var m = v.Length();
        if (m > 1f)
            v /= m;
        _input = m < deadZone ? Vector2.Zero : v;
    }
}
