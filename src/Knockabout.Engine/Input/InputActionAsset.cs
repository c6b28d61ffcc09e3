/*
 * Parses a JSON description into action maps, actions and bindings in a single pass through
 * FromJson, which is the way to obtain an asset because the constructor is private. Within a map
 * the actions are added before the bindings, since each binding looks up its action by name. The
 * asset also holds the InputState that actions reach through their map. Maps start disabled, so
 * actions read as released until Enable is called on the asset or on the map.
 */
using System.Text.Json;

namespace Knockabout.Engine.Input;

/// <summary>
/// Action maps read from a JSON description:
/// <c>{"name":…, "maps":[{"name":…, "actions":[{"name","type","expectedControlType","initialStateCheck"}],
/// "bindings":[{"path","action","name","isComposite","isPartOfComposite"}]}]}</c>.
/// </summary>
public sealed class InputActionAsset
{
    private readonly List<InputActionMap> _maps = new();

    private InputActionAsset(string name, InputState input)
    {
        this.name = name;
        this.input = input;
    }

    public string name { get; }

    /// <summary>Where the actions read their controls.</summary>
    public InputState input { get; }

    public IReadOnlyList<InputActionMap> actionMaps => _maps;

    /// <summary>Builds the maps; a malformed description or a binding to an unknown action throws <see cref="FormatException"/>.</summary>
    public static InputActionAsset FromJson(string json, InputState input)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException ex)
        {
            throw new FormatException($"The input actions are not valid JSON: {ex.Message}", ex);
        }
        // The elements are views into the document and are usable only until it is disposed; what
        // the asset keeps are strings and flags taken out of them.
        using (doc)
        {
            var root = doc.RootElement;
            var asset = new InputActionAsset(Str(root, "name"), input);
            if (!root.TryGetProperty("maps", out var maps) || maps.ValueKind != JsonValueKind.Array)
                throw new FormatException("The input actions have no \"maps\" list.");
            foreach (var m in maps.EnumerateArray())
            {
                var map = new InputActionMap(asset, Str(m, "name"));
                if (m.TryGetProperty("actions", out var actions))
                    foreach (var a in actions.EnumerateArray())
                    {
                        var typeText = Str(a, "type");
                        // A missing, empty or non-string type falls back to Value. Names are
                        // matched with their case, so "button" is rejected while "Button" is
                        // accepted.
                        if (!Enum.TryParse<InputActionType>(typeText.Length == 0 ? "Value" : typeText, out var type))
                            throw new FormatException($"Action '{Str(a, "name")}' has an unknown type '{typeText}'.");
                        map.AddAction(new InputAction(map, Str(a, "name"), type, Str(a, "expectedControlType"),
                            a.TryGetProperty("initialStateCheck", out var isc) && isc.ValueKind == JsonValueKind.True));
                    }
                if (m.TryGetProperty("bindings", out var bindings))
                    foreach (var b in bindings.EnumerateArray())
                    {
                        var binding = new InputBinding(Str(b, "path"), Str(b, "action"), Str(b, "name"),
                            Bool(b, "isComposite"), Bool(b, "isPartOfComposite"));
                        // Composite heads and their parts each need the action's name too, because
                        // every entry is looked up on its own and a missing name is searched for
                        // as "".
                        var action = map.FindAction(binding.action)
                            ?? throw new FormatException($"Binding '{binding.path}' names an unknown action '{binding.action}'.");
                        // The same object goes into the map's list and the action's, so an
                        // overridePath set through one is seen through the other. Both lists keep
                        // the JSON order that composites rely on.
                        map.bindings.Add(binding);
                        action.AddBinding(binding);
                    }
                asset._maps.Add(map);
            }
            return asset;
        }
    }

    /// <summary>
    /// A property that is absent, null or of another kind gives "" instead of an exception, so
    /// callers need no null checks.
    /// </summary>
    private static string Str(JsonElement e, string property) =>
        e.TryGetProperty(property, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";

    /// <summary>
    /// Only the JSON literal true counts; the string "true" reads as false.
    /// </summary>
    private static bool Bool(JsonElement e, string property) =>
        e.TryGetProperty(property, out var v) && v.ValueKind == JsonValueKind.True;

    /// <summary>
    /// Names are compared with their case, and the first of two maps with the same name wins.
    /// </summary>
    public InputActionMap? FindActionMap(string mapName, bool throwIfNotFound = false)
    {
        foreach (var m in _maps)
            if (m.name == mapName)
                return m;
        if (throwIfNotFound)
            throw new ArgumentException($"Cannot find action map '{mapName}' in '{name}'.", nameof(mapName));
        return null;
    }

    public void Enable()
    {
        foreach (var m in _maps)
            m.Enable();
    }

    public void Disable()
    {
        foreach (var m in _maps)
            m.Disable();
    }
}
