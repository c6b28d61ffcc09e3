using Knockabout.Engine.Input;

namespace Knockabout.Game.Input;

/// <summary>An on-screen button that presses a key while a finger is on it, so it reaches the key's action.</summary>
public sealed class OnScreenKey : Behaviour
{
    public Key _key;

    protected override void OnPointerDown(PointerEventData eventData) => Input.SetKey(_key, true);

    protected override void OnPointerUp(PointerEventData eventData) => Input.SetKey(_key, false);

    protected override void OnDisable() => Input.SetKey(_key, false);
}
