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
            if (Time.frameCount % 5 != 0 || Time.frameCount > 100)
                return;
            var at = new Vector3(Random.Range(-3f, 3f), Random.Range(2f, 6f), Random.Range(-3f, 3f));
            Instantiate(Template, at, Random.rotation);
        }
    }

    private static Vector3[] Run(int seed)
    {
        using var host = new GameHost(seed: seed);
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
}
