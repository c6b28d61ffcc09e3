using Knockabout.Engine.Input;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Game.Characters;
using Knockabout.Game.Core;

namespace Knockabout.Game.Tests.Characters;

public sealed class ControlBalanceTests
{
    // Regression: a controlled character fell over within a second of walking, turning or jumping: its running
    // feet scuffing the lawn counted as blows, and the pins could neither lift the body into a jump nor catch it.
    [Theory]
    [InlineData(60, 1)]
    [InlineData(60, 2)]
    [InlineData(60, 7)]
    [InlineData(25, 1)]
    [InlineData(25, 2)]
    [InlineData(25, 7)]
    public void Walking_turning_running_and_jumping_on_flat_ground_keep_the_character_on_its_feet(int fps, int seed)
    {
        using var w = new ControlWorld(seed, 1f / fps);
        var c = Controlled(w);
        var balance = c._ragdollBehaviour!;
        var pelvis = balance.ragdoll!.muscles[0].rigidbody;
        var legs = c._userControl!.m_Character!;
        var start = legs.transform.position;
        var ground = pelvis.position.Y;
        var lostAt = -1f;
        var jumps = 0;
        var highest = 0f;
        var travelled = 0f;
        var last = start;
        w.Host.KeyDown(Key.W);
        for (var frame = 0; frame < fps * 10; frame++)
        {
            var t = frame / (float)fps;
            // turn left, then right, then back the other way while running
            SetKey(w, Key.A, t is > 2f and < 3f || t is > 7f and < 7.6f);
            SetKey(w, Key.D, t is > 4.5f and < 5.5f);
            SetKey(w, Key.W, t is < 8f or > 9f);
            if (frame % (fps * 2) == fps / 2)
            {
                w.Panel._playerJumpButton!.Press();
                jumps++;
            }
            w.Host.RunFrame();
            highest = Math.Max(highest, pelvis.position.Y - ground);
            var p = legs.transform.position;
            travelled += Vector3.Distance(new Vector3(p.X, 0f, p.Z), new Vector3(last.X, 0f, last.Z));
            last = p;
            if (lostAt < 0f && balance.balanceState != BalanceState.Balanced)
                lostAt = t;
        }
        Assert.True(lostAt < 0f, $"lost its balance at {lostAt:F2} s");
        Assert.Equal(5, jumps);
        Assert.True(highest > 1.5f, $"the body rose only {highest:F2} m in its jumps");
        Assert.True(travelled > 20f, $"ran only {travelled:F1} m");
    }

    // Regression: random play found falls the scripted run missed (a jump from a crouch, a landing while turning
    // back, a run into the arena wall), and the running feet wore through on the lawn within a minute.
    [Theory]
    [InlineData(60, 1)]
    [InlineData(25, 7)]
    public void A_minute_of_random_running_turning_and_jumping_keeps_it_on_its_feet_and_its_feet_on(int fps, int seed)
    {
        using var w = new ControlWorld(seed, 1f / fps);
        var c = Controlled(w);
        var balance = c._ragdollBehaviour!;
        var random = new System.Random(seed);
        Key[][] moves = [[Key.W], [Key.W, Key.A], [Key.W, Key.D], [Key.A], [Key.D], [Key.S], [], [Key.W]];
        Key[] held = [];
        var losses = new List<string>();
        var before = BalanceState.Balanced;
        for (var frame = 0; frame < fps * 60; frame++)
        {
            if (frame % (fps / 2) == 0)
            {
                foreach (var k in held)
                    w.Host.KeyUp(k);
                held = moves[random.Next(moves.Length)];
                foreach (var k in held)
                    w.Host.KeyDown(k);
                if (random.NextDouble() < 0.25)
                    w.Panel._playerJumpButton!.Press();
            }
            w.Host.RunFrame();
            if (balance.balanceState != BalanceState.Balanced && before == BalanceState.Balanced)
                losses.Add($"{frame / (float)fps:F1} s with {string.Join("+", held)}");
            before = balance.balanceState;
        }
        Assert.Empty(losses);
        Assert.All(c._partsDestroyble, p => Assert.True(p.IsConected, $"{p.name} came off"));
        // the lawn wears nothing: only a stray kick against the arena wall might
        Assert.All(c._partsDestroyble.Where(p => p.name.StartsWith("Foot")), p => Assert.True(p._strength > 200f, $"{p.name} wore down to {p._strength:F0}"));
    }

    [Theory]
    [InlineData("a crate thrown at the chest")]
    [InlineData("a drop from 12 m")]
    public void A_real_blow_or_a_fall_from_height_still_knocks_a_standing_character_over(string what)
    {
        using var w = new ControlWorld();
        var c = Controlled(w);
        var balance = c._ragdollBehaviour!;
        var chest = balance.ragdoll!.muscles[1].rigidbody;
        if (what.StartsWith("a crate"))
        {
            var crate = w.Host.Runtime.CreateObject("Crate");
            crate.transform.position = chest.position + new Vector3(0f, 0f, 1.2f);
            crate.AddComponent<BoxCollider>().size = new Vector3(0.4f, 0.4f, 0.4f);
            crate.AddComponent<Rigidbody>(r => r.mass = 8f).velocity = new Vector3(0f, 0f, -10f);
        }
        else
        {
            var legs = c._userControl!.m_Character!.m_Rigidbody!;
            legs.position += new Vector3(0f, 12f, 0f);
        }
        for (var f = 0; f < 180 && balance.balanceState == BalanceState.Balanced; f++)
            w.Host.RunFrame();
        Assert.NotEqual(BalanceState.Balanced, balance.balanceState);
    }

    private static Character Controlled(ControlWorld w)
    {
        // the lawn alone: no monster comes after the controlled character to knock it over
        w.Panel._monsterSpawner = null;
        var c = w.Spawn(Type.Gopnik, new Vector3(0f, 0f, -18f));
        w.Host.RunSeconds(1.2f);
        w.TakeOver(c);
        w.Settle(c);
        return c;
    }

    private static void SetKey(ControlWorld w, Key key, bool down)
    {
        if (down)
            w.Host.KeyDown(key);
        else
            w.Host.KeyUp(key);
    }
}
