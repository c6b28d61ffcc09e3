using Knockabout.Engine.Ragdoll;
using Knockabout.Game.Characters;
using Knockabout.Game.Core;
using Knockabout.Game.Props;
using Knockabout.Game.UI;

namespace Knockabout.Game.Tests;

/// <summary>The sandbox with characters (as <see cref="ControlWorld"/>) and the weapons of its catalogue's weapon tab.</summary>
internal static class WeaponWorld
{
    /// <summary>A weapon of the catalogue, spawned and counted like the tap spawner does.</summary>
    public static HandWeapon Weapon(this ControlWorld w, Type kind, Vector3 at, Quaternion? rotation = null)
    {
        var shop = w.Host.Runtime.FindObjectOfType<Shop>()!;
        var template = shop.GetPanel(ShopTypes.Weapon)!.Spawner!._buttonConfigs.First(c => c.TypeObject == kind).CreatableObjects[0].gameObject;
        var go = w.Host.Runtime.Instantiate(template, at, rotation ?? Quaternion.Identity);
        w.Container.Add(go.GetComponent<CreatbleObject>()!);
        return go.GetComponent<HandWeapon>()!;
    }

    /// <summary>Waits until a fresh character has been revived, got up and stands animation-driven.</summary>
    public static void StandUp(this ControlWorld w, Character c) => w.Host.RunUntil(() =>
        c._ragdoll!.state == RagdollState.Alive && c._ragdollBehaviour!.balanceState == BalanceState.Balanced &&
        c._ragdoll.muscleBodies[0].position.Y > 0.8f && c._animator!.GetCurrentAnimatorStateInfo(0).IsName("Move"), 900);

    /// <summary>Where a weapon lying at the character's feet, under its right hand, would be.</summary>
    public static Vector3 AtFeet(this Character c)
    {
        var hand = c._weapon!.transform.position;
        return new Vector3(hand.X, 0.1f, hand.Z);
    }

    public static bool InHand(this Character c, HandWeapon weapon) =>
        c._weapon!._currentWeapon == weapon && c._weapon._propMuscule!.currentProp == weapon._rigidbody && weapon.Owner == c;
}
