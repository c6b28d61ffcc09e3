using System.Collections;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Input;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Characters;
using Knockabout.Game.Core;

namespace Knockabout.Game.Content.Characters;

/// <summary>
/// Until the catalogue lists the characters: keys 1–4 spawn a Gopnik, Borodach, Rabbit or Bum where the
/// camera looks. With <see cref="_demo"/> it stages a short scene: two of each, one torn apart, one knocked down.
/// </summary>
public sealed class CharacterDebugSpawner : Behaviour
{
    public List<CreatbleObject> _templates = new();
    public ObjectContainer? _container;
    public Camera? _camera;
    public bool _demo;

    private static readonly Key[] Keys = [Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4];

    protected override void Start()
    {
        if (_demo)
            StartDemo();
    }

    /// <summary>Stages the demo scene now (the desktop's --demo flag).</summary>
    public void StartDemo() => StartCoroutine(Demo());

    protected override void Update()
    {
        for (var i = 0; i < Keys.Length && i < _templates.Count; i++)
            if (Input.GetKeyDown(Keys[i]))
                Spawn(_templates[i], AimPoint());
    }

    private Vector3 AimPoint()
    {
        var cam = _camera?.transform;
        if (cam is null)
            return Vector3.Zero;
        if (this.Physics().Raycast(cam.position, cam.forward, out var hit, 80f, 1))
            return hit.point;
        return (cam.position + cam.forward * 10f) with { Y = 0f };
    }

    public Character? Spawn(CreatbleObject template, Vector3 at)
    {
        if (_container is not null && !_container.CheckCountObjects(template))
            return null;
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var go = Instantiate(template.gameObject, at + Vector3.UnitY * 0.1f, yaw);
        _container?.Add(go.GetComponent<CreatbleObject>()!);
        return go.GetComponent<Character>();
    }

    private IEnumerator Demo()
    {
        var spawned = new List<Character>();
        for (var i = 0; i < 8 && _templates.Count > 0; i++)
        {
            var at = new Vector3(-5.25f + i * 1.5f, 0f, -18f + (i % 2) * 1.2f);
            if (Spawn(_templates[i / 2 % _templates.Count], at) is { } c)
                spawned.Add(c);
        }
        yield return new WaitForSeconds(3.5f);
        if (spawned.Count >= 8)
        {
            // a thrown crate's worth on two of them: one loses an arm, one its head
            CharacterPartOf(spawned[1], HumanoidBone.UpperArmL).DestroyObject(400f);
            CharacterPartOf(spawned[6], HumanoidBone.Head).DestroyObject(400f);
            spawned[4]._ragdoll!.muscles[1].rigidbody.velocity = new Vector3(3f, 2f, 6f);
            spawned[3]._health!.TakeDamage(40f);
        }
    }

    private static CharacterPart CharacterPartOf(Character c, HumanoidBone bone) => c._partsDestroyble[(int)bone];
}
