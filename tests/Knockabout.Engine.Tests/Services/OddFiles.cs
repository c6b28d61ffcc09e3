/*
 * Creates awkward things at a given path for tests of code that opens files: a named pipe, a link
 * to an endless device, or a very large file. The kinds are constants so that they can be used as
 * attribute arguments, and Missing supplies the reason to skip when they can't be made.
 */
using System.Diagnostics;

namespace Knockabout.Engine.Tests.Services;

/// <summary>Things that can stand where the game expects a file of its own.</summary>
internal static class OddFiles
{
    public const string Pipe = "a named pipe";
    public const string LinkToZero = "a link to /dev/zero";
    public const string Huge = "a 3 GB file";

    /// <summary>Why these cannot be made here, or null.</summary>
    public static string? Missing =>
        !OperatingSystem.IsLinux() ? "named pipes and /dev/zero are Linux things here"
        : OnPath("mkfifo") is null ? "mkfifo is not installed"
        : null;

    /// <summary>
    /// The folder must exist and the path must be free: mkfifo exits with an error on an existing
    /// path, and the other two kinds throw.
    /// </summary>
    public static void Make(string kind, string path)
    {
        switch (kind)
        {
            case Pipe:
                // OnPath returns null without mkfifo, so callers check Missing first.
                using (var p = Process.Start(OnPath("mkfifo")!, [path]))
                {
                    p.WaitForExit();
                    Assert.Equal(0, p.ExitCode);
                }
                break;
            case LinkToZero:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            // 3L << 30 is 3,221,225,472 bytes, more than an int can hold; without the L the shift
            // would come out negative.
            case Huge:
                // sparse: no disk is used
                using (var f = new FileStream(path, FileMode.CreateNew))
                    f.SetLength(3L << 30);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

    private static string? OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, tool)).FirstOrDefault(File.Exists);
}
