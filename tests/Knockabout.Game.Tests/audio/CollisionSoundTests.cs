/*
 * Checks how CollisionSound turns an impact force into one clip, and what is logged when the list
 * it needs is empty. Rig builds a crate whose grades hold one clip each, named after the grade, so
 * the name of the playing voice shows which list was used. The tests call PlaySound directly, with
 * no physics contact, and read AudioSystem.PlayingVoices straight afterwards without running a
 * frame.
 */
using Knockabout.Engine.Audio;
using Knockabout.Game.Audio;

namespace Knockabout.Game.Tests.Audio;

public class CollisionSoundTests
{
    /// <summary>
    /// The caller owns the returned fixture and has to dispose it. Passing false leaves _hardClips
    /// as the component was created, so only a force of 10 or more meets the missing list.
    /// </summary>
    private static (GameFixture, CollisionSound) Rig(bool withHardClips = true)
    {
        CollisionSound sound = null!;
        var g = new GameFixture((s, _) =>
        {
            var go = s.CreateObject("Crate");
            go.AddComponent<AudioSource>();
            sound = go.AddComponent<CollisionSound>(c =>
            {
                c._ignoreTrashold = 1f;
                c._lowTrashold = 5f;
                c._middleTrashold = 10f;
                c._lowClips = [new AudioClip("low", new float[441])];
                c._middleClips = [new AudioClip("middle", new float[441])];
                if (withHardClips)
                    c._hardClips = [new AudioClip("hard", new float[441])];
            });
        });
        return (g, sound);
    }

    /// <summary>
    /// A threshold belongs to the grade above it: 4.9 is still low while exactly 5 is middle. The
    /// null row is a force under the ignore threshold of 1, where nothing may play.
    /// </summary>
    [Theory]
    [InlineData(0.9f, null)]
    [InlineData(1f, "low")]
    [InlineData(4.9f, "low")]
    [InlineData(5f, "middle")]
    [InlineData(9.9f, "middle")]
    [InlineData(10f, "hard")]
    [InlineData(40f, "hard")]
    public void An_impact_is_graded_by_the_thresholds(float force, string? clip)
    {
        var (g, sound) = Rig();
        using var _ = g;
        sound.PlaySound(force);
        var played = g.Host.Runtime.GetSystem<AudioSystem>().PlayingVoices.Select(v => v.Clip.name).ToArray();
        Assert.Equal(clip is null ? [] : [clip], played);
    }

    [Fact]
    public void An_empty_grade_list_is_reported_in_russian_with_the_object_name_and_nothing_plays()
    {
        var (g, sound) = Rig(withHardClips: false);
        using var _ = g;
        sound.PlaySound(12f);
        Assert.True(g.Host.Log.Contains("Вы забыли положить звуки в список к объекту: Crate"));
        Assert.Empty(g.Host.Runtime.GetSystem<AudioSystem>().PlayingVoices);
    }

    [Fact]
    public void An_empty_pool_is_reported_in_russian_with_the_object_name()
    {
        JumpSound pool = null!;
        using var g = new GameFixture((s, _) => pool = s.CreateObject("Hero").AddComponent<JumpSound>());
        pool.PlayRandomSoundJump();
        Assert.True(g.Host.Log.Contains("Вы забыли добавить звуки в пулл для Hero"));
    }
}
