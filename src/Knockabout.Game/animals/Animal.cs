using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;

namespace Knockabout.Game.Animals;

/// <summary>
/// An animal as the registry and the gameplay panel see it: it can ask to be taken over and be handed
/// the jump button and the joystick. Righting itself and moving come with the animals' own work.
/// </summary>
public class Animal : Behaviour
{
    public VirtualCamera? VirtualCamera;

    public event Action<Animal>? Selected;

    public bool IsControlled { get; private set; }

    /// <summary>Asks the panel for control (a double tap on the animal).</summary>
    public void RaiseSelected() => Selected?.Invoke(this);

    public virtual void Initialize(Button? jumpButton, Joystick? joystick)
    {
        IsControlled = true;
        VirtualCamera?.gameObject.SetActive(true);
    }

    public virtual void Deactive()
    {
        IsControlled = false;
        if (VirtualCamera is not null)
            VirtualCamera.Priority = 0;
        VirtualCamera?.gameObject.SetActive(false);
    }
}
