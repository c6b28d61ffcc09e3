namespace Knockabout.Engine.Input;

/// <summary>A named set of actions, enabled and disabled together.</summary>
public sealed class InputActionMap
{
    private readonly List<InputAction> _actions = new();

    internal InputActionMap(InputActionAsset asset, string name)
    {
        this.asset = asset;
        this.name = name;
    }

    public InputActionAsset asset { get; }

    public string name { get; }

    public bool enabled { get; private set; }

    public IReadOnlyList<InputAction> actions => _actions;

    /// <summary>All bindings of the map in the order the description lists them.</summary>
    public List<InputBinding> bindings { get; } = new();

    internal void AddAction(InputAction action) => _actions.Add(action);

    public InputAction? FindAction(string actionName, bool throwIfNotFound = false)
    {
        foreach (var a in _actions)
            if (a.name == actionName)
                return a;
        if (throwIfNotFound)
            throw new ArgumentException($"Cannot find action '{actionName}' in map '{name}'.", nameof(actionName));
        return null;
    }

    /// <summary>
    /// The devices ("Keyboard", "Mouse", "Gamepad"…) whose bindings are read; null reads them all. Two
    /// players at one screen each keep to their own devices.
    /// </summary>
    public IReadOnlySet<string>? devices { get; set; }

    public bool Allows(string path) => devices is null || devices.Contains(InputControlCodes.DeviceOf(path));

    public void Enable() => enabled = true;

    public void Disable() => enabled = false;
}
