namespace Knockabout.Game.UI;

/// <summary>Circles the start menu's camera slowly around the play square, looking at its middle.</summary>
public sealed class MenuCameraOrbit : Behaviour
{
    public Vector3 _centre = new(0f, 1.5f, 0f);
    public float _radius = 40f;
    public float _height = 15f;
    public float _degreesPerSecond = 4f;
    public float _angle = 200f;

    protected override void LateUpdate()
    {
        _angle = (_angle + _degreesPerSecond * Time.unscaledDeltaTime) % 360f;
        Place();
    }

    /// <summary>Puts the camera where the current angle says.</summary>
    public void Place()
    {
        var a = _angle * MathF.PI / 180f;
        var p = _centre + new Vector3(MathF.Sin(a) * _radius, _height, MathF.Cos(a) * _radius);
        var dir = Vector3.Normalize(_centre - p);
        var yaw = MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI;
        var pitch = -MathF.Asin(dir.Y) * 180f / MathF.PI;
        transform.SetPositionAndRotation(p, Euler.ToQuaternion(pitch, yaw, 0f));
    }
}
