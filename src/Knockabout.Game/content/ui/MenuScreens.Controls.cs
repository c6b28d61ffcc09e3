/*
 * Builds the controls page with its tabs, binding rows and conflict buttons, the camera options on
 * its first tab, the pad's ring and note, and the couch-mode object. BuildControls creates the
 * widgets and stores them in the fields and lists of a ControlsPanel, which works on them from
 * then on; little is decided here beyond layout and wiring. Clicks either play only the feedback,
 * leaving the panel to act, or go through feedback.Wire with an action. Buttons are also entered
 * in the shared dictionary under their text id. The couch object has to exist before the menu
 * pages and the pad cursor, which take it as an argument.
 */
using Brindleworks;
using Knockabout.Engine.UI;
using Knockabout.Game.Content.Localization;
using Knockabout.Game.Core;
using Knockabout.Game.Input;
using Knockabout.Game.UI;
using static Knockabout.Game.Content.UI.UiKit;

namespace Knockabout.Game.Content.UI;

/// <summary>The Controls page, the pad's pointer and notes, and the couch-mode switch.</summary>
public static partial class MenuScreens
{
    // as many lines as the longest mode has
    private const int ControlLines = 11;
    /// <summary>
    /// Row tops run from -250 to -250 - 10 * 52 = -770. A row is 48 tall, so the step leaves 4
    /// between neighbours, and another line pushes the list further towards the status text at the
    /// foot of the card.
    /// </summary>
    private const float LineTop = -250f, LineStep = 52f;

    private static ControlsPanel BuildControls(Scene scene, UiFeedback feedback, Dictionary<string, Button> buttons)
    {
        ControlTexts.Define();
        var panel = DimmedPanel(scene, "ControlsCanvas", 25, "ControlsPanel");
        var card = Card(panel, "Card", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1680, 1000), Palette.SolidCard);
        Label(card, "Title", "controls.title", 58, Palette.Ink, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(900, 80));
        var controls = panel.AddComponent<ControlsPanel>();
        // The options tab comes first, so tab 0 is the options page and tab i is map i - 1. The
        // ids are built from the map names, so each map needs a text called controls.tab. plus its
        // name.
        var tabIds = PlayerControls.MapNames.Select(m => "controls.tab." + m).Prepend("controls.tab.options").ToArray();
        for (var i = 0; i < tabIds.Length; i++)
        {
            // Tabs are 200 wide and 210 apart, the first centred at -735. The eighth, i = 7, lands
            // at 735 and ends at 835, just inside the card's half width of 840; a ninth would
            // stick out.
            var tab = TextButton(card, "Tab " + tabIds[i], tabIds[i], Palette.Secondary, new Vector2(0.5f, 1),
                new Vector2(-735 + i * 210, -130), new Vector2(200, 66), 26, pivot: new Vector2(0.5f, 1));
            tab.onClick.AddListener(feedback.Press);
            controls._tabs.Add(tab);
            buttons[tabIds[i]] = tab;
        }

        var page = Full(card, "Bindings");
        Label(page, "KeyHead", "controls.head.key", 28, Palette.Soft, new Vector2(0.5f, 1), new Vector2(80, -205), new Vector2(320, 40));
        Label(page, "PadHead", "controls.head.pad", 28, Palette.Soft, new Vector2(0.5f, 1), new Vector2(420, -205), new Vector2(320, 40));
        for (var i = 0; i < ControlLines; i++)
        {
            var line = Widget(page, "Line " + i, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, LineTop - i * LineStep), new Vector2(1560, 48));
            var label = Label(line, "Label", "controls.unbound", 30, Palette.Ink, new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(620, 48),
                TextAnchor.MiddleLeft, pivot: new Vector2(0, 0.5f));
            var (key, keyText) = BindingButton(line, "Key", 860f);
            var (pad, padText) = BindingButton(line, "Pad", 1200f);
            // BindingButton makes it 320 wide, which around 1480 would reach from 1320 to 1640,
            // over the pad button and past the 1560 line. Shrunk to 70 it covers 1445 to 1515.
            var (reset, resetText) = BindingButton(line, "Reset", 1480f);
            reset.GetComponent<RectTransform>()!.sizeDelta = new Vector2(70, 46);
            resetText.text = "↺";
            reset.GetComponent<Image>()!.color = Palette.Quiet;
            foreach (var b in new[] { key, pad, reset })
                b.onClick.AddListener(feedback.Press);
            // The row keeps its widgets but no binding: the same eleven rows serve whichever map
            // is shown, so the panel has to refill them when the tab changes.
            controls._rows.Add(new ControlsPanel.RowView { Root = line, Label = label, Key = key, KeyText = keyText, Pad = pad, PadText = padText, Reset = reset });
        }
        controls._bindingsPage = page;
        controls._optionsPage = BuildControlOptions(card, feedback);

        controls._status = Label(card, "Status", "controls.unbound", 30, Palette.Chosen, new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(1560, 44),
            pivot: new Vector2(0.5f, 0));
        // the answers to a conflict sit between the reset and the close button while it is asked
        controls._swap = SmallButton(card, "Swap", "controls.swap", new Vector2(-260, 40), feedback, buttons);
        // The three answers together cover -380 to 380. The reset button ends at -440 and the
        // close button starts at 480, so none of them touch while a conflict is open.
        controls._clear = SmallButton(card, "ClearOther", "controls.clear", new Vector2(0, 40), feedback, buttons);
        controls._cancel = SmallButton(card, "CancelConflict", "controls.cancel", new Vector2(260, 40), feedback, buttons);
        var resetAll = TextButton(card, "ResetAll", "controls.reset_all", Palette.Quiet, new Vector2(0, 0), new Vector2(40, 40), new Vector2(360, 90), 32, pivot: new Vector2(0, 0));
        feedback.Wire(resetAll, controls.ResetAll);
        controls._resetAll = resetAll;
        buttons["controls.reset_all"] = resetAll;
        var close = TextButton(card, "Close", "controls.close", Palette.Primary, new Vector2(1, 0), new Vector2(-40, 40), new Vector2(320, 90), 44, pivot: new Vector2(1, 0));
        feedback.Wire(close, controls.Close);
        buttons["controls.close"] = close;
        // Switched off only after the children and references are in place; the page opens through
        // the panel's Open.
        panel.SetActive(false);
        return controls;
    }

    private static (Button, Text) BindingButton(GameObject line, string name, float x)
    {
        var go = Widget(line, name, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(320, 46));
        go.AddComponent<Image>(i =>
        {
            i.color = Palette.Inset;
            i.cornerRadius = 14f;
        });
        var button = go.AddComponent<Button>();
        // Stretched over the button and 16 narrower, so the text keeps 8 free on each side. It
        // ignores raycasts, which leaves the click to the button's own image.
        var text = Widget(go, "Text", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-16, 0)).AddComponent<Text>(t =>
        {
            t.fontSize = 28;
            t.color = Palette.Ink;
            t.raycastTarget = false;
        });
        return (button, text);
    }

    private static Button SmallButton(GameObject card, string name, string id, Vector2 position, UiFeedback feedback, Dictionary<string, Button> buttons)
    {
        var b = TextButton(card, name, id, Palette.Secondary, new Vector2(0.5f, 0), position, new Vector2(240, 90), 28, pivot: new Vector2(0.5f, 0));
        b.onClick.AddListener(feedback.Press);
        // Starts hidden, as these buttons have a meaning only while a conflict waits for an
        // answer. The dictionary holds it all the same, so a lookup by id can return an inactive
        // button.
        b.gameObject.SetActive(false);
        buttons[id] = b;
        return b;
    }

    // the first tab: how the mouse and the sticks turn the cameras, kept in the settings file
    private static GameObject BuildControlOptions(GameObject card, UiFeedback feedback)
    {
        // Stretched to the card's size but moved down by 120, because Row places from RowTop. Row
        // 0 therefore starts at -160 - 120 = -280, clear of the tabs, which end at -196.
        var page = Widget(card, "Options", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0, -120), Vector2.Zero);
        // The same setting also has a toggle in the settings panel, so both switches stand for one
        // stored value.
        Toggle(Row(page, LeftColumn, 0, "controls.invert_free"), PlayerSettings.InvertY, feedback);
        Toggle(Row(page, LeftColumn, 1, "controls.invert_orbit"), PlayerSettings.InvertYOrbit, feedback);
        StoredSlider(Row(page, LeftColumn, 2, "controls.orbit_sensitivity"), PlayerSettings.OrbitSensitivity);
        Toggle(Row(page, LeftColumn, 3, "controls.raw_mouse"), PlayerSettings.RawMouse, feedback);
        StoredSlider(Row(page, RightColumn, 0, "controls.left_stick"), PlayerSettings.LeftStick);
        StoredSlider(Row(page, RightColumn, 1, "controls.right_stick"), PlayerSettings.RightStick);
        page.SetActive(false);
        return page;
    }

    // the pad's pointer and its notes go over every panel
    private static PadCursor BuildPadCursor(Scene scene, GameMode mode, CouchMode couch)
    {
        var canvas = CanvasRoot(scene, "PadCanvas", 60);
        // Anchored at the bottom left corner with a centred pivot, so its anchored position is the
        // ring's centre measured from that corner.
        var ringGo = Widget(canvas, "PadRing", Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56, 56));
        var ringSprite = UiSprites.Ring();
        var ringImage = ringGo.AddComponent<Image>(i =>
        {
            i.sprite = ringSprite;
            i.color = Palette.Chosen;
            // The ring lies where the pad points, so if it took raycasts it would be hit in place
            // of the button beneath it.
            i.raycastTarget = false;
        });
        var ringGroup = Show(Group(ringGo), false);
        var noteGo = Widget(canvas, "PadNote", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(900, 70));
        noteGo.AddComponent<Image>(i =>
        {
            i.color = Palette.Card;
            i.cornerRadius = 30f;
            i.raycastTarget = false;
        });
        var noteGroup = Show(Group(noteGo), false);
        var note = Label(noteGo, "Text", "pad.disconnected", 32, Palette.Ink, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860, 70), pivot: new Vector2(0.5f, 0.5f));
        // The text is taken out of raycasts like the pill behind it, so a note on screen does not
        // block what lies under it.
        note.textMeshPro!.raycastTarget = false;
        return canvas.AddComponent<PadCursor>(p =>
        {
            p._gameMode = mode;
            p._ring = ringGo.GetComponent<RectTransform>();
            p._ringImage = ringImage;
            p._ringSprite = ringSprite;
            p._ringColor = Palette.Chosen;
            p._ringGroup = ringGroup;
            p._note = note;
            p._noteGroup = noteGroup;
            p._couch = couch;
        });
    }

    private static CouchMode BuildCouch(Scene scene, Sandbox sandbox)
    {
        var couch = scene.CreateObject("CouchMode").AddComponent<CouchMode>(c => c._freeCamera = sandbox.FreeCamera);
        // A sandbox without a gameplay panel still gets couch mode; only this link is left out.
        if (sandbox.GameplayPanel is { } panel)
            panel._couch = couch;
        return couch;
    }
}
