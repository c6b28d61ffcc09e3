using Knockabout.Engine.Animation;
using Knockabout.Game.Characters;
using Knockabout.Game.Props;

namespace Knockabout.Game.Tests.Characters;

public class CharacterDemoTests
{
    // Regression: the staged scene took a head off with nothing touching it; now thrown bricks do it, in sight,
    // and nothing else comes off anybody.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_staged_scene_loses_a_head_and_maybe_an_arm_to_thrown_bricks_and_nothing_else(int seed)
    {
        using var f = new SandboxFixture(1280, 720, seed);
        var lost = new List<(int Character, HumanoidBone Bone)>();
        var unexplained = new List<string>();
        f.Host.Runtime.FindObjectOfType<CharacterHotkeys>()!.StartDemo();
        f.Host.RunFrame();
        var characters = f.Host.Runtime.FindObjectsOfType<Character>();
        Assert.Equal(8, characters.Length);
        for (var i = 0; i < characters.Length; i++)
        {
            var k = i;
            characters[i]._ragdoll!.MuscleDisconnected += m =>
            {
                lost.Add((k, (HumanoidBone)m.index));
                var brickNear = f.Host.Runtime.FindObjectsOfType<Brick>().Any(b => Vector3.Distance(b.transform.position, m.rigidbody.position) < 1.2f);
                if (!brickNear)
                    unexplained.Add($"{(HumanoidBone)m.index} of character {k}");
            };
        }
        f.Host.RunSeconds(8f);
        // the arm's brick may glance off the chest first (a prop hands its speed to its first contact only)
        Assert.Equal([HumanoidBone.Head], lost.Where(l => l.Character == 6).Select(l => l.Bone));
        Assert.All(lost.Where(l => l.Character != 6), l => Assert.True(
            l.Character == 1 && l.Bone is HumanoidBone.UpperArmL or HumanoidBone.ForeArmL or HumanoidBone.HandL, $"{l} came off"));
        Assert.Empty(unexplained);
    }
}
