/*
 * Checks which addresses the opener passes to the system and which it refuses. Each test gives
 * UrlOpener a temporary game folder and a callback in place of starting a program, which records
 * what would have been run. Refused addresses must return false, start nothing and log one line;
 * accepted ones must arrive as a single cleaned argument. Links on disk get tests of their own,
 * since a path can look inside the folder and still lead elsewhere.
 */
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Services;

namespace Knockabout.Engine.Tests.Services;

public sealed class UrlOpenerTests : IDisposable
{
    private readonly string _game = Path.Combine(Path.GetTempPath(), "knockabout-game-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// A sibling of the game's folder, not a child, so it exists and can be read but lies out of
    /// bounds.
    /// </summary>
    private readonly string _outside = Path.Combine(Path.GetTempPath(), "knockabout-outside-" + Guid.NewGuid().ToString("N") + ".html");
    /// <summary>
    /// Only MakeLinks creates this folder, so Dispose checks for it before deleting.
    /// </summary>
    private string OutsideFolder => _outside + ".d";

    public UrlOpenerTests()
    {
        Directory.CreateDirectory(Path.Combine(_game, "assets"));
        File.WriteAllText(Path.Combine(_game, "assets", "policy.html"), "<p>policy</p>");
        File.WriteAllText(_outside, "x");
    }

    public void Dispose()
    {
        // A recursive delete removes the links in the folder, not what they point to, so the
        // outside file and folder need their own clean-up.
        Directory.Delete(_game, recursive: true);
        File.Delete(_outside);
        if (Directory.Exists(OutsideFolder))
            Directory.Delete(OutsideFolder, recursive: true);
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/file")]
    [InlineData("mailto:someone@example.org")]
    [InlineData("--help")]
    [InlineData("-x https://example.org")]
    [InlineData("https://example.org/\nrm -rf ~")]
    [InlineData("")]
    [InlineData("assets/policy.html")]
    [InlineData("{game}/assets/../../etc/passwd")]
    [InlineData("{game}/assets/missing.html")]
    [InlineData("{outside}")]
    [InlineData("file://{outside}")]
    [InlineData("file://server/share/policy.html")]
    public void Anything_but_the_web_and_the_games_own_files_is_refused_with_a_log_line(string address)
    {
        var log = new EngineLog();
        var started = new List<(string, string)>();
        // The callback reports success, so a false result below can only come from the opener's
        // own check, not from a failed start.
        var opener = new UrlOpener(log, () => _game, (program, arg) =>
        {
            started.Add((program, arg));
            return true;
        });
        Assert.False(opener.Open(address.Replace("{game}", _game).Replace("{outside}", _outside)));
        Assert.Empty(started);
        // Exactly one line: a refusal must be neither silent nor logged twice.
        Assert.Equal(1, log.Count("was not opened"));
    }

    [Theory]
    [InlineData("https://example.org/privacy?a=1&b=2;echo hi", "https://example.org/privacy?a=1&b=2;echo%20hi")]
    [InlineData("http://example.org", "http://example.org/")]
    [InlineData("{game}/assets/policy.html", "{game}/assets/policy.html")]
    [InlineData("file://{game}/assets/policy.html", "{game}/assets/policy.html")]
    public void Web_pages_and_the_games_files_go_to_the_system_opener_as_one_argument(string address, string expected)
    {
        var started = new List<(string Program, string Arg)>();
        var opener = new UrlOpener(new EngineLog(), () => _game, (program, arg) =>
        {
            started.Add((program, arg));
            return true;
        });
        Assert.True(opener.Open(address.Replace("{game}", _game)));
        var (program, arg) = Assert.Single(started);
        Assert.Equal(UrlOpener.OpenerProgram, program);
        Assert.Equal(expected.Replace("{game}", _game), arg);
    }

    /// <summary>Links inside the game's folder: out of it to a file and to a folder, round in a circle, and back inside.</summary>
    private void MakeLinks()
    {
        Directory.CreateDirectory(OutsideFolder);
        File.WriteAllText(Path.Combine(OutsideFolder, "x.html"), "x");
        var assets = Path.Combine(_game, "assets");
        File.CreateSymbolicLink(Path.Combine(assets, "out.html"), _outside);
        Directory.CreateSymbolicLink(Path.Combine(assets, "out"), OutsideFolder);
        // Each link names the other, so following them never reaches a file. The first can be made
        // before its target exists because a link only stores a path.
        File.CreateSymbolicLink(Path.Combine(assets, "loop-a.html"), Path.Combine(assets, "loop-b.html"));
        File.CreateSymbolicLink(Path.Combine(assets, "loop-b.html"), Path.Combine(assets, "loop-a.html"));
        // The target is relative and so is resolved from the link's own folder, assets, not from
        // the current directory.
        File.CreateSymbolicLink(Path.Combine(assets, "policy-link.html"), "policy.html");
    }

    // the check looked at the written path only, so a link inside the game's folder opened a file outside it
    [Theory]
    [InlineData("{game}/assets/out.html")]
    [InlineData("file://{game}/assets/out.html")]
    [InlineData("{game}/assets/out/x.html")]
    [InlineData("{game}/assets/loop-a.html")]
    public void A_link_inside_the_games_folder_that_leads_out_of_it_is_refused(string address)
    {
        MakeLinks();
        var log = new EngineLog();
        var started = new List<string>();
        var opener = new UrlOpener(log, () => _game, (_, arg) =>
        {
            started.Add(arg);
            return true;
        });
        Assert.False(opener.Open(address.Replace("{game}", _game)));
        Assert.Empty(started);
        Assert.Equal(1, log.Count("was not opened"));
    }

    [Fact]
    public void Links_that_stay_inside_the_folder_open_and_the_opener_gets_the_real_path()
    {
        MakeLinks();
        // the game's folder itself reached through a link, as an install under a versioned folder is
        var linkedGame = _game + "-link";
        // The opener is told this link is the game's folder, so the root has to be resolved as
        // well as the address; otherwise real paths would seem to lie outside it.
        Directory.CreateSymbolicLink(linkedGame, _game);
        try
        {
            var started = new List<string>();
            var opener = new UrlOpener(new EngineLog(), () => linkedGame, (_, arg) =>
            {
                started.Add(arg);
                return true;
            });
            // This address goes through two links, the folder and the file; the next one names the
            // real folder, although the opener knows only the link.
            Assert.True(opener.Open(Path.Combine(linkedGame, "assets", "policy-link.html")));
            Assert.True(opener.Open(Path.Combine(_game, "assets", "policy.html")));
            var real = Path.Combine(_game, "assets", "policy.html");
            // Both calls must hand over the same resolved path, so what was checked is also what
            // gets opened.
            Assert.Equal([real, real], started);
        }
        finally
        {
            // Not recursive: it removes only the link and leaves the real folder for Dispose. The
            // finally does so even when an assertion fails.
            Directory.Delete(linkedGame);
        }
    }
}
