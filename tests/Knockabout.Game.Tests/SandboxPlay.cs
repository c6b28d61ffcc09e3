using Knockabout.Engine.Hosting;
using Knockabout.Game.UI;

namespace Knockabout.Game.Tests;

/// <summary>Gets a built sandbox past the consent panel and the start menu, as a returning player.</summary>
public static class SandboxPlay
{
    public static void Enter(GameHost host)
    {
        MenuParts.Of(host.Runtime)!.SkipToPlay(acceptConsent: true);
        host.RunSeconds(0.5f); // the menu fades away
    }
}
