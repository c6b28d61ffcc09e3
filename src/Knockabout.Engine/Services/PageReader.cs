using Knockabout.Engine.Diagnostics;

namespace Knockabout.Engine.Services;

/// <summary>
/// Reads a page shipped with the game as plain text, so the game can show it itself where no
/// browser opens it. Only files inside the game's folder are read (the opener's own check), and
/// only up to a size a page can have; anything else is refused with a log line.
/// </summary>
public sealed class PageReader
{
    public const long MaxBytes = 1 << 20;

    private readonly EngineLog _log;
    private readonly Func<string> _gameFolder;

    public PageReader(EngineLog log, Func<string> gameFolder)
    {
        _log = log;
        _gameFolder = gameFolder;
    }

    /// <summary>The page's text (an HTML page without its markup), or null when it cannot be read.</summary>
    public string? Read(string address)
    {
        var (target, refusal) = UrlOpener.Check(address, _gameFolder());
        // a web address passes the opener's check but is not ours to read
        if (target is null || !Path.IsPathRooted(target) || !File.Exists(target))
        {
            _log.Warning($"The page '{UrlOpener.Printable(address)}' was not read: {refusal ?? "only the game's own pages are read."}");
            return null;
        }
        try
        {
            if (new FileInfo(target).Length > MaxBytes)
            {
                _log.Warning($"The page '{target}' was not read: it is larger than {MaxBytes / 1024} KB.");
                return null;
            }
            var raw = File.ReadAllText(target);
            var html = target.EndsWith(".html", StringComparison.OrdinalIgnoreCase) || target.EndsWith(".htm", StringComparison.OrdinalIgnoreCase);
            return html ? PageText.FromHtml(raw) : raw.Trim();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"The page '{target}' could not be read: {ex.Message}");
            return null;
        }
    }
}
