/*
 * Hosts a headless scene with a single canvas so that a test can place widgets and send input to
 * them. The scene is built inside the constructor, which means Canvas is already set when a test
 * calls Widget. The fixture owns the host and disposes it.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Hosting;
using Knockabout.Engine.UI;

namespace Knockabout.Engine.Tests.UI;

/// <summary>A 1920×1080 screen with one canvas; widgets are placed in reference pixels from the bottom-left.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1920, int height = 1080)
    {
        Host = new GameHost(screenWidth: width, screenHeight: height);
        Host.BuildScene(s =>
        {
            var go = s.CreateObject("Canvas");
            go.AddComponent<RectTransform>();
            Canvas = go.AddComponent<Canvas>();
        });
    }

    public GameHost Host { get; }

    public Canvas Canvas { get; private set; } = null!;

    public UISystem System => Host.Runtime.GetSystem<UISystem>();

    public GameObject Widget(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        var go = Host.Runtime.CreateObject(name, parent ?? Canvas.transform);
        var parentRect = (parent ?? Canvas.transform).gameObject.GetComponent<RectTransform>()!.rect;
        // The parent's rect minimum is subtracted so the offset counts from its lower-left corner:
        // with a minimum of (-50, -20), the point (10, 10) becomes (60, 30).
        go.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y) - parentRect.min, new Vector2(w, h));
        return go;
    }

    public void Dispose() => Host.Dispose();
}
