namespace Knockabout.Engine.Animation;

/// <summary>What a layer is playing: its state, where in it (normalised) and how long a cycle lasts.</summary>
public readonly struct AnimatorStateInfo
{
    private readonly AnimatorState? _state;

    internal AnimatorStateInfo(AnimatorState? state, float normalizedTime, float length, float speed, int loops)
    {
        _state = state;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.speed = speed;
        loopCount = loops;
    }

    /// <summary>Wrapped into [0, 1) for loops; clamped to [0, 1] for one-shots.</summary>
    public float normalizedTime { get; }

    /// <summary>Seconds of one cycle at speed 1.</summary>
    public float length { get; }

    public float speed { get; }

    /// <summary>Whole loops completed in this state.</summary>
    public int loopCount { get; }

    public bool loop => _state?.motion?.isLooping ?? false;

    public string name => _state?.name ?? "";

    /// <summary>Matches the state's name or "Layer.State".</summary>
    public bool IsName(string stateName)
    {
        if (_state is null)
            return false;
        if (_state.name == stateName)
            return true;
        var layer = _state.layer.name;
        return stateName.Length == layer.Length + 1 + _state.name.Length && stateName.StartsWith(layer, StringComparison.Ordinal) &&
               stateName[layer.Length] == '.' && stateName.EndsWith(_state.name, StringComparison.Ordinal);
    }
}
