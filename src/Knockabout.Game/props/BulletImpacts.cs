using Knockabout.Engine.Audio;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Characters;
using Knockabout.Game.Core;

namespace Knockabout.Game.Props;

/// <summary>
/// Where a rifle's bullets strike: a small puff of dust, sparks off hard things, and a thud into soft ones
/// (earth, wood, flesh) or a crack or ricochet off hard ones (walls, stone, metal, glass). One per rifle,
/// shared by its pool, so a hit makes nothing new.
/// </summary>
public sealed class BulletImpacts : Behaviour
{
    public ParticleSystem? _dust;
    public ParticleSystem? _sparks;
    public int _dustParticles = 7;
    public int _sparkParticles = 5;
    public List<AudioClip> _softClips = new();
    public List<AudioClip> _hardClips = new();
    public float _volume = 0.8f;

    public void Hit(Vector3 point, Vector3 normal, Collider hit)
    {
        var soft = IsSoft(hit);
        var n = normal.NormalizedOrZero();
        var facing = n == Vector3.Zero ? Quaternion.Identity : VectorMath.FromToRotation(VectorMath.Up, n);
        Puff(_dust, point, facing, _dustParticles);
        if (!soft)
            Puff(_sparks, point, facing, _sparkParticles);
        var clips = soft ? _softClips : _hardClips;
        if (clips.Count > 0)
            AudioSource.PlayClipAtPoint(Runtime, clips[Random.Range(0, clips.Count)], point, _volume);
    }

    private static void Puff(ParticleSystem? system, Vector3 point, Quaternion facing, int count)
    {
        if (system is null)
            return;
        system.transform.SetPositionAndRotation(point, facing);
        system.Emit(count);
    }

    /// <summary>Earth, wood, rubber and bodies swallow a bullet; walls, stone, glass and metal throw it back.</summary>
    public static bool IsSoft(Collider hit)
    {
        var go = hit.attachedRigidbody?.gameObject ?? hit.gameObject;
        return go.GetComponent<Ground>() is not null || hit.gameObject.GetComponent<Ground>() is not null || go.GetComponent<CharacterPart>() is not null ||
               go.GetComponent<Box>() is not null || go.GetComponent<Sphere>() is not null || go.GetComponentInParent<Animals.Animal>() is not null;
    }
}
