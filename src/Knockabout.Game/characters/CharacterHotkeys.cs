using System.Collections;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Input;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Core;

namespace Knockabout.Game.Characters;

/// <summary>
/// Keys 1–4 drop a Gopnik, Borodach, Rabbit or Bum where the camera looks. With <see cref="_demo"/> it
/// stages a short scene: two of each; two worn-out ones are hit by thrown bricks (one loses an arm, one
/// its head), one is knocked down and one hurt.
/// </summary>
public sealed class CharacterHotkeys : Behaviour
{
    public List<CreatbleObject> _templates = new();
    public ObjectContainer? _container;
    public Camera? _camera;
    public bool _demo;

    /// <summary>What the aim ray stops at: the floor and what stands on it (walls, props).</summary>
    public int _groundMask;

    /// <summary>What the demo throws at the worn-out ones (a brick).</summary>
    public CreatbleObject? _projectile;

    private static readonly string[] Actions = ["Spawn1", "Spawn2", "Spawn3", "Spawn4"];

    protected override void Start()
    {
        if (_demo)
            StartDemo();
    }

    /// <summary>Stages the demo scene now (the desktop's --demo flag).</summary>
    public void StartDemo() => StartCoroutine(Demo());

    protected override void Update()
    {
        var controls = Runtime.GetSystem<Knockabout.Game.Input.PlayerControls>();
        for (var i = 0; i < Actions.Length && i < _templates.Count; i++)
            if (controls.Action("Sandbox", Actions[i]).WasPressedThisFrame())
                Spawn(_templates[i], AimPoint());
    }

    private Vector3 AimPoint()
    {
        var cam = _camera?.transform;
        if (cam is null)
            return Vector3.Zero;
        if (this.Physics().Raycast(cam.position, cam.forward, out var hit, 80f, _groundMask))
            return hit.point;
        return (cam.position + cam.forward * 10f) with { Y = 0f };
    }

    /// <summary>After a character is created and counted (the undo history hears it).</summary>
    public event Action<GameObject>? Spawned;

    public Character? Spawn(CreatbleObject template, Vector3 at)
    {
        if (_container is not null && !_container.CheckCountObjects(template))
            return null;
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var go = Instantiate(template.gameObject, at + Vector3.UnitY * 0.1f, yaw);
        _container?.Add(go.GetComponent<CreatbleObject>()!);
        Spawned?.Invoke(go);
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
        // the bricks fly once both targets stand, so they meet the part they are thrown at
        for (var t = 0f; t < 4f && spawned.Count >= 8 && !(Standing(spawned[1]) && Standing(spawned[6])); t += Time.deltaTime)
            yield return null;
        if (spawned.Count >= 8)
        {
            // two of them have been through a fight already; a hard brick takes the worn part off, seen coming
            Throw(spawned[1], HumanoidBone.UpperArmL, HumanoidBone.ForeArmL, HumanoidBone.HandL);
            Throw(spawned[6], HumanoidBone.Head);
            spawned[4]._ragdoll!.muscles[1].rigidbody.velocity = new Vector3(3f, 2f, 6f);
            spawned[3]._health!.TakeDamage(40f);
        }
    }

    private static bool Standing(Character c) =>
        c._ragdollBehaviour is not { } b || b.balanceState == Knockabout.Engine.Ragdoll.BalanceState.Balanced &&
        c._animator?.GetCurrentAnimatorStateInfo(0).IsName("Move") != false;

    /// <summary>Wears the parts out and throws a brick at the first; whichever of them it strikes comes off.</summary>
    private void Throw(Character victim, params HumanoidBone[] worn)
    {
        var target = CharacterPartOf(victim, worn[0]);
        if (_projectile is null || target._rigidbody is not { } body)
            return;
        foreach (var bone in worn)
            CharacterPartOf(victim, bone)._strength = 0f;
        const float speed = 22f;
        var aim = body.position;
        // from the side the part sticks out to, so the body does not shield it
        var side = aim - victim._ragdoll!.muscles[1].rigidbody.position;
        side.Y = 0f;
        side = side.LengthSquared() > 0.01f ? Vector3.Normalize(side) : Vector3.UnitZ;
        var from = aim + side * 2f + new Vector3(0f, 0.3f, 0f);
        // aimed a little high for the drop on the way
        var flight = Vector3.Distance(aim, from) / speed;
        aim.Y -= 0.5f * this.Physics().gravity.Y * flight * flight;
        var go = Instantiate(_projectile.gameObject, from, Quaternion.Identity);
        _container?.Add(go.GetComponent<CreatbleObject>()!);
        if (go.GetComponent<Rigidbody>() is { } brick)
            brick.velocity = Vector3.Normalize(aim - from) * speed;
    }

    private static CharacterPart CharacterPartOf(Character c, HumanoidBone bone) => c._partsDestroyble[(int)bone];
}
