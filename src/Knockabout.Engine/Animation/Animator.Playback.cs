/*
 * Holds the playback state of each layer, built when the animator binds and changed by evaluation,
 * Play and the cross-fades. Current is what plays; Next and the fade fields count only while
 * InTransition is true.
 */
namespace Knockabout.Engine.Animation;

// What each layer keeps between frames.
public sealed partial class Animator
{
    /// <summary>
    /// A struct, so ending a fade copies Next into Current; methods that advance it must take it by
    /// ref.
    /// </summary>
    private struct Playback
    {
        public AnimatorState? State;
        /// <summary>
        /// Not wrapped at 1: 2.3 means the third loop.
        /// </summary>
        public float Time;
        public float PreviousTime;
        public float Seconds;
        public float PreviousSeconds;
        public float Length;
        public bool JustEntered;
    }

    private sealed class LayerRuntime
    {
        public LayerRuntime(AnimatorControllerLayer layer, int boneCount)
        {
            Layer = layer;
            Weight = Math.Clamp(layer.defaultWeight, 0f, 1f);
            PoseA = new AnimatedPose(boneCount);
            PoseB = new AnimatedPose(boneCount);
            Output = new AnimatedPose(boneCount);
            Snapshot = new AnimatedPose(boneCount);
        }

        public readonly AnimatorControllerLayer Layer;
        public float Weight;
        public Playback Current;
        public Playback Next;
        public bool InTransition;
        public float FadeElapsed;
        public float FadeDuration;
        public bool UseSnapshot;
        public float SnapshotCoverage;
        public float OutputCoverage;
        public readonly AnimatedPose PoseA;
        public readonly AnimatedPose PoseB;
        /// <summary>
        /// Keeps the last evaluated pose between steps, which an interrupted fade copies into
        /// Snapshot.
        /// </summary>
        public readonly AnimatedPose Output;
        public readonly AnimatedPose Snapshot;

        public AnimatorState? ActiveState => InTransition ? Next.State : Current.State;
    }
}
