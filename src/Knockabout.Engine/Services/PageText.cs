using System.Net;
using System.Text;
using System.Text.RegularExpressions;

namespace Knockabout.Engine.Services;

/// <summary>
/// Turns a simple HTML page (headings, paragraphs, lists, rules, line breaks) into plain text for
/// showing in the game: blocks become paragraphs split by a blank line, list items lines starting
/// with a bullet. Styles, scripts and the head are dropped; other tags keep only their text.
/// </summary>
public static partial class PageText
{
    private const char Paragraph = '\u0001';
    private const char Line = '\u0002';

    public static string FromHtml(string html)
    {
        var s = Dropped().Replace(html, " ");
        s = Blocks().Replace(s, Paragraph.ToString());
        s = Breaks().Replace(s, Line.ToString());
        s = Items().Replace(s, Line + "\u2022 ");
        s = Tags().Replace(s, "");
        s = WebUtility.HtmlDecode(s);
        // the source's own line breaks are only spaces; the markers say where lines end
        s = Spaces().Replace(s, " ");
        var text = new StringBuilder(s.Length);
        var pending = '\0';
        foreach (var c in s)
        {
            if (c is Paragraph or Line)
            {
                if (pending != Paragraph)
                    pending = c;
                continue;
            }
            if (c == ' ' && (pending != '\0' || text.Length == 0 || text[^1] == ' '))
                continue;
            if (pending != '\0' && text.Length > 0)
                text.Append(pending == Paragraph ? "\n\n" : "\n");
            pending = '\0';
            text.Append(c);
        }
        // a space left before a marker
        return TrailingSpaces().Replace(text.ToString(), "\n").TrimEnd();
    }

    [GeneratedRegex(@"<!--.*?-->|<(head|style|script|title)\b[^>]*>.*?</\1\s*>", RegexOptions.IgnoreCase | RegexOptions.Singleline)]
    private static partial Regex Dropped();

    [GeneratedRegex(@"</?(p|h[1-6]|ul|ol|div|section|article|header|footer|table|tr|blockquote|pre|body|html)\b[^>]*>|<hr\b[^>]*>", RegexOptions.IgnoreCase)]
    private static partial Regex Blocks();

    [GeneratedRegex(@"<br\b[^>]*>|</li\s*>", RegexOptions.IgnoreCase)]
    private static partial Regex Breaks();

    [GeneratedRegex(@"<li\b[^>]*>", RegexOptions.IgnoreCase)]
    private static partial Regex Items();

    [GeneratedRegex(@"<[^>]*>")]
    private static partial Regex Tags();

    [GeneratedRegex(@"[ \t\r\n\f\v]+")]
    private static partial Regex Spaces();

    [GeneratedRegex(@" +\n")]
    private static partial Regex TrailingSpaces();
}
