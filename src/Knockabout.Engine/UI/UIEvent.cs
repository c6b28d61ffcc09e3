/*
 * Keeps listeners and calls them in the order added, once per addition.
 */
namespace Knockabout.Engine.UI;

/// <summary>A list of listeners a widget calls (a button's click).</summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = new();

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public int ListenerCount => _listeners.Count;

    public void Invoke()
    {
        // The snapshot lets a listener add or remove others mid-call; changes count from the next
        // Invoke.
        foreach (var l in _listeners.ToArray())
            l();
    }
}
