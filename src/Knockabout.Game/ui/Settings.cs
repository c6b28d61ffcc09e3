using Knockabout.Engine.UI;
using Knockabout.Game.Input;

namespace Knockabout.Game.UI;

/// <summary>
/// The settings panel's two camera sliders: they start from the free camera's values and write back
/// every frame while the panel is open. These two are not stored; a new scene starts from its own values.
/// </summary>
public sealed class Settings : Behaviour
{
    public FreeCameraMouseTracker? _mouseTracker;
    public FreeCameraMovement? _cameraMovement;
    public Slider? _speedMouseTracker;
    public Slider? _speedCameraMovement;

    protected override void OnEnable()
    {
        if (_speedMouseTracker is not null && _mouseTracker is not null)
            _speedMouseTracker.value = _mouseTracker.Sencetivity;
        if (_speedCameraMovement is not null && _cameraMovement is not null)
            _speedCameraMovement.value = _cameraMovement.Speed;
    }

    protected override void Update()
    {
        if (_speedMouseTracker is not null)
            _mouseTracker?.SetSpeed(_speedMouseTracker.value);
        if (_speedCameraMovement is not null)
            _cameraMovement?.SetSpeed(_speedCameraMovement.value);
    }

    public void Close()
    {
        // the stored settings beside the sliders were changed in memory; keep them
        SettingsStore.Save();
        gameObject.SetActive(false);
    }
}
