/*
 * Instantiates one catalogue entry per ConfigureButton under the container, initialises it and
 * lists it in creation order. FillContainer without arguments appends the preset configs, while
 * the overload taking a list first destroys and forgets the current entries, so it replaces the
 * catalogue. Callers that hold a button from an earlier fill must fetch it again after that.
 */
using Knockabout.Game.Core;
using Knockabout.Game.Input;

namespace Knockabout.Game.UI;

/// <summary>Turns catalogue entry descriptions into live entries under one container and keeps track of them.</summary>
public sealed class ButtonsSpawner : Behaviour
{
    public List<ConfigureButton> _buttonConfigs = new();
    public Transform? _container;
    public TapSpawner? _spawner;
    public ObjectContainer? _objectContainer;
    private readonly List<CreaterObjectButton> _createrObjectButtons = new();

    public IReadOnlyList<CreaterObjectButton> CreaterObjectButtons => _createrObjectButtons;

    public void FillContainer()
    {
        foreach (var config in _buttonConfigs)
            AddButton(config);
    }

    public void FillContainer(List<ConfigureButton> configs)
    {
        // Entries destroyed elsewhere may still be listed, so they are skipped. Clearing waits
        // until the loop ends, since a list cannot be changed while it is enumerated.
        foreach (var entry in _createrObjectButtons)
            if (entry is { IsDestroyed: false })
                Destroy(entry.gameObject);
        _createrObjectButtons.Clear();
        foreach (var config in configs)
            AddButton(config);
    }

    public void AddButton(ConfigureButton config)
    {
        var parent = _container ?? transform;
        var copy = Instantiate(config.Prefab.gameObject, parent);
        var entry = copy.GetComponent<CreaterObjectButton>()!;
        entry.Initialize(config.Sprite, config.CreatableObjects, _spawner, config.TypeObject, _objectContainer);
        _createrObjectButtons.Add(entry);
    }

    public void RemoveButton(CreaterObjectButton createrObjectButton) => _createrObjectButtons.Remove(createrObjectButton);
}
