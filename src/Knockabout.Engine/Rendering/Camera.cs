using System.Numerics;
using Knockabout.Engine.Core;

namespace Knockabout.Engine.Rendering;

/// <summary>
/// The eye the scene is drawn through. Screen points are pixels from the bottom-left corner, y up, at
/// the input's screen size; the camera looks along its forward (+Z) with +X to the right of the picture.
/// </summary>
public sealed class Camera : Behaviour
{
    private RenderWorld? _world;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get; set; } = 60f;

    public float nearClipPlane { get; set; } = 0.1f;

    public float farClipPlane { get; set; } = 500f;

    public int pixelWidth => Math.Max(1, Input.ScreenWidth);

    public int pixelHeight => Math.Max(1, Input.ScreenHeight);

    public float aspect => pixelWidth / (float)pixelHeight;

    /// <summary>The main camera of the running game, or null.</summary>
    public static Camera? MainOf(Runtime runtime) => runtime.FindSystem<RenderWorld>()?.MainCamera;

    protected override void OnCopied() => _world = null;

    protected override void OnEnable()
    {
        _world = Runtime.GetSystem<RenderWorld>();
        _world.Add(this);
        // the UI system also connects pointer rays from this camera to the colliders
        Runtime.GetSystem<UI.UISystem>();
    }

    protected override void OnDisable() => _world?.Remove(this);

    /// <summary>x, y in pixels; z is the distance in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) =>
        CameraMath.WorldToScreen(world, transform.position, transform.rotation, fieldOfView, pixelWidth, pixelHeight);

    /// <summary>A ray from the near plane through the pixel (x, y); z of the point is ignored.</summary>
    public Ray ScreenPointToRay(Vector3 screen) =>
        CameraMath.ScreenToRay(new Vector2(screen.X, screen.Y), transform.position, transform.rotation, fieldOfView, nearClipPlane, pixelWidth, pixelHeight);

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0));

    /// <summary>The world point at distance z in front of the camera under pixel (x, y).</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var dir = CameraMath.ScreenToDirectionLocal(new Vector2(screen.X, screen.Y), fieldOfView, pixelWidth, pixelHeight);
        return transform.position + Vector3.Transform(dir / dir.Z * screen.Z, transform.rotation);
    }
}
