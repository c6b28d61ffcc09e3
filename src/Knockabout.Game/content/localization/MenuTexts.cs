/*
 * Loads the translation table with the wording of the start menu, the consent and policy pages,
 * the settings and the help panel. Define does it all in one pass behind an atomic flag, and the
 * screens later look the texts up by id. Two kinds of text need care: those with line breaks,
 * which set the layout of a panel, and those with names in braces such as {Global.Help}, which
 * stand for the key of an action. Nothing here replaces those names, so they reach the table as
 * written. The names match the groups and actions that ControlTexts labels.
 */
using Brindleworks;

namespace Knockabout.Game.Content.Localization;

/// <summary>Every text of the start menu, consent, privacy policy, settings, gameplay menu button and F1 panel, in six languages.</summary>
public static class MenuTexts
{
    /// <summary>
    /// 0 means Define has not been called yet, 1 that it has. As a static field it is shared by all
    /// threads, which is why it is only touched through Interlocked.
    /// </summary>
    private static int _defined;

    /// <summary>Puts the texts in the translation table (once per process).</summary>
    public static void Define()
    {
        // The old value decides: the first call reads 0 and fills the table, a repeat reads 1 and
        // returns at once. Reading and writing in one step keeps two threads from both passing the
        // check.
        if (Interlocked.Exchange(ref _defined, 1) == 1)
            return;
        //                 id                      English                     Russian                         German                        French                          Spanish                        Portuguese
        Translations.Define("menu.title", "KNOCKABOUT", "KNOCKABOUT", "KNOCKABOUT", "KNOCKABOUT", "KNOCKABOUT", "KNOCKABOUT");
        Translations.Define("menu.subtitle", "A sandbox of ragdolls, props and mischief", "Песочница с тряпичными куклами и хаосом", "Ein Sandkasten voller Puppen und Unfug", "Un bac à sable de pantins et de bêtises", "Un arenero de muñecos y travesuras", "Uma caixa de areia de bonecos e travessuras");
        // Speaks to the player directly, so each language has settled on a form of address: German
        // and Spanish use the familiar one, Russian and French the polite one. Later German texts
        // such as consent.title keep to it, and new ones should match.
        Translations.Define("menu.welcome", "Welcome! Fly around, spawn things and see what happens.", "Добро пожаловать! Летайте, создавайте предметы и смотрите, что будет.", "Willkommen! Flieg herum, erschaffe Dinge und sieh, was passiert.", "Bienvenue ! Volez, faites apparaître des objets et voyez ce qui arrive.", "¡Bienvenido! Vuela, crea cosas y mira qué pasa.", "Bem-vindo! Voe, crie coisas e veja o que acontece.");
        Translations.Define("menu.play", "Play", "Играть", "Spielen", "Jouer", "Jugar", "Jogar");
        Translations.Define("menu.tutorial", "Tutorial", "Обучение", "Tutorial", "Tutoriel", "Tutorial", "Tutorial");
        Translations.Define("menu.settings", "Settings", "Настройки", "Einstellungen", "Paramètres", "Ajustes", "Definições");
        Translations.Define("menu.quit", "Quit", "Выход", "Beenden", "Quitter", "Salir", "Sair");
        // The id says f1, but the text does not: the key comes from {Global.Help}. With F1 put in,
        // the English reads “F1 — controls”, and with another key it is still right. Such a text
        // must not be given to string.Format, which takes only numbered holes and throws a
        // FormatException on a name.
        Translations.Define("menu.f1", "{Global.Help} — controls", "{Global.Help} — управление", "{Global.Help} — Steuerung", "{Global.Help} — commandes", "{Global.Help} — controles", "{Global.Help} — controlos");
        // {FreeCamera.Move} covers all four directions at once, so what is put in may be several
        // keys, such as WASD. The sentence is built so that a group of keys reads as well as a
        // single one.
        Translations.Define("menu.hint", "Drag to look around, {FreeCamera.Move} to fly", "Тяните мышью, чтобы осмотреться, {FreeCamera.Move} — полёт", "Ziehen zum Umsehen, {FreeCamera.Move} zum Fliegen", "Glissez pour regarder, {FreeCamera.Move} pour voler", "Arrastra para mirar, {FreeCamera.Move} para volar", "Arraste para olhar, {FreeCamera.Move} para voar");
        Translations.Define("game.menu", "Menu", "Меню", "Menü", "Menu", "Menú", "Menu");
        // The same key as in menu.f1 with a shorter wording, without the dash, for the help button
        // during play.
        Translations.Define("game.help", "{Global.Help} help", "{Global.Help} помощь", "{Global.Help} Hilfe", "{Global.Help} aide", "{Global.Help} ayuda", "{Global.Help} ajuda");

        Translations.Define("consent.title", "Before you play", "Перед игрой", "Bevor du spielst", "Avant de jouer", "Antes de jugar", "Antes de jogar");
        // The \n splits the text into two lines of about equal length, at a place chosen for each
        // language, so a new wording needs its break moved by hand. The text is also a statement
        // of fact: it says that settings and a log stay on this computer and that nothing is sent.
        // A feature that sends data would make it untrue in six languages.
        Translations.Define("consent.body",
            "Knockabout keeps a few settings and a log of what you tap\non this computer. Nothing is sent anywhere.",
            "Knockabout хранит несколько настроек и журнал нажатий\nна этом компьютере. Ничего никуда не отправляется.",
            "Knockabout speichert ein paar Einstellungen und ein Protokoll\ndeiner Eingaben auf diesem Computer. Nichts wird gesendet.",
            "Knockabout garde quelques réglages et un journal de vos actions\nsur cet ordinateur. Rien n'est envoyé nulle part.",
            "Knockabout guarda algunos ajustes y un registro de tus toques\nen este ordenador. No se envía nada a ningún sitio.",
            "O Knockabout guarda algumas definições e um registo dos toques\nneste computador. Nada é enviado para lado nenhum.");
        Translations.Define("consent.policy", "Read the privacy policy", "Политика конфиденциальности", "Datenschutzerklärung lesen", "Lire la politique de confidentialité", "Leer la política de privacidad", "Ler a política de privacidade");
        // One button both agrees and goes on, so the wording has to name both.
        Translations.Define("consent.accept", "Accept and continue", "Принять и продолжить", "Akzeptieren und weiter", "Accepter et continuer", "Aceptar y continuar", "Aceitar e continuar");

        // The same words as menu.settings, kept apart so that the button in the menu and the
        // heading of the page can differ. One more text of this group, settings.controls, is
        // defined by ControlTexts; look there too before choosing a new settings id, and run both
        // Define methods before showing the page.
        Translations.Define("settings.title", "Settings", "Настройки", "Einstellungen", "Paramètres", "Ajustes", "Definições");
        Translations.Define("settings.camera_speed", "Camera speed", "Скорость камеры", "Kameratempo", "Vitesse de la caméra", "Velocidad de cámara", "Velocidade da câmara");
        Translations.Define("settings.look", "Look sensitivity", "Чувствительность обзора", "Blickempfindlichkeit", "Sensibilité du regard", "Sensibilidad de vista", "Sensibilidade do olhar");
        // Four volumes follow, and the master one is worded as “general” in most languages, so
        // that it is not taken for one more channel beside effects, music and interface.
        Translations.Define("settings.master", "Master volume", "Общая громкость", "Gesamtlautstärke", "Volume général", "Volumen general", "Volume geral");
        Translations.Define("settings.effects", "Effects volume", "Громкость эффектов", "Effektlautstärke", "Volume des effets", "Volumen de efectos", "Volume dos efeitos");
        Translations.Define("settings.music", "Music volume", "Громкость музыки", "Musiklautstärke", "Volume de la musique", "Volumen de música", "Volume da música");
        Translations.Define("settings.interface", "Interface volume", "Громкость интерфейса", "Oberflächenlautstärke", "Volume de l'interface", "Volumen de interfaz", "Volume da interface");
        Translations.Define("settings.language", "Language", "Язык", "Sprache", "Langue", "Idioma", "Idioma");
        // F11 is part of the text here, unlike the help lines below, which use
        // {Global.Fullscreen}. A change of this key means editing the six strings by hand.
        Translations.Define("settings.fullscreen", "Fullscreen (F11)", "Полный экран (F11)", "Vollbild (F11)", "Plein écran (F11)", "Pantalla completa (F11)", "Ecrã inteiro (F11)");
        Translations.Define("settings.vsync", "Vertical sync", "Вертикальная синхронизация", "Vertikale Synchronisation", "Synchronisation verticale", "Sincronización vertical", "Sincronização vertical");
        Translations.Define("settings.shadows", "Shadows", "Тени", "Schatten", "Ombres", "Sombras", "Sombras");
        // The ids of the three shadow settings end in a number, so a caller can join “shadows.”
        // and the level: level 1 gives shadows.1, “Soft”. The numbers run from none to finest, and
        // a level 3 would need a text here first. The Russian, French and other adjectives are
        // plural to agree with the word for shadows.
        Translations.Define("shadows.0", "Off", "Выкл.", "Aus", "Aucune", "No", "Não");
        Translations.Define("shadows.1", "Soft", "Мягкие", "Weich", "Douces", "Suaves", "Suaves");
        Translations.Define("shadows.2", "Fine", "Чёткие", "Fein", "Fines", "Finas", "Finas");
        // Speaks of the mouse only. The switches for the free camera and the character camera have
        // texts of their own in ControlTexts, controls.invert_free and controls.invert_orbit.
        Translations.Define("settings.invert_y", "Invert mouse Y", "Инвертировать мышь по Y", "Maus-Y umkehren", "Inverser l'axe Y", "Invertir eje Y", "Inverter eixo Y");
        Translations.Define("settings.grid", "Grid on the lawn", "Сетка на газоне", "Raster auf dem Rasen", "Grille sur la pelouse", "Cuadrícula en el césped", "Grelha na relva");
        Translations.Define("settings.shake", "Camera shake", "Тряска камеры", "Kamerawackeln", "Tremblement caméra", "Vibración de cámara", "Tremor da câmara");
        Translations.Define("settings.ui_scale", "Interface size", "Размер интерфейса", "Oberflächengröße", "Taille de l'interface", "Tamaño de interfaz", "Tamanho da interface");
        Translations.Define("settings.vibration", "Gamepad rumble", "Вибрация геймпада", "Gamepad-Vibration", "Vibration de la manette", "Vibración del mando", "Vibração do comando");
        Translations.Define("settings.crowd_mode", "Crowd mode", "Режим толпы", "Massenmodus", "Mode foule", "Modo multitud", "Modo multidão");
        Translations.Define("settings.reset", "Reset menu progress", "Сбросить прогресс меню", "Menüfortschritt zurücksetzen", "Réinitialiser le menu", "Restablecer el menú", "Repor o menu");
        Translations.Define("settings.close", "Close", "Закрыть", "Schließen", "Fermer", "Cerrar", "Fechar");
        // The label of a button, so several languages use a shorter form than in policy.title:
        // German has “Datenschutz” here and “Datenschutzerklärung” there. The English happens to
        // be the same in both, which is no reason to merge the two ids.
        Translations.Define("settings.policy", "Privacy policy", "Конфиденциальность", "Datenschutz", "Confidentialité", "Privacidad", "Privacidade");

        Translations.Define("policy.title", "Privacy policy", "Политика конфиденциальности", "Datenschutzerklärung", "Politique de confidentialité", "Política de privacidad", "Política de privacidade");
        // Esc is written into the text, and French has its own name for the key, Échap. The words
        // are the same as in help.close at the end, but each panel has its own id.
        Translations.Define("policy.close", "Close (Esc)", "Закрыть (Esc)", "Schließen (Esc)", "Fermer (Échap)", "Cerrar (Esc)", "Fechar (Esc)");
        // Shown in place of the policy when its text cannot be read. It ends with a colon in each
        // language, so the name of the file has to follow it; shown alone, the sentence would be
        // left hanging.
        Translations.Define("policy.unreadable",
            "The policy could not be read here. It comes with the game, in this file:",
            "Не удалось прочитать политику. Она входит в игру, вот этот файл:",
            "Die Erklärung konnte hier nicht gelesen werden. Sie liegt dem Spiel bei, in dieser Datei:",
            "La politique n'a pas pu être lue ici. Elle est fournie avec le jeu, dans ce fichier :",
            "No se pudo leer la política aquí. Viene con el juego, en este archivo:",
            "Não foi possível ler a política aqui. Vem com o jogo, neste ficheiro:");

        // From here on the help panel has a pair of texts for each situation: help.menu,
        // help.sandbox, help.control and help.animal, each with .title and .lines. A new situation
        // needs both, under the same middle name.
        Translations.Define("help.menu.title", "Controls — menu", "Управление — меню", "Steuerung — Menü", "Commandes — menu", "Controles — menú", "Controlos — menu");
        // Four lines in each language. \n starts a new line, and a run of four spaces sets two
        // hints side by side on one line, as with fullscreen and screenshot. The names in braces
        // must be spelled the same in all six texts; only the words around them are translated.
        Translations.Define("help.menu.lines",
            "{Menu.Accept} or Play — go to the sandbox\n{Menu.Back} — back to the sandbox\n{Global.Fullscreen} — fullscreen    {Global.Screenshot} — screenshot\n{Global.Record} — record a video",
            "{Menu.Accept} или «Играть» — в песочницу\n{Menu.Back} — вернуться в песочницу\n{Global.Fullscreen} — полный экран    {Global.Screenshot} — снимок\n{Global.Record} — запись видео",
            "{Menu.Accept} oder Spielen — zum Sandkasten\n{Menu.Back} — zurück zum Sandkasten\n{Global.Fullscreen} — Vollbild    {Global.Screenshot} — Bildschirmfoto\n{Global.Record} — Video aufnehmen",
            "{Menu.Accept} ou Jouer — aller au bac à sable\n{Menu.Back} — retour au bac à sable\n{Global.Fullscreen} — plein écran    {Global.Screenshot} — capture\n{Global.Record} — enregistrer une vidéo",
            "{Menu.Accept} o Jugar — ir al arenero\n{Menu.Back} — volver al arenero\n{Global.Fullscreen} — pantalla completa    {Global.Screenshot} — captura\n{Global.Record} — grabar vídeo",
            "{Menu.Accept} ou Jogar — ir para a caixa de areia\n{Menu.Back} — voltar à caixa de areia\n{Global.Fullscreen} — ecrã inteiro    {Global.Screenshot} — captura\n{Global.Record} — gravar vídeo");
        Translations.Define("help.sandbox.title", "Controls — sandbox", "Управление — песочница", "Steuerung — Sandkasten", "Commandes — bac à sable", "Controles — arenero", "Controlos — caixa de areia");
        // The longest help text: 13 lines in English and 14 in the other five, where looking
        // around has a line to itself instead of sharing the one for up and down. The panel must
        // have room for 14. Ctrl+ stands in front of {Global.Undo} and {Global.Redo} as plain
        // text, because those names give only the key itself: with Z, the hint reads “Ctrl+Z —
        // undo”. The slow-motion speeds ×1 ½ ¼ 0.1 are also plain text and have to be changed in
        // all six strings if the steps change.
        Translations.Define("help.sandbox.lines",
            "{FreeCamera.Move} or arrows — fly\n{FreeCamera.Up} / {FreeCamera.Down} — up / down    Drag — look\nCatalogue — pick, then tap the ground\nTap a thing — hold    Drag it — push\n{FreeCamera.Throw} — throw    {FreeCamera.LetGo} — let go    Bin — remove\nTap a character — take control    Tap a car — drive it\nDouble-tap an animal — take control\n{Sandbox.Spawn1}–{Sandbox.Spawn4} — spawn a character\n{Sandbox.Watch} — watch a fight or dance\n{Menu.Back} — menu    {Global.Fullscreen} — fullscreen\n{Global.Record} — record    {Global.Screenshot} — screenshot\n{Global.Pause} — pause    {Global.SlowMotion} — slow motion ×1 ½ ¼ 0.1\n{Global.Step} — one frame    Ctrl+{Global.Undo} — undo    Ctrl+{Global.Redo} — redo",
            "{FreeCamera.Move} или стрелки — полёт\n{FreeCamera.Up} / {FreeCamera.Down} — вверх / вниз\nТянуть мышью — осмотреться\nКаталог — выбрать, затем нажать на землю\nНажать на предмет — взять, тянуть — толкать\n{FreeCamera.Throw} — бросить    {FreeCamera.LetGo} — отпустить    Корзина — убрать\nНажать на персонажа или машину — управлять\nДвойное нажатие на животное — управлять им\n{Sandbox.Spawn1}–{Sandbox.Spawn4} — создать персонажа\n{Sandbox.Watch} — смотреть драку или танец\n{Menu.Back} — меню    {Global.Fullscreen} — полный экран\n{Global.Record} — запись    {Global.Screenshot} — снимок\n{Global.Pause} — пауза    {Global.SlowMotion} — замедление ×1 ½ ¼ 0.1\n{Global.Step} — один кадр    Ctrl+{Global.Undo} — отменить    Ctrl+{Global.Redo} — вернуть",
            "{FreeCamera.Move} oder Pfeile — fliegen\n{FreeCamera.Up} / {FreeCamera.Down} — hoch / runter\nZiehen — umsehen\nKatalog — wählen, dann auf den Boden tippen\nDing antippen — halten, ziehen — schieben\n{FreeCamera.Throw} — werfen    {FreeCamera.LetGo} — loslassen    Eimer — entfernen\nFigur oder Auto antippen — steuern\nTier doppelt antippen — steuern\n{Sandbox.Spawn1}–{Sandbox.Spawn4} — Figur erschaffen\n{Sandbox.Watch} — Kampf oder Tanz ansehen\n{Menu.Back} — Menü    {Global.Fullscreen} — Vollbild\n{Global.Record} — Aufnahme    {Global.Screenshot} — Foto\n{Global.Pause} — Pause    {Global.SlowMotion} — Zeitlupe ×1 ½ ¼ 0.1\n{Global.Step} — ein Bild weiter    Strg+{Global.Undo} — rückgängig    Strg+{Global.Redo} — wiederholen",
            "{FreeCamera.Move} ou flèches — voler\n{FreeCamera.Up} / {FreeCamera.Down} — monter / descendre\nGlisser — regarder\nCatalogue — choisir, puis toucher le sol\nToucher un objet — le tenir, glisser — pousser\n{FreeCamera.Throw} — lancer    {FreeCamera.LetGo} — lâcher    Poubelle — retirer\nToucher un personnage ou une voiture — le contrôler\nToucher deux fois un animal — le contrôler\n{Sandbox.Spawn1}–{Sandbox.Spawn4} — créer un personnage\n{Sandbox.Watch} — regarder un combat ou une danse\n{Menu.Back} — menu    {Global.Fullscreen} — plein écran\n{Global.Record} — vidéo    {Global.Screenshot} — capture\n{Global.Pause} — pause    {Global.SlowMotion} — ralenti ×1 ½ ¼ 0.1\n{Global.Step} — une image    Ctrl+{Global.Undo} — annuler    Ctrl+{Global.Redo} — rétablir",
            "{FreeCamera.Move} o flechas — volar\n{FreeCamera.Up} / {FreeCamera.Down} — subir / bajar\nArrastrar — mirar\nCatálogo — elige y toca el suelo\nToca un objeto — sujetar, arrastra — empujar\n{FreeCamera.Throw} — lanzar    {FreeCamera.LetGo} — soltar    Papelera — quitar\nToca un personaje o un coche — controlarlo\nToca dos veces un animal — controlarlo\n{Sandbox.Spawn1}–{Sandbox.Spawn4} — crear un personaje\n{Sandbox.Watch} — ver una pelea o un baile\n{Menu.Back} — menú    {Global.Fullscreen} — pantalla completa\n{Global.Record} — grabar    {Global.Screenshot} — captura\n{Global.Pause} — pausa    {Global.SlowMotion} — cámara lenta ×1 ½ ¼ 0.1\n{Global.Step} — un fotograma    Ctrl+{Global.Undo} — deshacer    Ctrl+{Global.Redo} — rehacer",
            "{FreeCamera.Move} ou setas — voar\n{FreeCamera.Up} / {FreeCamera.Down} — subir / descer\nArrastar — olhar\nCatálogo — escolher e tocar no chão\nTocar num objeto — segurar, arrastar — empurrar\n{FreeCamera.Throw} — atirar    {FreeCamera.LetGo} — largar    Lixo — remover\nTocar numa personagem ou num carro — controlar\nTocar duas vezes num animal — controlá-lo\n{Sandbox.Spawn1}–{Sandbox.Spawn4} — criar uma personagem\n{Sandbox.Watch} — ver uma luta ou uma dança\n{Menu.Back} — menu    {Global.Fullscreen} — ecrã inteiro\n{Global.Record} — gravar    {Global.Screenshot} — captura\n{Global.Pause} — pausa    {Global.SlowMotion} — câmara lenta ×1 ½ ¼ 0.1\n{Global.Step} — um fotograma    Ctrl+{Global.Undo} — desfazer    Ctrl+{Global.Redo} — refazer");
        Translations.Define("help.control.title", "Controls — direct control", "Управление — персонаж", "Steuerung — direkte Kontrolle", "Commandes — contrôle direct", "Controles — control directo", "Controlos — controlo direto");
        // Eight lines in each language, shared by characters and cars: the fifth line holds the
        // driving keys and starts with the word for car, as the other lines use the keys of the
        // Character group. {Car.Steer} stands for left and right together, while going and braking
        // are two actions with a slash between them. The wheel, the drag and the joystick are
        // named in words, since they have no name in braces here.
        Translations.Define("help.control.lines",
            "Joystick or {Character.Move} — move\n{Character.Jump} — jump    {Character.Crouch} — crouch\n{Character.Punch} — punch    Wheel — zoom\nDrag — turn the camera\nCar: {Car.Throttle} / {Car.Brake} — go / brake    {Car.Steer} — steer    {Car.HandBrake} — hand brake\n{Character.Exit} or the exit button — free camera\n{Character.Dance} — dance    {Character.Shoot} — aim and shoot\n{Global.Pause} — pause    {Global.SlowMotion} — slow motion",
            "Джойстик или {Character.Move} — движение\n{Character.Jump} — прыжок    {Character.Crouch} — присесть\n{Character.Punch} — удар    Колесо — приближение\nТянуть мышью — повернуть камеру\nМашина: {Car.Throttle} / {Car.Brake} — газ / тормоз    {Car.Steer} — руль    {Car.HandBrake} — ручник\n{Character.Exit} или кнопка выхода — свободная камера\n{Character.Dance} — танец    {Character.Shoot} — прицел и выстрел\n{Global.Pause} — пауза    {Global.SlowMotion} — замедление",
            "Joystick oder {Character.Move} — bewegen\n{Character.Jump} — springen    {Character.Crouch} — ducken\n{Character.Punch} — schlagen    Mausrad — Zoom\nZiehen — Kamera drehen\nAuto: {Car.Throttle} / {Car.Brake} — Gas / Bremse    {Car.Steer} — lenken    {Car.HandBrake} — Handbremse\n{Character.Exit} oder Ausgangsknopf — freie Kamera\n{Character.Dance} — tanzen    {Character.Shoot} — zielen und schießen\n{Global.Pause} — Pause    {Global.SlowMotion} — Zeitlupe",
            "Joystick ou {Character.Move} — se déplacer\n{Character.Jump} — sauter    {Character.Crouch} — s'accroupir\n{Character.Punch} — frapper    Molette — zoom\nGlisser — tourner la caméra\nVoiture : {Car.Throttle} / {Car.Brake} — avancer / freiner    {Car.Steer} — tourner    {Car.HandBrake} — frein à main\n{Character.Exit} ou bouton de sortie — caméra libre\n{Character.Dance} — danser    {Character.Shoot} — viser et tirer\n{Global.Pause} — pause    {Global.SlowMotion} — ralenti",
            "Joystick o {Character.Move} — moverse\n{Character.Jump} — saltar    {Character.Crouch} — agacharse\n{Character.Punch} — golpear    Rueda — zoom\nArrastrar — girar la cámara\nCoche: {Car.Throttle} / {Car.Brake} — acelerar / frenar    {Car.Steer} — girar    {Car.HandBrake} — freno de mano\n{Character.Exit} o botón de salida — cámara libre\n{Character.Dance} — bailar    {Character.Shoot} — apuntar y disparar\n{Global.Pause} — pausa    {Global.SlowMotion} — cámara lenta",
            "Joystick ou {Character.Move} — mover\n{Character.Jump} — saltar    {Character.Crouch} — agachar\n{Character.Punch} — socar    Roda — zoom\nArrastar — rodar a câmara\nCarro: {Car.Throttle} / {Car.Brake} — acelerar / travar    {Car.Steer} — virar    {Car.HandBrake} — travão de mão\n{Character.Exit} ou botão de saída — câmara livre\n{Character.Dance} — dançar    {Character.Shoot} — apontar e disparar\n{Global.Pause} — pausa    {Global.SlowMotion} — câmara lenta");
        Translations.Define("help.animal.title", "Controls — animal", "Управление — животное", "Steuerung — Tier", "Commandes — animal", "Controles — animal", "Controlos — animal");
        // Four lines, with the keys of the Animal group and not those of Character. The two groups
        // have their own Move, Jump and Exit, so a key changed for one need not be the key of the
        // other, and copying a line from help.control.lines would show the wrong group's key.
        Translations.Define("help.animal.lines",
            "Joystick or {Animal.Move} — run\n{Animal.Jump} — jump    Wheel — zoom\nDrag — turn the camera\n{Animal.Exit} or the exit button — free camera",
            "Джойстик или {Animal.Move} — бег\n{Animal.Jump} — прыжок    Колесо — приближение\nТянуть мышью — повернуть камеру\n{Animal.Exit} или кнопка выхода — свободная камера",
            "Joystick oder {Animal.Move} — laufen\n{Animal.Jump} — springen    Mausrad — Zoom\nZiehen — Kamera drehen\n{Animal.Exit} oder Ausgangsknopf — freie Kamera",
            "Joystick ou {Animal.Move} — courir\n{Animal.Jump} — sauter    Molette — zoom\nGlisser — tourner la caméra\n{Animal.Exit} ou bouton de sortie — caméra libre",
            "Joystick o {Animal.Move} — correr\n{Animal.Jump} — saltar    Rueda — zoom\nArrastrar — girar la cámara\n{Animal.Exit} o botón de salida — cámara libre",
            "Joystick ou {Animal.Move} — correr\n{Animal.Jump} — saltar    Roda — zoom\nArrastar — rodar a câmara\n{Animal.Exit} ou botão de saída — câmara livre");
        // Names no key, so it stays right whatever the flying keys are.
        Translations.Define("help.hint", "Flying and looking around", "Полёт и обзор", "Fliegen und umsehen", "Voler et regarder", "Volar y mirar", "Voar e olhar");
        // Closes the help panel, while the text of the same words for the policy page is
        // policy.close. If Esc stops closing one of the two, only that panel's text has to change.
        Translations.Define("help.close", "Close (Esc)", "Закрыть (Esc)", "Schließen (Esc)", "Fermer (Échap)", "Cerrar (Esc)", "Fechar (Esc)");
    }
}
