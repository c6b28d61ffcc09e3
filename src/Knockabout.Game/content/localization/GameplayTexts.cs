using Brindleworks;

namespace Knockabout.Game.Content.Localization;

/// <summary>The texts of the sandbox screen itself: the catalogue's empty tabs and the mode buttons' labels.</summary>
public static class GameplayTexts
{
    private static int _defined;

    /// <summary>Puts the texts in the translation table (once per process).</summary>
    public static void Define()
    {
        if (Interlocked.Exchange(ref _defined, 1) == 1)
            return;
        Translations.Define("shop.soon", "Coming soon", "Скоро появится", "Bald verfügbar", "Bientôt disponible", "Próximamente", "Em breve");
        Translations.Define("game.fight", "FIGHT", "ДРАКА", "KAMPF", "BAGARRE", "PELEA", "LUTA");
        Translations.Define("game.dance", "DANCE", "ТАНЕЦ", "TANZ", "DANSE", "BAILE", "DANÇA");
        Translations.Define("game.watch", "WATCH", "ОБЗОР", "ZUSEHEN", "REGARDER", "MIRAR", "ASSISTIR");
    }
}
