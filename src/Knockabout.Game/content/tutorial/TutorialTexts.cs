/*
 * Fills the translation table with the tutorials' wording in six languages. Define is the entry
 * point: it runs its body a single time per process, guarded by _defined, and hands the entries
 * one by one to T. T asks Breaks whether the id belongs to a text that may take two lines, and if
 * so passes the six strings through Two before calling Translations.Define. The ids therefore
 * matter here as much as the strings, because their prefixes and suffixes decide the line
 * breaking.
 */
using Brindleworks;

namespace Knockabout.Game.Content.Tutorial;

/// <summary>The tutorials' texts: the tutorial menu, the lessons' steps, the exit control and the end panels.</summary>
public static class TutorialTexts
{
    /// <summary>
    /// Holds 0 until the first Define call and 1 from then on; nothing here sets it back, so the
    /// strings stay as first defined for the life of the process.
    /// </summary>
    private static int _defined;

    /// <summary>Puts the texts in the translation table (once per process).</summary>
    public static void Define()
    {
        // Exchange writes 1 and returns the previous value in one atomic step, so even with two
        // threads calling at once a single caller sees 0 and goes on to fill the table.
        if (Interlocked.Exchange(ref _defined, 1) == 1)
            return;
        // The strings go by position: English, Russian, German, French, Spanish, Portuguese. All
        // seven arguments are plain strings, so the compiler will not notice two languages
        // swapped.
        T("tutor.menu.title", "Tutorials", "Обучение", "Tutorials", "Tutoriels", "Tutoriales", "Tutoriais");
        // The number of lessons is written out in words in all six strings, so adding or removing
        // a lesson means editing them too. At 39 characters the English is over the one-line
        // limit, but the tutor.menu prefix keeps it unbroken.
        T("tutor.menu.subtitle", "Four short lessons, under a minute each", "Четыре коротких урока, меньше минуты каждый",
            "Vier kurze Lektionen, jede unter einer Minute", "Quatre courtes leçons, moins d'une minute chacune",
            "Cuatro lecciones cortas, menos de un minuto cada una", "Quatro lições curtas, menos de um minuto cada");
        T("tutor.menu.sandbox", "To the sandbox", "В песочницу", "Zum Sandkasten", "Vers le bac à sable", "Al modo libre", "Ao modo livre");
        T("tutor.menu.back", "Back to menu", "В меню", "Zum Menü", "Retour au menu", "Volver al menú", "Voltar ao menu");
        T("tutor.start", "Start", "Начать", "Starten", "Commencer", "Empezar", "Começar");

        // Each lesson has a .name and an .about entry. The .name suffix exempts the title from
        // breaking, while the .about text goes through Two.
        T("tutor.1.name", "1 · Create and throw", "1 · Создай и брось", "1 · Erschaffen und werfen", "1 · Créer et lancer", "1 · Crear y lanzar",
            "1 · Criar e arremessar");
        // The English has 45 characters, so its middle is index 22, which is exactly the space
        // after "it": the result is "Create a prop, take it" over "and knock the cans off", 22
        // characters on each line.
        T("tutor.1.about", "Create a prop, take it and knock the cans off", "Создай предмет, возьми его и сбей банки",
            "Erschaffe etwas, nimm es und wirf die Dosen um", "Crée un objet, prends-le et renverse les canettes",
            "Crea un objeto, tómalo y tira las latas", "Crie um objeto, pegue-o e derrube as latas");
        T("tutor.2.name", "2 · Fling a fighter", "2 · Швырни бойца", "2 · Kämpfer schleudern", "2 · Lancer un combattant", "2 · Lanza a un luchador",
            "2 · Arremesse um lutador");
        T("tutor.2.about", "Place a fighter and fling it into the target", "Поставь бойца и швырни его в мишень",
            "Stell einen Kämpfer auf und schleudere ihn auf das Ziel", "Place un combattant et lance-le sur la cible",
            "Coloca a un luchador y lánzalo contra el blanco", "Coloque um lutador e arremesse-o no alvo");
        T("tutor.3.name", "3 · Barrels and a grenade", "3 · Бочки и граната", "3 · Fässer und eine Granate", "3 · Barils et grenade",
            "3 · Barriles y una granada", "3 · Barris e uma granada");
        // The count of five barrels is literal text here and again in tutor.3.rings; the two have
        // to be changed together.
        T("tutor.3.about", "Set out five barrels, then drop a grenade from up high", "Расставь пять бочек и сбрось гранату с высоты",
            "Stell fünf Fässer auf und lass eine Granate von oben fallen", "Pose cinq barils, puis lâche une grenade d'en haut",
            "Coloca cinco barriles y suelta una granada desde lo alto", "Coloque cinco barris e solte uma granada do alto");
        T("tutor.4.name", "4 · Take control", "4 · Возьми управление", "4 · Steuerung übernehmen", "4 · Prendre le contrôle", "4 · Toma el control",
            "4 · Assuma o controle");
        T("tutor.4.about", "Control a fighter, take the bat and beat the monster", "Управляй бойцом, возьми биту и победи монстра",
            "Steuere einen Kämpfer, nimm den Schläger und besiege das Monster", "Contrôle un combattant, prends la batte et bats le monstre",
            "Controla a un luchador, toma el bate y vence al monstruo", "Controle um lutador, pegue o taco e vença o monstro");

        // This id and tutor.start are not exempt from breaking, yet they stay on one line because
        // their strings are far below the limit in all six languages.
        T("tutor.exit", "Exit", "Выйти", "Beenden", "Quitter", "Salir", "Sair");
        T("tutor.win.title", "Well done!", "Отлично!", "Super gemacht!", "Bravo !", "¡Bien hecho!", "Muito bem!");
        // The English is 35 characters, one over the limit, and would be split if the tutor.win
        // prefix were not exempt in Breaks.
        T("tutor.win.body", "Lesson learned. Off to the sandbox…", "Урок пройден. Возвращаемся в песочницу…", "Lektion gelernt. Ab in den Sandkasten…",
            "Leçon apprise. Direction le bac à sable…", "Lección aprendida. Vamos al modo libre…", "Lição aprendida. Vamos ao modo livre…");
        T("tutor.retry.title", "Not quite!", "Почти!", "Fast!", "Presque !", "¡Casi!", "Quase!");
        T("tutor.retry.body", "Let's try that again.", "Попробуем ещё раз.", "Versuchen wir es noch einmal.", "On réessaie.", "Intentémoslo otra vez.",
            "Vamos tentar de novo.");

        // The step numbers in the ids have gaps, and some ids end in a word such as arrow or rings
        // instead. Nothing here counts on them being consecutive; they are just keys, so renaming
        // one means renaming it wherever it is looked up.
        T("tutor.1.step0", "Pick the ball, the brick or the cube in the catalogue", "Выбери в каталоге мяч, кирпич или кубик",
            "Wähle im Katalog den Ball, den Ziegel oder den Würfel", "Choisis la balle, la brique ou le cube dans le catalogue",
            "Elige la pelota, el ladrillo o el cubo en el catálogo", "Escolha a bola, o tijolo ou o cubo no catálogo");
        // Breaking is decided for each language separately. The English has 27 characters and
        // stays whole, while the German has 40 and becomes "Tippe auf den Boden," over "um es zu
        // erschaffen", so one id can need one line or two depending on the language.
        T("tutor.1.step3", "Tap the ground to create it", "Нажми на землю, чтобы создать его", "Tippe auf den Boden, um es zu erschaffen",
            "Touche le sol pour le créer", "Toca el suelo para crearlo", "Toque no chão para criá-lo");
        T("tutor.1.step5", "Press the blue cross to stop creating", "Нажми синий крестик, чтобы закончить создание",
            "Drück das blaue Kreuz, um das Erschaffen zu beenden", "Appuie sur la croix bleue pour arrêter de créer",
            "Pulsa la cruz azul para dejar de crear", "Aperte a cruz azul para parar de criar");
        T("tutor.1.arrow", "Tap it to take it", "Нажми на него, чтобы взять", "Tippe es an, um es zu nehmen", "Touche-le pour le prendre",
            "Tócalo para tomarlo", "Toque nele para pegá-lo");
        // The key letter and the button's colour are typed into all six strings, so this hint does
        // not follow a change of key binding or palette by itself.
        T("tutor.1.step7", "Press E (or the orange button) to throw it at the cans", "Нажми E (или оранжевую кнопку), чтобы бросить в банки",
            "Drück E (oder den orangen Knopf), um auf die Dosen zu werfen", "Appuie sur E (ou le bouton orange) pour le lancer sur les canettes",
            "Pulsa E (o el botón naranja) para lanzarlo a las latas", "Aperte E (ou o botão laranja) para arremessar nas latas");

        T("tutor.2.step0", "Pick the fighter in the catalogue", "Выбери бойца в каталоге", "Wähle den Kämpfer im Katalog",
            "Choisis le combattant dans le catalogue", "Elige al luchador en el catálogo", "Escolha o lutador no catálogo");
        T("tutor.2.step3", "Tap the ground to place it", "Нажми на землю, чтобы поставить его", "Tippe auf den Boden, um ihn aufzustellen",
            "Touche le sol pour le poser", "Toca el suelo para colocarlo", "Toque no chão para colocá-lo");
        T("tutor.2.step5", "Drag the fighter by a limb and fling it into the target", "Потяни бойца за руку или ногу и швырни в мишень",
            "Zieh den Kämpfer an einem Arm oder Bein und schleudere ihn aufs Ziel", "Tire le combattant par un membre et lance-le sur la cible",
            "Arrastra al luchador por un brazo o pierna y lánzalo al blanco", "Arraste o lutador por um membro e arremesse-o no alvo");

        T("tutor.3.step0", "Pick the red barrel in the catalogue", "Выбери в каталоге красную бочку", "Wähle im Katalog das rote Fass",
            "Choisis le baril rouge dans le catalogue", "Elige el barril rojo en el catálogo", "Escolha o barril vermelho no catálogo");
        T("tutor.3.rings", "Put 5 barrels on the rings", "Поставь 5 бочек на круги", "Stell 5 Fässer auf die Ringe", "Pose 5 barils sur les anneaux",
            "Pon 5 barriles sobre los aros", "Coloque 5 barris nos anéis");
        T("tutor.3.step3", "Now pick the grenade", "Теперь выбери гранату", "Jetzt wähle die Granate", "Maintenant, choisis la grenade",
            "Ahora elige la granada", "Agora escolha a granada");
        T("tutor.3.top", "Tap the high platform to put the grenade there", "Нажми на высокую площадку, чтобы положить туда гранату",
            "Tippe auf die hohe Plattform, um die Granate dort abzulegen", "Touche la plateforme en hauteur pour y poser la grenade",
            "Toca la plataforma alta para dejar allí la granada", "Toque na plataforma alta para deixar a granada lá");

        T("tutor.4.step0", "Pick a fighter in the catalogue", "Выбери бойца в каталоге", "Wähle einen Kämpfer im Katalog",
            "Choisis un combattant dans le catalogue", "Elige a un luchador en el catálogo", "Escolha um lutador no catálogo");
        T("tutor.4.ground", "Tap the ground next to you to place it", "Нажми на землю рядом, чтобы поставить его",
            "Tippe neben dir auf den Boden, um ihn aufzustellen", "Touche le sol près de toi pour le poser",
            "Toca el suelo a tu lado para colocarlo", "Toque no chão ao seu lado para colocá-lo");
        T("tutor.4.arrow", "Tap your fighter to take control", "Нажми на бойца, чтобы управлять им", "Tippe deinen Kämpfer an, um ihn zu steuern",
            "Touche ton combattant pour le contrôler", "Toca a tu luchador para controlarlo", "Toque no seu lutador para controlá-lo");
        T("tutor.4.bat", "Walk into the bat to take it (W/A/S/D)", "Подойди к бите, чтобы взять её (W/A/S/D)",
            "Lauf zum Schläger, um ihn zu nehmen (W/A/S/D)", "Marche jusqu'à la batte pour la prendre (W/A/S/D)",
            "Camina hasta el bate para tomarlo (W/A/S/D)", "Ande até o taco para pegá-lo (W/A/S/D)");
        // The French shows a tie: it has 49 characters, middle 24, and spaces at 22 and 26, both
        // two away. The earlier one wins, giving "Bats le monstre : clic" over "(ou le poing) pour
        // frapper".
        T("tutor.4.fight", "Beat the monster: click (or the fist) to strike", "Победи монстра: щелчок (или кулак) — удар",
            "Besiege das Monster: Klick (oder die Faust) schlägt zu", "Bats le monstre : clic (ou le poing) pour frapper",
            "Vence al monstruo: clic (o el puño) para golpear", "Vença o monstro: clique (ou o punho) para golpear");
    }

    // the lessons' lines and the cards' blurbs are long for one line: they break in two near the middle
    private static void T(string id, string en, string ru, string de, string fr, string es, string pt)
    {
        // An id that may break is still checked string by string inside Two, so passing short
        // texts through it changes nothing.
        if (Breaks(id))
            Translations.Define(id, Two(en), Two(ru), Two(de), Two(fr), Two(es), Two(pt));
        else
            Translations.Define(id, en, ru, de, fr, es, pt);
    }

    /// <summary>
    /// Breaking is the default: a new id gets it unless it starts with tutor.menu, tutor.win or
    /// tutor.retry, or ends in .name. Ordinal comparison keeps the match independent of the
    /// machine's culture.
    /// </summary>
    private static bool Breaks(string id) => !id.StartsWith("tutor.menu", StringComparison.Ordinal) && !id.EndsWith(".name", StringComparison.Ordinal)
        && !id.StartsWith("tutor.win", StringComparison.Ordinal) && !id.StartsWith("tutor.retry", StringComparison.Ordinal);

    /// <summary>The text broken at the space nearest its middle, if it is longer than fits one line.</summary>
    public static string Two(string text)
    {
        // Exactly 34 characters still counts as one line; 35 is the first length that is split.
        if (text.Length <= 34)
            return text;
        var middle = text.Length / 2;
        // -1 means no space found yet, which also lets the first space be taken whatever its
        // distance.
        var best = -1;
        // The whole text is scanned and a later space replaces the best one only if it is strictly
        // nearer the middle, so on a tie the earlier space stays.
        for (var i = 0; i < text.Length; i++)
            if (text[i] == ' ' && (best < 0 || Math.Abs(i - middle) < Math.Abs(best - middle)))
                best = i;
        // The newline takes the place of the chosen space, so neither line gains a stray blank and
        // the length is unchanged. There is one break at most, and a text without spaces comes
        // back whole however long it is.
        return best < 0 ? text : text[..best] + "\n" + text[(best + 1)..];
    }
}
