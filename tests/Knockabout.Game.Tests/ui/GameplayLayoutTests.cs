using Knockabout.Engine.UI;

namespace Knockabout.Game.Tests.UI;

public class GameplayLayoutTests
{
    private static readonly string[] Widgets =
        ["MenuButton", "Shop", "RemoveModeButton", "CloseCraftButton", "FightButton", "DanceButton", "ThrowButton", "LetGoButton",
            "PauseButton", "SlowMotionButton", "UndoButton", "RedoButton", "ClearButton", "MonsterCountdown", "SceneNote"];

    // Fault: the throw and let-go buttons sat on top of the fight and dance buttons in the right column;
    // the monster countdown sat under the pause and slow-motion buttons; the scene note over the catalogue's fold button.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_gameplay_buttons_do_not_overlap_each_other_or_the_catalogue(int width, int height)
    {
        using var f = new SandboxFixture(width, height);
        var rects = Widgets.ToDictionary(n => n, n => Bounds(Find(f, n)));
        var screen = new Rect(0, 0, width, height);
        foreach (var (name, r) in rects)
        {
            Assert.True(r.xMin >= screen.xMin && r.yMin >= screen.yMin && r.xMax <= screen.xMax && r.yMax <= screen.yMax, $"{name} leaves the screen: {r}");
            foreach (var (other, o) in rects)
                if (string.CompareOrdinal(name, other) < 0)
                    Assert.False(r.xMin < o.xMax && o.xMin < r.xMax && r.yMin < o.yMax && o.yMin < r.yMax, $"{name} {r} overlaps {other} {o}");
        }
    }

    // a button with a label pill hanging below it takes that room too
    private static Rect Bounds(RectTransform rt)
    {
        var r = rt.ScreenRect;
        foreach (var child in rt.transform.children)
            if (child.gameObject.name == "Label" && child.gameObject.GetComponent<RectTransform>() is { } label)
                r = Rect.MinMax(System.Numerics.Vector2.Min(r.min, label.ScreenRect.min), System.Numerics.Vector2.Max(r.max, label.ScreenRect.max));
        return r;
    }

    private static RectTransform Find(SandboxFixture f, string name)
    {
        var stack = new Stack<Transform>(f.Host.Runtime.ActiveScene.GetRootGameObjects().Select(g => g.transform));
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (t.gameObject.name == name && t.gameObject.GetComponent<RectTransform>() is { } rt)
                return rt;
            foreach (var c in t.children)
                stack.Push(c);
        }
        throw new InvalidOperationException($"No widget {name}");
    }
}
