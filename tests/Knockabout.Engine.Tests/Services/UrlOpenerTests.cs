using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Services;

namespace Knockabout.Engine.Tests.Services;

public sealed class UrlOpenerTests : IDisposable
{
    private readonly string _game = Path.Combine(Path.GetTempPath(), "knockabout-game-" + Guid.NewGuid().ToString("N"));
    private readonly string _outside = Path.Combine(Path.GetTempPath(), "knockabout-outside-" + Guid.NewGuid().ToString("N") + ".html");

    public UrlOpenerTests()
    {
        Directory.CreateDirectory(Path.Combine(_game, "assets"));
        File.WriteAllText(Path.Combine(_game, "assets", "policy.html"), "<p>policy</p>");
        File.WriteAllText(_outside, "x");
    }

    public void Dispose()
    {
        Directory.Delete(_game, recursive: true);
        File.Delete(_outside);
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
        var opener = new UrlOpener(log, () => _game, (program, arg) =>
        {
            started.Add((program, arg));
            return true;
        });
        Assert.False(opener.Open(address.Replace("{game}", _game).Replace("{outside}", _outside)));
        Assert.Empty(started);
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
}
