using Knockabout.Engine.Core;

namespace Knockabout.Engine.Tests.Core;

public class ActionListTests
{
    // listeners kept in a list must be called as a multicast delegate calls them, or the game mode's listeners
    // (characters joining and leaving as the state changes) would hear a change twice or miss it
    [Fact]
    public void Calls_in_order_sees_no_change_made_during_a_call_and_a_leave_takes_the_last_joining()
    {
        var list = new ActionList();
        var heard = new List<string>();
        Action late = () => heard.Add("late");
        Action b = () => heard.Add("b");
        Action a = null!;
        a = () =>
        {
            heard.Add("a");
            list.Add(late);
            list.Remove(b);
        };
        list.Add(a);
        list.Add(b);
        list.Add(b);
        list.Invoke();
        Assert.Equal("a b b", string.Join(" ", heard));
        heard.Clear();
        list.Remove(a);
        list.Invoke();
        // one b left (the last joining went), then the one that joined during the call
        Assert.Equal("b late", string.Join(" ", heard));
    }

    // a multicast delegate rebuilds its list on every leave: a brawl's removals were garbage each time
    [Fact]
    public void Joining_and_leaving_within_its_room_allocates_nothing()
    {
        var list = new ActionList();
        var handlers = Enumerable.Range(0, 6).Select(_ => (Action)(() => { })).ToArray();
        foreach (var h in handlers)
            list.Add(h);
        list.Invoke();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            list.Remove(handlers[i % 6]);
            list.Add(handlers[i % 6]);
            list.Invoke();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
