using System.Numerics;
using Knockabout.Engine.Core;

namespace Knockabout.Engine.Physics;

// Drawing between physics steps. The transform always holds the body's real pose (the game reads it); what
// is drawn with the body may sit part of the way from its pose at the step before to the last one, so slow
// motion glides instead of stepping. A body put somewhere by the game snaps: it is never smeared across a
// teleport.
public sealed partial class Rigidbody
{
    internal Vector3 StepFromPosition, StepToPosition;
    internal Quaternion StepFromRotation = Quaternion.Identity, StepToRotation = Quaternion.Identity;

    /// <summary>The world step that moved the body from the one pose to the other; -1 after a snap.</summary>
    internal long PoseStep = -1;

    private int _drawFrame = -1;
    private bool _drawShifted;
    private Matrix4x4 _drawShift = Matrix4x4.Identity;

    /// <summary>The body is where it is now, with no step behind it (made, teleported, reset).</summary>
    internal void SnapPose(Vector3 position, Quaternion rotation)
    {
        StepFromPosition = StepToPosition = position;
        StepFromRotation = StepToRotation = rotation;
        PoseStep = -1;
    }

    /// <summary>A step moved the body to this pose.</summary>
    internal void StepPose(Vector3 position, Quaternion rotation, long step)
    {
        StepFromPosition = StepToPosition;
        StepFromRotation = StepToRotation;
        StepToPosition = position;
        StepToRotation = rotation;
        PoseStep = step;
    }

    /// <summary>
    /// What takes a drawn world matrix of something this body carries from the body's real pose to its pose
    /// <paramref name="fraction"/> of the way through the last step; false when it is drawn where it is (a
    /// kinematic body, one the last step did not move, one the game has moved since). Worked out once a frame.
    /// </summary>
    public bool TryDrawShift(int frame, float fraction, out Matrix4x4 shift)
    {
        if (_drawFrame != frame)
        {
            _drawFrame = frame;
            _drawShifted = false;
            if (JBody is not null && World is not null && !isKinematic && PoseStep == World.StepCount && fraction < 1f
                && transform.Version == SyncedVersion)
            {
                var p = Vector3.Lerp(StepFromPosition, StepToPosition, fraction);
                var q = Quaternion.Slerp(StepFromRotation, StepToRotation, fraction);
                // row vectors: back out of the real pose, then into the drawn one
                _drawShift = Matrix4x4.CreateTranslation(-StepToPosition)
                             * Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(q * Quaternion.Conjugate(StepToRotation)))
                             * Matrix4x4.CreateTranslation(p);
                _drawShifted = true;
            }
        }
        shift = _drawShift;
        return _drawShifted;
    }

    /// <summary>The body that carries <paramref name="t"/>: its own, else the nearest one above it.</summary>
    public static Rigidbody? Carrying(Transform t)
    {
        for (var at = t; at is not null; at = at.parent)
            if (at.gameObject.GetComponent<Rigidbody>() is { } rb)
                return rb;
        return null;
    }
}
