using Knockabout.Engine.Physics;
using Knockabout.Game.Animals;

namespace Knockabout.Game.Tests.Animals;

/// <summary>Getting back on its feet, on a weightless animal (nothing but the righting turns it).</summary>
public sealed class AnimalTests : IDisposable
{
    private const float Limit = 45f, Delay = 1f, TurnTime = 2.5f;

    private readonly GameFixture _f;
    private Animal _animal = null!;

    public AnimalTests() => _f = new GameFixture((s, _) =>
    {
        var go = s.CreateObject("Animal");
        go.AddComponent<BoxCollider>().size = new Vector3(0.4f);
        var body = go.AddComponent<Rigidbody>(r => r.useGravity = false);
        go.AddComponent<AnimalMover>(m => m._delayBeforeAgentActivate = 100f);
        _animal = go.AddComponent<Animal>(a =>
        {
            a._rigidbody = body;
            a._ratationLimit = Limit;
            a._delay = Delay;
            a._timeRotation = TurnTime;
        });
    });

    public void Dispose() => _f.Dispose();

    private Vector3 Angles => _animal.transform.eulerAngles;

    private void Tilt(float x, float z)
    {
        _animal.transform.rotation = Euler.ToQuaternion(x, 30f, z);
        this.Sync();
    }

    private void Sync() => _f.Host.Runtime.GetSystem<PhysicsWorld>().SyncTransforms();

    private static float Off(float angle) => MathF.Min(angle, 360f - angle);

    // x, z: the tilt it is left at; startsAfter: in delays (both angles beyond the limit count the time twice); upright: the angle righted
    [Theory]
    [InlineData(0f, 90f, 1f, "Z")]   // lying on its side
    [InlineData(-1f, 0f, 1f, "X")]   // one degree backwards reads 359: fallen
    [InlineData(0f, -20f, 1f, "Z")]  // rolled the other way reads 340: fallen too
    [InlineData(60f, 60f, 0.5f, "X")] // both beyond: X first, the time counted twice a frame
    public void A_fallen_animal_is_righted_after_the_delay_one_angle_per_turn(float x, float z, float startsAfter, string upright)
    {
        Tilt(x, z);
        var before = Angles;
        _f.Host.RunSeconds(Delay * startsAfter - 0.05f);
        Assert.False(_animal.IsRighting);
        _f.Host.RunSeconds(0.1f);
        Assert.True(_animal.IsRighting);
        Assert.True(_animal._rigidbody!.isKinematic);

        var turn = _animal._fixRotation;
        _f.Host.RunUntil(() => !_animal.IsRighting, 400);
        Assert.False(_animal._rigidbody.isKinematic);
        Assert.Equal(0f, _animal._elapsedTime);
        var after = Angles;
        if (upright == "X")
        {
            Assert.True(Off(after.X) < 2f, $"X {after.X}");
            Assert.Equal(Off(before.Z), Off(after.Z), 1f);
        }
        else
        {
            Assert.True(Off(after.Z) < 2f, $"Z {after.Z}");
            Assert.Equal(Off(before.X), Off(after.X), 1f);
        }
        Assert.Equal(before.Y, after.Y, 1f);
        Assert.NotNull(turn);
    }

    [Fact]
    public void With_both_angles_beyond_the_limit_one_turn_runs_at_a_time_and_Z_is_righted_by_a_later_one()
    {
        Tilt(60f, 60f);
        _f.Host.RunUntil(() => _animal.IsRighting, 200);
        var first = _animal._fixRotation;
        var frames = 0;
        // one turn handle all through, although both angles stay beyond the limit for a while
        while (_animal.IsRighting && frames++ < 400)
        {
            Assert.Same(first, _animal._fixRotation);
            _f.Host.RunFrame();
        }
        Assert.True(Off(Angles.Z) > Limit);
        _f.Host.RunSeconds(Delay - 0.05f);
        Assert.False(_animal.IsRighting);
        _f.Host.RunUntil(() => _animal.IsRighting, 20);
        _f.Host.RunUntil(() => !_animal.IsRighting, 400);
        Assert.True(Off(Angles.X) < 2f && Off(Angles.Z) < 2f, $"{Angles}");
    }

    // a dog resting on the lawn read X 359.98 and was frozen kinematic for most of every few seconds, so a thrown crate bounced off it
    [Theory]
    [InlineData(30f, 30f)]
    [InlineData(-0.05f, 0f)]
    [InlineData(0f, -0.05f)]
    public void A_tilt_within_the_limit_or_a_hair_back_from_upright_is_left_alone(float x, float z)
    {
        Tilt(x, z);
        var before = Angles;
        _f.Host.RunSeconds(Delay * 4f);
        Assert.False(_animal.IsRighting);
        Assert.False(_animal._rigidbody!.isKinematic);
        Assert.Equal(0f, _animal._elapsedTime);
        Assert.Equal(before.Z, Angles.Z, 0.01f);
    }

    [Fact]
    public void Grabbing_stops_the_clock_and_resets_it_and_letting_go_resets_it_again()
    {
        Tilt(0f, 90f);
        _f.Host.RunSeconds(Delay * 0.8f);
        _animal.Select(true);
        Assert.Equal(0f, _animal._elapsedTime);
        Assert.True(_animal.IsSelect);
        _f.Host.RunSeconds(Delay * 2f);
        Assert.False(_animal.IsRighting);
        Assert.Equal(0f, _animal._elapsedTime);

        _animal._elapsedTime = 0.7f;
        _animal.Select(false);
        Assert.Equal(0f, _animal._elapsedTime);
        // a whole delay from the release, not from the fall
        _f.Host.RunSeconds(Delay - 0.05f);
        Assert.False(_animal.IsRighting);
        _f.Host.RunSeconds(0.1f);
        Assert.True(_animal.IsRighting);
    }

    [Fact]
    public void A_grabbed_animal_is_simulated_and_its_wandering_waits()
    {
        _animal._rigidbody!.isKinematic = true;
        var mover = _animal._animalMover!;
        _animal.Select(true);
        Assert.False(_animal._rigidbody.isKinematic);
        Assert.False(mover.enabled);
        Assert.True(mover._isSelect);
        _animal.Select(false);
        Assert.True(mover.enabled);
        Assert.False(mover._isSelect);
    }

    // an animal taken over while it was being turned upright was let go (made a free body) when the turn ended
    [Fact]
    public void An_animal_taken_over_mid_turn_stays_held_for_the_player()
    {
        _animal._animalMovement = _animal.gameObject.AddComponent<AnimalMovement>();
        Tilt(0f, 90f);
        _f.Host.RunUntil(() => _animal.IsRighting, 200);
        _animal.Initialize(null, null);
        Assert.False(_animal.IsRighting);
        _f.Host.RunSeconds(TurnTime + 0.5f);
        Assert.True(_animal._rigidbody!.isKinematic);
        Assert.True(_animal.IsControlled);
        Assert.True(_animal.IsUpright);
        _animal.Deactive();
        Assert.False(_animal._rigidbody.isKinematic);
    }

    [Fact]
    public void A_double_tap_asks_for_control_a_single_one_does_nothing()
    {
        var asked = new List<Animal>();
        _animal.Selected += asked.Add;
        _animal.OneTapHandler();
        Assert.Empty(asked);
        _animal.DoubleTapHandler();
        Assert.Equal([_animal], asked);
    }
}
