using Knockabout.Engine.Rendering;

namespace Knockabout.Game.UI;

/// <summary>
/// The lawn's faint grid follows the player's "Grid" switch: its tiles swap between the gridded material
/// and a copy without lines (a fresh material, so the renderer does not keep the old one's look).
/// </summary>
public sealed class LawnGrid : Behaviour
{
    public Material? _gridded;
    private Material? _plain;
    private bool? _shown;

    protected override void Update()
    {
        if (_gridded is null)
            return;
        var on = PlayerSettings.Grid.IsOn(SettingsStore);
        if (on == _shown)
            return;
        _shown = on;
        if (_plain is null)
        {
            _plain = _gridded.Clone();
            _plain.gridSpacing = 0f;
        }
        foreach (var r in GetComponentsInChildren<MeshRenderer>())
            if (r.material == _gridded || r.material == _plain)
                r.material = on ? _gridded : _plain;
    }
}
