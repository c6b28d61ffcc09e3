using Brindleworks;

namespace Knockabout.Game.Content.Localization;

/// <summary>The texts of the sandbox screen itself: the catalogue's empty tabs, the mode buttons' labels and the rewarded video.</summary>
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
        Translations.Define("monster.coming", "MONSTER COMING", "МОНСТР БЛИЗКО", "MONSTER NAHT", "MONSTRE EN APPROCHE", "LLEGA EL MONSTRUO", "MONSTRO CHEGANDO");
        Translations.Define("game.dance", "DANCE", "ТАНЕЦ", "TANZ", "DANSE", "BAILE", "DANÇA");
        Translations.Define("reward.watch", "Watch", "Смотреть", "Ansehen", "Regarder", "Ver", "Assistir");
        Translations.Define("reward.title", "Watch to the end to unlock the Gelik", "Досмотрите до конца, чтобы открыть Гелик",
            "Bis zum Ende ansehen, um den Gelik freizuschalten", "Regardez jusqu'au bout pour débloquer le Gelik",
            "Mira hasta el final para desbloquear el Gelik", "Assista até o fim para desbloquear o Gelik");
        Translations.Define("game.watch", "WATCH", "ОБЗОР", "ZUSEHEN", "REGARDER", "MIRAR", "ASSISTIR");
    }
}
