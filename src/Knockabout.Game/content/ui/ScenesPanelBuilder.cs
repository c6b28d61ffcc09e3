/*
 * Lays out the saved-scenes panel and connects its buttons to a ScenesPanel component, which holds
 * the behaviour. Build makes the card, tabs, rows and bottom bar, then the two dialogs, and only
 * then adds the ScenesPanel, because that component takes references to them. The click handlers
 * come next, since they are methods of the component, and the dialogs and the panel are switched
 * off last. The private helpers each build one part and return the pieces that Build has to store
 * or wire.
 */
using Brindleworks;
using Knockabout.Engine.UI;
using Knockabout.Game.Content.Localization;
using Knockabout.Game.Core;
using Knockabout.Game.UI;
using static Knockabout.Game.Content.UI.UiKit;

namespace Knockabout.Game.Content.UI;

/// <summary>
/// The menu's Scenes panel: two tabs (the saved scenes, the pictures with a scene), five rows a page with a
/// thumbnail, a name, a line of detail and their buttons, the paging and Save as new at the bottom, and the
/// name and delete questions over it.
/// </summary>
public static class ScenesPanelBuilder
{
    /// <summary>
    /// Offsets are measured down from the card's top edge, so they are negative. A row is 108 high,
    /// so a step of 118 leaves a gap of 10: row 0 starts at -230, row 1 at -348, row 4 at -702. A
    /// larger step or more rows push the note down towards the bottom buttons.
    /// </summary>
    private const float CardWidth = 1500f, CardHeight = 1040f, RowTop = -230f, RowStep = 118f;

    public static ScenesPanel Build(Scene scene, StartMenu menu, UiFeedback feedback, Dictionary<string, Button> buttons)
    {
        ScenesTexts.Define();
        var panel = DimmedPanel(scene, "ScenesCanvas", 22, "ScenesPanel");
        // Asks the canvas to fit the card plus a margin, 1540 by 1060, which is 20 at each side
        // and 10 above and below. Deriving it from the card's constants keeps the two in step when
        // the card is resized.
        panel.GetComponentInParent<Canvas>()!.fitWithin = new Vector2(CardWidth + 40f, CardHeight + 20f);
        var center = new Vector2(0.5f, 0.5f);
        var top = new Vector2(0.5f, 1f);
        var card = Card(panel, "Card", center, center, Vector2.Zero, new Vector2(CardWidth, CardHeight), Palette.SolidCard);
        Label(card, "Title", "menu.scenes", 58, Palette.Ink, top, new Vector2(0, -36), new Vector2(1000, 80));
        // The starting colours match the _activeTab and _idleTab colours given to the component
        // below, with the slots tab as the active one. At 360 wide and 190 either side of the
        // middle, the tabs leave a gap of 20.
        var slotsTab = TextButton(card, "SlotsTab", "scenes.tab.slots", Palette.Primary, top, new Vector2(-190, -128), new Vector2(360, 76), 34, pivot: top);
        var picturesTab = TextButton(card, "PicturesTab", "scenes.tab.pictures", Palette.Quiet, top, new Vector2(190, -128), new Vector2(360, 76), 34, pivot: top);
        var rows = new List<ScenesPanel.Row>();
        for (var i = 0; i < ScenesPanel.RowsPerPage; i++)
            rows.Add(BuildRow(card, i));
        // Placed from the row count so that it follows the last row: with five rows, -230 - 590 -
        // 6 = -826, while the last row ends at -810.
        var note = Label(card, "Note", "scenes.reading", 30, Palette.Soft, top, new Vector2(0, RowTop - ScenesPanel.RowsPerPage * RowStep - 6), new Vector2(1300, 56));

        var bottom = new Vector2(0, 0);
        var save = TextButton(card, "Save", "scenes.save", Palette.Primary, bottom, new Vector2(50, 40), new Vector2(460, 100), 40, pivot: bottom);
        var close = TextButton(card, "Close", "scenes.close", Palette.Secondary, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(340, 100), 42,
            pivot: new Vector2(0.5f, 0));
        var right = new Vector2(1, 0);
        // The paging group is laid out from the right edge inwards: next covers 50 to 150, the
        // page number 160 to 330 and previous 340 to 440, with gaps of 10. Widening one means
        // shifting those to its left.
        var next = GlyphButton(card, "NextPage", "\u2192", right, right, new Vector2(-50, 40), new Vector2(100, 100), 44f);
        var page = Widget(card, "Page", right, right, right, new Vector2(-160, 40), new Vector2(170, 100)).AddComponent<Text>(t =>
        {
            t.text = "1 / 1";
            t.fontSize = 36;
            t.color = Palette.Soft;
        });
        var previous = GlyphButton(card, "PreviousPage", "\u2190", right, right, new Vector2(-340, 40), new Vector2(100, 100), 44f);

        // Both dialogs are children of the panel and not of the card, so their dimmed layers
        // stretch over the whole panel, card included.
        var (nameDialog, nameTitle, field, nameNote, ok, cancelName) = BuildNameDialog(panel);
        var (deleteDialog, question, yes, cancelDelete) = BuildDeleteDialog(panel);

        var scenes = panel.AddComponent<ScenesPanel>(p =>
        {
            p._menu = menu;
            p._rows = rows;
            // The tabs are stored as images because the component is given colours to tell the
            // active tab from the idle one.
            p._slotsTab = slotsTab.GetComponent<Image>();
            p._picturesTab = picturesTab.GetComponent<Image>();
            p._activeTab = Palette.Primary;
            p._idleTab = Palette.Quiet;
            p._saveButton = save.gameObject;
            p._note = note;
            p._page = page;
            p._nameDialog = nameDialog;
            p._nameTitle = nameTitle;
            p._nameNote = nameNote;
            p._nameField = field;
            p._deleteDialog = deleteDialog;
            p._deleteQuestion = question;
        });
        feedback.Wire(slotsTab, scenes.ShowSlots);
        feedback.Wire(picturesTab, scenes.ShowPictures);
        for (var i = 0; i < rows.Count; i++)
        {
            // A for loop has one variable shared by all its closures. Without this copy, every
            // handler would see the final value of i, rows.Count, and so ask for a row past the
            // end.
            var row = i;
            // Row keeps its buttons as game objects, so the Button component is fetched again
            // here. The handlers pass the row's position on the page, from 0, and not the index of
            // a scene.
            feedback.Wire(rows[i].Load!.GetComponent<Button>()!, () => scenes.LoadRow(row));
            feedback.Wire(rows[i].Rename!.GetComponent<Button>()!, () => scenes.RenameRow(row));
            feedback.Wire(rows[i].Delete!.GetComponent<Button>()!, () => scenes.DeleteRow(row));
        }
        feedback.Wire(save, scenes.AskNewName);
        feedback.Wire(close, scenes.Close);
        feedback.Wire(next, scenes.NextPage);
        feedback.Wire(previous, scenes.PreviousPage);
        feedback.Wire(ok, scenes.SubmitName);
        // Both Cancel buttons share one handler, so CancelDialog has to serve whichever dialog is
        // open.
        feedback.Wire(cancelName, scenes.CancelDialog);
        feedback.Wire(yes, scenes.ConfirmDelete);
        feedback.Wire(cancelDelete, scenes.CancelDialog);
        // Publishes some buttons to the caller under fixed keys; the row, paging and Cancel
        // buttons are not among them. Assigning through the indexer replaces an entry that already
        // has the key instead of throwing.
        buttons["scenes.save"] = save;
        buttons["scenes.close"] = close;
        buttons["scenes.tab.pictures"] = picturesTab;
        buttons["scenes.tab.slots"] = slotsTab;
        buttons["scenes.ok"] = ok;
        buttons["scenes.delete.yes"] = yes;
        // The dialogs are switched off on their own as well as through the panel. Otherwise,
        // activating the panel would show both questions along with it.
        nameDialog.SetActive(false);
        deleteDialog.SetActive(false);
        panel.SetActive(false);
        return scenes;
    }

    private static ScenesPanel.Row BuildRow(GameObject card, int index)
    {
        var top = new Vector2(0.5f, 1f);
        var root = Widget(card, $"Row {index}", top, top, top, new Vector2(0, RowTop - index * RowStep), new Vector2(1400, 108));
        // The row's background ignores the pointer, as do its thumbnail and name, which leaves the
        // hits to the three buttons.
        root.AddComponent<Image>(i =>
        {
            i.color = Palette.Inset;
            i.cornerRadius = 18f;
            i.raycastTarget = false;
        });
        var left = new Vector2(0, 0.5f);
        var thumbnail = Widget(root, "Thumbnail", left, left, left, new Vector2(14, 0), new Vector2(160, 90))
            .AddComponent<RawImage>(r => r.raycastTarget = false);
        var name = Widget(root, "Name", left, left, left, new Vector2(194, 22), new Vector2(500, 52)).AddComponent<Text>(t =>
        {
            t.fontSize = 36;
            t.color = Palette.Ink;
            t.alignment = TextAnchor.MiddleLeft;
            t.raycastTarget = false;
        });
        var detail = Label(root, "Detail", "scenes.objects", 26, Palette.Soft, left, new Vector2(194, -24), new Vector2(500, 40), TextAnchor.MiddleLeft,
            pivot: left);
        var right = new Vector2(1, 0.5f);
        // The buttons run inwards from the right edge with gaps of 16: Delete covers 14 to 204,
        // Rename 220 to 470, Load 486 to 676. In a row 1400 wide, Load therefore starts at 724
        // from the left, 30 clear of the name and detail, which end at 694.
        var delete = TextButton(root, "Delete", "scenes.delete", Palette.Quiet, right, new Vector2(-14, 0), new Vector2(190, 76), 32, pivot: right);
        var rename = TextButton(root, "Rename", "scenes.rename", Palette.Secondary, right, new Vector2(-220, 0), new Vector2(250, 76), 32, pivot: right);
        var load = TextButton(root, "Load", "scenes.load", Palette.Primary, right, new Vector2(-486, 0), new Vector2(190, 76), 32, pivot: right);
        // Rows start hidden, so one without a scene to show stays out of sight until it is
        // activated.
        root.SetActive(false);
        return new ScenesPanel.Row
        {
            Root = root,
            Thumbnail = thumbnail,
            Name = name,
            Detail = detail,
            Load = load.gameObject,
            Rename = rename.gameObject,
            Delete = delete.gameObject,
        };
    }

    private static (GameObject Dialog, LanguageText Title, NameField Field, LanguageText Note, Button Ok, Button Cancel) BuildNameDialog(GameObject panel)
    {
        var (dialog, card) = Dialog(panel, "NameDialog", new Vector2(1100, 460));
        var top = new Vector2(0.5f, 1f);
        var title = Label(card, "Title", "scenes.save.title", 44, Palette.Ink, top, new Vector2(0, -36), new Vector2(1000, 70));
        var box = Widget(card, "Field", top, top, top, new Vector2(0, -126), new Vector2(1000, 96));
        box.AddComponent<Image>(i =>
        {
            i.color = Palette.Inset;
            i.cornerRadius = 18f;
        });
        // Stretched over the box by its anchors, with 48 taken off the width, so the text keeps 24
        // clear at each side. It ignores the pointer so that clicks reach the box, where the
        // NameField sits.
        var text = Widget(box, "Text", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-48, 0)).AddComponent<Text>(t =>
        {
            t.fontSize = 42;
            t.color = Palette.Ink;
            t.alignment = TextAnchor.MiddleLeft;
            t.raycastTarget = false;
        });
        var field = box.AddComponent<NameField>(f =>
        {
            f._text = text;
            f._proposedColor = Palette.Soft;
            f._typedColor = Palette.Ink;
        });
        var note = Label(card, "Note", "scenes.name.hint", 28, Palette.Soft, top, new Vector2(0, -236), new Vector2(1000, 50));
        // The title and the note are returned along with the field, so the component can change
        // their wording; the keys given here are only the starting texts.
        var (ok, cancel) = Answers(card, "scenes.ok");
        return (dialog, title, field, note, ok, cancel);
    }

    private static (GameObject Dialog, LanguageText Question, Button Yes, Button Cancel) BuildDeleteDialog(GameObject panel)
    {
        var (dialog, card) = Dialog(panel, "DeleteDialog", new Vector2(1000, 360));
        var question = Label(card, "Question", "scenes.delete.ask", 38, Palette.Ink, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(920, 160));
        var (yes, cancel) = Answers(card, "scenes.delete");
        return (dialog, question, yes, cancel);
    }

    // a question over the panel: the dimmed layer keeps the pointer and the pad off the rows below
    private static (GameObject Dialog, GameObject Card) Dialog(GameObject panel, string name, Vector2 size)
    {
        // The layer fills the panel and its image keeps its raycastTarget, which is what stops
        // clicks from reaching the rows.
        var dialog = Full(panel, name);
        dialog.AddComponent<Image>(i =>
        {
            i.color = Palette.Dim;
            i.cornerRadius = 0f;
        });
        var center = new Vector2(0.5f, 0.5f);
        return (dialog, Card(dialog, "Card", center, center, Vector2.Zero, size, Palette.SolidCard));
    }

    /// <summary>
    /// Shared by both dialogs, which differ only in the key of the confirming button's text. At 340
    /// wide and 200 either side of the middle, the two buttons leave a gap of 60.
    /// </summary>
    private static (Button Yes, Button Cancel) Answers(GameObject card, string yesId)
    {
        var bottom = new Vector2(0.5f, 0f);
        var yes = TextButton(card, "Yes", yesId, Palette.Primary, bottom, new Vector2(-200, 40), new Vector2(340, 96), 40, pivot: bottom);
        var cancel = TextButton(card, "Cancel", "scenes.cancel", Palette.Secondary, bottom, new Vector2(200, 40), new Vector2(340, 96), 40, pivot: bottom);
        return (yes, cancel);
    }
}
