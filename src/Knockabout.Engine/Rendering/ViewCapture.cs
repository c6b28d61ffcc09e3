using System.Numerics;
using Knockabout.Engine.Core;

namespace Knockabout.Engine.Rendering;

/// <summary>
/// A small picture of the game view, without the interface over it (a saved scene's thumbnail). Asked for in a
/// frame, it is filled by the window when that frame's scene is drawn; headless nothing fills it, and the asker
/// paints its own stand-in.
/// </summary>
public sealed class ViewCapture : RuntimeSystem
{
    /// <summary>The picture waiting to be filled, if any.</summary>
    public Texture2D? Pending { get; private set; }

    /// <summary>Where the picture is taken from; null for the main camera as it is.</summary>
    public (Vector3 Position, Quaternion Rotation)? From { get; private set; }

    /// <summary>
    /// Asks for the view, scaled into <paramref name="target"/>, at this frame's drawing: through the main camera,
    /// or through it put at <paramref name="from"/> for that one picture (the player's view while the menu's
    /// own camera is live).
    /// </summary>
    public void Request(Texture2D target, (Vector3 Position, Quaternion Rotation)? from = null)
    {
        Pending = target;
        From = from;
    }

    /// <summary>No longer wanted (nothing drew the frame).</summary>
    public void Cancel(Texture2D target)
    {
        if (Pending == target)
            Pending = null;
    }

    /// <summary>The window filled the pending picture.</summary>
    public void Filled(Texture2D target)
    {
        if (Pending == target)
            Pending = null;
        target.Apply();
        LastFilled = target;
    }

    /// <summary>The last picture the window filled (the asker checks its own is the one).</summary>
    public Texture2D? LastFilled { get; private set; }
}
