/*
 * Pairs the build index of each lesson and of the menu with its register method, and runs those
 * methods in list order against one runtime; a scene missing from the list is not registered by
 * this call.
 */
namespace Knockabout.Game.Content.Tutorial;

/// <summary>The tutorial menu and the four lessons, by build index.</summary>
public static class TutorialScenes
{
    public static IReadOnlyList<(int BuildIndex, Action<Runtime> Register)> All { get; } =
    [
        (FirstTutorialScene.BuildIndex, FirstTutorialScene.Register),
        (SecondTutorialScene.BuildIndex, SecondTutorialScene.Register),
        (ThirdTutorialScene.BuildIndex, ThirdTutorialScene.Register),
        (FourthTutorialScene.BuildIndex, FourthTutorialScene.Register),
        (TutorialMenuScene.BuildIndex, TutorialMenuScene.Register),
    ];

    public static void Register(Runtime runtime)
    {
        foreach (var (_, register) in All)
            register(runtime);
    }
}
