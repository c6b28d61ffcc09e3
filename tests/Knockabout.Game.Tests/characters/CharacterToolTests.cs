using Knockabout.Engine.Animation;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Input;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Game.Audio;
using Knockabout.Game.Characters;
using Knockabout.Game.Core;
using Knockabout.Game.Demos;

namespace Knockabout.Game.Tests.Characters;

/// <summary>The sandbox's removal and hold tools on a real character, and the scripted demo's characters.</summary>
public class CharacterToolTests
{
    private static Character Standing(SandboxFixture f)
    {
        var spawner = f.Host.Runtime.FindObjectOfType<CharacterHotkeys>()!;
        var c = spawner.Spawn(spawner._templates[0], new Vector3(0f, 0f, -16f))!;
        f.Host.RunUntil(() => c._ragdoll!.state == RagdollState.Alive && c._ragdoll.balance!.balanceState == BalanceState.Balanced, 600);
        Assert.Equal(BalanceState.Balanced, c._ragdoll!.balance!.balanceState);
        return c;
    }

    private static Vector2 OnScreen(SandboxFixture f, Vector3 world)
    {
        var at = f.Parts.Camera.WorldToScreenPoint(world);
        return new Vector2(at.X, at.Y);
    }

    // a removal tap on a body part removed the character without a sound, and the capsule around it took the
    // tap ray, so the tool kept the request and also removed the crate behind it a frame later
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_tap_on_a_character_in_remove_mode_removes_it_alone_with_one_removal_sound(int fingers)
    {
        using var f = new SandboxFixture(1280, 720);
        var c = Standing(f);
        var spine = CharacterWorld.Body(c, HumanoidBone.Spine).position;
        var head = CharacterWorld.Body(c, HumanoidBone.Head).position;
        var camera = f.Parts.Camera.transform.position;
        var crate = f.Host.Runtime.Instantiate(f.Parts.Props!.Props[Type.Box], spine + Vector3.Normalize(spine - camera) * 3f, Quaternion.Identity);
        crate.GetComponent<Rigidbody>()!.isKinematic = true;
        f.Host.RunFrame();
        f.Parts.GameMode.SetState(GameMode.State.Remove);

        Vector2[] points = [OnScreen(f, spine), OnScreen(f, head)];
        for (var i = 0; i < fingers; i++)
            f.Host.TouchDown(i, points[i].X, points[i].Y);
        f.Host.RunFrame();
        for (var i = 0; i < fingers; i++)
            f.Host.TouchUp(i, points[i].X, points[i].Y);
        f.Host.RunFrames(4);

        Assert.True(c.gameObject.IsDestroyed);
        Assert.True(crate.IsAlive);
        Assert.False(f.Parts.PlayerInput.IsRemove);
        var clip = f.Parts.Props.Destroyer._destroyClip;
        Assert.NotNull(clip);
        Assert.Single(f.Host.Runtime.GetSystem<AudioSystem>().PlayingVoices, v => v.Clip == clip);
    }

    // letting go of a body part held for a throw left the character's throw flag set: it stayed limp for good
    [Fact]
    public void A_body_part_held_for_a_throw_and_let_go_with_Q_gets_its_character_up_again()
    {
        using var f = new SandboxFixture(1280, 720);
        var c = Standing(f);
        var holder = f.Parts.Props!.Holder;
        var arm = CharacterWorld.Body(c, HumanoidBone.ForeArmR);
        c.SelectForThrow();
        holder.SetSelectObject(CharacterWorld.Part(c, HumanoidBone.ForeArmR), arm);
        f.Host.RunSeconds(0.5f);
        Assert.Equal(RagdollState.Dead, c._ragdoll!.state);

        f.Host.KeyDown(Key.Q);
        f.Host.RunFrames(3);
        f.Host.KeyUp(Key.Q);
        Assert.Null(holder.SelectedRigidbody);
        f.Host.RunSeconds(2.4f);
        Assert.Equal(RagdollState.Alive, c._ragdoll.state);
        // the get-up clip takes a couple of seconds more
        f.Host.RunSeconds(4f);
        Assert.Equal(BalanceState.Balanced, c._ragdoll.balance!.balanceState);
    }

    // the scripted demo built its own characters without sounds: every landing and step logged an empty pool
    [Fact]
    public void The_scripted_demo_characters_walk_and_land_with_their_sound_pools_filled()
    {
        using var f = new SandboxFixture(1280, 720);
        Assert.True(ControlDemo.Attach(f.Host.Runtime, "control"));
        var panel = f.Host.Runtime.FindObjectOfType<GameplayPanel>()!;
        f.Host.RunUntil(() => panel._currentCharacter is not null, 400);
        var controlled = panel._currentCharacter;
        Assert.NotNull(controlled);
        var characters = f.Host.Runtime.FindObjectsOfType<Character>();
        Assert.Equal(2, characters.Length);
        Assert.All(characters.SelectMany(ch => ch.GetComponentsInChildren<CharacterSound>()), pool => Assert.NotEmpty(pool._sounds));

        var pools = controlled.GetComponentsInChildren<CharacterSound>();
        var heard = new HashSet<CharacterSound>();
        void Listen(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                f.Host.RunFrame();
                foreach (var v in f.Host.Runtime.GetSystem<AudioSystem>().PlayingVoices)
                    heard.UnionWith(pools.Where(p => p._sounds.Contains(v.Clip)));
            }
        }
        f.Host.KeyDown(Key.W);
        Listen(90);
        f.Host.KeyDown(Key.Space);
        Listen(3);
        f.Host.KeyUp(Key.Space);
        Listen(90);
        f.Host.KeyUp(Key.W);
        Listen(30);

        Assert.False(f.Host.Log.Contains("Вы забыли добавить звуки в пулл для"));
        Assert.Contains(heard, p => p is CharacterStepSound);
        Assert.Contains(heard, p => p is CharacterPull15);
    }
}
