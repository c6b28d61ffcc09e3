namespace Knockabout.Engine.Animation;

/// <summary>
/// The shared description of an animator: the bones its clips address, its parameters and its layers.
/// Many animators can use one controller; each keeps its own parameter values and playback.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorControllerParameter> _parameters = new();
    private readonly List<AnimatorControllerLayer> _layers = new();
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly string[] _boneNames;

    public AnimatorController(string name, IReadOnlyList<string> boneNames)
    {
        this.name = name;
        _boneNames = boneNames.ToArray();
    }

    public string name { get; }

    /// <summary>The bones, by the names of their objects under the animator; clip poses use this order.</summary>
    public IReadOnlyList<string> boneNames => _boneNames;

    public IReadOnlyList<AnimatorControllerParameter> parameters => _parameters;

    public IReadOnlyList<AnimatorControllerLayer> layers => _layers;

    public AnimatorController AddParameter(string parameterName, AnimatorControllerParameterType type, float defaultValue = 0f)
    {
        if (_parameterIndex.ContainsKey(parameterName))
            throw new InvalidOperationException($"Controller '{name}' already has a parameter '{parameterName}'.");
        _parameterIndex[parameterName] = _parameters.Count;
        _parameters.Add(new AnimatorControllerParameter(parameterName, type, defaultValue));
        return this;
    }

    public AnimatorControllerLayer AddLayer(string layerName)
    {
        var layer = new AnimatorControllerLayer(layerName, _layers.Count);
        _layers.Add(layer);
        return layer;
    }

    /// <summary>Index of a parameter, or -1.</summary>
    public int IndexOfParameter(string parameterName) =>
        _parameterIndex.TryGetValue(parameterName, out var i) ? i : -1;

    public int IndexOfBone(string boneName) => Array.IndexOf(_boneNames, boneName);
}
