using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Core;

namespace Knockabout.Game.Input;

/// <summary>The grab both movers share: the tap ray, the checks, and what they remember of the grab.</summary>
internal static class Grab
{
    public static Rigidbody? TryGrab(Behaviour tool, Camera? camera, PlayerInput? input, int layerMask, float reach,
        out ISelectableObject? selectObject, out float selectionDistance, out Vector3 originalScreenTarget, out Vector3 originalBodyPos)
    {
        selectObject = null;
        selectionDistance = 0f;
        originalScreenTarget = default;
        originalBodyPos = default;
        if (camera is null || input is null)
            return null;
        var screen = input.InputSelectDelta;
        var ray = camera.ScreenPointToRay(screen);
        // the mask's number is the ray's length; rays pass through what ignores them (a character's capsule)
        if (!tool.Physics().Raycast(ray, out var hit, layerMask, PhysicsWorld.DefaultRaycastLayers))
            return null;
        var go = hit.collider.gameObject;
        var body = go.GetComponent<Rigidbody>();
        if (body is null)
            return null;
        selectObject = go.GetComponent<ISelectableObject>();
        if (selectObject is null || Vector3.Distance(tool.transform.position, body.position) >= reach)
            return null;
        selectObject.Select(true);
        selectionDistance = Vector3.Distance(ray.origin, hit.point);
        originalScreenTarget = camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, selectionDistance));
        originalBodyPos = go.transform.position;
        return body;
    }
}
