namespace Knockabout.Engine.Animation;

/// <summary>A state of a layer: a motion (or none, which on an upper layer means "let the layers below show") and its transitions.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorStateTransition> _transitions = new();

    internal AnimatorState(string name, Motion? motion, AnimatorControllerLayer layer, int index)
    {
        this.name = name;
        this.motion = motion;
        this.layer = layer;
        Index = index;
    }

    public string name { get; }

    public Motion? motion { get; }

    public AnimatorControllerLayer layer { get; }

    public float speed { get; set; } = 1f;

    /// <summary>A float parameter multiplied into <see cref="speed"/>, or null.</summary>
    public string? speedParameter { get; set; }

    public IReadOnlyList<AnimatorStateTransition> transitions => _transitions;

    internal int Index { get; }

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition(destination);
        _transitions.Add(t);
        return t;
    }

    public override string ToString() => name;
}
