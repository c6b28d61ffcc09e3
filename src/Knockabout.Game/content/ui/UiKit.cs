using Brindleworks;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;

namespace Knockabout.Game.Content.UI;

/// <summary>
/// The widget helpers all screen builders share: canvases, rects placed by anchors, groups that show or
/// hide together, glyphs, and the menus' dimmed panels, cards, labels and text buttons.
/// </summary>
public static class UiKit
{
    public static GameObject CanvasRoot(Scene scene, string name, int order)
    {
        var go = scene.CreateObject(name);
        go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>(c => c.sortingOrder = order);
        return go;
    }

    /// <summary>A child rect: anchors, pivot, position and size as in <see cref="RectTransform.Set"/>.</summary>
    public static GameObject Widget(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = parent.CreateChild(name);
        go.AddComponent<RectTransform>().Set(anchorMin, anchorMax, pivot, position, size);
        return go;
    }

    /// <summary>A child rect over the whole of its parent.</summary>
    public static GameObject Full(GameObject parent, string name)
    {
        var go = parent.CreateChild(name);
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }

    public static Image Paint(GameObject go, Color color) => go.AddComponent<Image>(im => im.color = color);

    /// <summary>A picture centred in its parent, inset by <paramref name="inset"/>; pointers go through it to the button below.</summary>
    public static Image Glyph(GameObject parent, Texture2D? sprite, Vector2 position, Vector2 inset, string name = "Glyph") =>
        Widget(parent, name, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), position, inset).AddComponent<Image>(im =>
        {
            im.sprite = sprite;
            im.raycastTarget = false;
        });

    /// <summary>The object's group, added if it has none.</summary>
    public static CanvasGroup Group(GameObject go) => go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>();

    /// <summary>Shown: seen, pressable and in the pointer's way; hidden: none of these.</summary>
    public static CanvasGroup Show(CanvasGroup group, bool shown)
    {
        group.alpha = shown ? 1f : 0f;
        group.interactable = shown;
        group.blocksRaycasts = shown;
        return group;
    }

    // a panel over everything below its canvas: the dimmed screen takes the pointer, a card sits on it
    public static GameObject DimmedPanel(Scene scene, string canvasName, int order, string name)
    {
        var panel = Full(CanvasRoot(scene, canvasName, order), name);
        panel.AddComponent<Image>(i =>
        {
            i.color = Palette.Dim;
            i.cornerRadius = 0f;
        });
        return panel;
    }

    public static GameObject Card(GameObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, Color? color = null)
    {
        // a faint rim, then the card: reads as a raised panel over any part of the scene
        var rim = Widget(parent, name + "Rim", anchor, anchor, pivot, position, size + new Vector2(6, 6));
        rim.AddComponent<Image>(i =>
        {
            i.color = Palette.Rim;
            i.cornerRadius = 39f;
            i.raycastTarget = false;
        });
        var card = Widget(parent, name, anchor, anchor, pivot, position, size);
        card.AddComponent<Image>(i =>
        {
            i.color = color ?? Palette.Card;
            i.cornerRadius = 36f;
        });
        return card;
    }

    /// <summary>A translated text; <paramref name="id"/> names it in the text tables.</summary>
    public static LanguageText Label(GameObject parent, string name, string id, float size, Color color, Vector2 anchor, Vector2 position,
        Vector2 box, TextAnchor align = TextAnchor.MiddleCenter, Vector2? pivot = null)
    {
        var go = Widget(parent, name, anchor, anchor, pivot ?? new Vector2(0.5f, 1), position, box);
        var text = go.AddComponent<Text>(t =>
        {
            t.fontSize = size;
            t.color = color;
            t.alignment = align;
        });
        return Translations.Attach(text, id);
    }

    /// <summary>A rounded button with a translated label in ink.</summary>
    public static Button TextButton(GameObject parent, string name, string id, Color color, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize, Vector2? pivot = null)
    {
        var go = Widget(parent, name, anchor, anchor, pivot ?? new Vector2(anchor.X, 1), position, size);
        go.AddComponent<Image>(i =>
        {
            i.color = color;
            i.cornerRadius = MathF.Min(32f, size.Y / 2f);
        });
        var button = go.AddComponent<Button>();
        var label = Widget(go, "Label", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-40, 0));
        var text = label.AddComponent<Text>(t =>
        {
            t.fontSize = fontSize;
            t.color = Palette.Ink;
        });
        Translations.Attach(text, id);
        return button;
    }

    /// <summary>A rounded button showing one glyph (an arrow, a turn) in ink.</summary>
    public static Button GlyphButton(GameObject parent, string name, string glyph, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size,
        float fontSize)
    {
        var go = Widget(parent, name, anchor, anchor, pivot, position, size);
        go.AddComponent<Image>(i =>
        {
            i.color = Palette.Secondary;
            i.cornerRadius = 32f;
        });
        var button = go.AddComponent<Button>();
        Full(go, "Glyph").AddComponent<Text>(t =>
        {
            t.text = glyph;
            t.fontSize = fontSize;
            t.color = Palette.Ink;
            t.raycastTarget = false;
        });
        return button;
    }
}
