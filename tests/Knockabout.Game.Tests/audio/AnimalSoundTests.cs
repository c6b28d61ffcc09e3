/*
 * Checks how an AnimalSound turns contacts into clips, graded by the thresholds on its
 * CollisionSound, and when it throws out particles. Rig builds a small scene with a floor and a
 * falling box, and its Listen method reports the clips that begin over a number of frames. Each
 * test runs the early frames first, then lets the box land, in some cases after setting the peak
 * velocity by hand. Clip names stand for the grades, so a list of names tells both how many knocks
 * there were and how hard.
 */
using Knockabout.Engine.Audio;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Audio;

namespace Knockabout.Game.Tests.Audio;

/// <summary>An animal's impacts, on a stand-in animal (a falling box) until the animals themselves come.</summary>
public class AnimalSoundTests
{
    /// <summary>
    /// Passed to Rig as the floor's layer, it turns the landing into a contact that the sound must
    /// pass over.
    /// </summary>
    private const int IgnoredLayer = 15;

    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// The floor is centred at -0.5 and 1 thick, so its top lies at height 0. The layer is the
        /// only thing in the scene that tests vary.
        /// </summary>
        public Rig(int floorLayer = 0)
        {
            Game = new GameFixture((s, _) =>
            {
                s.runtime.GetSystem<AudioSystem>();
                var floor = s.CreateObject("Floor");
                floor.layer = floorLayer;
                floor.transform.position = new Vector3(0f, -0.5f, 0f);
                floor.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, 20f);

                // dropped from 3 m it lands at about 7 m/s, 0.7 s after it appears
                var go = s.CreateObject("Chicken");
                go.transform.position = new Vector3(0f, 3f, 0f);
                go.AddComponent<BoxCollider>().size = new Vector3(0.4f);
                var body = go.AddComponent<Rigidbody>();
                go.AddComponent<AudioSource>();
                // With these limits a knock of 5.5 or 7 lies between 5 and 10 and plays the middle
                // clip. One clip per grade makes the result predictable.
                var grades = go.AddComponent<CollisionSound>(c =>
                {
                    c._ignoreTrashold = 1f;
                    c._lowTrashold = 5f;
                    c._middleTrashold = 10f;
                    c._lowClips = [Clip("light")];
                    c._middleClips = [Clip("middle")];
                    c._hardClips = [Clip("hard")];
                });
                // Does not play by itself, so isPlaying can only turn true through an ejected
                // burst.
                Feathers = go.CreateChild("Feathers").AddComponent<ParticleSystem>(p => p.playOnAwake = false);
                Sound = go.AddComponent<AnimalSound>(a =>
                {
                    a._rigidbody = body;
                    a._collisionSound = grades;
                    a._particleEjector = Feathers;
                    a._radiusCollision = 0.5f;
                });
            });
        }

        public GameFixture Game { get; }

        public AnimalSound Sound { get; private set; } = null!;

        public ParticleSystem Feathers { get; private set; } = null!;

        /// <summary>
        /// Clips sounding at the end of the last frame. It is kept between calls to Listen, so a
        /// clip that runs over from one call into the next is not counted twice.
        /// </summary>
        private List<AudioClip> _playing = new();

        /// <summary>Runs a number of frames and gives the names of the clips that started in them.</summary>
        public List<string> Listen(int frames)
        {
            var audio = Game.Host.Runtime.GetSystem<AudioSystem>();
            var started = new List<string>();
            for (var i = 0; i < frames; i++)
            {
                Game.Host.RunFrame();
                var now = audio.PlayingVoices.Select(v => v.Clip).ToList();
                // Only a clip that was not sounding a frame ago counts as started. A repeat of the
                // same clip is therefore seen only once the first has ended, which is why the
                // clips are short.
                started.AddRange(now.Where(c => !_playing.Contains(c)).Select(c => c.name));
                _playing = now;
            }
            return started;
        }

        public void Dispose() => Game.Dispose();

        // a quarter second: heard across frames, over before the next knock
        private static AudioClip Clip(string name) => new(name, new float[11_025]);
    }

    [Fact]
    public void A_fresh_animal_thumps_at_strength_5_5_a_tenth_of_a_second_after_it_appears_then_lands_with_its_measured_peak()
    {
        using var rig = new Rig();
        Assert.Empty(rig.Listen(5));
        // Silent through frame 5 and heard by frame 8: this brackets 0.1 s, which is 6 frames at
        // 60 a second.
        Assert.Equal(["middle"], rig.Listen(3));
        // the fall is measured only near the floor: about 7 m/s, a middle knock
        Assert.Equal(["middle"], rig.Listen(60));
        Assert.False(rig.Feathers.isPlaying);
    }

    [Theory]
    [InlineData(10f, false)]
    [InlineData(10.01f, true)]
    public void Only_a_peak_above_10_ejects_a_burst_where_it_hits_and_the_contact_forgets_the_peak(float peak, bool burst)
    {
        using var rig = new Rig();
        // Twenty frames get past the first thump while the box is still falling, so the peak set
        // next is used by the landing.
        rig.Listen(20);
        rig.Sound._maxVelocity = peak;
        // Both peaks play the hard clip, so the grade alone does not decide the burst: 10 gives
        // none and 10.01 does.
        Assert.Equal(["hard"], rig.Listen(60));
        Assert.Equal(burst, rig.Feathers.isPlaying);
        if (burst)
            Assert.InRange(rig.Feathers.transform.position.Y, -0.05f, 0.25f);
        Assert.True(rig.Sound.MaxVelocity < 10f, $"the peak {rig.Sound.MaxVelocity} outlived the contact");
    }

    [Fact]
    public void A_contact_with_the_ignored_layer_is_silent_and_keeps_the_peak()
    {
        using var rig = new Rig(IgnoredLayer);
        rig.Listen(20);
        // A peak of 12 would be a hard knock with a burst if the contact counted, so silence here
        // must come from the layer.
        rig.Sound._maxVelocity = 12f;
        Assert.Empty(rig.Listen(60));
        Assert.Equal(12f, rig.Sound.MaxVelocity);
        Assert.False(rig.Feathers.isPlaying);
    }
}
