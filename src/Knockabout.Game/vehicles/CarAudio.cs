/*
 * Plays a car's engine and tyre loops while the car is selected and the main camera is near. Each
 * frame Update compares the camera distance with the rolloff limit, starts or stops the loops when
 * it is crossed, and then lets Mix set pitch and volume from the controller's revs, throttle and
 * slide. The started flag ties these steps together: StartSound sets it, StopSound clears it, and
 * Mix runs only while it is set.
 */
using Knockabout.Engine.Audio;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Vehicles;

namespace Knockabout.Game.Vehicles;

/// <summary>
/// The engine of a driven car: looping clips pitched by the revs and, with four channels, crossfaded by
/// revs and throttle; heard only within <see cref="maxRolloffDistance"/> of the camera. A squeal layer
/// follows how hard the tyres slide.
/// </summary>
public sealed class CarAudio : Behaviour
{
    public EngineAudioOptions engineSoundStyle = EngineAudioOptions.FourChannel;
    public AudioClip? lowAccelClip;
    public AudioClip? lowDecelClip;
    public AudioClip? highAccelClip;
    public AudioClip? highDecelClip;
    public float pitchMultiplier = 1f;
    public float lowPitchMin = 1f;
    public float lowPitchMax = 6f;
    public float highPitchMultiplier = 0.25f;
    public float maxRolloffDistance = 500f;
    public float dopplerLevel = 1f;
    public bool useDoppler = true;
    public AudioSource? m_LowAccel;
    public AudioSource? m_LowDecel;
    public AudioSource? m_HighAccel;
    public AudioSource? m_HighDecel;
    public bool m_StartedSound;
    public CarController? m_CarController;
    public bool _isSelect;

    /// <summary>The tyres' squeal, its loudness following the slide.</summary>
    public AudioClip? skidClip;
    public AudioSource? m_Skid;

    protected override void Awake() => m_CarController ??= GetComponent<CarController>();

    /// <summary>
    /// Deselecting has to stop the loops here, because Update returns early for an unselected car
    /// and would leave them playing. Selecting starts nothing itself; the next Update does, once
    /// the camera is in range.
    /// </summary>
    public void SetSelect(bool select)
    {
        _isSelect = select;
        if (!select)
            StopSound();
    }

    protected override void Update()
    {
        if (!_isSelect)
            return;
        var camera = Camera.MainOf(Runtime);
        if (camera is null)
            return;
        // Squared distances are compared to avoid a square root. Both tests are strict, so at
        // exactly the limit the current state is kept.
        var d2 = Vector3.DistanceSquared(camera.transform.position, transform.position);
        var r2 = maxRolloffDistance * maxRolloffDistance;
        if (m_StartedSound && d2 > r2)
            StopSound();
        if (!m_StartedSound && d2 < r2)
            StartSound();
        if (m_StartedSound)
            Mix();
    }

    private void Mix()
    {
        var car = m_CarController;
        var revs = car?.Revs ?? 0f;
        // Revs of 0.5 with the default limits give 1 + 5 * 0.5 = 3.5; the cap holds only the upper
        // end.
        var pitch = MathF.Min(lowPitchMin + (lowPitchMax - lowPitchMin) * revs, lowPitchMax);
        var doppler = useDoppler ? dopplerLevel : 0f;
        if (engineSoundStyle == EngineAudioOptions.Simple)
        {
            if (m_HighAccel is not null)
            {
                m_HighAccel.pitch = pitch * pitchMultiplier * highPitchMultiplier;
                m_HighAccel.dopplerLevel = doppler;
                m_HighAccel.volume = 1f;
            }
        }
        else
        {
            var accel = MathF.Abs(car?.AccelInput ?? 0f);
            // The high pair is silent up to revs of 0.2 and full from 0.8. At 0.5 both shares are
            // 0.5, which Shape lifts to 0.75 each, so the middle of the crossfade does not dip as
            // a linear one would.
            var high = Mathf.Clamp01((revs - 0.2f) / 0.6f);
            var low = 1f - high;
            high = Shape(high);
            low = Shape(low);
            var a = Shape(accel);
            var decel = Shape(1f - accel);
            Set(m_LowAccel, pitch * pitchMultiplier, low * a, doppler);
            Set(m_LowDecel, pitch * pitchMultiplier, low * decel, doppler);
            Set(m_HighAccel, pitch * highPitchMultiplier * pitchMultiplier, high * a, doppler);
            Set(m_HighDecel, pitch * highPitchMultiplier * pitchMultiplier, high * decel, doppler);
        }
        if (m_Skid is not null)
        {
            var skid = car?.SkidAmount ?? 0f;
            // Volume moves by at most 4 per second, so a full slide takes 0.2 s to reach 0.8 and
            // short slips do not click in and out.
            m_Skid.volume = Mathf.MoveTowards(m_Skid.volume, skid * 0.8f, Time.deltaTime * 4f);
            m_Skid.pitch = 0.9f + 0.2f * skid;
            m_Skid.dopplerLevel = doppler;
        }
    }

    /// <summary>
    /// Maps 0 to 0 and 1 to 1 but bows upward between them.
    /// </summary>
    private static float Shape(float f) => 1f - (1f - f) * (1f - f);

    private static void Set(AudioSource? source, float pitch, float volume, float doppler)
    {
        if (source is null)
            return;
        source.pitch = pitch;
        source.volume = volume;
        source.dopplerLevel = doppler;
    }

    private void StartSound()
    {
        m_CarController ??= GetComponent<CarController>();
        SetUp(m_HighAccel, highAccelClip);
        if (engineSoundStyle == EngineAudioOptions.FourChannel)
        {
            SetUp(m_LowAccel, lowAccelClip);
            SetUp(m_LowDecel, lowDecelClip);
            SetUp(m_HighDecel, highDecelClip);
        }
        SetUp(m_Skid, skidClip);
        m_StartedSound = true;
    }

    private void SetUp(AudioSource? source, AudioClip? clip)
    {
        if (source is null || clip is null)
            return;
        source.clip = clip;
        // Starts silent; the engine channels get their real volume from Mix in the same Update,
        // while the squeal fades up from here.
        source.volume = 0f;
        source.loop = true;
        // the audio device starts a looped clip at its beginning; the four loops are rendered apart, so they never beat in step
        source.Play();
        source.minDistance = 5f;
        source.maxDistance = maxRolloffDistance;
        source.dopplerLevel = 0f;
    }

    /// <summary>
    /// Stops every channel whatever the style; clearing the flag lets Update start them again.
    /// </summary>
    public void StopSound()
    {
        m_LowAccel?.Stop();
        m_LowDecel?.Stop();
        m_HighAccel?.Stop();
        m_HighDecel?.Stop();
        m_Skid?.Stop();
        m_StartedSound = false;
    }
}
