/*
 * Clicking the button flips the stored flag through the IsOnState setter, which raises the new
 * state's event by way of IndexState and then swaps the sprite; the OnClick hook for subclasses
 * runs last.
 */
using Knockabout.Engine.Core;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;

namespace VibratorUtil;

/// <summary>A two-state button: sprite 0 is the off look, sprite 1 the on look; every change raises the new state's event.</summary>
public abstract class DoubleButton : Behaviour
{
    public Texture2D?[] sprites = [];
    public Image? image;
    public Button? button;
    /// <summary>
    /// Writing this field directly raises no event and leaves the sprite as it was.
    /// </summary>
    public bool isOnState;

    public event Action? OnButtonStateAEvent;

    public event Action? OnButtonStateBEvent;

    public bool IsOnState
    {
        get => isOnState;
        set
        {
            isOnState = value;
            // Read once into a local because the getter itself raises the event, so handlers run
            // before the sprite changes.
            var index = IndexState;
            // With the default empty array even index 0 stops here, after the flag and event have
            // taken effect.
            if (index < 0 || index >= sprites.Length)
            {
                Log.Info("Error index array in sprites");
                return;
            }
            if (image is not null)
                image.sprite = sprites[index];
        }
    }

    public int IndexState
    {
        get
        {
            if (isOnState)
            {
                OnButtonStateBEvent?.Invoke();
                return 1;
            }
            OnButtonStateAEvent?.Invoke();
            return 0;
        }
    }

    protected override void Start() => button?.onClick.AddListener(OnClickButton);

    protected override void OnDestroy() => button?.onClick.RemoveListener(OnClickButton);

    public void OnClickButton()
    {
        IsOnState = !isOnState;
        OnClick();
    }

    public virtual void OnClick()
    {
    }
}
