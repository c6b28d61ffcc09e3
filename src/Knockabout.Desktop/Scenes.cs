using Knockabout.Engine.Core;
using Knockabout.Game.Content;
using Knockabout.Game.Content.Tutorial;

namespace Knockabout.Desktop;

/// <summary>Every scene the game can load, by build index.</summary>
internal static class Scenes
{
    private static readonly (int BuildIndex, Action<Runtime> Register)[] All = [(SandboxScene.BuildIndex, SandboxScene.Register), .. TutorialScenes.All];

    /// <summary>Answered without a running game, so a wrong --scene is refused before anything is opened or written.</summary>
    public static bool Has(int buildIndex) => All.Any(s => s.BuildIndex == buildIndex);

    public static void Register(Runtime runtime)
    {
        foreach (var (_, register) in All)
            register(runtime);
    }
}
