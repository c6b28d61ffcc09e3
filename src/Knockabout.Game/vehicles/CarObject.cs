using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;

namespace Knockabout.Game.Vehicles;

/// <summary>
/// A car as the registry and the gameplay panel see it: it can ask to be taken over, gets the joystick
/// and the four pedal buttons, and makes its own camera live. Driving comes with the cars' own work.
/// </summary>
public class CarObject : Behaviour
{
    public VirtualCamera? VirtualCamera;

    public event Action<CarObject>? Selected;

    public bool IsControlled { get; private set; }

    public void RaiseSelected() => Selected?.Invoke(this);

    public virtual void Initialize(Joystick? joystick, Button? up, Button? down, Button? left, Button? right)
    {
        IsControlled = true;
        if (VirtualCamera is not null)
        {
            VirtualCamera.gameObject.SetActive(true);
            VirtualCamera.Priority = 1;
        }
    }

    public virtual void Deactive()
    {
        IsControlled = false;
        if (VirtualCamera is not null)
            VirtualCamera.Priority = 0;
    }
}
