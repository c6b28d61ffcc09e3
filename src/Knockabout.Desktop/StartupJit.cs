using System.Runtime;
using Knockabout.Engine.Services;

namespace Knockabout.Desktop;

/// <summary>
/// Most of start-up is compiling the game's code on the main thread. The runtime records which methods a
/// launch compiled and, on the next one, compiles them on other cores while the window opens and the menu
/// is built. Works under a plain <c>dotnet run</c>; nothing here changes what the game does.
/// </summary>
internal static class StartupJit
{
    public const string ProfileName = "startup.jitprofile";

    public static void Start()
    {
        try
        {
            // a folder that cannot be made only costs the speed-up; a damaged profile is ignored by the runtime
            Directory.CreateDirectory(UserPaths.CacheDirectory);
            ProfileOptimization.SetProfileRoot(UserPaths.CacheDirectory);
            ProfileOptimization.StartProfile(ProfileName);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }
}
