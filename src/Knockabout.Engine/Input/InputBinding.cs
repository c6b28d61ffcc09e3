namespace Knockabout.Engine.Input;

/// <summary>One control path bound to an action; composites group the parts that follow them.</summary>
public sealed record InputBinding(string path, string action, string name = "", bool isComposite = false, bool isPartOfComposite = false)
{
    /// <summary>False when the path names no device or control the engine knows (a typo in the description).</summary>
    public bool IsResolved => isComposite || InputControlPaths.IsKnown(path);

    /// <summary>The player's own control in place of <see cref="path"/>; "" leaves the binding unbound, null keeps the default.</summary>
    public string? overridePath { get; set; }

    /// <summary>What the binding reads now.</summary>
    public string effectivePath => overridePath ?? path;
}
