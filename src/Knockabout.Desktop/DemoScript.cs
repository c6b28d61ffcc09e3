using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Input;
using Knockabout.Game.Demos;
using Knockabout.Game.UI;

namespace Knockabout.Desktop;

/// <summary>
/// The scripted demos that made the shipped hint clips (<c>--record PATH --demo fly|look|gelik</c>): the
/// sandbox is entered at once and the script plays the keys and drags a player would.
/// </summary>
internal static class DemoScript
{
    public static readonly string[] Names = ["fly", "look", "gelik", Characters];

    /// <summary>Not a recording: the sandbox with two characters of each faction, some already hurt.</summary>
    public const string Characters = "characters";

    public const int DefaultFrames = 120;

    /// <summary>Past the consent panel (without recording a consent) and the menu, straight into play.</summary>
    public static void EnterSandbox(Runtime runtime)
    {
        runtime.FindObjectOfType<Knockabout.Game.Core.SceneFiles>()?.ForDemo();
        MenuParts.Of(runtime)?.SkipToPlay();
    }

    public static void Step(string demo, int frame, Runtime runtime)
    {
        var input = runtime.Input;
        if (frame == 1)
            EnterSandbox(runtime);
        var w = input.ScreenWidth;
        var h = input.ScreenHeight;
        switch (demo)
        {
            case "gelik":
                // the rewarded video's clip: the Gelik drives through a stack of crates, slides round and comes back
                if (frame == 3)
                    CarDemo.Stage(runtime);
                input.SetKey(Key.W, frame is > 15 and < 200);
                input.SetKey(Key.D, frame is > 95 and < 170);
                input.SetKey(Key.Space, frame is > 110 and < 135);
                break;
            case "fly":
                input.SetKey(Key.W, frame is > 10 and < 80);
                input.SetKey(Key.D, frame is > 50 and < 95);
                input.SetKey(Key.Space, frame is > 25 and < 55);
                break;
            default:
                // drag right, then back left and a little up: the view turns with the drag
                var t = frame - 10;
                var down = t is > 0 and < 100;
                var x = w * 0.5f + (t < 50 ? t * 6f : (100 - t) * 6f - 150f);
                var y = h * 0.5f + (t < 50 ? 0f : (t - 50) * 1.5f);
                input.SetMousePosition(new Vector2(x, y));
                input.SetMouseButton(0, down);
                break;
        }
    }
}
