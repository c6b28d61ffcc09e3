using Knockabout.Engine.Hosting;
using Knockabout.Game.Content;

namespace Knockabout.Game.Tests;

/// <summary>Gets a built sandbox past the consent panel and the start menu, as a returning player.</summary>
public static class SandboxPlay
{
    public static void Enter(GameHost host)
    {
        var menus = host.Runtime.FindObjectOfType<MenuPartsHolder>()!.Parts!;
        menus.Privacy.Accept();
        menus.StartMenu.StartGame();
        host.RunSeconds(0.5f); // the menu fades away
    }
}
