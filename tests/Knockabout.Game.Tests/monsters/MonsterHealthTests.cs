/*
 * Feeds a series of hits to a MonsterHealth with 100 points and checks the particle bursts, the
 * single death event with its analytics entry, and the return of the game mode to peace. Health
 * builds the monster with a silent particle template that the component copies for its bursts.
 */
using Knockabout.Engine.Rendering;
using Knockabout.Game.Core;
using Knockabout.Game.Monsters;

namespace Knockabout.Game.Tests.Monsters;

public sealed class MonsterHealthTests : IDisposable
{
    private readonly GameFixture _f = new();

    public void Dispose() => _f.Dispose();

    private MonsterHealth Health(float max)
    {
        var effect = GameObject.CreateTemplate("Effect");
        effect.AddComponent<ParticleSystem>(p =>
        {
            p.playOnAwake = false;
            p.loop = true;
        });
        var go = _f.Host.Runtime.CreateObject("Monster");
        return go.AddComponent<MonsterHealth>(h =>
        {
            h._maxHealth = max;
            h._hitParticle = effect;
            h._particleSpawnPosition = go.transform;
        });
    }

    /// <summary>
    /// The burst rate is five times the total damage so far: 30 gives 150, and 30 + 20 gives 250.
    /// The total is not capped at the maximum, so 60 + 60 gives 600, and the third hit makes no
    /// burst.
    /// </summary>
    [Theory]
    [InlineData(new[] { 30f }, false, new[] { 150f })]
    [InlineData(new[] { 30f, 20f }, false, new[] { 150f, 250f })]
    [InlineData(new[] { 100f }, true, new[] { 500f })] // exactly 0 kills
    [InlineData(new[] { 60f, 60f, 60f }, true, new[] { 300f, 600f })] // nothing after death
    public void Hits_burst_denser_with_all_the_damage_taken_and_the_blow_to_zero_kills_once(float[] hits, bool dies, float[] rates)
    {
        var health = Health(100f);
        // Starts from the monster state, so that the change to peace on death can be told from no
        // change.
        _f.Mode.SetState(GameMode.StateCharacters.Monster);
        var died = 0;
        health.Died += () => died++;
        foreach (var hit in hits)
            health.TakeDamage(hit);
        var bursts = _f.Host.Runtime.FindObjectsOfType<ParticleSystem>().Select(p => p.emissionRate).ToArray();
        Assert.Equal(rates, bursts);
        Assert.Equal(dies ? 1 : 0, died);
        Assert.Equal(dies, health._isDead);
        Assert.Equal(dies ? 1 : 0, _f.Host.AnalyticsCount("lose_monster"));
        Assert.Equal(dies ? GameMode.StateCharacters.Peace : GameMode.StateCharacters.Monster, _f.Mode.StateGameCharacters);
        Assert.Equal(!dies, health.enabled);
    }
}
