/*
 * Hands the wording of the key-binding page, the gamepad notes and the couch-mode switch to the
 * shared Translations table, in six languages. Define is the only way in: an atomic flag lets the
 * first call through, and a short local function T then passes each row on to Translations.Define.
 * Nothing is kept here but the flag, and nothing is returned, so callers find a text later by its
 * id. Define must therefore have run before a screen asks for one of these ids. Many ids follow
 * the pattern controls.group.action, and the key names in braces in MenuTexts use the same group
 * and action names.
 */
using Brindleworks;

namespace Knockabout.Game.Content.Localization;

/// <summary>The texts of the Controls page, the pad's notes and couch mode, in six languages.</summary>
public static class ControlTexts
{
    /// <summary>
    /// Zero until Define is first called, then 1 for the rest of the process; nothing sets it back.
    /// It is an int and not a bool because it is swapped with Interlocked.Exchange.
    /// </summary>
    private static int _defined;

    /// <summary>Puts the texts in the translation table (once per process).</summary>
    public static void Define()
    {
        // Exchange writes 1 and hands back the old value in one atomic step. The first caller gets
        // 0 and goes on; a second gets 1 and leaves. With a separate read and write, two threads
        // could both see 0 and both define the texts. The flag goes up before the first row is put
        // in, so it marks that the work has begun, not that it has ended.
        if (Interlocked.Exchange(ref _defined, 1) == 1)
            return;
        // A short name for Translations.Define that keeps most rows on one line. The order of the
        // arguments is the rule to watch: id, English, Russian, German, French, Spanish,
        // Portuguese. All seven are plain strings, so two languages swapped by mistake still
        // compile and only show up on screen. A seventh language would need a new parameter here
        // and a new text in each row.
        void T(string id, string en, string ru, string de, string fr, string es, string pt) => Translations.Define(id, en, ru, de, fr, es, pt);

        // The same words as controls.title on the next row, under an id of the settings group.
        // With two ids, the entry in the settings and the heading of the page can be reworded
        // apart.
        T("settings.controls", "Controls", "Управление", "Steuerung", "Commandes", "Controles", "Controlos");
        T("controls.title", "Controls", "Управление", "Steuerung", "Commandes", "Controles", "Controlos");
        T("controls.head.key", "Keyboard / mouse", "Клавиатура / мышь", "Tastatur / Maus", "Clavier / souris", "Teclado / ratón", "Teclado / rato");
        T("controls.head.pad", "Gamepad", "Геймпад", "Gamepad", "Manette", "Mando", "Comando");
        T("controls.reset_all", "Reset all", "Сбросить всё", "Alles zurücksetzen", "Tout réinitialiser", "Restablecer todo", "Repor tudo");
        T("controls.close", "Close", "Закрыть", "Schließen", "Fermer", "Cerrar", "Fechar");
        // Swap, clear and cancel are the three answers to the question in controls.conflict below.
        // Its wording names the first two, so if a button is renamed here, the question should be
        // changed with it in each language.
        T("controls.swap", "Swap", "Поменять", "Tauschen", "Échanger", "Intercambiar", "Trocar");
        T("controls.clear", "Clear the other", "Убрать у другого", "Andere löschen", "Retirer l'autre", "Quitar el otro", "Limpar o outro");
        T("controls.cancel", "Cancel", "Отмена", "Abbrechen", "Annuler", "Cancelar", "Cancelar");
        // {0} is left for the name of the action: with “Jump” put in, the English reads: Press a
        // key or mouse button for “Jump” — Esc cancels. The string has no $ in front, so the
        // braces reach the table as written. The curly and angled quotes differ by language and do
        // not end a C# string; a plain double quote would need a backslash.
        T("controls.press_key", "Press a key or mouse button for “{0}” — Esc cancels", "Нажмите клавишу или кнопку мыши для «{0}» — Esc отменяет",
            "Taste oder Maustaste für „{0}“ drücken — Esc bricht ab", "Appuyez sur une touche ou un bouton pour « {0} » — Échap annule",
            "Pulsa una tecla o botón del ratón para «{0}» — Esc cancela", "Prima uma tecla ou botão do rato para «{0}» — Esc cancela");
        // Asks for a pad button, yet Esc on the keyboard still cancels, so the pad's own buttons
        // all stay free to be chosen.
        T("controls.press_pad", "Press a gamepad button for “{0}” — Esc cancels", "Нажмите кнопку геймпада для «{0}» — Esc отменяет",
            "Gamepad-Taste für „{0}“ drücken — Esc bricht ab", "Appuyez sur un bouton de la manette pour « {0} » — Échap annule",
            "Pulsa un botón del mando para «{0}» — Esc cancela", "Prima um botão do comando para «{0}» — Esc cancela");
        // {0} is the key just pressed and {1} the action that already has it: “Space” and “Jump”
        // give: Space already does “Jump”: swap them, or clear the other? The two numbers mean the
        // same in all six texts, so a translation may move them about in the sentence but must not
        // exchange them.
        T("controls.conflict", "{0} already does “{1}”: swap them, or clear the other?", "{0} уже занято: «{1}». Поменять или убрать у другого?",
            "{0} macht schon „{1}“: tauschen oder das andere löschen?", "{0} sert déjà à « {1} » : échanger ou retirer l'autre ?",
            "{0} ya hace «{1}»: ¿intercambiar o quitar el otro?", "{0} já faz «{1}»: trocar ou limpar o outro?");
        // Stands where a key's name would be when an action has no key. The word is feminine in
        // German, French, Spanish and Portuguese to agree with their word for key, so it does not
        // suit other uses of “none”.
        T("controls.unbound", "none", "нет", "keine", "aucune", "ninguna", "nenhuma");
        // The mouse and pad ids end in the name of a control in camel case, such as leftButton or
        // dpad, unlike reset_all or press_key. The spelling is part of the id: change a letter and
        // the text is stored under another key.
        T("controls.mouse.leftButton", "Left button", "Левая кнопка", "Linke Taste", "Bouton gauche", "Botón izquierdo", "Botão esquerdo");
        T("controls.mouse.rightButton", "Right button", "Правая кнопка", "Rechte Taste", "Bouton droit", "Botón derecho", "Botão direito");
        T("controls.mouse.middleButton", "Middle button", "Средняя кнопка", "Mittlere Taste", "Bouton du milieu", "Botón central", "Botão do meio");
        // Movement is not a button with a name of its own, so this text tells the player what to
        // do instead.
        T("controls.mouse.delta", "Drag with the mouse", "Тянуть мышью", "Mit der Maus ziehen", "Glisser à la souris", "Arrastrar con el ratón", "Arrastar com o rato");
        T("controls.pad.leftStick", "Left stick", "Левый стик", "Linker Stick", "Stick gauche", "Stick izquierdo", "Manípulo esquerdo");
        T("controls.pad.rightStick", "Right stick", "Правый стик", "Rechter Stick", "Stick droit", "Stick derecho", "Manípulo direito");
        T("controls.pad.dpad", "D-pad", "Крестовина", "Steuerkreuz", "Croix directionnelle", "Cruceta", "Cruz direcional");

        T("controls.tab.options", "Mouse & pad", "Мышь и геймпад", "Maus & Pad", "Souris et manette", "Ratón y mando", "Rato e comando");
        // From here to controls.tab.Global the last part of the id is a group name, spelled
        // exactly as in the action rows below. FreeCamera, for example, gives the tab
        // controls.tab.FreeCamera and the row controls.FreeCamera.Throw. A new group needs both a
        // tab text and its action texts.
        T("controls.tab.FreeCamera", "Free camera", "Свободная камера", "Freie Kamera", "Caméra libre", "Cámara libre", "Câmara livre");
        T("controls.tab.Sandbox", "Sandbox", "Песочница", "Sandkasten", "Bac à sable", "Arenero", "Caixa de areia");
        T("controls.tab.Character", "Character", "Персонаж", "Figur", "Personnage", "Personaje", "Personagem");
        T("controls.tab.Car", "Car", "Машина", "Auto", "Voiture", "Coche", "Carro");
        T("controls.tab.Animal", "Animal", "Животное", "Tier", "Animal", "Animal", "Animal");
        T("controls.tab.Menu", "Menus", "Меню", "Menüs", "Menus", "Menús", "Menus");
        T("controls.tab.Global", "F-keys", "F-клавиши", "F-Tasten", "Touches F", "Teclas F", "Teclas F");

        // Move is one action with four directions, and each direction has its own label, with the
        // direction in lower case at the end of the id. The help texts in MenuTexts name the
        // action as a whole, {FreeCamera.Move}, without a direction.
        T("controls.FreeCamera.Move.up", "Fly forward", "Лететь вперёд", "Vorwärts fliegen", "Voler en avant", "Volar adelante", "Voar em frente");
        T("controls.FreeCamera.Move.down", "Fly back", "Лететь назад", "Rückwärts fliegen", "Voler en arrière", "Volar atrás", "Voar para trás");
        T("controls.FreeCamera.Move.left", "Fly left", "Лететь влево", "Nach links fliegen", "Voler à gauche", "Volar a la izquierda", "Voar para a esquerda");
        T("controls.FreeCamera.Move.right", "Fly right", "Лететь вправо", "Nach rechts fliegen", "Voler à droite", "Volar a la derecha", "Voar para a direita");
        T("controls.FreeCamera.Up", "Fly up", "Вверх", "Hoch", "Monter", "Subir", "Subir");
        T("controls.FreeCamera.Down", "Fly down", "Вниз", "Runter", "Descendre", "Bajar", "Descer");
        T("controls.FreeCamera.Throw", "Throw what you hold", "Бросить", "Werfen", "Lancer", "Lanzar", "Atirar");
        T("controls.FreeCamera.LetGo", "Let go", "Отпустить", "Loslassen", "Lâcher", "Soltar", "Largar");
        // One action does all four of these things, so its label lists them rather than naming
        // one.
        T("controls.Sandbox.Press", "Press, hold, drag, spawn", "Нажать, взять, тянуть, создать", "Drücken, halten, ziehen, erschaffen",
            "Toucher, tenir, glisser, créer", "Pulsar, sujetar, arrastrar, crear", "Premir, segurar, arrastar, criar");
        T("controls.Sandbox.Look", "Look around", "Осмотреться", "Umsehen", "Regarder autour", "Mirar alrededor", "Olhar em volta");
        // Makes four rows, controls.Sandbox.Spawn1 to controls.Sandbox.Spawn4. These strings are
        // interpolated, so the number is fixed now: i = 2 stores “Drop character 2” under Spawn2,
        // with no hole left to fill later. The sandbox help in MenuTexts shows the range
        // {Sandbox.Spawn1}–{Sandbox.Spawn4}, so a change of the upper limit has to be made there
        // too.
        for (var i = 1; i <= 4; i++)
            T($"controls.Sandbox.Spawn{i}", $"Drop character {i}", $"Создать персонажа {i}", $"Figur {i} erschaffen", $"Créer le personnage {i}",
                $"Crear el personaje {i}", $"Criar a personagem {i}");
        T("controls.Sandbox.Watch", "Watch the fight or dance", "Смотреть драку или танец", "Kampf oder Tanz ansehen", "Regarder le combat ou la danse",
            "Ver la pelea o el baile", "Ver a luta ou a dança");
        T("controls.Character.Move.up", "Walk forward", "Идти вперёд", "Vorwärts gehen", "Marcher en avant", "Andar adelante", "Andar em frente");
        T("controls.Character.Move.down", "Walk back", "Идти назад", "Rückwärts gehen", "Marcher en arrière", "Andar atrás", "Andar para trás");
        T("controls.Character.Move.left", "Walk left", "Идти влево", "Nach links gehen", "Marcher à gauche", "Andar a la izquierda", "Andar para a esquerda");
        T("controls.Character.Move.right", "Walk right", "Идти вправо", "Nach rechts gehen", "Marcher à droite", "Andar a la derecha", "Andar para a direita");
        T("controls.Character.Look", "Turn the camera", "Повернуть камеру", "Kamera drehen", "Tourner la caméra", "Girar la cámara", "Rodar a câmara");
        T("controls.Character.Jump", "Jump", "Прыжок", "Springen", "Sauter", "Saltar", "Saltar");
        T("controls.Character.Crouch", "Crouch", "Присесть", "Ducken", "S'accroupir", "Agacharse", "Agachar");
        T("controls.Character.Punch", "Punch", "Удар", "Schlagen", "Frapper", "Golpear", "Socar");
        T("controls.Character.Dance", "Dance", "Танец", "Tanzen", "Danser", "Bailar", "Dançar");
        T("controls.Character.Shoot", "Aim and shoot (rifle)", "Прицел и выстрел (винтовка)", "Zielen und schießen (Gewehr)", "Viser et tirer (fusil)",
            "Apuntar y disparar (rifle)", "Apontar e disparar (espingarda)");
        T("controls.Character.Exit", "Leave control", "Выйти из управления", "Steuerung verlassen", "Quitter le contrôle", "Dejar el control", "Sair do controlo");
        T("controls.Car.Throttle", "Accelerate", "Газ", "Gas geben", "Accélérer", "Acelerar", "Acelerar");
        T("controls.Car.Brake", "Brake / reverse", "Тормоз / назад", "Bremsen / rückwärts", "Freiner / reculer", "Frenar / marcha atrás", "Travar / marcha atrás");
        // Steering has only left and right, as going forward and back are the separate actions
        // Throttle and Brake above.
        T("controls.Car.Steer.left", "Steer left", "Руль влево", "Links lenken", "Tourner à gauche", "Girar a la izquierda", "Virar à esquerda");
        T("controls.Car.Steer.right", "Steer right", "Руль вправо", "Rechts lenken", "Tourner à droite", "Girar a la derecha", "Virar à direita");
        T("controls.Car.HandBrake", "Hand brake", "Ручной тормоз", "Handbremse", "Frein à main", "Freno de mano", "Travão de mão");
        T("controls.Car.Exit", "Leave the car", "Выйти из машины", "Auto verlassen", "Quitter la voiture", "Salir del coche", "Sair do carro");
        T("controls.Animal.Move.up", "Run forward", "Бежать вперёд", "Vorwärts laufen", "Courir en avant", "Correr adelante", "Correr em frente");
        T("controls.Animal.Move.down", "Run back", "Бежать назад", "Rückwärts laufen", "Courir en arrière", "Correr atrás", "Correr para trás");
        T("controls.Animal.Move.left", "Run left", "Бежать влево", "Nach links laufen", "Courir à gauche", "Correr a la izquierda", "Correr para a esquerda");
        T("controls.Animal.Move.right", "Run right", "Бежать вправо", "Nach rechts laufen", "Courir à droite", "Correr a la derecha", "Correr para a direita");
        T("controls.Animal.Jump", "Jump", "Прыжок", "Springen", "Sauter", "Saltar", "Saltar");
        T("controls.Animal.Exit", "Leave the animal", "Оставить животное", "Tier verlassen", "Quitter l'animal", "Dejar el animal", "Deixar o animal");
        T("controls.Menu.Accept", "Press / play", "Нажать / играть", "Drücken / spielen", "Valider / jouer", "Pulsar / jugar", "Premir / jogar");
        T("controls.Menu.Back", "Back / close", "Назад / закрыть", "Zurück / schließen", "Retour / fermer", "Atrás / cerrar", "Voltar / fechar");
        T("controls.Menu.Navigate", "Move between buttons", "Переход между кнопками", "Zwischen Knöpfen wechseln", "Aller d'un bouton à l'autre",
            "Moverse entre botones", "Mudar de botão");
        T("controls.Global.Help", "Controls help", "Справка по управлению", "Steuerungshilfe", "Aide des commandes", "Ayuda de controles", "Ajuda dos controlos");
        T("controls.Global.Statistics", "Statistics", "Статистика", "Statistik", "Statistiques", "Estadísticas", "Estatísticas");
        T("controls.Global.Record", "Record a video", "Запись видео", "Video aufnehmen", "Enregistrer une vidéo", "Grabar vídeo", "Gravar vídeo");
        T("controls.Global.Fullscreen", "Fullscreen", "Полный экран", "Vollbild", "Plein écran", "Pantalla completa", "Ecrã inteiro");
        T("controls.Global.Screenshot", "Screenshot", "Снимок экрана", "Bildschirmfoto", "Capture d'écran", "Captura", "Captura de ecrã");
        T("controls.Global.Pause", "Pause / go on", "Пауза / продолжить", "Pause / weiter", "Pause / reprendre", "Pausa / seguir", "Pausa / continuar");
        T("controls.Global.SlowMotion", "Slow motion: next speed", "Замедление: следующая скорость", "Zeitlupe: nächstes Tempo", "Ralenti : vitesse suivante",
            "Cámara lenta: siguiente velocidad", "Câmara lenta: velocidade seguinte");
        // Ctrl is named in the label because it is not part of the key shown for the action. The
        // sandbox help does the same, writing Ctrl+ in front of {Global.Undo}. German keyboards
        // print Strg, so the German text says that.
        T("controls.Global.Undo", "Undo (with Ctrl)", "Отменить (с Ctrl)", "Rückgängig (mit Strg)", "Annuler (avec Ctrl)", "Deshacer (con Ctrl)",
            "Desfazer (com Ctrl)");
        T("controls.Global.Redo", "Redo (with Ctrl)", "Вернуть (с Ctrl)", "Wiederholen (mit Strg)", "Rétablir (avec Ctrl)", "Rehacer (con Ctrl)",
            "Refazer (com Ctrl)");
        T("controls.Global.Step", "One frame while paused", "Один кадр на паузе", "Ein Bild weiter (Pause)", "Une image en pause", "Un fotograma en pausa",
            "Um fotograma em pausa");

        T("controls.invert_free", "Invert Y — free camera", "Инверсия Y — свободная камера", "Y umkehren — freie Kamera", "Inverser Y — caméra libre",
            "Invertir Y — cámara libre", "Inverter Y — câmara livre");
        // The id says orbit where the players read “character camera”; the speed setting below
        // follows the same split. Each camera has its own invert switch, so the texts must say
        // which one they mean.
        T("controls.invert_orbit", "Invert Y — character camera", "Инверсия Y — камера персонажа", "Y umkehren — Figurenkamera", "Inverser Y — caméra du personnage",
            "Invertir Y — cámara del personaje", "Inverter Y — câmara da personagem");
        T("controls.orbit_sensitivity", "Character camera speed", "Скорость камеры персонажа", "Tempo der Figurenkamera", "Vitesse caméra du personnage",
            "Velocidad cámara del personaje", "Velocidade da câmara da personagem");
        T("controls.raw_mouse", "Raw mouse while turning", "Сырой ввод мыши при повороте", "Rohe Mausdaten beim Drehen", "Souris brute en tournant",
            "Ratón sin procesar al girar", "Rato em bruto ao rodar");
        T("controls.left_stick", "Left stick sensitivity", "Чувствительность левого стика", "Empfindlichkeit linker Stick", "Sensibilité stick gauche",
            "Sensibilidad stick izquierdo", "Sensibilidade manípulo esquerdo");
        T("controls.right_stick", "Right stick sensitivity", "Чувствительность правого стика", "Empfindlichkeit rechter Stick", "Sensibilité stick droit",
            "Sensibilidad stick derecho", "Sensibilidade manípulo direito");

        // {0} takes the pad's name, after the colon in each language, so the name needs no
        // grammatical ending. The text for disconnecting has no hole and can be shown without
        // knowing which pad went away.
        T("pad.connected", "Gamepad connected: {0}", "Геймпад подключён: {0}", "Gamepad verbunden: {0}", "Manette connectée : {0}", "Mando conectado: {0}", "Comando ligado: {0}");
        T("pad.disconnected", "Gamepad disconnected", "Геймпад отключён", "Gamepad getrennt", "Manette déconnectée", "Mando desconectado", "Comando desligado");
        // Off and on are two whole texts, not a label joined to a shared word, since languages
        // differ here: Russian shortens the word, while French, Spanish and Portuguese answer with
        // yes or no.
        T("couch.off", "Couch mode: off", "Диванный режим: выкл.", "Sofa-Modus: aus", "Mode canapé : non", "Modo sofá: no", "Modo sofá: não");
        T("couch.on", "Couch mode: on", "Диванный режим: вкл.", "Sofa-Modus: an", "Mode canapé : oui", "Modo sofá: sí", "Modo sofá: sim");
    }
}
