/*
 * Fills the shared translation table with the words of the Scenes panel. Define does it in one
 * pass, behind a flag that lets only the first call through, so calling it again changes nothing.
 * Each entry is an id followed by six texts, and a text's place in the call decides its language.
 * Other code reaches a text by its id, so an id changed here has to change where it is asked for
 * as well.
 */
using Brindleworks;

namespace Knockabout.Game.Content.Localization;

/// <summary>The texts of the menu's Scenes panel: its lists, buttons, questions and notes.</summary>
public static class ScenesTexts
{
    /// <summary>
    /// 0 until the first Define, then 1 for the rest of the process, as nothing sets it back.
    /// </summary>
    private static int _defined;

    /// <summary>Puts the texts in the translation table (once per process).</summary>
    public static void Define()
    {
        // Exchange writes 1 and hands back the old value in one atomic step: the first caller gets
        // 0 and goes on, a later one gets 1 and leaves. With a separate test and write, two
        // threads arriving together could both see 0.
        if (Interlocked.Exchange(ref _defined, 1) == 1)
            return;
        //                 id                      English                     Russian                         German                        French                          Spanish                        Portuguese
        Translations.Define("menu.scenes", "Scenes", "Сцены", "Szenen", "Scènes", "Escenas", "Cenas");
        // All arguments are strings, so the compiler cannot notice two languages swapped: check a
        // new row against the column heads above. French, Spanish and Portuguese use the feminine
        // plural here because the unspoken noun is "scenes".
        Translations.Define("scenes.tab.slots", "Saved scenes", "Сохранённые", "Gespeichert", "Enregistrées", "Guardadas", "Guardadas");
        Translations.Define("scenes.tab.pictures", "Pictures", "Снимки", "Bilder", "Images", "Imágenes", "Imagens");
        // The scenes.empty note quotes this label word for word in all six languages, so a new
        // wording here must be repeated there.
        Translations.Define("scenes.save", "Save as new", "Сохранить как новую", "Als neue speichern", "Enregistrer une nouvelle", "Guardar como nueva", "Guardar como nova");
        Translations.Define("scenes.load", "Load", "Загрузить", "Laden", "Charger", "Cargar", "Carregar");
        Translations.Define("scenes.rename", "Rename", "Переименовать", "Umbenennen", "Renommer", "Renombrar", "Renomear");
        Translations.Define("scenes.delete", "Delete", "Удалить", "Löschen", "Supprimer", "Eliminar", "Eliminar");
        Translations.Define("scenes.close", "Close", "Закрыть", "Schließen", "Fermer", "Cerrar", "Fechar");
        Translations.Define("scenes.cancel", "Cancel", "Отмена", "Abbrechen", "Annuler", "Cancelar", "Cancelar");
        Translations.Define("scenes.ok", "OK", "Готово", "OK", "Valider", "Aceptar", "Confirmar");
        // The shortcut is spelled out inside the text, with Strg for Ctrl on German keyboards. If
        // the key changes, all six texts have to follow.
        Translations.Define("scenes.quicksave", "Quick save (Ctrl+S)", "Быстрое сохранение (Ctrl+S)", "Schnellspeicherung (Strg+S)",
            "Sauvegarde rapide (Ctrl+S)", "Guardado rápido (Ctrl+S)", "Gravação rápida (Ctrl+S)");
        Translations.Define("scenes.autosave", "Autosave (when you quit)", "Автосохранение (при выходе)", "Automatische Sicherung (beim Beenden)",
            "Sauvegarde automatique (en quittant)", "Autoguardado (al salir)", "Salvamento automático (ao sair)");
        // {0} stands for the count and must survive in each language. Russian puts it after a
        // colon because its nouns change form with the number: 1, 2 and 5 would each need another
        // ending, while "объектов: 5" suits them all.
        Translations.Define("scenes.objects", "{0} objects", "объектов: {0}", "{0} Objekte", "{0} objets", "{0} objetos", "{0} objetos");
        // Lower case in each language, like the object count and the newer-version text, so it
        // reads as a detail and not as a sentence of its own. The adjective is feminine where the
        // language needs it, to agree with "scene".
        Translations.Define("scenes.damaged", "damaged: cannot be loaded", "повреждена: не загружается", "beschädigt: nicht ladbar",
            "endommagée : impossible à charger", "dañada: no se puede cargar", "danificada: não carrega");
        Translations.Define("scenes.newer", "saved by a newer version of the game", "сохранена более новой версией игры",
            "von einer neueren Spielversion gespeichert", "enregistrée par une version plus récente du jeu",
            "guardada por una versión más nueva del juego", "guardada por uma versão mais recente do jogo");
        Translations.Define("scenes.reading", "Reading the folder…", "Читаем папку…", "Ordner wird gelesen…", "Lecture du dossier…", "Leyendo la carpeta…",
            "A ler a pasta…");
        // Names the button to press, in each language's own quotation marks. The quoted words have
        // to equal the scenes.save label, or the player will look for a button that isn't there.
        Translations.Define("scenes.empty", "No saved scenes yet: Save as new keeps the scene as it stands",
            "Сохранённых сцен пока нет: «Сохранить как новую» сохранит сцену как есть",
            "Noch keine gespeicherten Szenen: „Als neue speichern“ behält die Szene, wie sie ist",
            "Aucune scène enregistrée : « Enregistrer une nouvelle » garde la scène telle quelle",
            "Aún no hay escenas guardadas: «Guardar como nueva» guarda la escena tal como está",
            "Ainda não há cenas guardadas: «Guardar como nova» guarda a cena tal como está");
        // Speaks of pictures with a scene inside, so it also holds when the folder has pictures
        // that carry none.
        Translations.Define("scenes.no_pictures", "No pictures with a scene inside yet: take a screenshot in the sandbox",
            "Снимков со сценой пока нет: сделайте снимок экрана в песочнице",
            "Noch keine Bilder mit einer Szene darin: mach ein Bildschirmfoto im Sandkasten",
            "Aucune image contenant une scène : faites une capture d'écran dans le bac à sable",
            "Aún no hay imágenes con una escena dentro: haz una captura en el arenero",
            "Ainda não há imagens com uma cena: faça uma captura de ecrã na caixa de areia");
        // Promises that nothing changed, so it is true only if a failed load leaves the current
        // scene as it was. It sends the player to the log for the cause, which the text itself
        // does not give.
        Translations.Define("scenes.refused", "That scene could not be loaded: nothing changed (see the log)",
            "Эту сцену не удалось загрузить: ничего не изменено (см. журнал)",
            "Diese Szene konnte nicht geladen werden: nichts geändert (siehe Protokoll)",
            "Cette scène n'a pas pu être chargée : rien n'a changé (voir le journal)",
            "No se pudo cargar esa escena: nada cambió (ver el registro)",
            "Não foi possível carregar essa cena: nada mudou (ver o registo)");
        Translations.Define("scenes.saving", "Saving…", "Сохраняем…", "Wird gespeichert…", "Enregistrement…", "Guardando…", "A guardar…");
        Translations.Define("scenes.saved", "Scene saved", "Сцена сохранена", "Szene gespeichert", "Scène enregistrée", "Escena guardada", "Cena guardada");
        // The French, Spanish and Portuguese forms are feminine, as for the deleted text below, so
        // they suit a scene but would be wrong for a masculine noun.
        Translations.Define("scenes.renamed", "Renamed", "Переименовано", "Umbenannt", "Renommée", "Renombrada", "Renomeada");
        Translations.Define("scenes.deleted", "Deleted", "Удалено", "Gelöscht", "Supprimée", "Eliminada", "Apagada");
        // One text covers both a failed write and a failed removal, so keep any new wording true
        // of both.
        Translations.Define("scenes.failed", "The file could not be written or removed", "Не удалось записать или удалить файл",
            "Die Datei konnte nicht geschrieben oder entfernt werden", "Le fichier n'a pas pu être écrit ou supprimé",
            "No se pudo escribir ni quitar el archivo", "Não foi possível escrever ou remover o ficheiro");
        // A bare noun with letters in all six languages, so it meets the rule that
        // scenes.name.empty states.
        Translations.Define("scenes.default", "Scene", "Сцена", "Szene", "Scène", "Escena", "Cena");
        Translations.Define("scenes.save.title", "Name the new scene", "Название новой сцены", "Name der neuen Szene", "Nom de la nouvelle scène",
            "Nombre de la nueva escena", "Nome da nova cena");
        Translations.Define("scenes.rename.title", "A new name for the scene", "Новое название сцены", "Ein neuer Name für die Szene",
            "Un nouveau nom pour la scène", "Un nuevo nombre para la escena", "Um novo nome para a cena");
        // Names the keys as well as the actions, and the key names differ: Enter is Ввод in
        // Russian, Entrée in French and Intro in Spanish.
        Translations.Define("scenes.name.hint", "Type a name · Enter keeps it · Esc cancels", "Введите название · Ввод — готово · Esc — отмена",
            "Namen tippen · Enter übernimmt · Esc bricht ab", "Tapez un nom · Entrée valide · Échap annule",
            "Escribe un nombre · Intro lo guarda · Esc cancela", "Escreva um nome · Enter confirma · Esc cancela");
        // Asks for a letter or digit, not just for some text: by this rule a name such as "?!" is
        // refused as much as a blank one.
        Translations.Define("scenes.name.empty", "A name needs at least one letter or digit", "В названии нужна хотя бы одна буква или цифра",
            "Ein Name braucht mindestens einen Buchstaben oder eine Ziffer", "Un nom demande au moins une lettre ou un chiffre",
            "Un nombre necesita al menos una letra o un número", "Um nome precisa de pelo menos uma letra ou um algarismo");
        Translations.Define("scenes.name.taken", "A scene of that name already exists", "Сцена с таким названием уже есть",
            "Eine Szene mit diesem Namen gibt es schon", "Une scène de ce nom existe déjà", "Ya existe una escena con ese nombre",
            "Já existe uma cena com esse nome");
        // The quotation marks are part of the text, so {0} takes the bare name: Lawn gives Delete
        // “Lawn”? in English and „Lawn“ löschen? in German.
        Translations.Define("scenes.delete.ask", "Delete “{0}”? This cannot be undone.", "Удалить «{0}»? Это нельзя отменить.",
            "„{0}“ löschen? Das lässt sich nicht rückgängig machen.", "Supprimer « {0} » ? C'est définitif.",
            "¿Eliminar «{0}»? No se puede deshacer.", "Apagar «{0}»? Não é possível desfazer.");
    }
}
