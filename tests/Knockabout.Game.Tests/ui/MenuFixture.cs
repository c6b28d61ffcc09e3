using Knockabout.Engine.Hosting;
using Knockabout.Engine.Services;
using Knockabout.Game.Content;
using Knockabout.Game.UI;

namespace Knockabout.Game.Tests.UI;

/// <summary>
/// One launch of the sandbox with its menus. Give the same <paramref name="folder"/> to a second
/// fixture to launch again on the same settings store.
/// </summary>
internal sealed class MenuFixture : IDisposable
{
    public MenuFixture(string? folder = null, Action<Runtime>? registerScenes = null)
    {
        Host = new GameHost(folder: folder, registerScenes: r =>
        {
            SandboxScene.Register(r);
            registerScenes?.Invoke(r);
        });
        Host.Runtime.Application.UrlOpener = Opened;
        Host.LoadScene(SandboxScene.BuildIndex);
        Menus = Host.Runtime.FindObjectOfType<MenuPartsHolder>()!.Parts!;
        Analytics.GameAnalytics.gameAnalytics?.StartupCheck.Wait();
    }

    public GameHost Host { get; }

    public MenuParts Menus { get; }

    public RecordingOpener Opened { get; } = new();

    /// <summary>The first frame: consent, page choice and auto-start all run.</summary>
    public MenuFixture Launch()
    {
        Host.RunFrame();
        return this;
    }

    public void Dispose() => Host.Dispose();

    internal sealed class RecordingOpener : IUrlOpener
    {
        public List<string> Addresses { get; } = new();

        public bool Open(string address)
        {
            Addresses.Add(address);
            return true;
        }
    }
}
