using Knockabout.Engine.Input;
using Knockabout.Game.Characters;

namespace Knockabout.Game.Tutorial;

/// <summary>
/// A tutorial body part: it breaks like any body part, but a press and release in place takes the
/// character over in any state, and a release after moving lets the character go at once (no limp drag).
/// </summary>
public sealed class CharacterPartEducation : CharacterPart
{
    /// <summary>Pixels a release may be off the press and still count as a tap.</summary>
    public const float TapSlop = 4f;

    protected override void Start()
    {
        base.Start();
        _character ??= GetComponentInParent<Character>();
    }

    protected override void OnPointerDrag(PointerEventData eventData)
    {
    }

    protected override void OnPointerUp(PointerEventData eventData)
    {
        _touchDelta = Vector2.Distance(eventData.position, _startMousePosition);
        _character?.Select(_touchDelta < TapSlop);
    }

    public override void Select(bool isSelect)
    {
        if (!isSelect)
            _character?.Relese();
    }

    public override void Throw()
    {
    }
}
