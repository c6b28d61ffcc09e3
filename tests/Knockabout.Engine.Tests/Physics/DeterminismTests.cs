/*
 * Checks that a simulation repeats exactly, bit for bit in positions and frame by frame in events.
 * Run drops boxes at random places and returns where they end; equal seeds must give equal arrays
 * and another seed a different one. PlankOnPosts makes many contacts begin in one step, with a
 * varying number of unrelated colliders made first, and the results must not depend on that
 * number. Both build a fresh host for each run, so nothing carries over from one run to the next.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Hosting;
using Knockabout.Engine.Physics;

namespace Knockabout.Engine.Tests.Physics;

public class DeterminismTests
{
    private sealed class Dropper : Behaviour
    {
        public GameObject Template = null!;

        protected override void Update()
        {
            // Frames 5, 10 and so on up to 100 each drop one box, which makes the 20 that the test
            // expects.
            if (Time.frameCount % 5 != 0 || Time.frameCount > 100)
                return;
            // The values are drawn from the seeded random source in a fixed order: x, y, z, then
            // the rotation. Another draw in between would shift all later ones.
            var at = new Vector3(Random.Range(-3f, 3f), Random.Range(2f, 6f), Random.Range(-3f, 3f));
            Instantiate(Template, at, Random.rotation);
        }
    }

    private static Vector3[] Run(int seed)
    {
        using var host = new GameHost(seed: seed);
        // The template carries a Rigidbody too, but it is not a scene object: the test finds 20
        // bodies, which are the dropped copies alone.
        var box = GameObject.CreateTemplate("Box");
        box.AddComponent<Rigidbody>().mass = 2f;
        box.AddComponent<BoxCollider>();
        host.BuildScene(s =>
        {
            var ground = s.CreateObject("Ground");
            ground.transform.position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().size = new Vector3(40, 1, 40);
            s.CreateObject("Dropper").AddComponent(new Dropper { Template = box });
        });
        host.RunFrames(240);
        // The arrays are compared element by element, so the order in which the bodies are found
        // has to repeat as well as their positions.
        return host.Runtime.FindObjectsOfType<Rigidbody>().Select(b => b.transform.position).ToArray();
    }

    [Fact]
    public void The_same_scripted_scene_with_the_same_seed_ends_the_same_and_another_seed_differs()
    {
        var a = Run(7);
        var b = Run(7);
        Assert.Equal(20, a.Length);
        Assert.Equal(a, b);
        Assert.NotEqual(a, Run(8));
    }

    private sealed class Heard : Behaviour
    {
        /// <summary>
        /// The frame is stored with the event, so a contact that comes one step late counts as a
        /// difference even if the order holds.
        /// </summary>
        public readonly List<(int Frame, string What)> Events = new();

        protected override void OnCollisionEnter(Collision collision) => Events.Add((Time.frameCount, "enter " + collision.gameObject.name));

        protected override void OnCollisionExit(Collision collision) => Events.Add((Time.frameCount, "exit " + collision.gameObject.name));

        protected override void OnTriggerEnter(Collider other) => Events.Add((Time.frameCount, "trigger " + other.name));
    }

    private const int Posts = 8;
    /// <summary>
    /// Each number is a count of extra colliders made before the posts. The run with none is the
    /// one the others are compared with.
    /// </summary>
    private static readonly int[] Paddings = [0, 1, 5, 23];

    // A plank falls flat onto a row of posts and touches them all in one step, then is lifted off them all at once.
    // Colliders made far away first shift Jitter's tree nodes, and so where its pair hash set (seeded anew in every
    // process) keeps the pairs: a different process shuffles them the same way.
    private static (List<(int Frame, string What)> Heard, Vector3 Position, Quaternion Rotation) PlankOnPosts(int padding, bool trigger)
    {
        using var host = new GameHost(seed: 3);
        Heard heard = null!;
        Rigidbody plank = null!;
        host.BuildScene(s =>
        {
            for (var i = 0; i < padding; i++)
            {
                var pad = s.CreateObject("Pad" + i);
                // The pads lie some 700 m from the posts and 3 m apart, so they never touch the
                // plank and can influence it only through the engine's bookkeeping.
                pad.transform.position = new Vector3(500 + 3 * i, 0, 500);
                pad.AddComponent<BoxCollider>();
            }
            for (var i = 0; i < Posts; i++)
            {
                var post = s.CreateObject("Post" + i);
                // Centres the row on x = 0: with eight posts they stand at -3.5, -2.5 and so on to
                // 3.5, with their tops at y = 1.
                post.transform.position = new Vector3(i - (Posts - 1) / 2f, 0.5f, 0);
                post.AddComponent<BoxCollider>(c =>
                {
                    c.size = new Vector3(0.4f, 1f, 0.4f);
                    c.isTrigger = trigger;
                });
            }
            var go = s.CreateObject("Plank");
            // The underside starts at y = 1.5, half a metre over the posts. The small shift in x
            // and z makes the load uneven, so the order of solving can show in the final pose, yet
            // the plank still covers every post.
            go.transform.position = new Vector3(0.1f, 1.6f, 0.05f);
            go.AddComponent<BoxCollider>().size = new Vector3(Posts, 0.2f, 1f);
            plank = go.AddComponent<Rigidbody>();
            plank.mass = 5f;
            heard = go.AddComponent<Heard>();
        });
        host.RunFrames(60);
        // Trigger posts don't hold the plank up, so it falls on through them. There is no resting
        // contact to end and the lift would prove nothing.
        if (!trigger)
        {
            // Three metres up clears all posts in one move, so their exits fall into the same
            // step.
            plank.position += new Vector3(0, 3, 0);
            host.RunFrames(2);
        }
        return (heard.Events, plank.transform.position, plank.transform.rotation);
    }

    // contacts begun in one step were heard, and solved, in the order of Jitter's hash set, which differs per process
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Contacts_begun_in_one_step_are_heard_in_creation_order_and_play_out_the_same_wherever_they_sit_in_jitters_pair_set(bool trigger)
    {
        var runs = Paddings.Select(p => PlankOnPosts(p, trigger)).ToArray();
        foreach (var w in (trigger ? "trigger" : "enter exit").Split(' '))
        {
            // The space after the word makes it match whole. The expected list then asks for each
            // post exactly once, Post0 to Post7, in the order they were made.
            var heard = runs[0].Heard.Where(e => e.What.StartsWith(w + " ")).ToArray();
            Assert.Equal(Enumerable.Range(0, Posts).Select(i => $"{w} Post{i}"), heard.Select(e => e.What));
            // All eight must come in the same frame. Were they spread over several, their order
            // would follow from the motion and say nothing about ties.
            Assert.Single(heard.Select(e => e.Frame).Distinct());
        }
        foreach (var run in runs.Skip(1))
        {
            // Compares every event with its frame, then the pose without any tolerance. A small
            // rounding difference from another solving order is enough to fail.
            Assert.Equal(runs[0].Heard, run.Heard);
            Assert.Equal(runs[0].Position, run.Position);
            Assert.Equal(runs[0].Rotation, run.Rotation);
        }
    }
}
