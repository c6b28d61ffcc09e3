namespace Knockabout.Engine.Animation;

/// <summary>
/// A clip: a function of normalised time to a pose (and root motion), a length, a loop flag and events.
/// Clips are shared assets; every per-instance value lives in the <see cref="Animator"/>.
/// </summary>
public sealed class AnimationClip : Motion
{
    private readonly ClipSampler _sampler;
    private readonly List<AnimationEvent> _events = new();

    public AnimationClip(string name, float length, bool loop, ClipSampler sampler) : base(name)
    {
        this.length = float.IsFinite(length) && length > 1e-3f ? length : 1f;
        isLoopingClip = loop;
        _sampler = sampler;
    }

    public float length { get; }

    private bool isLoopingClip { get; }

    public override bool isLooping => isLoopingClip;

    /// <summary>
    /// In a blend tree, a synced clip shares the state's normalised time so feet stay in step; an unsynced
    /// one (an idle that breathes at its own pace) runs on seconds and does not stretch the cycle.
    /// </summary>
    public bool syncToState { get; set; } = true;

    public IReadOnlyList<AnimationEvent> events => _events;

    /// <summary>Adds an event at a normalised time (clamped into [0, 1]); events are kept sorted by time.</summary>
    public AnimationClip AddEvent(string functionName, float normalizedTime, string? stringParameter = null,
        int intParameter = 0, float floatParameter = 0f)
    {
        var t = float.IsFinite(normalizedTime) ? Math.Clamp(normalizedTime, 0f, 1f) : 0f;
        var e = new AnimationEvent(functionName, t, stringParameter, intParameter, floatParameter);
        var at = _events.Count;
        while (at > 0 && _events[at - 1].time > t)
            at--;
        _events.Insert(at, e);
        return this;
    }

    /// <summary>The pose at a normalised time, on its own (tools, tests, the ragdoll's get-up poses).</summary>
    public void Sample(float normalizedTime, AnimatedPose pose)
    {
        pose.SetIdentity();
        _sampler(Wrap(normalizedTime), pose);
    }

    internal bool SyncsToState => syncToState;

    internal override float GetLength(Animator animator) => length;

    internal override void Accumulate(Animator animator, in MotionTime time, AnimatedPose output, float weight,
        ref DominantClip dominant)
    {
        float nt, prev, rootScale;
        if (syncToState || time.StateLength <= 0f)
        {
            nt = time.Normalized;
            prev = time.PreviousNormalized;
            rootScale = time.StateLength > 0f ? length / time.StateLength : 1f;
        }
        else
        {
            nt = time.Seconds / length;
            prev = time.PreviousSeconds / length;
            rootScale = 1f;
        }
        var scratch = animator.SampleScratch;
        scratch.SetIdentity();
        _sampler(Wrap(nt), scratch);
        output.Accumulate(scratch, weight, rootScale);
        if (weight > dominant.Weight)
        {
            dominant.Clip = this;
            dominant.Weight = weight;
            dominant.Time = nt;
            dominant.PreviousTime = prev;
        }
    }

    private float Wrap(float nt) =>
        isLoopingClip ? nt - MathF.Floor(nt) : Math.Clamp(nt, 0f, 1f);
}
