/*
 * Checks how Instantiate copies a template object and how a template differs from a live one.
 * MakeTemplate builds a small tree whose Body refers to its own parts, to a list and an array of
 * them, and to an object outside the tree. The tests copy it into a GameHost's runtime and compare
 * identities: references within the tree must lead to the copy's own parts, while references out
 * of it stay as they are.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Hosting;

namespace Knockabout.Engine.Tests.Core;

public class TemplateTests
{
    private sealed class Part : Behaviour
    {
        public int Hits;
        public bool Awoken;

        protected override void Awake() => Awoken = true;
    }

    /// <summary>
    /// Holds one field of each kind a copy has to deal with: component, transform, list, array,
    /// outside object, plain number and event.
    /// </summary>
    private sealed class Body : Behaviour
    {
        public Part? _head;
        public Transform? _weaponPoint;
        public List<Part> _parts = new();
        public Part[] _array = [];
        public GameObject? _outside;
        public float _speed;
        public event Action? Hit;

        public void RaiseHit() => Hit?.Invoke();
    }

    private static GameObject MakeTemplate(GameObject outside)
    {
        var root = GameObject.CreateTemplate("Man");
        var body = root.AddComponent<Body>();
        var head = root.CreateChild("Head", new Vector3(0, 1.7f, 0)).AddComponent<Part>();
        var arm = root.CreateChild("Arm").AddComponent<Part>();
        // The list and the array both refer to the same head and arm, and _weaponPoint to the
        // arm's transform, so a copy has to map one part the same way in several places.
        body._head = head;
        body._weaponPoint = arm.transform;
        body._parts.AddRange([head, arm]);
        body._array = [head, arm];
        body._outside = outside;
        body._speed = 3f;
        return root;
    }

    [Fact]
    public void Copies_point_inside_themselves_and_do_not_share_lists_events_or_state()
    {
        using var host = new GameHost();
        GameObject outside = null!;
        host.BuildScene(s => outside = s.CreateObject("Lamp"));
        var template = MakeTemplate(outside);
        var heard = 0;
        // Subscribed on the template only. The copy's RaiseHit further down must leave heard at 0,
        // which shows that event handlers are not copied.
        template.GetComponent<Body>()!.Hit += () => heard++;

        var a = host.Runtime.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var b = host.Runtime.Instantiate(template, new Vector3(-5, 0, 0), Quaternion.Identity);
        var ba = a.GetComponent<Body>()!;
        var bb = b.GetComponent<Body>()!;

        Assert.Same(a.transform.Find("Head")!.gameObject, ba._head!.gameObject);
        Assert.Same(a.transform.Find("Arm"), ba._weaponPoint);
        // The root of each listed part must be copy a itself; a part still belonging to the
        // template or to b would fail here.
        Assert.All(ba._parts, p => Assert.Same(a, p.transform.root.gameObject));
        Assert.All(ba._array, p => Assert.Same(a, p.transform.root.gameObject));
        Assert.NotSame(ba._parts, bb._parts);
        Assert.Same(outside, ba._outside);
        Assert.Equal(3f, bb._speed);
        // The copy's position is added to the head's local offset: (5, 0, 0) + (0, 1.7, 0) = (5,
        // 1.7, 0).
        Assert.Equal(new Vector3(5, 1.7f, 0), ba._head.transform.position);

        // Changes copy a and then looks at copy b. Had they shared a part or a list, b would show
        // 7 hits or an empty list instead of 0 and 2.
        ba._head.Hits = 7;
        ba._parts.Clear();
        ba.RaiseHit();
        Assert.Equal(0, bb._head!.Hits);
        Assert.Equal(2, bb._parts.Count);
        Assert.Equal(0, heard);
        Assert.True(ba._head.Awoken);
    }

    [Fact]
    public void A_template_can_be_inspected_but_never_wakes_and_is_not_found_in_the_scene()
    {
        using var host = new GameHost();
        host.BuildScene(_ => { });
        var template = MakeTemplate(host.Runtime.CreateObject("x"));
        // Gives Awake and the frame loop every chance to reach the template before the asserts say
        // they did not.
        host.RunFrames(2);
        Assert.True(template.IsTemplate);
        Assert.False(template.GetComponent<Body>()!._head!.Awoken);
        Assert.Equal(2, template.GetComponentsInChildren<Part>(includeInactive: true).Length);
        Assert.Null(host.Runtime.FindObjectOfType<Body>());
        // Asking a template's component for its Runtime throws instead of returning null, so code
        // meant for live objects fails at once on a template.
        Assert.Throws<InvalidOperationException>(() => template.GetComponent<Body>()!.Runtime);
    }

    [Fact]
    public void A_copy_names_the_template_it_came_from_and_a_copy_of_a_copy_the_same_one()
    {
        using var host = new GameHost();
        host.BuildScene(_ => { });
        var loose = host.Runtime.CreateObject("x");
        var template = MakeTemplate(loose);
        var copy = host.Runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var copyOfCopy = host.Runtime.Instantiate(copy, Vector3.Zero, Quaternion.Identity);
        Assert.Same(template, copy.template);
        // The link goes back to the template itself, not to the copy that was instantiated, so a
        // chain of copies can be compared by one reference.
        Assert.Same(template, copyOfCopy.template);
        Assert.Null(loose.template);
        Assert.Null(template.template);
    }
}
