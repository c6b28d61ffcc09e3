/*
 * Start caches the object's Rigidbody, which the CheckVelocity coroutine stops by zeroing its
 * velocity once before waiting three seconds.
 */
using System.Collections;
using Knockabout.Engine.Physics;

namespace Knockabout.Game.Input;

/// <summary>Can stop its body dead (a routine for scene bindings).</summary>
public sealed class PhysicsSwitch : Behaviour
{
    private Rigidbody? _rigidbody;

    protected override void Start()
    {
        _rigidbody = GetComponent<Rigidbody>();
        if (_rigidbody is null)
            throw new NullReferenceException("На этом объкте нет Rigidbody");
    }

    public IEnumerator CheckVelocity()
    {
        // Null until Start has run; the stop is then skipped.
        if (_rigidbody is not null)
            _rigidbody.velocity = Vector3.Zero;
        // Nothing holds the body still during this wait.
        yield return new WaitForSeconds(3f);
    }
}
