/*
 * Checks how the game's HTML pages become plain text and which addresses the page reader accepts.
 * FromHtml is tested on a string alone, while PageReader gets a temporary game folder through a
 * callback and a log to look for refusals in. A refusal returns null and leaves a warning; it does
 * not throw.
 */
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Services;

namespace Knockabout.Engine.Tests.Services;

public sealed class PageTextTests : IDisposable
{
    private readonly string _game = Path.Combine(Path.GetTempPath(), "knockabout-pages-" + Guid.NewGuid().ToString("N"));

    public PageTextTests() => Directory.CreateDirectory(Path.Combine(_game, "assets"));

    public void Dispose() => Directory.Delete(_game, recursive: true);

    [Fact]
    public void A_page_becomes_paragraphs_and_bulleted_lines_without_its_head_styles_or_tags()
    {
        // Mixes what must vanish (title, style, comment, rule) with what must change: entities,
        // line breaks inside a paragraph, list items and br.
        const string html = """
            <!DOCTYPE html>
            <html lang="en"><head><meta charset="utf-8"><title>Hidden title</title>
            <style>body { color: red; }</style></head>
            <body>
            <h1>Policy &amp; more</h1>
            <p>One   paragraph
               over two source lines, with <code>~/.config</code> and <b>bold</b>.</p>
            <!-- a note for us -->
            <ul>
            <li>first</li>
            <li>second<br>line</li>
            </ul>
            <hr>
            <p lang="ru"><b>Русский.</b> Ничего не отправляется&nbsp;&mdash; &quot;нигде&quot;.</p>
            </body></html>
            """;
        // Blocks are parted by a blank line and list items by a single newline, and br breaks a
        // line without a new bullet. Runs of ordinary space shrink to one, but the non-breaking
        // space is kept.
        Assert.Equal(
            "Policy & more\n\nOne paragraph over two source lines, with ~/.config and bold.\n\n\u2022 first\n\u2022 second\nline\n\nРусский. Ничего не отправляется\u00a0— \"нигде\".",
            PageText.FromHtml(html));
    }

    [Theory]
    [InlineData("https://example.org/policy.html")]
    [InlineData("assets/policy.html")]
    [InlineData("{game}/assets/missing.html")]
    [InlineData("{game}/../outside.html")]
    [InlineData("{game}/assets/huge.html")]
    public void Only_the_games_own_pages_of_a_page_size_are_read_and_a_refusal_is_logged(string address)
    {
        // One byte over the limit, as each x takes one byte in UTF-8. It is written for every
        // case, though only the last one asks for it.
        File.WriteAllText(Path.Combine(_game, "assets", "huge.html"), new string('x', (int)PageReader.MaxBytes + 1));
        var log = new EngineLog();
        var reader = new PageReader(log, () => _game);
        // The folder's name is random, so the attribute can't hold it and {game} is filled in
        // here.
        Assert.Null(reader.Read(address.Replace("{game}", _game)));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("not read"));
    }

    [Fact]
    public void The_games_own_page_is_read_as_text_by_path_or_file_address()
    {
        var page = Path.Combine(_game, "assets", "policy.html");
        File.WriteAllText(page, "<h1>Title</h1><p>Body</p>");
        var reader = new PageReader(new EngineLog(), () => _game);
        Assert.Equal("Title\n\nBody", reader.Read(page));
        Assert.Equal("Title\n\nBody", reader.Read(new Uri(page).AbsoluteUri));
    }
}
