namespace Knockabout.Game.Core;

/// <summary>Tells whoever listens that its object was destroyed, for whatever reason.</summary>
public sealed class DestroySpeaker : Behaviour
{
    public event Action<GameObject>? Destroyed;

    protected override void OnDestroy() => Destroyed?.Invoke(gameObject);
}
