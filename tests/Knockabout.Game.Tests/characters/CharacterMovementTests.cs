/*
 * Checks that a jump, started by the key or by a direct call, lifts a mover off flat ground and
 * brings it back to the height it stood at. The test builds a floor and one mover, lets it settle,
 * then tracks its peak height frame by frame.
 */
using Knockabout.Engine.Hosting;
using Knockabout.Engine.Input;
using Knockabout.Engine.Physics;
using Knockabout.Game.Characters;

namespace Knockabout.Game.Tests.Characters;

public sealed class CharacterMovementTests
{
    // Regression: the slope ray found the mover's own capsule (distance 0, no normal), read it as a wall and
    // took the jump away every step: a jump rose 0 m.
    [Theory]
    [InlineData("the jump key")]
    [InlineData("a jump asked for")]
    public void A_jump_on_flat_ground_rises_and_lands_again(string how)
    {
        using var host = new GameHost();
        CharacterMovement mover = null!;
        host.BuildScene(s =>
        {
            var floor = s.CreateObject("Ground");
            floor.transform.position = new Vector3(0f, -0.5f, 0f);
            floor.transform.localScale = new Vector3(40f, 1f, 40f);
            floor.AddComponent<BoxCollider>();
            var body = s.CreateObject("Mover");
            body.transform.position = new Vector3(0f, 1.1f, 0f);
            body.AddComponent<CharacterController>();
            mover = body.AddComponent<CharacterMovement>();
        });
        host.RunSeconds(1f);
        var standing = mover.transform.position.Y;
        if (how == "the jump key")
            host.KeyDown(Key.Space);
        else
            mover.Jump();
        var highest = standing;
        for (var i = 0; i < 120; i++)
        {
            host.RunFrame();
            // The release follows the first frame, so the press lasts just that frame. On later
            // passes, and when Jump() was called instead, no press is left to end.
            host.KeyUp(Key.Space);
            highest = Math.Max(highest, mover.transform.position.Y);
        }
        // The rise is measured from the settled height, so it doesn't depend on where the capsule
        // comes to rest.
        Assert.InRange(highest - standing, 2.5f, 4f);
        Assert.Equal(standing, mover.transform.position.Y, 1);
    }
}
