/*
 * Shows the config's vibration switch at start and writes clicks back to it.
 */
namespace VibratorUtil;

/// <summary>The vibration switch of the settings panel.</summary>
public sealed class VibraHandsDoubleButton : DoubleButton
{
    protected override void Start()
    {
        // Without a live VibraHands and its config, the button keeps its own state.
        if (VibraHands.Instance?.VibraHandsConfig is { } config)
            IsOnState = config.IsVibration;
        base.Start();
    }

    public override void OnClick()
    {
        if (VibraHands.Instance?.VibraHandsConfig is { } config)
            config.IsVibration = isOnState;
    }
}
