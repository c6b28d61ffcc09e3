/*
 * Tracks playing sounds as voices, each following a source or fixed at a point. A play call rents
 * a voice and Start numbers it, adds it to the list and hands it to the backend. CameraPhase then
 * moves, ages, loops or ends each voice once a frame and sends the backend new settings, which
 * Settings works out from the listener's pose. Ended voices go through Kill to the spare stack,
 * where Rent picks them up again. The backend knows a voice only by its number, so the list and
 * the backend have to change together.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.Audio;

/// <summary>
/// Keeps every playing voice: advances its time, ends or loops it, and each frame works out its
/// volume, pan and doppler pitch from the main camera (after the camera brain placed it).
/// </summary>
public sealed class AudioSystem : RuntimeSystem, IDisposable
{
    private const float SpeedOfSound = 343f;

    private readonly List<Voice> _voices = new();
    // a rifle plays a shot ten times a second: voices are reused, not made anew
    private readonly Stack<Voice> _spare = new();
    private int _nextVoice;
    private IAudioBackend _backend = new SilentAudioBackend();
    private Vector3 _lastListener;
    private bool _hasListener;

    public override int Order => 100;

    /// <summary>Where the sound goes; silent unless the desktop sets a sound-card backend.</summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            // Voices are stopped on the old backend and dropped before the swap, because the new
            // one has never been told their numbers. Sounds playing at that moment end.
            foreach (var v in _voices)
                _backend.Stop(v.Id);
            _voices.Clear();
            _backend = value;
        }
    }

    /// <summary>Master volume, 0..1.</summary>
    public float Volume { get; set; } = 1f;

    public int VoiceCount => _voices.Count;

    /// <summary>
    /// Indexed by the numeric value of AudioGroup, so it needs one entry per group; a new group
    /// means a new entry here.
    /// </summary>
    private readonly float[] _groupVolumes = [1f, 1f, 1f];

    /// <summary>Volume of one group, 0..1, on top of the master volume.</summary>
    public float GetGroupVolume(AudioGroup group) => _groupVolumes[(int)group];

    public void SetGroupVolume(AudioGroup group, float volume) => _groupVolumes[(int)group] = Math.Clamp(volume, 0f, 1f);

    /// <summary>Voices playing now, for the debug overlay and tests.</summary>
    public IEnumerable<(AudioClip Clip, Vector3 Position, float Volume)> PlayingVoices =>
        _voices.Select(v => (v.Clip, v.Position, v.LastVolume));

    /// <summary>
    /// Stopping the old main voice first keeps at most one per source, which IsMainPlaying and
    /// MainTime rely on when they return the first match. One-shots of the source play on.
    /// </summary>
    internal void PlayMain(AudioSource source)
    {
        if (source.clip is null)
            return;
        StopMain(source);
        Start(Rent(source, source.clip, 1f, source.transform.position, isMain: true, pointVolume: false));
    }

    internal void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) =>
        Start(Rent(source, clip, volumeScale, source.transform.position, isMain: false, pointVolume: false));

    internal void PlayAtPoint(AudioClip clip, Vector3 position, float volume) =>
        Start(Rent(null, clip, volume, position, isMain: false, pointVolume: true));

    /// <summary>
    /// A spare voice still carries values from its last use, so a field added to Voice must be
    /// reset here too. The number stays 0 until Start gives the real one.
    /// </summary>
    private Voice Rent(AudioSource? source, AudioClip clip, float volumeScale, Vector3 position, bool isMain, bool pointVolume)
    {
        var v = _spare.Count > 0 ? _spare.Pop() : new Voice();
        v.Id = 0;
        v.Source = source;
        v.Clip = clip;
        v.IsMain = isMain;
        v.PointVolume = pointVolume;
        v.VolumeScale = volumeScale;
        v.Time = 0f;
        v.Position = position;
        v.LastPosition = position;
        v.LastVolume = 0f;
        return v;
    }

    internal bool IsMainPlaying(AudioSource s)
    {
        foreach (var v in _voices)
            if (v.Source == s && v.IsMain)
                return true;
        return false;
    }

    internal float MainTime(AudioSource s)
    {
        foreach (var v in _voices)
            if (v.Source == s && v.IsMain)
                return v.Time;
        return 0f;
    }

    private void StopMain(AudioSource s)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
            if (_voices[i].Source == s && _voices[i].IsMain)
                Kill(i);
    }

    /// <summary>
    /// Ends the source's one-shots as well as its main clip, unlike StopMain.
    /// </summary>
    internal void StopAll(AudioSource s)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
            if (_voices[i].Source == s)
                Kill(i);
    }

    /// <summary>
    /// Passing a zero time step to Settings switches doppler off for the first settings, as a new
    /// voice has no earlier position to take a speed from.
    /// </summary>
    private void Start(Voice v)
    {
        v.Id = ++_nextVoice;
        _voices.Add(v);
        var listener = Listener(out var right);
        v.LastPosition = v.Position;
        _backend.Start(v.Id, v.Clip, Settings(v, listener, right, Vector3.Zero, 0f));
    }

    /// <summary>
    /// Removal shifts later voices down one place, so callers walk the list from the end. Source
    /// and clip are cleared so that a spare voice does not keep them in memory.
    /// </summary>
    private void Kill(int index)
    {
        var v = _voices[index];
        _backend.Stop(v.Id);
        _voices.RemoveAt(index);
        v.Source = null;
        v.Clip = null!;
        _spare.Push(v);
    }

    /// <summary>
    /// Sounds played at a point have no source and so no known scene; they end whichever scene
    /// unloads.
    /// </summary>
    protected internal override void SceneUnloading(Scene scene)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
            if (_voices[i].Source is null || _voices[i].Source!.gameObject.scene == scene)
                Kill(i);
    }

    private (Vector3 Position, Quaternion Rotation)? ListenerPose()
    {
        var cam = Runtime.FindSystem<RenderWorld>()?.MainCamera;
        return cam is null ? null : (cam.transform.position, cam.transform.rotation);
    }

    /// <summary>
    /// Without a main camera the listener sits at the world origin with +X as its right.
    /// </summary>
    private Vector3 Listener(out Vector3 right)
    {
        if (ListenerPose() is { } pose)
        {
            right = Vector3.Transform(Vector3.UnitX, pose.Rotation);
            return pose.Position;
        }
        right = Vector3.UnitX;
        return Vector3.Zero;
    }

    protected internal override void CameraPhase(float dt)
    {
        // Unscaled time, because Rate applies the game's pace to effects only; music and interface
        // voices advance in real time.
        var realDt = Runtime.Time.unscaledDeltaTime;
        var listener = Listener(out var right);
        // The first frame has no earlier listener position, so its speed counts as zero instead of
        // a jump from the origin.
        var listenerVelocity = _hasListener && realDt > 0f ? (listener - _lastListener) / realDt : Vector3.Zero;
        _lastListener = listener;
        _hasListener = true;
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Source is { } s)
            {
                if (s.IsDestroyed)
                {
                    Kill(i);
                    continue;
                }
                v.Position = s.transform.position;
            }
            var pitch = v.Source?.pitch ?? 1f;
            // The absolute value lets a voice with negative pitch reach its end too. With pitch 2,
            // a game rate of 0.5 and a 0.016 s frame, it advances 0.016 s. Doppler is not counted.
            v.Time += realDt * MathF.Abs(pitch) * Rate(v);
            if (v.Time >= v.Clip.length)
            {
                // Looping is read from the source each time, so clearing it lets the current pass
                // finish. The length check keeps the remainder below from dividing by zero.
                if (v.IsMain && v.Source is { loop: true } && v.Clip.length > 0f)
                {
                    // Keeps the overshoot so loops do not drift: 2.01 s into a 2 s clip becomes
                    // 0.01 s. The backend restarts under the same number.
                    v.Time %= v.Clip.length;
                    _backend.Stop(v.Id);
                    _backend.Start(v.Id, v.Clip, Settings(v, listener, right, listenerVelocity, realDt));
                }
                else
                {
                    Kill(i);
                    continue;
                }
            }
            _backend.Update(v.Id, Settings(v, listener, right, listenerVelocity, realDt));
            // Must follow Settings, which takes the source's speed from the difference between the
            // two positions.
            v.LastPosition = v.Position;
        }
        _backend.EndFrame();
    }

    private VoiceSettings Settings(Voice v, Vector3 listener, Vector3 right, Vector3 listenerVelocity, float dt)
    {
        // A voice without a source is fully positional, fades from 1 to 100 units and follows the
        // effects volume.
        var s = v.Source;
        var blend = s?.spatialBlend ?? 1f;
        var minD = s?.minDistance ?? 1f;
        var maxD = s?.maxDistance ?? 100f;
        var mode = s?.rolloffMode ?? AudioRolloff.Logarithmic;
        // Mute only zeroes the volume; the voice keeps its time and can still end or loop.
        var baseVolume = (s is null ? 1f : s.mute ? 0f : s.volume) * v.VolumeScale * Volume * _groupVolumes[(int)(s?.group ?? AudioGroup.Effects)];
        var offset = v.Position - listener;
        var d = offset.Length();
        var att = Attenuation(d, minD, maxD, mode);
        // Blend moves between flat and distance-faded volume: attenuation 0.2 at blend 0.5 gives a
        // factor of 0.6.
        var volume = baseVolume * float.Lerp(1f, att, Math.Clamp(blend, 0f, 1f));
        // The cosine between the sound's direction and the listener's right: 1 is fully right, 0
        // ahead or behind. At almost no distance there is no direction, so it stays centred.
        var pan = d > 1e-4f ? Vector3.Dot(offset / d, right) * blend : 0f;
        var pitch = (s?.pitch ?? 1f) * Rate(v);
        var doppler = s?.dopplerLevel ?? 1f;
        if (doppler > 0f && dt > 0f && d > 1e-4f && blend > 0f)
        {
            var dir = offset / d;
            var sourceVelocity = (v.Position - v.LastPosition) / dt;
            // The direction points from listener to source, so an approaching source has a
            // negative dot product; the minus makes approach positive. The listener's own term
            // needs no flip.
            var towardListener = -Vector3.Dot(sourceVelocity, dir);
            var listenerToward = Vector3.Dot(listenerVelocity, dir);
            // A source approaching a still listener at 34.3 gives 343 / 308.7, about 1.11. The
            // floor of 1 keeps the divisor positive at or beyond the speed of sound.
            var raw = (SpeedOfSound + listenerToward) / MathF.Max(1f, SpeedOfSound - towardListener);
            pitch *= Math.Clamp(1f + (raw - 1f) * doppler * blend, 0.5f, 2f);
        }
        v.LastVolume = volume;
        return new VoiceSettings(Math.Clamp(volume, 0f, 1f), pitch, Math.Clamp(pan, -1f, 1f));
    }

    // the world's sounds run at the game's pace (deep and slow in slow motion, held while paused); music and the interface do not
    private float Rate(Voice v) =>
        (v.Source?.group ?? AudioGroup.Effects) == AudioGroup.Effects ? Runtime.Time.gameRate : 1f;

    /// <summary>How loud a 3D sound is at <paramref name="distance"/>, 0..1.</summary>
    public static float Attenuation(float distance, float minDistance, float maxDistance, AudioRolloff mode)
    {
        // Logarithmic with minimum 1 gives 0.25 at distance 4; linear from 1 to 100 gives 0.5 at
        // 50.5. The maximum is tested first, so it wins if both limits are equal.
        if (distance >= maxDistance)
            return 0f;
        if (distance <= minDistance)
            return 1f;
        return mode == AudioRolloff.Linear
            ? 1f - (distance - minDistance) / MathF.Max(1e-4f, maxDistance - minDistance)
            : minDistance / distance;
    }

    public void Dispose()
    {
        foreach (var v in _voices)
            _backend.Stop(v.Id);
        _voices.Clear();
        _backend.Dispose();
    }

    private sealed class Voice
    {
        public int Id;
        public AudioSource? Source;
        public AudioClip Clip = null!;
        public bool IsMain;
        public bool PointVolume;
        public float VolumeScale;
        public float Time;
        public Vector3 Position;
        public Vector3 LastPosition;
        public float LastVolume;
    }
}
