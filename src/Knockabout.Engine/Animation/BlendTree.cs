/*
 * Mixes child motions into one pose, weighted by the animator's current parameter values.
 * GetLength and Accumulate both get their weights through WeightsFor, which reads the parameters
 * and hands them to ComputeWeights, so cycle length and pose follow the same blend. A child may
 * itself be a tree, and weights then multiply on the way down. The tree stores its children but no
 * playback state.
 */
using System.Numerics;

namespace Knockabout.Engine.Animation;

/// <summary>Blends child motions by one or two float parameters of the animator.</summary>
public sealed class BlendTree : Motion
{
    /// <summary>
    /// Bounds the stack buffers in GetLength and Accumulate, which take one float per child at each
    /// level of nested trees.
    /// </summary>
    private const int MaxChildren = 32;
    private readonly List<ChildMotion> _children = new();

    public BlendTree(string name, BlendTreeType blendType, string blendParameter, string? blendParameterY = null) : base(name)
    {
        this.blendType = blendType;
        this.blendParameter = blendParameter;
        // Without a second name, a 2D tree reads the same parameter for both axes.
        this.blendParameterY = blendParameterY ?? blendParameter;
    }

    public BlendTreeType blendType { get; }

    public string blendParameter { get; }

    public string blendParameterY { get; }

    public IReadOnlyList<ChildMotion> children => _children;

    public override bool isLooping => true;

    /// <summary>A child of a 1D tree; children are kept sorted by threshold.</summary>
    public BlendTree AddChild(Motion motion, float threshold)
    {
        if (_children.Count >= MaxChildren)
            throw new InvalidOperationException($"A blend tree holds at most {MaxChildren} children.");
        var at = _children.Count;
        // Steps past larger thresholds only, so equal ones keep the order they were added in. The
        // 1D search in ComputeWeights needs this ascending order.
        while (at > 0 && _children[at - 1].threshold > threshold)
            at--;
        _children.Insert(at, new ChildMotion(motion, threshold, new Vector2(threshold, 0f)));
        return this;
    }

    /// <summary>A child of a 2D tree at (x, y) = (blendParameter, blendParameterY).</summary>
    public BlendTree AddChild(Motion motion, Vector2 position)
    {
        if (_children.Count >= MaxChildren)
            throw new InvalidOperationException($"A blend tree holds at most {MaxChildren} children.");
        // Appended without sorting, so a Simple1D tree should use the threshold overload instead.
        _children.Add(new ChildMotion(motion, position.X, position));
        return this;
    }

    /// <summary>The children's weights (summing to 1) for parameter values x and y.</summary>
    public void ComputeWeights(float x, float y, Span<float> weights)
    {
        var n = _children.Count;
        // The span must hold at least n entries or the slice throws. Clearing first lets the
        // branches below write just the children that take part.
        weights[..n].Clear();
        if (n == 0)
            return;
        if (!float.IsFinite(x))
            x = 0f;
        if (!float.IsFinite(y))
            y = 0f;
        if (n == 1)
        {
            weights[0] = 1f;
            return;
        }
        if (blendType == BlendTreeType.Simple1D)
        {
            // Outside the range of thresholds the end child plays alone; nothing is extrapolated.
            if (x <= _children[0].threshold)
            {
                weights[0] = 1f;
                return;
            }
            if (x >= _children[n - 1].threshold)
            {
                weights[n - 1] = 1f;
                return;
            }
            for (var i = 0; i < n - 1; i++)
            {
                var a = _children[i].threshold;
                var b = _children[i + 1].threshold;
                if (x >= a && x <= b)
                {
                    // With thresholds 0 and 0.5, x = 0.2 gives t = 0.4, so weights 0.6 and 0.4.
                    // Nearly equal thresholds would divide by about zero, so the lower child takes
                    // all.
                    var t = b - a > 1e-6f ? (x - a) / (b - a) : 0f;
                    weights[i] = 1f - t;
                    weights[i + 1] = t;
                    return;
                }
            }
            return;
        }

        // Gradient bands: each child's influence falls off linearly toward every other child.
        var p = new Vector2(x, y);
        var total = 0f;
        for (var i = 0; i < n; i++)
        {
            var pi = _children[i].position;
            var h = 1f;
            for (var j = 0; j < n && h > 0f; j++)
            {
                if (j == i)
                    continue;
                var pij = _children[j].position - pi;
                var len2 = pij.LengthSquared();
                // Children at the same point are skipped to avoid dividing by zero; they end up
                // sharing their influence equally.
                if (len2 < 1e-10f)
                    continue;
                // The projection of p on the line to child j: 1 at this child, 0 at j. For
                // children at (0, 0) and (0, 0.5), p = (0, 0.2) gives 0.6 and 0.4.
                h = MathF.Min(h, 1f - Vector2.Dot(p - pi, pij) / len2);
            }
            h = MathF.Max(h, 0f);
            weights[i] = h;
            total += h;
        }
        if (total > 1e-6f)
        {
            for (var i = 0; i < n; i++)
                weights[i] /= total;
            return;
        }
        // No child has usable influence, so dividing by the total is avoided and the closest child
        // plays alone; on a tie the earlier one wins.
        var nearest = 0;
        var best = float.MaxValue;
        for (var i = 0; i < n; i++)
        {
            var d = Vector2.DistanceSquared(p, _children[i].position);
            if (d < best)
            {
                best = d;
                nearest = i;
            }
        }
        weights[nearest] = 1f;
    }

    private void WeightsFor(Animator animator, Span<float> weights)
    {
        var x = animator.ReadBlendParameter(blendParameter);
        var y = blendType == BlendTreeType.Simple1D ? 0f : animator.ReadBlendParameter(blendParameterY);
        ComputeWeights(x, y, weights);
    }

    internal override float GetLength(Animator animator)
    {
        var n = _children.Count;
        if (n == 0)
            return 1f;
        Span<float> w = stackalloc float[n];
        WeightsFor(animator, w);
        float synced = 0f, syncedLength = 0f, anyLength = 0f;
        for (var i = 0; i < n; i++)
        {
            if (w[i] <= 0f)
                continue;
            var motion = _children[i].motion;
            var len = motion.GetLength(animator);
            anyLength += w[i] * len;
            // Clips that do not sync are left out of the cycle length. One of 4.8 s at weight 0.6
            // beside a synced 0.95 s clip at 0.4 gives 0.38 / 0.4 = 0.95 s.
            if (motion is not AnimationClip { SyncsToState: false })
            {
                synced += w[i];
                syncedLength += w[i] * len;
            }
        }
        // With no synced weight the plain average is used, kept above zero for callers that divide
        // by it.
        return synced > 1e-4f ? syncedLength / synced : MathF.Max(anyLength, 1e-3f);
    }

    internal override void Accumulate(Animator animator, in MotionTime time, AnimatedPose output, float weight,
        ref DominantClip dominant)
    {
        var n = _children.Count;
        if (n == 0)
            return;
        Span<float> w = stackalloc float[n];
        WeightsFor(animator, w);
        // Each child gets the same time, so synced gaits stay in step. Negligible weights are
        // dropped without rescaling the rest.
        for (var i = 0; i < n; i++)
            if (w[i] > 1e-4f)
                _children[i].motion.Accumulate(animator, time, output, weight * w[i], ref dominant);
    }
}
