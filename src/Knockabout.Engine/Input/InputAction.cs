/*
 * Turns a list of bindings into one reading, working from the live InputState on each call and
 * storing no result. InputActionAsset.FromJson constructs the action and adds its bindings in
 * order; reads then go through Input, which is null while the map is disabled. ReadVector2 chooses
 * the value, ReadFloat and IsPressed derive from it, and WasPressedThisFrame looks for press edges
 * separately. Binding order matters, because a composite owns the part bindings that directly
 * follow it.
 */
using System.Numerics;

namespace Knockabout.Engine.Input;

/// <summary>
/// A named action fed by its bindings. A value action reports the bound control moved furthest; a
/// button is held while any bound control is. Disabled actions read as released.
/// </summary>
public sealed class InputAction
{
    private readonly List<InputBinding> _bindings = new();

    internal InputAction(InputActionMap map, string name, InputActionType type, string expectedControlType, bool initialStateCheck)
    {
        actionMap = map;
        this.name = name;
        this.type = type;
        this.expectedControlType = expectedControlType;
        this.initialStateCheck = initialStateCheck;
    }

    public InputActionMap actionMap { get; }

    public string name { get; }

    public InputActionType type { get; }

    public string expectedControlType { get; }

    public bool initialStateCheck { get; }

    public IReadOnlyList<InputBinding> bindings => _bindings;

    public bool enabled => actionMap.enabled;

    internal void AddBinding(InputBinding binding) => _bindings.Add(binding);

    private InputState? Input => enabled ? actionMap.asset.input : null;

    public Vector2 ReadVector2()
    {
        if (Input is not { } input)
            return Vector2.Zero;
        var best = Vector2.Zero;
        for (var i = 0; i < _bindings.Count; i++)
        {
            var b = _bindings[i];
            // Parts are skipped because their composite reads them. A composite skips the device
            // check here, since ReadComposite checks the path of each part instead.
            if (b.isPartOfComposite || !b.isComposite && !actionMap.Allows(b.effectivePath))
                continue;
            var v = b.isComposite ? ReadComposite(input, i) : InputControlPaths.Read(input, b.effectivePath);
            // The strict comparison keeps the earlier binding on a tie. Lengths are compared raw,
            // so a mouse delta of (5, 0) beats a stick pushed fully to length 1.
            if (v.LengthSquared() > best.LengthSquared())
                best = v;
        }
        return best;
    }

    /// <summary>
    /// Keeps only X, which is where buttons, triggers and single stick directions put their value.
    /// </summary>
    public float ReadFloat() => ReadVector2().X;

    public T ReadValue<T>() where T : struct
    {
        if (typeof(T) == typeof(Vector2))
            return (T)(object)ReadVector2();
        if (typeof(T) == typeof(float))
            return (T)(object)ReadFloat();
        if (typeof(T) == typeof(bool))
            return (T)(object)IsPressed();
        throw new NotSupportedException($"Action '{name}' cannot be read as {typeof(T).Name}.");
    }

    /// <summary>
    /// The limit is a squared length, so it stands for a travel of 0.5: (0.4, 0.4) gives 0.32 and
    /// counts as pressed, (0.4, 0) gives 0.16 and does not.
    /// </summary>
    public bool IsPressed() => ReadVector2().LengthSquared() >= 0.25f;

    public bool WasPressedThisFrame()
    {
        if (Input is not { } input)
            return false;
        // Composite parts are tested one by one, so pressing a second direction while the first is
        // held counts as a new press.
        foreach (var b in _bindings)
            if (!b.isComposite && actionMap.Allows(b.effectivePath) && InputControlPaths.PressedThisFrame(input, b.effectivePath))
                return true;
        return false;
    }

    public bool triggered => WasPressedThisFrame();


    // the parts that follow a composite: up, down, left, right; diagonals come out normalised
    private Vector2 ReadComposite(InputState input, int index)
    {
        var v = Vector2.Zero;
        // Stops at the first binding that is not a part, which keeps two neighbouring composites
        // from sharing parts.
        for (var i = index + 1; i < _bindings.Count && _bindings[i].isPartOfComposite; i++)
        {
            var p = _bindings[i];
            if (!actionMap.Allows(p.effectivePath))
                continue;
            // Parts are all or nothing: a trigger at 0.7 counts as 1, at 0.4 as 0.
            var on = InputControlPaths.Read(input, p.effectivePath).X >= 0.5f ? 1f : 0f;
            switch (p.name.ToLowerInvariant())
            {
                case "up": v.Y += on; break;
                case "down": v.Y -= on; break;
                case "left": v.X -= on; break;
                case "right": v.X += on; break;
            }
        }
        // Opposite directions cancel to 0, and two held "up" parts add up to 2, which the clamp
        // brings back to 1.
        v = Vector2.Clamp(v, -Vector2.One, Vector2.One);
        return v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
    }

    public override string ToString() => $"{actionMap.name}/{name}";
}
