using System.Numerics;

namespace Knockabout.Engine.Animation;

/// <summary>Key poses at normalised times, eased and slerped between: for the one-shots (get-ups) that are easier to pose than to write as waves.</summary>
internal sealed class PoseKeys
{
    private readonly List<(float Time, AnimatedPose Pose)> _keys = new();
    private readonly int _boneCount;

    public PoseKeys(int boneCount) => _boneCount = boneCount;

    public PoseKeys Add(float time, Action<AnimatedPose> build)
    {
        var pose = new AnimatedPose(_boneCount);
        build(pose);
        _keys.Add((time, pose));
        return this;
    }

    public void Sample(float t, AnimatedPose pose)
    {
        if (_keys.Count == 0)
            return;
        if (t <= _keys[0].Time)
        {
            pose.CopyFrom(_keys[0].Pose);
            return;
        }
        for (var i = 0; i < _keys.Count - 1; i++)
        {
            var (t0, a) = _keys[i];
            var (t1, b) = _keys[i + 1];
            if (t > t1)
                continue;
            var u = HumanoidPoser.Smooth(t1 - t0 > 1e-6f ? (t - t0) / (t1 - t0) : 1f);
            pose.Blend(a, b, u);
            return;
        }
        pose.CopyFrom(_keys[^1].Pose);
        pose.RootVelocity = Vector3.Zero;
    }
}
