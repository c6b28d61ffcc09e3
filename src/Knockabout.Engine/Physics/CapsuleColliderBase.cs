namespace Knockabout.Engine.Physics;

/// <summary>What the capsule collider and the character controller share: a radius, a total height and their sizing under scale.</summary>
public abstract class CapsuleColliderBase : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float radius
    {
        get => _radius;
        set
        {
            _radius = value;
            MarkShapeDirty();
        }
    }

    /// <summary>End to end, the rounded caps included.</summary>
    public float height
    {
        get => _height;
        set
        {
            _height = value;
            MarkShapeDirty();
        }
    }

    /// <summary>The radius and the straight part's length once the axis is scaled by <paramref name="along"/> and the section by <paramref name="across"/>.</summary>
    private protected (float Radius, float Straight) ScaledSize(float along, float across)
    {
        var r = SafeSize(_radius * across, "radius");
        return (r, MathF.Max(0f, _height * along - 2f * r));
    }
}
