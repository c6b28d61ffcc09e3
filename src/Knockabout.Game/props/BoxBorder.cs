namespace Knockabout.Game.Props;

/// <summary>The play volume: a square footprint around the object, from its height up by <see cref="_height"/>.</summary>
public sealed class BoxBorder : Behaviour
{
    public float _sideLenght = 100f;
    public float _height = 30f;

    // derived when the border is set up, then read as stored
    public Vector3 _center;
    public Vector3 _size;

    public float LeftBorder => _center.X - _sideLenght / 2f;

    public float RightBorder => _center.X + _sideLenght / 2f;

    public float DownBorder => _center.Z - _sideLenght / 2f;

    public float ForwardBorder => _center.Z + _sideLenght / 2f;

    public float BottomBorder => transform.position.Y;

    public float TopBorder => transform.position.Y + _height;

    /// <summary>Recomputes the stored centre and size from the settings and the object's position.</summary>
    public void Derive()
    {
        _size = new Vector3(_sideLenght, _height, _sideLenght);
        var p = transform.position;
        _center = new Vector3(p.X, p.Y + _height * 0.5f, p.Z);
    }

    public Vector3 Clamp(Vector3 p) => new(
        Math.Clamp(p.X, LeftBorder, RightBorder),
        Math.Clamp(p.Y, BottomBorder, TopBorder),
        Math.Clamp(p.Z, DownBorder, ForwardBorder));
}
