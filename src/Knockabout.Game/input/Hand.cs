using Knockabout.Game.Props;

namespace Knockabout.Game.Input;

/// <summary>Where held objects float: it copies a reference point every frame, kept inside the play volume.</summary>
public sealed class Hand : Behaviour
{
    public BoxBorder? _border;
    public Transform? _defaultPosition;

    protected override void Update()
    {
        if (_defaultPosition is null)
            return;
        transform.rotation = _defaultPosition.rotation;
        transform.position = _border is null ? _defaultPosition.position : _border.Clamp(_defaultPosition.position);
    }
}
