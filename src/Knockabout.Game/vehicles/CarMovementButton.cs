using Knockabout.Engine.Input;

namespace Knockabout.Game.Vehicles;

/// <summary>An on-screen driving button: it says when a pointer goes down on it and when it comes up.</summary>
public sealed class CarMovementButton : Behaviour
{
    public event Action? OnDown;

    public event Action? OnUp;

    protected override void OnPointerDown(PointerEventData eventData) => OnDown?.Invoke();

    protected override void OnPointerUp(PointerEventData eventData) => OnUp?.Invoke();
}
