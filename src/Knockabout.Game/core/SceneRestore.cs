namespace Knockabout.Game.Core;

/// <summary>
/// Added to an object a saved scene built again: puts back, as the object starts, what its own start would
/// otherwise set afresh (health, torn limbs, the weapon in the hand), then goes. It starts after the object's
/// other parts, which were there first, and before its first physics step.
/// </summary>
public sealed class SceneRestore : Behaviour
{
    internal Action? _apply;

    protected override void Start()
    {
        var apply = _apply;
        _apply = null;
        apply?.Invoke();
        Destroy(this);
    }
}
