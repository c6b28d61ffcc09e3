/*
 * Checks that a scene load asked for during a frame waits for that frame to finish, and that a bad
 * index changes nothing. Scenes are registered by build index through the GameHost callback, index
 * 0 is loaded directly, and a later request through SceneManager is carried out by RunFrame. The
 * first test reads a journal that its Recorder components share to see which events reached which
 * object.
 */
using Knockabout.Engine.Core;
using Knockabout.Engine.Hosting;

namespace Knockabout.Engine.Tests.Core;

public class SceneLoadTests
{
    private sealed class Loader : Behaviour
    {
        /// <summary>
        /// The default of -1 makes Update ask for nothing; any value from 0 up is requested on each
        /// Update.
        /// </summary>
        public int Target = -1;

        protected override void Update()
        {
            if (Target >= 0)
                SceneManager.LoadScene(Target);
        }
    }

    [Fact]
    public void A_load_happens_at_the_end_of_the_frame_and_only_kept_objects_survive_it()
    {
        var journal = new List<string>();
        using var host = new GameHost(registerScenes: rt =>
        {
            rt.SceneManager.Register(0, "Sandbox", s =>
            {
                s.CreateObject("loader").AddComponent(new Loader { Target = 5 });
                var kept = s.CreateObject("kept");
                kept.AddComponent(new Recorder { Journal = journal, Tag = "kept" });
                s.CreateObject("local").AddComponent(new Recorder { Journal = journal, Tag = "local" });
            });
            rt.SceneManager.Register(5, "Tutorials", s => s.CreateObject("menu"));
        });
        host.LoadScene(0);
        var keptObject = host.Runtime.Find("kept")!;
        host.Runtime.DontDestroyOnLoad(keptObject);
        // Drops what the first load wrote, so the asserts below see only events of the one frame
        // that follows.
        journal.Clear();

        host.RunFrame();
        Assert.Equal(5, host.Scene.buildIndex);
        // The loader asked for scene 5 in Update, yet "local" still got its LateUpdate, so the old
        // scene was not torn down halfway through the frame.
        Assert.Contains("local.LateUpdate", journal);
        Assert.Contains("local.OnDestroy", journal);
        Assert.DoesNotContain("kept.OnDestroy", journal);
        Assert.NotNull(host.Runtime.Find("menu"));
        Assert.Null(host.Runtime.Find("local"));
        Assert.Same(keptObject, host.Runtime.Find("kept"));
        Assert.NotNull(host.Runtime.FindObjectOfType<Recorder>());

        journal.Clear();
        host.RunFrame();
        Assert.Contains("kept.Update", journal);
    }

    [Fact]
    public void An_unknown_build_index_is_reported_and_the_scene_stays()
    {
        using var host = new GameHost(registerScenes: rt => rt.SceneManager.Register(0, "Sandbox", s => s.CreateObject("a")));
        host.LoadScene(0);
        host.Runtime.SceneManager.LoadScene(3);
        host.RunFrame();
        Assert.Equal(0, host.Scene.buildIndex);
        Assert.True(host.Log.Contains("no scene with build index 3"));
    }
}
