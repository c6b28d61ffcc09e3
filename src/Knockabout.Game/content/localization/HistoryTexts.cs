/*
 * Supplies the wording for clearing the scene and for the outcome of saving, loading and restoring
 * one. Define runs once, guarded by an atomic flag, and passes each text straight to
 * Translations.Define; the messages are then found by id. Several of them promise something to the
 * player, such as that nothing changed or that a file was kept, so the code that shows them has to
 * keep to those words.
 */
using Brindleworks;

namespace Knockabout.Game.Content.Localization;

/// <summary>The texts of the undo bar (the clear button and its question) and the notes of saving and loading a scene.</summary>
public static class HistoryTexts
{
    /// <summary>
    /// Goes from 0 to 1 on the first call of Define and stays there. It belongs to this class
    /// alone, so defining the texts of another class does not stop this one.
    /// </summary>
    private static int _defined;

    /// <summary>Puts the texts in the translation table (once per process).</summary>
    public static void Define()
    {
        // Exchange returns the value from before the write: 0 for the first caller, who goes on,
        // and 1 for each later one, who leaves without touching the table.
        if (Interlocked.Exchange(ref _defined, 1) == 1)
            return;
        Translations.Define("history.clear", "Clear", "Очистить", "Leeren", "Vider", "Vaciar", "Limpar");
        // Tells the player that undo brings everything back, so the clearing must be a step that
        // undo can reverse.
        Translations.Define("history.ask", "Remove everything you placed? Undo brings it back.", "Убрать всё, что вы поставили? Отмена вернёт.",
            "Alles Platzierte entfernen? Rückgängig holt es zurück.", "Retirer tout ce que vous avez placé ? Annuler le ramène.",
            "¿Quitar todo lo que colocaste? Deshacer lo devuelve.", "Remover tudo o que colocou? Desfazer traz de volta.");
        // The answer that confirms the question repeats the verb of history.clear instead of a
        // bare “yes”, so the button says what it will do. It has its own id, so changing one does
        // not change the other.
        Translations.Define("history.yes", "Clear", "Очистить", "Leeren", "Vider", "Vaciar", "Limpar");
        // The shortcut is written out in the text and has no placeholder, with Strg for Ctrl in
        // German. If the key for loading changes, all six strings must be edited; the same goes
        // for the shortcuts in scene.loaded and scene.none.
        Translations.Define("scene.saved", "Scene saved (Ctrl+O brings it back)", "Сцена сохранена (Ctrl+O вернёт её)",
            "Szene gespeichert (Strg+O holt sie zurück)", "Scène enregistrée (Ctrl+O la ramène)", "Escena guardada (Ctrl+O la recupera)",
            "Cena guardada (Ctrl+O traz de volta)");
        // Sends the player to the log, so the reason for the failure has to be written there
        // before this is shown.
        Translations.Define("scene.unsaved", "The scene could not be saved (see the log)", "Не удалось сохранить сцену (см. журнал)",
            "Die Szene konnte nicht gespeichert werden (siehe Protokoll)", "La scène n'a pas pu être enregistrée (voir le journal)",
            "No se pudo guardar la escena (ver el registro)", "Não foi possível guardar a cena (ver o registo)");
        Translations.Define("scene.loaded", "Scene loaded (Ctrl+Z takes it back)", "Сцена загружена (Ctrl+Z отменит)",
            "Szene geladen (Strg+Z nimmt sie zurück)", "Scène chargée (Ctrl+Z l'annule)", "Escena cargada (Ctrl+Z la deshace)",
            "Cena carregada (Ctrl+Z desfaz)");
        Translations.Define("scene.none", "No saved scene yet: Ctrl+S saves one", "Сохранённой сцены пока нет: Ctrl+S сохранит",
            "Noch keine gespeicherte Szene: Strg+S speichert eine", "Aucune scène enregistrée : Ctrl+S en enregistre une",
            "Aún no hay escena guardada: Ctrl+S guarda una", "Ainda não há cena guardada: Ctrl+S guarda uma");
        // Kept apart from scene.damaged because the scene may be whole and only need a newer game.
        // Both say that nothing changed, which holds only if a scene is checked in full before the
        // present one is touched.
        Translations.Define("scene.newer", "Saved by a newer version of the game: not loaded, nothing changed",
            "Сохранено более новой версией игры: не загружено, ничего не изменено",
            "Von einer neueren Spielversion gespeichert: nicht geladen, nichts geändert",
            "Enregistrée par une version plus récente du jeu : non chargée, rien n'a changé",
            "Guardada por una versión más nueva del juego: no se cargó, nada cambió",
            "Guardada por uma versão mais recente do jogo: não carregada, nada mudou");
        Translations.Define("scene.damaged", "The saved scene is damaged: not loaded, nothing changed",
            "Сохранённая сцена повреждена: не загружена, ничего не изменено",
            "Die gespeicherte Szene ist beschädigt: nicht geladen, nichts geändert",
            "La scène enregistrée est endommagée : non chargée, rien n'a changé",
            "La escena guardada está dañada: no se cargó, nada cambió",
            "A cena guardada está danificada: não carregada, nada mudou");
        // A question with two answers of its own, scene.autosave.restore and scene.autosave.fresh,
        // further down.
        Translations.Define("scene.autosave.ask", "Bring back the scene from when you last quit?", "Вернуть сцену, какой она была при выходе?",
            "Die Szene vom letzten Beenden zurückholen?", "Retrouver la scène de votre dernière sortie ?",
            "¿Recuperar la escena de la última vez que saliste?", "Recuperar a cena de quando saiu da última vez?");
        // Says the file was left in place, so whoever shows this must not delete or move the
        // autosave.
        Translations.Define("scene.autosave.damaged", "The autosave is damaged and was not restored; the file was left in the scenes folder",
            "Автосохранение повреждено и не восстановлено; файл оставлен в папке сцен",
            "Die automatische Sicherung ist beschädigt und wurde nicht geladen; die Datei liegt weiter im Szenenordner",
            "La sauvegarde automatique est endommagée et n'a pas été restaurée ; le fichier reste dans le dossier des scènes",
            "El autoguardado está dañado y no se restauró; el archivo sigue en la carpeta de escenas",
            "O salvamento automático está danificado e não foi restaurado; o ficheiro ficou na pasta das cenas");
        Translations.Define("scene.autosave.restore", "Restore", "Восстановить", "Wiederherstellen", "Restaurer", "Restaurar", "Restaurar");
        Translations.Define("scene.autosave.fresh", "Start fresh", "Начать заново", "Neu beginnen", "Repartir de zéro", "Empezar de cero", "Começar do zero");
        // One message for two cases, a picture without a scene and a picture whose scene is
        // damaged, so the caller need not tell them apart.
        Translations.Define("scene.picture", "That picture holds no scene, or its scene is damaged: not loaded, nothing changed",
            "В этой картинке нет сцены или она повреждена: не загружено, ничего не изменено",
            "Dieses Bild enthält keine Szene oder sie ist beschädigt: nicht geladen, nichts geändert",
            "Cette image ne contient pas de scène, ou elle est endommagée : non chargée, rien n'a changé",
            "Esa imagen no contiene una escena o está dañada: no se cargó, nada cambió",
            "Essa imagem não contém uma cena ou está danificada: não carregada, nada mudou");
        // Declines the question in history.ask; its partner is history.yes.
        Translations.Define("history.no", "Cancel", "Отмена", "Abbrechen", "Annuler", "Cancelar", "Cancelar");
    }
}
