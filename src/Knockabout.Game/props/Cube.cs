using Knockabout.Engine.Audio;
using Knockabout.Engine.Physics;
using Knockabout.Game.Core;
using VibratorUtil;

namespace Knockabout.Game.Props;

/// <summary>
/// A prop that breaks into its pieces when an impact is stronger than its threshold: the cube of
/// coloured blocks, and the glass pane with its shards. The pieces are inactive children until then.
/// </summary>
public class Cube : UseObject, ISelectableObject, IDestructibleObject, IThrowing, IDestroyble
{
    public List<Rigidbody> _parts = new();
    public int _mask = PhysicsWorld.DefaultRaycastLayers;
    public float _destroyTreshold = 8f;
    public float _explosionForce = 0.05f;

    /// <summary>Played where it breaks (the object itself is gone by the time it would end).</summary>
    public AudioClip? _breakClip;

    private bool _broken;

    public bool IsBroken => _broken;

    protected override int ProximityMask => _mask;

    public virtual void Select(bool isSelect)
    {
    }

    public void DestroyObject(float impsctForce)
    {
        // several contacts can arrive in one step; the pieces fly off once
        if (!(impsctForce > _destroyTreshold) || _broken)
            return;
        _broken = true;
        var centre = transform.position;
        for (var i = 0; i < _parts.Count; i++)
        {
            var part = _parts[i];
            if (part is null || part.IsDestroyed)
                continue;
            if (part.GetComponent<CubePart>() is { } piece)
            {
                piece._brokenFrom = gameObject.template;
                piece._piece = i;
            }
            part.gameObject.SetActive(true);
            part.isKinematic = false;
            part.transform.SetParent(null, true);
            // inherit the cube's motion, then the push: the difference of the two positions each made unit on its
            // own, not the unit vector of their difference (that one threw every break into the same even ring)
            if (_rigidbody is not null)
                part.velocity = _rigidbody.velocity;
            var direction = part.transform.position.NormalizedOrZero() - centre.NormalizedOrZero();
            part.AddForce(direction * _explosionForce * impsctForce, ForceMode.Impulse);
        }
        VibraHands.Instance?.Play(VibraHandsType.HIGHT);
        if (_breakClip is not null)
            AudioSource.PlayClipAtPoint(Runtime, _breakClip, centre);
        Destroy(gameObject);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        DestroyObject(_maxVelocity);
        DestructibleOf(collision)?.DestroyObject(_maxVelocity);
        _collisionSound?.PlaySound(_maxVelocity);
        _maxVelocity = 0f;
    }
}
