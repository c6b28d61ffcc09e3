/*
 * Lets game code start states and ask what a layer is doing. Calls that start a state resolve the
 * name through FindState, then change the layer's playback at once; the pose follows at the next
 * Evaluate. Queries go through TryLayer and give a default for a bad index or a missing
 * controller.
 */
namespace Knockabout.Engine.Animation;

// States: playing, cross-fading and asking which state a layer is in.
public sealed partial class Animator
{
    /// <summary>Jumps to a state at once. Without a time, a state that is already playing keeps going.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!FindState(stateName, layer, out var lr, out var state))
            return;
        // Calling this every frame without a time is harmless, as a state that is playing or being
        // faded to goes on. Any explicit time restarts it.
        if (float.IsNegativeInfinity(normalizedTime) && lr.ActiveState == state)
            return;
        lr.Current = Enter(state, float.IsFinite(normalizedTime) ? normalizedTime : 0f);
        lr.InTransition = false;
        lr.UseSnapshot = false;
    }

    /// <summary>Cross-fades to a state over a duration given as a fraction of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1,
        float normalizedTimeOffset = float.NegativeInfinity)
    {
        if (!FindState(stateName, layer, out var lr, out _))
            return;
        // Current is still the state being left during a fade, so its length is the one used. A
        // fraction of 0.25 on a 2 s state gives 0.5 s.
        var length = lr.Current.State is null ? 1f : lr.Current.Length;
        CrossFadeInFixedTime(stateName, normalizedTransitionDuration * length, layer, normalizedTimeOffset);
    }

    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1,
        float normalizedTimeOffset = float.NegativeInfinity)
    {
        if (!FindState(stateName, layer, out var lr, out var state))
            return;
        if (float.IsNegativeInfinity(normalizedTimeOffset) && lr.ActiveState == state)
            return;
        // The duration is in seconds of animator time, so a speed of 2 halves the real fade. A
        // negative or non-finite value makes a cut.
        var duration = float.IsFinite(fixedTransitionDuration) ? MathF.Max(0f, fixedTransitionDuration) : 0f;
        BeginCrossFade(lr, state, duration, float.IsFinite(normalizedTimeOffset) ? normalizedTimeOffset : 0f);
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex) =>
        TryLayer(layerIndex, out var lr) ? Info(lr.Current) : default;

    /// <summary>
    /// Next keeps its old content after a fade, so it is reported only while one is running.
    /// </summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex) =>
        TryLayer(layerIndex, out var lr) && lr.InTransition ? Info(lr.Next) : default;

    public bool IsInTransition(int layerIndex) => TryLayer(layerIndex, out var lr) && lr.InTransition;

    public float GetLayerWeight(int layerIndex) => TryLayer(layerIndex, out var lr) ? lr.Weight : 0f;

    public void SetLayerWeight(int layerIndex, float weight)
    {
        // A non-finite weight is ignored and the old one stays. Compose does not read the weight
        // of layer 0.
        if (TryLayer(layerIndex, out var lr) && float.IsFinite(weight))
            lr.Weight = Math.Clamp(weight, 0f, 1f);
    }

    public int GetLayerIndex(string layerName)
    {
        if (!EnsureBound())
            return -1;
        for (var i = 0; i < _layers.Length; i++)
            if (_layers[i].Layer.name == layerName)
                return i;
        return -1;
    }

    private bool TryLayer(int index, out LayerRuntime lr)
    {
        // The cast turns a negative index into a huge one, so one comparison covers both ends.
        if (EnsureBound() && (uint)index < (uint)_layers.Length)
        {
            lr = _layers[index];
            return true;
        }
        lr = null!;
        return false;
    }

    private bool FindState(string stateName, int layer, out LayerRuntime lr, out AnimatorState state)
    {
        lr = null!;
        state = null!;
        if (!EnsureBound())
        {
            Report("nocontroller", $"Animator on '{ObjectName}' has no controller; state '{stateName}' ignored.");
            return false;
        }
        // A negative layer searches them all and the first layer that has the state wins.
        for (var i = 0; i < _layers.Length; i++)
        {
            if (layer >= 0 && i != layer)
                continue;
            var s = _layers[i].Layer.FindState(stateName);
            if (s is not null)
            {
                lr = _layers[i];
                state = s;
                return true;
            }
        }
        Report("state:" + stateName + ":" + layer, $"Animator on '{ObjectName}': no state '{stateName}' in layer {layer} of '{_bound!.name}'.");
        return false;
    }

    private static AnimatorStateInfo Info(in Playback pb)
    {
        if (pb.State is null)
            return default;
        var looping = pb.State.motion?.isLooping ?? false;
        // A looping state at 2.3 gives time 0.3 and 2 loops; one that does not loop gives time 1
        // and also 2. The speed passed on is the state's own, without its speed parameter.
        var loops = (int)MathF.Floor(MathF.Max(pb.Time, 0f));
        var nt = looping ? pb.Time - MathF.Floor(pb.Time) : Math.Clamp(pb.Time, 0f, 1f);
        return new AnimatorStateInfo(pb.State, nt, pb.Length, pb.State.speed, loops);
    }
}
