namespace Knockabout.Game.Characters;

/// <summary>Keeps a follow camera behind and above a moving target, looking at it.</summary>
public sealed class FollowTarget : Behaviour
{
    public Transform? _target;
    public Vector3 _offset = new(0f, 1.6f, -3.6f);
    public float _smooth = 6f;

    protected override void LateUpdate()
    {
        if (_target is null || _target.gameObject.IsDestroyed)
            return;
        var goal = _target.position + _offset;
        var k = 1f - MathF.Exp(-_smooth * Time.deltaTime);
        transform.position = Vector3.Lerp(transform.position, goal, k);
        transform.LookAt(_target.position + Vector3.UnitY * 0.3f);
    }
}
