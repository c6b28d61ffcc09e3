/*
 * Drives a controlled character through key presses and panel buttons, then reads what arrived in
 * its control and in the m_Character that the control steers. The constructor spawns a Gopnik,
 * runs 1.2 seconds, takes it over and settles it, so a test starts with the controls already
 * bound. Input has no visible result until frames run, which is why presses are followed by
 * RunFrame, RunFrames or RunSeconds before the asserts.
 */
using Knockabout.Engine.Animation;
using Knockabout.Engine.Input;
using Knockabout.Game.Characters;
using Knockabout.Game.Core;

namespace Knockabout.Game.Tests.Characters;

public sealed class UserControlTests : IDisposable
{
    private readonly ControlWorld _w = new();
    private readonly Character _c;

    public UserControlTests()
    {
        _c = _w.Spawn(Type.Gopnik, new Vector3(0f, 0f, -18f));
        _w.Host.RunSeconds(1.2f);
        _w.TakeOver(_c);
        _w.Settle(_c);
    }

    public void Dispose() => _w.Dispose();

    private ThirdPersonUserControl Control => _c._userControl!;

    private ThirdPersonCharacter Legs => Control.m_Character!;

    [Theory]
    [InlineData(Key.A, true)]
    [InlineData(Key.S, true)]
    [InlineData(Key.D, false)]
    [InlineData(Key.W, false)]
    public void Only_pushing_forward_or_right_ends_a_dance(Key key, bool stillDancing)
    {
        _w.Panel._danceButton!.Press();
        // Proves the button started the dance, so a false after the key press can come from the
        // key alone.
        Assert.True(Control.m_IsDance);
        _w.Host.KeyDown(key);
        _w.Host.RunFrames(3);
        Assert.Equal(stillDancing, Control.m_IsDance);
    }

    [Fact]
    public void Two_jump_presses_before_a_step_make_one_jump_and_a_crouch_blocks_jumping_and_punching()
    {
        _w.Panel._playerJumpButton!.Press();
        _w.Panel._playerJumpButton.Press();
        _w.Host.RunFrame();
        // Read one frame after both presses: a second impulse would push the speed past 1.01 times
        // the jump power, while the lower bound of half leaves room for what the frame takes away.
        var up = Legs.m_Rigidbody!.velocity.Y;
        Assert.InRange(up, Legs.m_JumpPower * 0.5f, Legs.m_JumpPower * 1.01f);
        Assert.False(Control.m_Jump);

        _w.Host.RunSeconds(2f);
        _w.Host.KeyDown(Key.C);
        _w.Host.RunFrames(2);
        Assert.True(Legs.m_Crouching);
        _w.Panel._playerJumpButton.Press();
        _w.Panel._attackButton!.Press();
        _w.Host.RunFrame();
        Assert.True(Legs.m_Rigidbody.velocity.Y < 1f);
        Assert.False(Legs.m_Animator!.GetBool(HumanoidClips.IsAttack));
    }

    [Fact]
    public void In_a_fight_even_the_controlled_character_follows_the_steering_normalised_along_world_axes()
    {
        _w.Mode.SetState(GameMode.StateCharacters.Fight);
        // The steering has length 5 and normalises to (0.6, 0, 0.8), hence forward 0.8 and a turn
        // of atan2(0.6, 0.8), about 0.64 radians. The identity rotation below makes local and
        // world axes agree, and the held A key must leave m_Move untouched.
        Control.SetDirection(new Vector3(3f, 0f, 4f));
        _c._userControl!.transform.rotation = Quaternion.Identity;
        _w.Host.KeyDown(Key.A);
        _w.Host.RunFrame();
        Assert.Equal(new Vector3(3f, 0f, 4f), Control.m_Move);
        Assert.Equal(0.8f, Legs.m_ForwardAmount, 2);
        Assert.Equal(MathF.Atan2(0.6f, 0.8f), Legs.m_TurnAmount, 2);
    }

    [Fact]
    public void Walking_goes_the_way_the_camera_looks()
    {
        var start = Control.transform.position;
        var look = _c._camera!.transform.forward;
        // Height is dropped from both vectors so the camera's tilt does not count; a dot product
        // above 0.8 allows about 37 degrees of drift.
        look.Y = 0f;
        _w.Host.KeyDown(Key.W);
        _w.Host.RunSeconds(1.5f);
        var moved = Control.transform.position - start;
        moved.Y = 0f;
        Assert.True(moved.Length() > 1f, $"moved only {moved.Length()} m");
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), Vector3.Normalize(look)) > 0.8f);
    }
}
