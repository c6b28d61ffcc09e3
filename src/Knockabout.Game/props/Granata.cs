using System.Collections;
using Analytics;
using Knockabout.Engine.Physics;
using Knockabout.Game.Characters;
using Knockabout.Game.Core;

namespace Knockabout.Game.Props;

/// <summary>
/// An explosive: the grenade, and the red barrel. A hard enough landing lights its fuse, a harder one sets it
/// off at once, and another blast that reaches it sets it off at half that blast's fuse time; the first timer
/// to run out blows it up. The blast damages and pushes every body in its radius and the explosive is gone.
/// </summary>
public sealed class Granata : UseObject, IDestructive, IThrowing, ISelectableObject, IDestructibleObject, IDestroyble
{
    /// <summary>A body part takes this many times the blast's impact: a close blast tears limbs off.</summary>
    public const float BodyPartFactor = 100f;

    public float _radius;
    public float _force;
    public float _delay;
    public float _impactForce;
    public float _destructTrashold;
    public float _explodeTrashhold;
    public GameObject? _particleSystem;

    public void Select(bool isSelect)
    {
    }

    public void Destruct(IDestructibleObject destructableObject) => destructableObject.DestroyObject(_maxVelocity);

    public void DestroyObject(float impsctForce)
    {
        if (impsctForce > _destructTrashold)
            StartExplode(_delay);
    }

    // the game time the first pending timer runs out at; infinite while the fuse is not lit
    private float _fuseAt = float.PositiveInfinity;

    /// <summary>Game seconds until the first pending timer runs out (0: the next frame); null while the fuse is not lit.</summary>
    public float? FuseLeft => float.IsFinite(_fuseAt) ? MathF.Max(0f, _fuseAt - Time.time) : null;

    /// <summary>Blows up after <paramref name="delay"/> seconds (0 still waits for the next frame); several may be pending.</summary>
    public void StartExplode(float delay)
    {
        _fuseAt = MathF.Min(_fuseAt, Time.time + MathF.Max(0f, delay));
        StartCoroutine(DelayedExplode(delay));
    }

    private IEnumerator DelayedExplode(float delay)
    {
        if (delay > 0f)
            yield return new WaitForSeconds(delay);
        else
            yield return null;
        Explode();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (DestructibleOf(collision) is { } target)
            Destruct(target);
        DestroyObject(_maxVelocity);
        _collisionSound?.PlaySound(_maxVelocity);
        if (_maxVelocity > _explodeTrashhold)
            StartExplode(0f);
        _maxVelocity = 0f;
    }

    public void Explode()
    {
        var centre = transform.position;
        var hits = this.Physics().OverlapSphere(centre, _radius);
        if (GetComponent<CreatbleObject>() is { } creatble)
        {
            var eventName = "choose_" + creatble.TypeObject.ToString().ToLowerInvariant();
            GameAnalytics.gameAnalytics?.LogEvent(eventName);
            Log.Info(eventName);
        }
        if (_particleSystem is not null)
            Instantiate(_particleSystem, centre, _particleSystem.transform.rotation);
        foreach (var hit in hits)
        {
            // static scenery has no body and is left alone
            if (hit.attachedRigidbody is not { IsDestroyed: false } body)
                continue;
            var target = body.gameObject;
            if (target.GetComponent<IDestructibleObject>() is { } destructible)
                destructible.DestroyObject(target.GetComponent<CharacterPart>() is not null ? _impactForce * BodyPartFactor : _impactForce);
            target.GetComponent<Granata>()?.StartExplode(_delay * 0.5f);
            body.AddExplosionForce(_force, centre, _radius, 0f, ForceMode.Force);
        }
        Destroy(gameObject);
    }
}
