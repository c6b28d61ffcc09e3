using Brindleworks;

namespace Knockabout.Game.Content.Localization;

/// <summary>Every text of the start menu, consent, privacy policy, settings, gameplay menu button and F1 panel, in six languages.</summary>
public static class MenuTexts
{
    private static int _defined;

    /// <summary>Puts the texts in the translation table (once per process).</summary>
    public static void Define()
    {
        if (Interlocked.Exchange(ref _defined, 1) == 1)
            return;
        //                 id                      English                     Russian                         German                        French                          Spanish                        Portuguese
        Translations.Define("menu.title", "KNOCKABOUT", "KNOCKABOUT", "KNOCKABOUT", "KNOCKABOUT", "KNOCKABOUT", "KNOCKABOUT");
        Translations.Define("menu.subtitle", "A sandbox of ragdolls, props and mischief", "Песочница с тряпичными куклами и хаосом", "Ein Sandkasten voller Puppen und Unfug", "Un bac à sable de pantins et de bêtises", "Un arenero de muñecos y travesuras", "Uma caixa de areia de bonecos e travessuras");
        Translations.Define("menu.welcome", "Welcome! Fly around, spawn things and see what happens.", "Добро пожаловать! Летайте, создавайте предметы и смотрите, что будет.", "Willkommen! Flieg herum, erschaffe Dinge und sieh, was passiert.", "Bienvenue ! Volez, faites apparaître des objets et voyez ce qui arrive.", "¡Bienvenido! Vuela, crea cosas y mira qué pasa.", "Bem-vindo! Voe, crie coisas e veja o que acontece.");
        Translations.Define("menu.play", "Play", "Играть", "Spielen", "Jouer", "Jugar", "Jogar");
        Translations.Define("menu.tutorial", "Tutorial", "Обучение", "Tutorial", "Tutoriel", "Tutorial", "Tutorial");
        Translations.Define("menu.settings", "Settings", "Настройки", "Einstellungen", "Paramètres", "Ajustes", "Definições");
        Translations.Define("menu.quit", "Quit", "Выход", "Beenden", "Quitter", "Salir", "Sair");
        Translations.Define("menu.f1", "F1 — controls", "F1 — управление", "F1 — Steuerung", "F1 — commandes", "F1 — controles", "F1 — controlos");
        Translations.Define("menu.hint", "Drag to look around, W A S D to fly", "Тяните мышью, чтобы осмотреться, W A S D — полёт", "Ziehen zum Umsehen, W A S D zum Fliegen", "Glissez pour regarder, W A S D pour voler", "Arrastra para mirar, W A S D para volar", "Arraste para olhar, W A S D para voar");
        Translations.Define("game.menu", "Menu", "Меню", "Menü", "Menu", "Menú", "Menu");
        Translations.Define("game.help", "F1 help", "F1 помощь", "F1 Hilfe", "F1 aide", "F1 ayuda", "F1 ajuda");

        Translations.Define("consent.title", "Before you play", "Перед игрой", "Bevor du spielst", "Avant de jouer", "Antes de jugar", "Antes de jogar");
        Translations.Define("consent.body",
            "Knockabout keeps a few settings and a log of what you tap\non this computer. Nothing is sent anywhere.",
            "Knockabout хранит несколько настроек и журнал нажатий\nна этом компьютере. Ничего никуда не отправляется.",
            "Knockabout speichert ein paar Einstellungen und ein Protokoll\ndeiner Eingaben auf diesem Computer. Nichts wird gesendet.",
            "Knockabout garde quelques réglages et un journal de vos actions\nsur cet ordinateur. Rien n'est envoyé nulle part.",
            "Knockabout guarda algunos ajustes y un registro de tus toques\nen este ordenador. No se envía nada a ningún sitio.",
            "O Knockabout guarda algumas definições e um registo dos toques\nneste computador. Nada é enviado para lado nenhum.");
        Translations.Define("consent.policy", "Read the privacy policy", "Политика конфиденциальности", "Datenschutzerklärung lesen", "Lire la politique de confidentialité", "Leer la política de privacidad", "Ler a política de privacidade");
        Translations.Define("consent.accept", "Accept and continue", "Принять и продолжить", "Akzeptieren und weiter", "Accepter et continuer", "Aceptar y continuar", "Aceitar e continuar");

        Translations.Define("settings.title", "Settings", "Настройки", "Einstellungen", "Paramètres", "Ajustes", "Definições");
        Translations.Define("settings.camera_speed", "Camera speed", "Скорость камеры", "Kameratempo", "Vitesse de la caméra", "Velocidad de cámara", "Velocidade da câmara");
        Translations.Define("settings.look", "Look sensitivity", "Чувствительность обзора", "Blickempfindlichkeit", "Sensibilité du regard", "Sensibilidad de vista", "Sensibilidade do olhar");
        Translations.Define("settings.master", "Master volume", "Общая громкость", "Gesamtlautstärke", "Volume général", "Volumen general", "Volume geral");
        Translations.Define("settings.effects", "Effects volume", "Громкость эффектов", "Effektlautstärke", "Volume des effets", "Volumen de efectos", "Volume dos efeitos");
        Translations.Define("settings.music", "Music volume", "Громкость музыки", "Musiklautstärke", "Volume de la musique", "Volumen de música", "Volume da música");
        Translations.Define("settings.interface", "Interface volume", "Громкость интерфейса", "Oberflächenlautstärke", "Volume de l'interface", "Volumen de interfaz", "Volume da interface");
        Translations.Define("settings.language", "Language", "Язык", "Sprache", "Langue", "Idioma", "Idioma");
        Translations.Define("settings.fullscreen", "Fullscreen (F11)", "Полный экран (F11)", "Vollbild (F11)", "Plein écran (F11)", "Pantalla completa (F11)", "Ecrã inteiro (F11)");
        Translations.Define("settings.vsync", "Vertical sync", "Вертикальная синхронизация", "Vertikale Synchronisation", "Synchronisation verticale", "Sincronización vertical", "Sincronização vertical");
        Translations.Define("settings.shadows", "Shadows", "Тени", "Schatten", "Ombres", "Sombras", "Sombras");
        Translations.Define("shadows.0", "Off", "Выкл.", "Aus", "Aucune", "No", "Não");
        Translations.Define("shadows.1", "Soft", "Мягкие", "Weich", "Douces", "Suaves", "Suaves");
        Translations.Define("shadows.2", "Fine", "Чёткие", "Fein", "Fines", "Finas", "Finas");
        Translations.Define("settings.invert_y", "Invert mouse Y", "Инвертировать мышь по Y", "Maus-Y umkehren", "Inverser l'axe Y", "Invertir eje Y", "Inverter eixo Y");
        Translations.Define("settings.shake", "Camera shake", "Тряска камеры", "Kamerawackeln", "Tremblement caméra", "Vibración de cámara", "Tremor da câmara");
        Translations.Define("settings.ui_scale", "Interface size", "Размер интерфейса", "Oberflächengröße", "Taille de l'interface", "Tamaño de interfaz", "Tamanho da interface");
        Translations.Define("settings.vibration", "Gamepad rumble", "Вибрация геймпада", "Gamepad-Vibration", "Vibration de la manette", "Vibración del mando", "Vibração do comando");
        Translations.Define("settings.reset", "Reset menu progress", "Сбросить прогресс меню", "Menüfortschritt zurücksetzen", "Réinitialiser le menu", "Restablecer el menú", "Repor o menu");
        Translations.Define("settings.close", "Close", "Закрыть", "Schließen", "Fermer", "Cerrar", "Fechar");
        Translations.Define("settings.policy", "Privacy policy", "Конфиденциальность", "Datenschutz", "Confidentialité", "Privacidad", "Privacidade");

        Translations.Define("policy.title", "Privacy policy", "Политика конфиденциальности", "Datenschutzerklärung", "Politique de confidentialité", "Política de privacidad", "Política de privacidade");
        Translations.Define("policy.close", "Close (Esc)", "Закрыть (Esc)", "Schließen (Esc)", "Fermer (Échap)", "Cerrar (Esc)", "Fechar (Esc)");
        Translations.Define("policy.unreadable",
            "The policy could not be read here. It comes with the game, in this file:",
            "Не удалось прочитать политику. Она входит в игру, вот этот файл:",
            "Die Erklärung konnte hier nicht gelesen werden. Sie liegt dem Spiel bei, in dieser Datei:",
            "La politique n'a pas pu être lue ici. Elle est fournie avec le jeu, dans ce fichier :",
            "No se pudo leer la política aquí. Viene con el juego, en este archivo:",
            "Não foi possível ler a política aqui. Vem com o jogo, neste ficheiro:");

        Translations.Define("help.menu.title", "Controls — menu", "Управление — меню", "Steuerung — Menü", "Commandes — menu", "Controles — menú", "Controlos — menu");
        Translations.Define("help.menu.lines",
            "Enter or Play — go to the sandbox\nEsc — back to the sandbox\nF11 — fullscreen    F12 — screenshot\nF9 — record a video",
            "Enter или «Играть» — в песочницу\nEsc — вернуться в песочницу\nF11 — полный экран    F12 — снимок\nF9 — запись видео",
            "Enter oder Spielen — zum Sandkasten\nEsc — zurück zum Sandkasten\nF11 — Vollbild    F12 — Bildschirmfoto\nF9 — Video aufnehmen",
            "Entrée ou Jouer — aller au bac à sable\nÉchap — retour au bac à sable\nF11 — plein écran    F12 — capture\nF9 — enregistrer une vidéo",
            "Enter o Jugar — ir al arenero\nEsc — volver al arenero\nF11 — pantalla completa    F12 — captura\nF9 — grabar vídeo",
            "Enter ou Jogar — ir para a caixa de areia\nEsc — voltar à caixa de areia\nF11 — ecrã inteiro    F12 — captura\nF9 — gravar vídeo");
        Translations.Define("help.sandbox.title", "Controls — sandbox", "Управление — песочница", "Steuerung — Sandkasten", "Commandes — bac à sable", "Controles — arenero", "Controlos — caixa de areia");
        Translations.Define("help.sandbox.lines",
            "W A S D or arrows — fly\nSpace / Ctrl — up / down    Drag — look\nCatalogue — pick, then tap the ground\nTap a thing — hold    Drag it — push\nE — throw    Q — let go    Bin — remove\nTap a character — take control\n1–4 — spawn a character\nEsc — menu    F11 — fullscreen\nF9 — record    F12 — screenshot",
            "W A S D или стрелки — полёт\nПробел / Ctrl — вверх / вниз\nТянуть мышью — осмотреться\nКаталог — выбрать, затем нажать на землю\nНажать на предмет — взять, тянуть — толкать\nE — бросить    Q — отпустить    Корзина — убрать\nНажать на персонажа — управлять им\n1–4 — создать персонажа\nEsc — меню    F11 — полный экран\nF9 — запись    F12 — снимок",
            "W A S D oder Pfeile — fliegen\nLeertaste / Strg — hoch / runter\nZiehen — umsehen\nKatalog — wählen, dann auf den Boden tippen\nDing antippen — halten, ziehen — schieben\nE — werfen    Q — loslassen    Eimer — entfernen\nFigur antippen — steuern\n1–4 — Figur erschaffen\nEsc — Menü    F11 — Vollbild\nF9 — Aufnahme    F12 — Foto",
            "W A S D ou flèches — voler\nEspace / Ctrl — monter / descendre\nGlisser — regarder\nCatalogue — choisir, puis toucher le sol\nToucher un objet — le tenir, glisser — pousser\nE — lancer    Q — lâcher    Poubelle — retirer\nToucher un personnage — le contrôler\n1–4 — créer un personnage\nÉchap — menu    F11 — plein écran\nF9 — vidéo    F12 — capture",
            "W A S D o flechas — volar\nEspacio / Ctrl — subir / bajar\nArrastrar — mirar\nCatálogo — elige y toca el suelo\nToca un objeto — sujetar, arrastra — empujar\nE — lanzar    Q — soltar    Papelera — quitar\nToca un personaje — controlarlo\n1–4 — crear un personaje\nEsc — menú    F11 — pantalla completa\nF9 — grabar    F12 — captura",
            "W A S D ou setas — voar\nEspaço / Ctrl — subir / descer\nArrastar — olhar\nCatálogo — escolher e tocar no chão\nTocar num objeto — segurar, arrastar — empurrar\nE — atirar    Q — largar    Lixo — remover\nTocar numa personagem — controlá-la\n1–4 — criar uma personagem\nEsc — menu    F11 — ecrã inteiro\nF9 — gravar    F12 — captura");
        Translations.Define("help.control.title", "Controls — direct control", "Управление — персонаж", "Steuerung — direkte Kontrolle", "Commandes — contrôle direct", "Controles — control directo", "Controlos — controlo direto");
        Translations.Define("help.control.lines",
            "Joystick or W A S D — move\nSpace — jump    C — crouch\nClick — punch    Wheel — zoom\nDrag — turn the camera\nEsc or the exit button — free camera",
            "Джойстик или W A S D — движение\nПробел — прыжок    C — присесть\nЩелчок — удар    Колесо — приближение\nТянуть мышью — повернуть камеру\nEsc или кнопка выхода — свободная камера",
            "Joystick oder W A S D — bewegen\nLeertaste — springen    C — ducken\nKlick — schlagen    Mausrad — Zoom\nZiehen — Kamera drehen\nEsc oder Ausgangsknopf — freie Kamera",
            "Joystick ou W A S D — se déplacer\nEspace — sauter    C — s'accroupir\nClic — frapper    Molette — zoom\nGlisser — tourner la caméra\nÉchap ou bouton de sortie — caméra libre",
            "Joystick o W A S D — moverse\nEspacio — saltar    C — agacharse\nClic — golpear    Rueda — zoom\nArrastrar — girar la cámara\nEsc o botón de salida — cámara libre",
            "Joystick ou W A S D — mover\nEspaço — saltar    C — agachar\nClique — socar    Roda — zoom\nArrastar — rodar a câmara\nEsc ou botão de saída — câmara livre");
        Translations.Define("help.hint", "Flying and looking around", "Полёт и обзор", "Fliegen und umsehen", "Voler et regarder", "Volar y mirar", "Voar e olhar");
        Translations.Define("help.close", "Close (Esc)", "Закрыть (Esc)", "Schließen (Esc)", "Fermer (Échap)", "Cerrar (Esc)", "Fechar (Esc)");
    }
}
