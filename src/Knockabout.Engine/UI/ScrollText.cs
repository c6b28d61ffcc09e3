using Knockabout.Engine.Input;
using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.UI;

/// <summary>
/// A long text that breaks into lines at its width and scrolls inside its rectangle: drag it, or
/// turn the wheel over it. Lines break at spaces, measured with the UI system's glyph widths; the
/// lines of a list item ("• ") after its first are indented under its text.
/// </summary>
public sealed class ScrollText : Graphic
{
    private const string Bullet = "\u2022 ";
    private const string Hanging = "   ";

    private readonly List<string> _lines = new();
    private (string Text, float Width, float Size, Func<string, float, float>? Measure) _laidOut;
    private float _scroll;

    public ScrollText() => color = new Color(0.12f, 0.12f, 0.14f);

    public string text { get; set; } = "";

    public float fontSize { get; set; } = 32f;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float lineSpacing { get; set; } = 1.3f;

    /// <summary>Lines scrolled by one notch of the wheel.</summary>
    public float wheelLines { get; set; } = 3f;

    public float lineHeight => fontSize * lineSpacing;

    /// <summary>The text's lines at the rectangle's present width.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            Layout();
            return _lines;
        }
    }

    /// <summary>Height of all the lines, in canvas units.</summary>
    public float contentHeight => Lines.Count * lineHeight;

    /// <summary>How far it can scroll: what the rectangle cannot show at once.</summary>
    public float maxScroll => MathF.Max(0f, contentHeight - rectTransform.rect.height);

    /// <summary>How far the text is scrolled, in canvas units from its top.</summary>
    public float scrollPosition
    {
        get => _scroll = Math.Clamp(_scroll, 0f, maxScroll);
        set => _scroll = Math.Clamp(value, 0f, maxScroll);
    }

    // a finger moving up pulls the text up with it
    protected override void OnPointerDrag(PointerEventData eventData) =>
        scrollPosition += eventData.delta.Y / (rectTransform.canvas?.scaleFactor ?? 1f);

    protected override void Update()
    {
        var wheel = Input.mouseScrollDelta;
        if (wheel == 0f || !CanvasGroup.Effective(gameObject).BlocksRaycasts)
            return;
        // only when the pointer is over it, not under something drawn on top
        if (Runtime.GetSystem<UISystem>().Raycast(Input.mousePosition) == this)
            scrollPosition -= wheel * wheelLines * lineHeight;
    }

    private void Layout()
    {
        var width = rectTransform.rect.width;
        var measure = Runtime.GetSystem<UISystem>().TextWidth;
        if (_laidOut == (text, width, fontSize, measure))
            return;
        _laidOut = (text, width, fontSize, measure);
        _lines.Clear();
        foreach (var paragraph in text.Replace("\r", "", StringComparison.Ordinal).Split('\n'))
            Wrap(paragraph, width, measure);
    }

    private void Wrap(string paragraph, float width, Func<string, float, float> measure)
    {
        var indent = paragraph.StartsWith(Bullet, StringComparison.Ordinal) ? Hanging : "";
        var start = "";
        var line = "";
        bool Fits(string s) => measure(s, fontSize) <= width;
        foreach (var word in paragraph.Split(' '))
        {
            var empty = line.Length == start.Length;
            var longer = empty ? line + word : line + " " + word;
            if (Fits(longer))
            {
                line = longer;
                continue;
            }
            if (!empty)
            {
                _lines.Add(line);
                start = line = indent;
                if (Fits(line + word))
                {
                    line += word;
                    continue;
                }
            }
            // a word wider than a whole line is cut where it stops fitting
            var rest = word;
            while (rest.Length > 0 && !Fits(line + rest))
            {
                var n = Math.Max(1, rest.Length - 1);
                while (n > 1 && !Fits(line + rest[..n]))
                    n--;
                _lines.Add(line + rest[..n]);
                rest = rest[n..];
                start = line = indent;
            }
            line += rest;
        }
        _lines.Add(line);
    }
}
