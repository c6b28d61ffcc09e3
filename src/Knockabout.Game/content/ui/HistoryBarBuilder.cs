/*
 * Assembles the undo, redo and clear controls of the sandbox screen, along with the scene saving
 * and the autosave offer that work on the same history. Build is the entry: it creates the
 * SceneHistory first, because both the buttons and the scene files hold a reference to it, then
 * the widgets, and adds each click listener once the component that answers it exists. Undo and
 * redo call HistoryButtons directly, while clear only asks and the answers in its panel confirm or
 * cancel. Both question panels are built switched off and handed over as references to the
 * components that use them.
 */
using Brindleworks;
using Knockabout.Engine.Services;
using Knockabout.Engine.UI;
using Knockabout.Game.Characters;
using Knockabout.Game.Content.Localization;
using Knockabout.Game.Core;
using Knockabout.Game.UI;
using static Knockabout.Game.Content.UI.UiKit;

namespace Knockabout.Game.Content.UI;

/// <summary>
/// The undo history and its buttons: undo, redo and clear at the top of the sandbox screen, right of the time
/// bar, with the clear button's question in a panel over everything.
/// </summary>
public static class HistoryBarBuilder
{
    public static SceneHistory Build(Scene scene, Canvas screen, GameMode mode, ObjectContainer container, SandboxToolsBuilder.Parts tools,
        CharacterHotkeys? hotkeys)
    {
        HistoryTexts.Define();
        // The tools have to be built before this runs, since the history takes its spawner,
        // destroyer, mover and holder from them. The hotkeys may be null and are passed on as they
        // are.
        var history = scene.CreateObject("SceneHistory").AddComponent<SceneHistory>(h =>
        {
            h._container = container;
            h._gameMode = mode;
            h._spawner = tools.Spawner;
            h._hotkeys = hotkeys;
            h._destroyer = tools.Destroyer;
            h._mover = tools.Mover;
            h._holder = tools.Holder;
        });

        var top = new Vector2(0.5f, 1f);
        // With its anchor at the top centre and its pivot at the top left, the bar covers 150 to
        // 550 right of the middle. Inside its 400, undo takes 0 to 96, redo 110 to 206 and clear
        // 220 to 390, so a wider button needs a wider bar.
        var bar = Widget(screen.gameObject, "HistoryBar", top, top, new Vector2(0f, 1f), new Vector2(150f, -36f), new Vector2(400f, 96f));
        var undo = GlyphButton(bar, "UndoButton", 0f, 96f, "\u21BA");
        var redo = GlyphButton(bar, "RedoButton", 110f, 96f, "\u21BB");
        var clear = TextButton(bar, "ClearButton", "history.clear", Palette.Secondary, Vector2.Zero, new Vector2(220f, 0f), new Vector2(170f, 96f), 34f,
            Vector2.Zero);
        var confirm = BuildQuestion(scene);

        var buttons = bar.AddComponent<HistoryButtons>(b =>
        {
            b._history = history;
            b._undo = Group(undo.gameObject);
            b._redo = Group(redo.gameObject);
            b._confirm = confirm.Panel;
        });
        undo.onClick.AddListener(buttons.Undo);
        redo.onClick.AddListener(buttons.Redo);
        clear.onClick.AddListener(buttons.AskToClear);
        confirm.Yes.onClick.AddListener(buttons.ConfirmClear);
        confirm.No.onClick.AddListener(buttons.Cancel);
        BuildFiles(scene, screen, mode, container, tools, history);
        // Hiding goes through the bar's group, so the three buttons vanish together. The SceneNote
        // pill hangs on the screen and not on the bar, so this leaves it alone.
        scene.CreateObject("HideHistoryWhileControlling").AddComponent<HideWhileControlling>(h =>
        {
            h._gameMode = mode;
            h._groups = [Group(bar)];
        });
        return history;
    }

    // Ctrl+S and Ctrl+O, with the note that says what happened under the bar
    private static void BuildFiles(Scene scene, Canvas screen, GameMode mode, ObjectContainer container, SandboxToolsBuilder.Parts tools,
        SceneHistory history)
    {
        var top = new Vector2(0.5f, 1f);
        // clear of the catalogue and its fold button on the left, and of the monster countdown under the bar
        var pill = Widget(screen.gameObject, "SceneNote", top, top, top, new Vector2(0f, -300f), new Vector2(760f, 100f));
        pill.AddComponent<Image>(i =>
        {
            i.color = Palette.Card;
            i.cornerRadius = 35f;
            i.raycastTarget = false;
        });
        var center = new Vector2(0.5f, 0.5f);
        var note = Label(pill, "Text", "scene.saved", 34f, Palette.Ink, center, Vector2.Zero, new Vector2(720f, 96f), pivot: center);
        pill.SetActive(false);
        var restore = BuildRestore(scene);
        var files = scene.CreateObject("SceneFiles").AddComponent<SceneFiles>(f =>
        {
            f._container = container;
            f._history = history;
            f._gameMode = mode;
            f._note = note;
            f._restorePanel = restore.Panel;
            f._restoreText = restore.Text;
            f._restoreButton = restore.Restore.gameObject;
            // Flattens shop panels to button configs to creatable objects, keeping shop order and
            // any duplicates. Two spawning panels with three configs of two objects each give 12
            // templates. ToList takes the result now, so a panel added to the shop later is not in
            // it; panels without a spawner are skipped.
            f._templates = tools.Shop._panels.Where(p => p.Spawner is not null)
                .SelectMany(p => p.Spawner!._buttonConfigs).SelectMany(c => c.CreatableObjects).ToList();
        });
        restore.Restore.onClick.AddListener(files.RestoreAutosave);
        restore.Fresh.onClick.AddListener(files.StartFresh);
    }

    // the offer of the autosave at start, under the privacy question
    private static (GameObject Panel, LanguageText Text, Button Restore, Button Fresh) BuildRestore(Scene scene)
    {
        // Order 28 puts the offer above the clear question at 25.
        var panel = DimmedPanel(scene, "RestoreSceneCanvas", 28, "RestoreScenePanel");
        var center = new Vector2(0.5f, 0.5f);
        var card = Card(panel, "Card", center, center, Vector2.Zero, new Vector2(1000f, 360f), Palette.SolidCard);
        var text = Label(card, "Question", "scene.autosave.ask", 40f, Palette.Ink, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(920f, 160f));
        var restore = TextButton(card, "RestoreYes", "scene.autosave.restore", Palette.Primary, new Vector2(0.5f, 0f), new Vector2(-220f, 40f),
            new Vector2(380f, 100f), 42f, new Vector2(0.5f, 0f));
        var fresh = TextButton(card, "RestoreNo", "scene.autosave.fresh", Palette.Secondary, new Vector2(0.5f, 0f), new Vector2(220f, 40f),
            new Vector2(380f, 100f), 42f, new Vector2(0.5f, 0f));
        panel.SetActive(false);
        return (panel, text, restore, fresh);
    }

    private static Button GlyphButton(GameObject bar, string name, float x, float size, string glyph)
    {
        // The class name is needed: a plain GlyphButton would resolve to this method, whose
        // parameters differ. Anchor and pivot are both zero, so x counts from the bar's left edge
        // to the button's left edge.
        var button = UiKit.GlyphButton(bar, name, glyph, Vector2.Zero, Vector2.Zero, new Vector2(x, 0f), new Vector2(size, size), 56f);
        // the undo and redo buttons fade when there is nothing to do
        Group(button.gameObject);
        return button;
    }

    private static (GameObject Panel, Button Yes, Button No) BuildQuestion(Scene scene)
    {
        var panel = DimmedPanel(scene, "ClearSceneCanvas", 25, "ClearScenePanel");
        var center = new Vector2(0.5f, 0.5f);
        var card = Card(panel, "Card", center, center, Vector2.Zero, new Vector2(900f, 340f), Palette.SolidCard);
        Label(card, "Question", "history.ask", 40f, Palette.Ink, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(820f, 140f));
        // The answers are centred 200 either side of the middle and 340 wide, so they cover -370
        // to -30 and 30 to 370, with 60 between them.
        var yes = TextButton(card, "ClearYes", "history.yes", Palette.Primary, new Vector2(0.5f, 0f), new Vector2(-200f, 40f), new Vector2(340f, 100f), 42f,
            new Vector2(0.5f, 0f));
        var no = TextButton(card, "ClearNo", "history.no", Palette.Secondary, new Vector2(0.5f, 0f), new Vector2(200f, 40f), new Vector2(340f, 100f), 42f,
            new Vector2(0.5f, 0f));
        panel.SetActive(false);
        return (panel, yes, no);
    }
}
