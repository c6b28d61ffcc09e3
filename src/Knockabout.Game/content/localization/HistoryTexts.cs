using Brindleworks;

namespace Knockabout.Game.Content.Localization;

/// <summary>The texts of the undo bar: the clear button and its question.</summary>
public static class HistoryTexts
{
    private static int _defined;

    /// <summary>Puts the texts in the translation table (once per process).</summary>
    public static void Define()
    {
        if (Interlocked.Exchange(ref _defined, 1) == 1)
            return;
        Translations.Define("history.clear", "Clear", "Очистить", "Leeren", "Vider", "Vaciar", "Limpar");
        Translations.Define("history.ask", "Remove everything you placed? Undo brings it back.", "Убрать всё, что вы поставили? Отмена вернёт.",
            "Alles Platzierte entfernen? Rückgängig holt es zurück.", "Retirer tout ce que vous avez placé ? Annuler le ramène.",
            "¿Quitar todo lo que colocaste? Deshacer lo devuelve.", "Remover tudo o que colocou? Desfazer traz de volta.");
        Translations.Define("history.yes", "Clear", "Очистить", "Leeren", "Vider", "Vaciar", "Limpar");
        Translations.Define("history.no", "Cancel", "Отмена", "Abbrechen", "Annuler", "Cancelar", "Cancelar");
    }
}
