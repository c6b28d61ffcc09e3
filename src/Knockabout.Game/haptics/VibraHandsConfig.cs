using Knockabout.Engine.Settings;

namespace VibratorUtil;

/// <summary>The three pulse lengths and the player's on/off switch, stored under <see cref="IS_VIBRATION"/>.</summary>
public sealed class VibraHandsConfig
{
    public const string IS_VIBRATION = "IS_VIBRATION";

    public bool isVibration = true;
    public float easyVibration = 0.03f;
    public float mediumVibration = 0.075f;
    public float highVibration = 0.2f;

    /// <summary>Where the switch is kept; without one it lasts only this run.</summary>
    public SettingsStore? store;

    public bool IsVibration
    {
        get => store is not null && store.HasKey(IS_VIBRATION) ? store.GetInt(IS_VIBRATION) == 1 : isVibration;
        set
        {
            // stored but not saved here: the store is saved with the other settings
            store?.SetInt(IS_VIBRATION, value ? 1 : 0);
            isVibration = value;
        }
    }

    public float EasyVibration => easyVibration;

    public float MediumVibration => mediumVibration;

    public float HighVibration => highVibration;
}
