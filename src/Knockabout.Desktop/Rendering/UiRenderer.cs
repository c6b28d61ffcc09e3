/*
 * Paints the user interface through raylib, one graphic at a time, in the order UISystem lists
 * them. Draw flips each screen rectangle to y-down, works out the colour left after disabled
 * tinting and group fading, and hands the graphic to the routine for its type; those routines
 * share DrawText and DrawTexture. Engine textures are uploaded on first use and kept by id until
 * their version changes. The raylib window must be open from construction to Dispose, because the
 * font and the textures live on the GPU.
 */
using System.Numerics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Raylib_cs;
using Color = Knockabout.Engine.Rendering.Color;
using Image = Knockabout.Engine.UI.Image;
using Rectangle = Raylib_cs.Rectangle;
using Texture2D = Knockabout.Engine.Rendering.Texture2D;

namespace Knockabout.Desktop.Rendering;

/// <summary>Draws the canvases over the scene with the bundled font. Our rectangles are y-up; raylib's 2D is y-down.</summary>
internal sealed class UiRenderer : IDisposable
{
    /// <summary>
    /// Keyed by the engine texture's id. Version is the one that was uploaded, so a difference from
    /// the texture's current version means the GPU copy is stale.
    /// </summary>
    private readonly Dictionary<int, (Raylib_cs.Texture2D Texture, int Version)> _textures = new();
    private Font _font;
    /// <summary>
    /// Set when the font came from the file. Dispose checks it because the built-in font belongs to
    /// raylib and must not be unloaded here.
    /// </summary>
    private readonly bool _ownFont;

    public UiRenderer(string fontPath, Action<string> warn)
    {
        var codepoints = Codepoints();
        if (File.Exists(fontPath))
        {
            // Glyphs are rasterised once at 64 pixels and scaled to every other size, which is why
            // the atlas gets bilinear filtering below.
            _font = Raylib.LoadFontEx(fontPath, 64, codepoints, codepoints.Length);
            _ownFont = _font.Texture.Id != 0;
        }
        if (!_ownFont)
        {
            warn($"The font '{fontPath}' could not be loaded; using raylib's built-in font (Latin only).");
            _font = Raylib.GetFontDefault();
        }
        else
            Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
    }

    public Font Font => _font;

    // Latin with the accents of western and central European languages, Cyrillic, and common punctuation
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 0x20; c <= 0x7E; c++)
            list.Add(c);
        // 0x7F to 0x9F are control codes without glyphs, hence the gap after ASCII. This range
        // covers the Latin-1 supplement and Latin Extended-A.
        for (var c = 0xA0; c <= 0x17F; c++)
            list.Add(c);
        for (var c = 0x400; c <= 0x45F; c++)
            list.Add(c);
        // Dashes, quotation marks, bullet, ellipsis, euro, numero and arrows. A character missing
        // from this list is not in the atlas, so new symbols in UI text have to be added here.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x20AC, 0x2116, 0x2190, 0x2191, 0x2192, 0x2193]);
        // the Controls page's reset mark, also undo, and redo
        list.Add(0x21BA);
        list.Add(0x21BB);
        return list.ToArray();
    }

    /// <summary>
    /// The y-up rectangle starts at its bottom edge, raylib's at its top. With a screen height of
    /// 720, y 100 and height 50 become a top edge at 570.
    /// </summary>
    private static Rectangle ToRl(Rect r, int screenHeight) => new(r.x, screenHeight - r.y - r.height, r.width, r.height);

    public void Draw(UISystem ui, int screenHeight)
    {
        var list = ui.DrawList();
        // There is no depth between graphics: a later one paints over an earlier one.
        for (var i = 0; i < list.Count; i++)
        {
            var g = list[i];
            var rect = g.rectTransform.ScreenRect;
            // Rectangles are already in screen pixels; k scales what is given in canvas units,
            // such as font sizes, corner radii and padding. Without a canvas it is 1.
            var k = g.rectTransform.canvas?.scaleFactor ?? 1f;
            var group = CanvasGroup.Effective(g.gameObject);
            // At this alpha even an opaque colour would reach no more than 1 of 255, so the
            // graphic is skipped.
            if (group.Alpha <= 0.003f)
                continue;
            // The tinted colour serves images, text and scrolled text. Slider, Dropdown and
            // Joystick carry several colours of their own and take just the group's alpha.
            var color = Tint(g, g.color, group.Interactable);
            color = color.WithAlpha(color.a * group.Alpha);
            var r = ToRl(rect, screenHeight);
            switch (g)
            {
                case Image img:
                    DrawImage(img, r, color, k);
                    break;
                case RawImage raw:
                    if (raw.texture is not null)
                        DrawTexture(raw.texture, raw.uvRect, r, color);
                    break;
                case Text text:
                    DrawText(text.text, r, text.fontSize * k, text.alignment, color, text.bestFit);
                    break;
                case Slider slider:
                    DrawSlider(slider, r, group.Alpha);
                    break;
                case Dropdown dropdown:
                    DrawDropdown(dropdown, r, k, group.Alpha, screenHeight);
                    break;
                case Joystick stick:
                    DrawJoystick(stick, r, group.Alpha);
                    break;
                case ScrollText scroll:
                    DrawScrollText(scroll, r, k, color);
                    break;
            }
        }
    }

    private static Color Tint(Graphic g, Color c, bool groupInteractable)
    {
        var sel = g.gameObject.GetComponent<Selectable>();
        if (sel is null)
            return c;
        // Either the control's own flag or its group can disable it. This comes before the pressed
        // test, so a disabled control does not darken as pressed.
        if (!sel.interactable || !groupInteractable)
            return c.WithAlpha(c.a * 0.5f);
        return sel.isPressed ? c * 0.82f : c;
    }

    private void DrawImage(Image img, Rectangle r, Color color, float k)
    {
        // A sprite fills the whole rectangle; fill amount, roundness and corner radius below apply
        // to plain shapes.
        if (img.sprite is not null)
        {
            DrawTexture(img.sprite, new Rect(0, 0, 1, 1), r, color);
            return;
        }
        var c = SceneRenderer.Rgba(color);
        // The left edge stays put, so the shape fills from left to right: 0.25 of 200 pixels
        // leaves 50. The rectangle is a copy, so the caller's is untouched.
        if (img.fillAmount < 1f)
            r.Width *= Math.Clamp(img.fillAmount, 0f, 1f);
        if (img.round)
        {
            Raylib.DrawEllipse((int)(r.X + r.Width / 2), (int)(r.Y + r.Height / 2), r.Width / 2, r.Height / 2, c);
            return;
        }
        var radius = img.cornerRadius * k;
        // Raylib wants the radius as a fraction of half the shorter side: radius 10 on a 100 by 40
        // box gives 20 / 40 = 0.5. The floor of 1 avoids dividing by zero on an empty box.
        var roundness = Math.Clamp(radius * 2f / MathF.Max(1f, MathF.Min(r.Width, r.Height)), 0f, 1f);
        if (roundness > 0.01f)
            Raylib.DrawRectangleRounded(r, roundness, 8, c);
        else
            Raylib.DrawRectangleRec(r, c);
    }

    private void DrawTexture(Texture2D tex, Rect uv, Rectangle r, Color color)
    {
        if (!_textures.TryGetValue(tex.Id, out var gpu) || gpu.Version != tex.Version)
        {
            // On a first use the lookup leaves a default entry with id 0, so there is nothing to
            // free; on a version change the old copy goes before the new one is made.
            if (gpu.Texture.Id != 0)
                Raylib.UnloadTexture(gpu.Texture);
            gpu = (Upload(tex), tex.Version);
            _textures[tex.Id] = gpu;
        }
        // rows are stored bottom-up, so the source rectangle runs upwards
        var src = new Rectangle(uv.x * tex.width, (uv.y + uv.height) * tex.height, uv.width * tex.width, -uv.height * tex.height);
        Raylib.DrawTexturePro(gpu.Texture, src, r, Vector2.Zero, 0f, SceneRenderer.Rgba(color));
    }

    private static unsafe Raylib_cs.Texture2D Upload(Texture2D tex)
    {
        // The pixels need to stay pinned just for the upload, which copies them to the GPU. The
        // raylib image borrows managed memory and so must not be unloaded.
        fixed (byte* p = tex.pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = tex.width, Height = tex.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var t = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            return t;
        }
    }

    /// <summary>How wide a line is drawn in the bundled font, in pixels.</summary>
    public float MeasureWidth(string text, float size) =>
        string.IsNullOrEmpty(text) ? 0f : Raylib.MeasureTextEx(_font, text, size, size * 0.02f).X;

    /// <summary>Pixels below which fitted text is not shrunk: it breaks onto two lines instead, or runs over.</summary>
    public const float MinTextSize = 15f;

    public void DrawText(string text, Rectangle r, float size, TextAnchor align, Color color, bool fit = true)
    {
        if (string.IsNullOrEmpty(text) || size < 1f)
            return;
        var measured = Raylib.MeasureTextEx(_font, text, size, size * 0.02f);
        // Fitting looks at the width alone. Letter spacing is 2% of the size throughout, and
        // measuring and drawing must agree on it or the alignment drifts.
        if (fit && measured.X > r.Width && measured.X > 0)
        {
            // Size 30 measuring 400 pixels in a 200 pixel box gives 15, under 80% of 30, so two
            // lines are tried. At 220 pixels it gives 27.3 and stays on one line.
            var shrunk = size * r.Width / measured.X;
            // a long translation shrinks a little, then takes a second line where the box has room for one
            if (shrunk < size * 0.8f && TwoLines(text, r, size, align, color))
                return;
            // The inner minimum keeps text that starts below MinTextSize at its own size instead
            // of enlarging it: size 30 shrunk to 10 is raised to 15, while size 12 shrunk to 9
            // stays 12.
            size = MathF.Max(MathF.Min(size, MinTextSize), shrunk);
            measured = Raylib.MeasureTextEx(_font, text, size, size * 0.02f);
        }
        // The anchor is read as a 3 by 3 grid, so TextAnchor's values must run row by row from
        // upper left, 0, to lower right, 8.
        var col = (int)align % 3;
        var row = (int)align / 3;
        var x = col switch { 0 => r.X, 1 => r.X + (r.Width - measured.X) / 2, _ => r.X + r.Width - measured.X };
        var y = row switch { 0 => r.Y, 1 => r.Y + (r.Height - measured.Y) / 2, _ => r.Y + r.Height - measured.Y };
        Raylib.DrawTextEx(_font, text, new Vector2(MathF.Round(x), MathF.Round(y)), size, size * 0.02f, SceneRenderer.Rgba(color));
    }

    // the text broken at the space nearest its middle, both lines at one size that fits the box; false when that
    // size would be smaller than shrinking it onto one line
    private bool TwoLines(string text, Rectangle r, float size, TextAnchor align, Color color)
    {
        var mid = text.Length / 2;
        var cut = -1;
        // Searches outwards from the middle, right side first. "Reset all keys" has its middle at
        // 7 and spaces at 5 and 9, both two away, so it breaks at 9 into "Reset all" and "keys".
        for (var d = 0; d <= mid; d++)
        {
            if (mid + d < text.Length && text[mid + d] == ' ') { cut = mid + d; break; }
            if (mid - d > 0 && text[mid - d] == ' ') { cut = mid - d; break; }
        }
        // Without a space, or with one only at the very start, there is no first line to split
        // off.
        if (cut <= 0)
            return false;
        var a = text[..cut];
        var b = text[(cut + 1)..];
        var wide = MathF.Max(Raylib.MeasureTextEx(_font, a, size, size * 0.02f).X, Raylib.MeasureTextEx(_font, b, size, size * 0.02f).X);
        // Two lines at 1.05 times the size need 2.1 sizes of height, so a 42 pixel box allows 20
        // at most. The wider half sets the limit by width.
        var s = MathF.Min(size * MathF.Min(1f, r.Width / MathF.Max(1f, wide)), r.Height / 2.1f);
        var oneLine = size * r.Width / MathF.Max(1f, Raylib.MeasureTextEx(_font, text, size, size * 0.02f).X);
        if (s <= oneLine)
            return false;
        var lineHeight = s * 1.05f;
        var row = (int)align / 3;
        var top = row switch { 0 => r.Y, 1 => r.Y + (r.Height - 2 * lineHeight) / 2, _ => r.Y + r.Height - 2 * lineHeight };
        // Keeps the column but moves to the middle row, as each line gets a box of its own: lower
        // right, 8, becomes 5. Passing fit as false below stops DrawText from coming back here.
        var line = (TextAnchor)((int)align % 3 + 3);
        DrawText(a, new Rectangle(r.X, top, r.Width, lineHeight), s, line, color, fit: false);
        DrawText(b, new Rectangle(r.X, top + lineHeight, r.Width, lineHeight), s, line, color, fit: false);
        return true;
    }

    private static void DrawSlider(Slider s, Rectangle r, float alpha)
    {
        var trackH = MathF.Max(6f, r.Height * 0.3f);
        var track = new Rectangle(r.X, r.Y + (r.Height - trackH) / 2, r.Width, trackH);
        Raylib.DrawRectangleRounded(track, 1f, 8, SceneRenderer.Rgba(s.color.WithAlpha(s.color.a * alpha)));
        var fill = track with { Width = track.Width * s.normalizedValue };
        Raylib.DrawRectangleRounded(fill, 1f, 8, SceneRenderer.Rgba(s.fillColor.WithAlpha(s.fillColor.a * alpha)));
        // The knob is centred on the end of the fill, so at either extreme half of it reaches
        // beyond the rectangle. Its dark shadow is drawn first, two pixels lower.
        var knobR = r.Height * 0.45f;
        var cx = r.X + r.Width * s.normalizedValue;
        var cy = r.Y + r.Height / 2;
        Raylib.DrawCircleV(new Vector2(cx, cy + 2), knobR, new Raylib_cs.Color(0, 0, 0, (int)(50 * alpha)));
        Raylib.DrawCircleV(new Vector2(cx, cy), knobR, SceneRenderer.Rgba(s.handleColor.WithAlpha(s.handleColor.a * alpha)));
    }

    private void DrawDropdown(Dropdown d, Rectangle r, float k, float alpha, int screenHeight)
    {
        var bg = d.color.WithAlpha(d.color.a * alpha);
        Raylib.DrawRectangleRounded(r, 0.3f, 8, SceneRenderer.Rgba(bg));
        var text = d.textColor.WithAlpha(d.textColor.a * alpha);
        var pad = 20f * k;
        // One pad is kept free on the left and two on the right, where the arrow sits 1.5 pads
        // from the edge.
        DrawOption(d.Selected, new Rectangle(r.X + pad, r.Y, r.Width - pad * 3, r.Height), d.fontSize * k, text);
        var ax = r.X + r.Width - pad * 1.5f;
        var ay = r.Y + r.Height / 2;
        var s = 10f * k;
        // Raylib culls triangles that are not counter-clockwise on screen, so the corners go left,
        // bottom, right.
        Raylib.DrawTriangle(new Vector2(ax - s, ay - s * 0.5f), new Vector2(ax, ay + s * 0.6f), new Vector2(ax + s, ay - s * 0.5f), SceneRenderer.Rgba(text));
        if (!d.isExpanded)
            return;
        // The open list is painted during this graphic's turn, so it covers what came earlier in
        // the draw list. Item rectangles arrive y-up and need the same flip.
        for (var i = 0; i < d.options.Count; i++)
        {
            var item = ToRl(d.ItemScreenRect(i), screenHeight);
            var fillColor = i == d.value ? Color.FromHex("#DDEBFF") : Color.white;
            Raylib.DrawRectangleRec(item, SceneRenderer.Rgba(fillColor.WithAlpha(alpha)));
            DrawOption(d.options[i], new Rectangle(item.X + pad, item.Y, item.Width - pad * 2, item.Height), d.fontSize * k, text);
        }
    }

    private void DrawOption(OptionData? option, Rectangle r, float size, Color color)
    {
        if (option is null)
            return;
        var x = r.X;
        if (option.image is not null)
        {
            // The icon is a square of 70% of the row height and the text starts 1.2 icon widths
            // in: a row of 40 gives a 28 pixel icon and text 33.6 pixels along. The icon takes the
            // text's alpha but not its colour.
            var h = r.Height * 0.7f;
            DrawTexture(option.image, new Rect(0, 0, 1, 1), new Rectangle(x, r.Y + (r.Height - h) / 2, h, h), Color.white.WithAlpha(color.a));
            x += h * 1.2f;
        }
        DrawText(option.text, new Rectangle(x, r.Y, r.X + r.Width - x, r.Height), size, TextAnchor.MiddleLeft, color);
    }

    // only the lines in view, cut off at the rectangle's edges
    private void DrawScrollText(ScrollText s, Rectangle r, float k, Color color)
    {
        var lines = s.Lines;
        var lineHeight = s.lineHeight * k;
        // Also guards the division by the line height below.
        if (lines.Count == 0 || lineHeight <= 0f)
            return;
        var top = r.Y - s.scrollPosition * k;
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        for (var i = Math.Max(0, (int)((r.Y - top) / lineHeight)); i < lines.Count; i++)
        {
            var y = top + i * lineHeight;
            if (y > r.Y + r.Height)
                break;
            DrawText(lines[i], new Rectangle(r.X, y, r.Width, lineHeight), s.fontSize * k, TextAnchor.MiddleLeft, color, fit: false);
        }
        Raylib.EndScissorMode();
        // a thin bar just right of the text says how much more there is and where the view is
        var max = s.maxScroll;
        if (max <= 0f)
            return;
        var bar = new Rectangle(r.X + r.Width + 14f * k, r.Y, 6f * k, r.Height);
        // The thumb's share of the bar is the view's share of the content: a 300 pixel view with
        // 600 more to scroll gives 300 * 300 / 900 = 100. The minimum keeps it visible in long
        // texts.
        var thumbHeight = MathF.Max(24f * k, bar.Height * r.Height / (r.Height + max * k));
        var thumb = bar with { Y = bar.Y + (bar.Height - thumbHeight) * (s.scrollPosition / max), Height = thumbHeight };
        Raylib.DrawRectangleRounded(bar, 1f, 6, SceneRenderer.Rgba(color.WithAlpha(color.a * 0.12f)));
        Raylib.DrawRectangleRounded(thumb, 1f, 6, SceneRenderer.Rgba(color.WithAlpha(color.a * 0.5f)));
    }

    private static void DrawJoystick(Joystick j, Rectangle r, float alpha)
    {
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        var ring = SceneRenderer.Rgba(j.color.WithAlpha(j.color.a * alpha));
        Raylib.DrawEllipse((int)centre.X, (int)centre.Y, r.Width / 2, r.Height / 2, ring);
        var off = j.HandleOffset;
        // The handle's offset is y-up, so its Y is negated for the screen.
        var knob = centre + new Vector2(off.X, -off.Y);
        Raylib.DrawCircleV(knob, MathF.Min(r.Width, r.Height) * 0.5f * j.handleSize, SceneRenderer.Rgba(j.handleColor.WithAlpha(j.handleColor.a * alpha)));
    }

    /// <summary>
    /// Must run before the window closes, while the GPU objects still exist.
    /// </summary>
    public void Dispose()
    {
        foreach (var t in _textures.Values)
            Raylib.UnloadTexture(t.Texture);
        _textures.Clear();
        if (_ownFont)
            Raylib.UnloadFont(_font);
    }
}
