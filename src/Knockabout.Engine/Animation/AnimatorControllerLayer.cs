namespace Knockabout.Engine.Animation;

/// <summary>
/// A state machine whose pose overrides the layers below it, per bone by <see cref="boneMask"/> and as a whole
/// by the layer weight. The first layer is the base; its root motion moves the character.
/// </summary>
public sealed class AnimatorControllerLayer
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorStateTransition> _anyState = new();

    internal AnimatorControllerLayer(string name, int index)
    {
        this.name = name;
        Index = index;
    }

    public string name { get; }

    public IReadOnlyList<AnimatorState> states => _states;

    /// <summary>Transitions tried before the current state's own, from whatever state is playing.</summary>
    public IReadOnlyList<AnimatorStateTransition> anyStateTransitions => _anyState;

    public AnimatorState? defaultState { get; set; }

    public float defaultWeight { get; set; } = 1f;

    /// <summary>Weight per bone (0..1) in the controller's bone order; null lets the layer set every bone.</summary>
    public float[]? boneMask { get; set; }

    internal int Index { get; }

    public AnimatorState AddState(string stateName, Motion? motion)
    {
        if (FindState(stateName) is not null)
            throw new InvalidOperationException($"Layer '{name}' already has a state '{stateName}'.");
        var s = new AnimatorState(stateName, motion, this, _states.Count);
        _states.Add(s);
        defaultState ??= s;
        return s;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition(destination);
        _anyState.Add(t);
        return t;
    }

    /// <summary>Finds a state by its name or by "Layer.State".</summary>
    public AnimatorState? FindState(string stateName)
    {
        foreach (var s in _states)
            if (s.name == stateName)
                return s;
        if (stateName.Length > name.Length + 1 && stateName.StartsWith(name, StringComparison.Ordinal) && stateName[name.Length] == '.')
            return FindState(stateName[(name.Length + 1)..]);
        return null;
    }
}
