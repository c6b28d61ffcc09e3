using Knockabout.Engine.Core;
using Knockabout.Game.Content;

namespace Knockabout.Desktop;

/// <summary>Every scene the game can load, by build index.</summary>
internal static class Scenes
{
    public static void Register(Runtime runtime) => SandboxScene.Register(runtime);
}
