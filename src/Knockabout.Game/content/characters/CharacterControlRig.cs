using Knockabout.Engine.Audio;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Characters;

namespace Knockabout.Game.Content.Characters;

/// <summary>
/// The control side of a character template: the orbit camera on the follow camera, the user control's
/// blow check, the fight AI's pace and reach, the dance follower, and a music source of its own so the
/// dance track never cuts a death cry short.
/// </summary>
public static class CharacterControlRig
{
    /// <summary>Centre-to-centre distance at which fighters strike: two bodies apart plus a fist.</summary>
    public const float StrikeDistance = 1.0f;

    /// <summary>How far right of the body the orbit centre sits, in body heights.</summary>
    public const float ShoulderOffset = 0.22f;

    public static void Fit(Character character, CharacterBootstrap bootstrap, ThirdPersonUserControl control, FightMover fight,
        Transform fist, VirtualCamera followCamera, float height)
    {
        var loco = control.gameObject;
        control._fightMover = fight;
        control._fightChecker = fist;
        control._attackDistance = 0.45f;
        // a blow finds what is in front of the fist, never the puncher's own limbs and capsule
        control._attackMask = ~((1 << CharacterTemplates.RagdollLayer) | (1 << CharacterTemplates.LocomotionLayer));

        fight._speed = 1f;
        fight._attackDistance = StrikeDistance;
        fight._delayAttack = 0.9f;

        var dance = loco.AddComponent<DanceMover>();
        dance._thirdPersonUserControl = control;
        bootstrap._danceMover = dance;

        var music = character.gameObject.CreateChild("Music").AddComponent<AudioSource>(a =>
        {
            a.playOnAwake = false;
            a.loop = true;
            a.spatialBlend = 0.6f;
            a.group = AudioGroup.Music;
            a.minDistance = 3f;
            a.maxDistance = 40f;
        });
        character._audioSource = music;

        followCamera.Priority = 0;
        followCamera.fieldOfView = 55f;
        followCamera.gameObject.AddComponent<CameraController>(c =>
        {
            c.target = loco.transform;
            // the orbit centre sits at the shoulders, so the character stands in the lower half of the view, and a little
            // to its right: closed in to aim a rifle, the camera looks past the right shoulder instead of into the head
            c.offset = new Vector3(ShoulderOffset * height, height * 0.85f, 0f);
            c.lockCursor = false;
            c.smoothFollow = true;
            c.followSpeed = 12f;
            c.distance = 5f;
            c.minDistance = 2.5f;
            c.maxDistance = 9f;
            c.yMinLimit = -15f;
            c.yMaxLimit = 70f;
            c.zoomSpeed = 8f;
            c.blockingLayers = CharacterTemplates.GroundMask;
            c.blockingRadius = 0.3f;
            c.blockedOffset = 0.5f;
        });
    }
}
