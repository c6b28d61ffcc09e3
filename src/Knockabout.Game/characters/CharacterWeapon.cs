using Knockabout.Engine.Ragdoll;

namespace Knockabout.Game.Characters;

/// <summary>
/// The weapon point on the character's hand: its position is the character's proximity probe point and a
/// held weapon sits in the hand's prop slot.
/// </summary>
public sealed class CharacterWeapon : Behaviour
{
    public RagdollPropSlot? _propSlot;

    /// <summary>The held weapon's damage added to a blow (none without a weapon).</summary>
    public float Damage => 0f;

    public void RemoveWeapon() => _propSlot?.Release();
}
