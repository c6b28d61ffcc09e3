/*
 * Checks how a character takes, holds, loses and retakes weapons, running a sandbox frame by frame
 * and reading both sides of the link: the hand's HasWeapon and the weapon's owner and slot. xUnit
 * builds a new instance for each test, so the constructor gives each one a fresh world with one
 * standing character, and Dispose tears it down. Tests place a weapon at its feet, run frames so
 * that the pickup can happen, then act on the weapon or the character. The last test leaves the
 * character aside and asks WeaponsInPlay about distances directly.
 */
using Knockabout.Engine.Ragdoll;
using Knockabout.Game.Characters;
using Knockabout.Game.Props;

namespace Knockabout.Game.Tests.Characters;

/// <summary>Characters from the real templates picking up the catalogue's weapons in the sandbox.</summary>
public sealed class CharacterWeaponTests : IDisposable
{
    private readonly ControlWorld _w = new();
    private readonly Character _c;

    public CharacterWeaponTests()
    {
        _c = _w.Spawn(Type.Gopnik, new Vector3(0f, 0f, -10f));
        _w.StandUp(_c);
    }

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_standing_character_takes_a_weapon_at_its_feet_into_its_hand_once_and_hits_harder_with_it()
    {
        // Read before the weapon exists, because Damage includes the held weapon's share once it
        // is taken.
        var fist = _c.GetComponentInChildren<FightMover>()!.Damage;
        var bat = _w.Weapon(Type.Bat, _c.AtFeet());
        _w.Host.RunFrames(30);

        Assert.True(_c._weapon!.HasWeapon);
        Assert.True(_c.InHand(bat));
        Assert.Equal(fist + bat.Damage, _c.GetComponentInChildren<FightMover>()!.Damage);
        Assert.Equal(1, _w.Host.AnalyticsCount("choose_bat"));
        // it sits in the fist: its grip on the weapon point, and it moves with the hand
        var grip = bat.transform.TransformPoint(bat.GetComponent<RagdollProp>()!.gripPosition);
        Assert.True(Vector3.Distance(grip, _c._weapon.transform.position) < 0.05f, $"grip {Vector3.Distance(grip, _c._weapon.transform.position):F3} m off the hand");
    }

    [Fact]
    public void With_two_weapons_in_reach_each_is_taken_in_turn_and_one_stays_in_the_hand_while_the_other_lies_free()
    {
        var bat = _w.Weapon(Type.Bat, _c.AtFeet());
        var knife = _w.Weapon(Type.Knife, _c.AtFeet() + new Vector3(0f, 0.1f, 0.15f));
        // Both counts reach 1 within this single frame, so the second take has to push out the
        // first. Which weapon ends up held is not fixed, so the test reads it from the hand.
        _w.Host.RunFrame();

        Assert.Equal(1, _w.Host.AnalyticsCount("choose_bat"));
        Assert.Equal(1, _w.Host.AnalyticsCount("choose_knife"));
        var held = _c._weapon!._currentWeapon!;
        var other = held == bat ? knife : bat;
        Assert.True(_c.InHand(held));
        Assert.False(other.HasOwner);
        Assert.Null(other.GetComponent<RagdollProp>()!.slot);
        // The freed weapon still lies close by; these frames show that the hand does not end up
        // swapping back to it.
        _w.Host.RunFrames(30);
        Assert.True(_c.InHand(held));
    }

    [Fact]
    public void A_weapon_the_player_is_dragging_is_never_taken_and_is_taken_once_let_go()
    {
        var bat = _w.Weapon(Type.Bat, _c.AtFeet());
        bat.Select(true);
        _w.Host.RunFrames(10);
        Assert.False(_c._weapon!.HasWeapon);
        bat.Select(false);
        _w.Host.RunFrames(2);
        Assert.True(_c.InHand(bat));
    }

    [Fact]
    public void A_thrown_character_drops_its_weapon_takes_nothing_while_limp_and_takes_it_back_in_its_first_frame_on_its_feet()
    {
        var bat = _w.Weapon(Type.Bat, _c.AtFeet());
        _w.Host.RunFrames(2);
        Assert.True(_c.InHand(bat));

        _c.SelectForThrow();
        // No frame runs between the grab and these checks, so the drop has to happen inside
        // SelectForThrow itself.
        Assert.False(_c._weapon!.HasWeapon);
        Assert.False(bat.HasOwner);
        // the weapon kept at the hand the whole time the body is limp
        for (var i = 0; i < 30; i++)
        {
            Hold(bat);
            _w.Host.RunFrame();
            Assert.False(_c._weapon.HasWeapon, $"taken while limp, frame {i}");
        }
        _c.Throw();
        _c.Relese();
        // Placed at the hand once more, so that reach cannot be the reason if the take fails.
        Hold(bat);
        _w.Host.RunFrame();
        Assert.True(_c.InHand(bat));
        // One for the first take and one for the retake; a take during the limp frames would make
        // it 3.
        Assert.Equal(2, _w.Host.AnalyticsCount("choose_bat"));
    }

    [Fact]
    public void A_dying_character_lets_its_weapon_go()
    {
        var knife = _w.Weapon(Type.Knife, _c.AtFeet());
        _w.Host.RunFrames(2);
        Assert.True(_c.InHand(knife));
        _c._health!.TakeDamage(1000f);
        Assert.False(_c._weapon!.HasWeapon);
        Assert.False(knife.HasOwner);
        // The knife starts these frames beside the corpse, so a dead hand that still grabbed would
        // show here.
        _w.Host.RunFrames(10);
        Assert.Null(knife.GetComponent<RagdollProp>()!.slot);
        Assert.False(_c._weapon.HasWeapon);
    }

    // a character removed with a weapon in its hand left the weapon owned by nobody alive, and no one could take it
    [Fact]
    public void A_removed_character_leaves_its_weapon_free_and_falling()
    {
        var bat = _w.Weapon(Type.Bat, _c.AtFeet());
        _w.Host.RunFrames(2);
        Assert.True(_c.InHand(bat));
        _w.Host.Runtime.Destroy(_c.gameObject);
        // Destruction completes at the end of a frame, so the weapon's state is read only after
        // frames have run.
        _w.Host.RunFrames(2);
        Assert.False(bat.HasOwner);
        Assert.Null(bat.GetComponent<RagdollProp>()!.slot);
        Assert.True(bat._rigidbody!.useGravity);
    }

    // a hand asks the physics what lies in reach only when some weapon could: a rifle whose muzzle alone is in
    // reach must still count, though its origin lies well beyond
    [Fact]
    public void A_weapon_counts_as_near_a_hand_when_only_its_far_end_is_in_reach_and_none_does_when_all_lie_beyond()
    {
        var rifle = _w.Weapon(Type.AK, new Vector3(20f, 3f, 0f));
        // Kinematic, so it stays 3 m up instead of falling and the measured corners remain valid.
        rifle._rigidbody!.isKinematic = true;
        _w.Host.RunFrame();
        var origin = rifle.transform.position;
        var end = origin;
        foreach (var c in rifle.GetComponentsInChildren<Engine.Physics.Collider>())
        {
            // Tries four of the eight corners of each collider's box and keeps the one farthest
            // from the origin.
            var (min, max) = c.bounds;
            foreach (var corner in new[] { min, max, new Vector3(min.X, min.Y, max.Z), new Vector3(max.X, max.Y, min.Z) })
                if (Vector3.Distance(corner, origin) > Vector3.Distance(end, origin))
                    end = corner;
        }
        var outward = Vector3.Normalize(end - origin);
        var weapons = _w.Host.Runtime.GetSystem<WeaponsInPlay>();
        var justBeyond = end + outward * 0.05f;
        // Guards the test itself: with a 0.1 m reach, an origin over 0.4 m away cannot be what
        // makes AnyNear answer true.
        Assert.True(Vector3.Distance(justBeyond, origin) > 0.4f, $"the rifle reaches only {Vector3.Distance(end, origin):F2} m from its origin");
        Assert.True(weapons.AnyNear(justBeyond, 0.1f));
        // The far end is 2 m off against a reach of 0.1 m, so nothing of the rifle is near.
        Assert.False(weapons.AnyNear(end + outward * 2f, 0.1f));
    }

    /// <summary>
    /// Puts the weapon at the hand and makes it kinematic so that gravity does not pull it away. It
    /// follows nothing by itself, so call this again before each frame in which the body moves.
    /// </summary>
    private void Hold(HandWeapon weapon)
    {
        weapon._rigidbody!.isKinematic = true;
        weapon._rigidbody.position = _c._weapon!.transform.position;
    }
}
