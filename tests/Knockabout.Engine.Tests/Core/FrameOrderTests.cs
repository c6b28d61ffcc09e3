/*
 * Pins down when the runtime calls a behaviour's callbacks: in the first frame, after spawning,
 * destroying, toggling and throwing, and under a changed time scale. Most tests build a scene with
 * Recorder components that share one journal, step the host frame by frame and compare the journal
 * with an exact list. Clearing the journal between steps limits each check to the frames run
 * since. The class at the end does the same kind of check for runtime systems, using a step
 * counter and the log.
 */
using Knockabout.Engine.Core;
using Knockabout.Engine.Hosting;

namespace Knockabout.Engine.Tests.Core;

public class FrameOrderTests
{
    [Fact]
    public void First_frame_runs_every_callback_in_order_and_later_frames_skip_the_once_only_ones()
    {
        using var host = new GameHost();
        var journal = new List<string>();
        host.BuildScene(s => s.CreateObject("a").AddComponent<Recorder>(r => r.Journal = journal));

        // Awake and OnEnable have run by the end of BuildScene, before any frame; Start waits for
        // the first frame.
        Assert.Equal(["r.Awake", "r.OnEnable"], journal);
        host.RunFrame();
        Assert.Equal(["r.Awake", "r.OnEnable", "r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate"], journal);
        journal.Clear();
        host.RunFrame();
        Assert.Equal(["r.FixedUpdate", "r.Update", "r.LateUpdate"], journal);
    }

    [Fact]
    public void Fields_set_by_the_scene_builder_are_there_when_Awake_runs()
    {
        using var host = new GameHost();
        string? seenInAwake = null;
        host.BuildScene(s =>
        {
            var r = s.CreateObject("a").AddComponent<Recorder>();
            // Tag and Journal are set after AddComponent has returned. Had Awake run inside that
            // call, its entry would be "r.Awake" in the list replaced on the next line, and the
            // new list would be empty at the last check.
            r.Tag = "configured";
            r.Journal = new List<string>();
            // Still null here because the builder is running and Awake is held back until it is
            // done.
            seenInAwake = r.Journal.Count == 0 ? null : r.Journal[0];
        });
        var recorder = host.Runtime.FindObjectOfType<Recorder>()!;
        Assert.Null(seenInAwake);
        Assert.Equal("configured.Awake", recorder.Journal[0]);
    }

    [Fact]
    public void An_object_created_in_Update_starts_next_frame_and_one_created_in_FixedUpdate_starts_this_frame()
    {
        using var host = new GameHost();
        var journal = new List<string>();
        host.BuildScene(s => s.CreateObject("spawner").AddComponent<Recorder>(r =>
        {
            r.Journal = journal;
            r.Tag = "s";
            r.OnUpdate = self =>
            {
                // The first RunFrame is frame 1, so each hook spawns just once.
                if (self.Time.frameCount == 1)
                    self.Runtime.CreateObject("u").AddComponent(new Recorder { Journal = journal, Tag = "u" });
            };
            r.OnFixed = self =>
            {
                if (self.Time.frameCount == 1)
                    self.Runtime.CreateObject("f").AddComponent(new Recorder { Journal = journal, Tag = "f" });
            };
        }));
        // Drops the spawner's own Awake and OnEnable from the scene build.
        journal.Clear();
        host.RunFrame();
        // Both new objects wake at once. f, made in the fixed step, gets Start before the Update
        // phase and joins it, but has no FixedUpdate in the step that made it. u, made during
        // Update, gets nothing more this frame, not even LateUpdate.
        Assert.Equal(
            ["s.Start", "s.FixedUpdate", "f.Awake", "f.OnEnable", "f.Start", "s.Update", "u.Awake", "u.OnEnable", "f.Update",
                "s.LateUpdate", "f.LateUpdate"],
            journal);
        journal.Clear();
        host.RunFrame();
        // u's Start comes ahead of the fixed step, so it has started before its first FixedUpdate.
        // From then on each phase goes through the objects in the order they were created: s, f,
        // u.
        Assert.Equal(["u.Start", "s.FixedUpdate", "f.FixedUpdate", "u.FixedUpdate", "s.Update", "f.Update", "u.Update",
            "s.LateUpdate", "f.LateUpdate", "u.LateUpdate"], journal);
    }

    [Fact]
    public void Destroy_in_Update_takes_effect_at_the_end_of_the_frame_with_children_and_no_callbacks_after()
    {
        using var host = new GameHost();
        var journal = new List<string>();
        GameObject? victim = null;
        host.BuildScene(s =>
        {
            victim = s.CreateObject("victim");
            victim.AddComponent(new Recorder { Journal = journal, Tag = "v" });
            victim.CreateChild("child").AddComponent(new Recorder { Journal = journal, Tag = "c" });
            // The killer is created last, so the victim and child have had their Update in frame 2
            // by the time Destroy is called; their LateUpdate shows that the removal is put off.
            s.CreateObject("killer").AddComponent(new Recorder
            {
                Journal = journal,
                Tag = "k",
                OnUpdate = self =>
                {
                    if (self.Time.frameCount == 2)
                        self.Destroy(victim!);
                },
            });
        });
        host.RunFrame();
        journal.Clear();
        host.RunFrame();
        // Removal goes callback by callback, not object by object: OnDisable for parent and child,
        // then OnDestroy for parent and child.
        Assert.Equal(["v.FixedUpdate", "c.FixedUpdate", "k.FixedUpdate", "v.Update", "c.Update", "k.Update",
            "v.LateUpdate", "c.LateUpdate", "k.LateUpdate", "v.OnDisable", "c.OnDisable", "v.OnDestroy", "c.OnDestroy"], journal);
        // The C# reference outlives the object, so code that holds one has to ask IsDestroyed
        // instead of testing for null.
        Assert.True(victim!.IsDestroyed);
        Assert.Null(host.Runtime.Find("child"));
        journal.Clear();
        host.RunFrame();
        Assert.DoesNotContain(journal, j => j.StartsWith('v') || j.StartsWith('c'));
    }

    [Fact]
    public void SetActive_and_enabled_toggle_OnEnable_and_OnDisable_without_repeating_Awake_or_Start()
    {
        using var host = new GameHost();
        var journal = new List<string>();
        GameObject go = null!;
        Recorder r = null!;
        host.BuildScene(s =>
        {
            go = s.CreateObject("parent");
            r = go.CreateChild("child").AddComponent(new Recorder { Journal = journal });
        });
        host.RunFrame();
        journal.Clear();

        go.SetActive(false);
        host.RunFrame();
        // The behaviour is already off through its parent, so this adds no second OnDisable.
        // SetActive(true) then brings no OnEnable, as the behaviour itself is still disabled; only
        // setting enabled back to true does. That leaves one entry of each in the journal.
        r.enabled = false;
        go.SetActive(true);
        r.enabled = true;
        host.RunFrame();
        Assert.Equal(["r.OnDisable", "r.OnEnable", "r.FixedUpdate", "r.Update", "r.LateUpdate"], journal);
        Assert.False(host.Runtime.FindObjectOfType<Recorder>() is null);
    }

    [Fact]
    public void A_behaviour_that_starts_inactive_wakes_up_only_when_activated()
    {
        using var host = new GameHost();
        var journal = new List<string>();
        GameObject go = null!;
        host.BuildScene(s =>
        {
            go = s.CreateObject("sleeper");
            // Switched off before the component is added, so Awake is withheld at the end of the
            // build and also through the two frames below.
            go.SetActive(false);
            go.AddComponent(new Recorder { Journal = journal });
        });
        host.RunFrames(2);
        Assert.Empty(journal);
        go.SetActive(true);
        host.RunFrame();
        Assert.Equal(["r.Awake", "r.OnEnable", "r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate"], journal);
    }

    private sealed class Thrower : Behaviour
    {
        /// <summary>
        /// Throws every frame, and the runtime neither removes nor disables it for that: two frames
        /// give two log entries.
        /// </summary>
        protected override void Update() => throw new InvalidOperationException("boom in update");
    }

    [Fact]
    public void An_exception_in_one_callback_is_logged_with_its_message_and_the_frame_goes_on()
    {
        using var host = new GameHost();
        var journal = new List<string>();
        host.BuildScene(s =>
        {
            s.CreateObject("bad").AddComponent<Thrower>();
            // Created after the thrower, so its Update comes later in the same phase and is
            // reached only if the exception is contained.
            s.CreateObject("good").AddComponent(new Recorder { Journal = journal });
        });
        host.RunFrames(2);
        Assert.Equal(2, journal.Count(j => j == "r.Update"));
        Assert.Equal(2, host.Log.Count("boom in update"));
        Assert.Contains("Thrower.Update", host.Log.Entries[^1].Message);
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time_and_stop_at_time_scale_zero()
    {
        using var host = new GameHost();
        var journal = new List<string>();
        host.BuildScene(s => s.CreateObject("a").AddComponent(new Recorder { Journal = journal }));
        // Each frame is as long as two fixed steps, so three frames give six.
        host.FrameDelta = 1f / 30f;
        host.RunFrames(3);
        Assert.Equal(6, journal.Count(j => j == "r.FixedUpdate"));
        journal.Clear();
        host.Runtime.Time.timeScale = 0f;
        host.RunFrames(3);
        Assert.Equal(0, journal.Count(j => j == "r.FixedUpdate"));
        Assert.Equal(3, journal.Count(j => j == "r.Update"));
        // Six frames of 1/30 s make 0.2 s; the three at time scale zero count as well.
        Assert.Equal(0.2f, host.Runtime.Time.unscaledTime, 4);
    }
}

public class SystemsDuringTheFrameTests
{
    private sealed class Late : RuntimeSystem
    {
        public int Steps;

        protected internal override void FixedStep(float dt) => Steps++;
    }

    private sealed class Early : RuntimeSystem
    {
        /// <summary>
        /// GetSystem creates a system when first asked for it, so the first fixed step adds Late
        /// while the systems are being stepped. Later calls return that same instance.
        /// </summary>
        protected internal override void FixedStep(float dt) => Runtime.GetSystem<Late>();
    }

    [Fact]
    public void A_system_created_by_another_during_the_frame_joins_without_breaking_it()
    {
        // a system created inside a physics step (sound on a first impact) used to throw "collection was modified"
        using var host = new Knockabout.Engine.Hosting.GameHost();
        host.BuildScene(_ => { });
        host.Runtime.GetSystem<Early>();
        host.RunFrames(3);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == Knockabout.Engine.Diagnostics.LogLevel.Error);
        // Late appears during the first of three steps. Whether it is stepped in that one is left
        // open, but it must get the other two.
        Assert.InRange(host.Runtime.GetSystem<Late>().Steps, 2, 3);
    }
}
