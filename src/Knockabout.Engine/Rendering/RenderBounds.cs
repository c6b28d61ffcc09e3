using Knockabout.Engine.Core;

namespace Knockabout.Engine.Rendering;

/// <summary>The box around everything an object (or a template) draws; templates can be measured without a copy.</summary>
public static class RenderBounds
{
    /// <summary>World-space box of every active mesh under the object; a point at its position when it draws nothing.</summary>
    public static Bounds Of(GameObject go)
    {
        var found = false;
        var result = new Bounds(go.transform.position, default);
        Collect(go, ref result, ref found);
        return result;
    }

    private static void Collect(GameObject go, ref Bounds result, ref bool found)
    {
        if (!go.activeSelf)
            return;
        if (go.GetComponent<MeshRenderer>() is { mesh: not null, enabled: true } r)
        {
            var b = r.bounds;
            if (found)
                result.Encapsulate(b);
            else
                result = b;
            found = true;
        }
        foreach (var child in go.transform.children)
            Collect(child.gameObject, ref result, ref found);
    }
}
