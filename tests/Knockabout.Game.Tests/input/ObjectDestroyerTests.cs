/*
 * Follows one removal request through ObjectDestroyer, from a tap on nothing to a destroyed body.
 * The test sets IsRemove and the tap point on PlayerInput by hand, then changes the scene and the
 * mode between frames to see when the tool acts. The request has to survive empty frames and a
 * fight, and is used up only by the removal itself.
 */
using Knockabout.Engine.Audio;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Core;
using Knockabout.Game.Input;

namespace Knockabout.Game.Tests.Input;

public class ObjectDestroyerTests
{
    private sealed class Removable : Behaviour, IDestroyble;

    [Fact]
    public void A_removal_tap_that_misses_stays_pending_and_takes_the_next_removable_body_under_that_point_with_a_sound()
    {
        Camera camera = null!;
        PlayerInput input = null!;
        ObjectDestroyer tool = null!;
        var clip = new AudioClip("remove", new float[4410]);
        using var g = new GameFixture((s, _) =>
        {
            camera = s.CreateObject("Camera").AddComponent<Camera>();
            input = s.CreateObject("PlayerInput").AddComponent<PlayerInput>();
            tool = camera.gameObject.AddComponent<ObjectDestroyer>(d =>
            {
                d._playerInput = input;
                d._targetCamera = camera;
                d._destroyClip = clip;
                d._audioSource = camera.gameObject.AddComponent<AudioSource>();
            });
        });
        // Assigned here because the game mode is reached through the fixture, which is not
        // available until its constructor returns.
        tool._gameMode = g.Mode;
        g.Mode.StateGameCharacters = GameMode.StateCharacters.Peace;
        g.Mode.StateGame = GameMode.State.Remove;
        input.InputSelectDelta = new Vector3(960, 540, 0);
        input.IsRemove = true;
        g.Host.RunFrames(3);
        Assert.True(input.IsRemove);

        var box = g.Host.Runtime.CreateObject("Box");
        // Straight ahead of the camera, so it lies under the stored tap point, the middle of a
        // 1920×1080 screen.
        box.transform.position = new Vector3(0, 0, 8);
        box.AddComponent<BoxCollider>();
        box.AddComponent<Rigidbody>().useGravity = false;
        box.AddComponent<Removable>();
        // Everything else is now ready for a removal, so the box surviving these two frames is
        // down to the Fight state.
        g.Mode.StateGameCharacters = GameMode.StateCharacters.Fight;
        g.Host.RunFrames(2);
        Assert.True(box.IsAlive);

        g.Mode.StateGameCharacters = GameMode.StateCharacters.Peace;
        // No new tap is made: the request from the start of the test is still pending and takes
        // the box in a single frame.
        g.Host.RunFrame();
        Assert.True(box.IsDestroyed);
        Assert.False(input.IsRemove);
        Assert.Contains(g.Host.Runtime.GetSystem<AudioSystem>().PlayingVoices, v => v.Clip == clip);
    }
}
