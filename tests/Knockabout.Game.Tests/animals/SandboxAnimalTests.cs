/*
 * Drives the sandbox's animals through simulated frames and checks what they end up doing: being
 * placed from the shop tab, falling over and righting, walking off alone, being controlled, and
 * calling. Tests on SandboxFixture mostly get an animal from Spawn, let it land by running some
 * seconds, then act on it and read its transform, rigidbody or mover. ThrowCrateAt, TakeDog and
 * Hop hold steps that several tests share. The tests that also need a character use ControlWorld
 * and AnimalAndCharacter instead. The waits matter, because spawned animals start 0.6 m up and
 * later checks presume they have come down.
 */
using Knockabout.Engine.Input;
using Knockabout.Engine.Physics;
using Knockabout.Game.Animals;
using Knockabout.Game.Content.Animals;
using Knockabout.Game.Core;
using Knockabout.Game.Input;
using Knockabout.Game.UI;

namespace Knockabout.Game.Tests.Animals;

/// <summary>The four animals in the real sandbox: the catalogue tab, a crate knocking them over, the player driving one.</summary>
public class SandboxAnimalTests
{
    /// <summary>
    /// Angle in degrees between the object's up axis and the world's: 0 upright, 90 on its side,
    /// 180 upside down. The clamp keeps a rounded value just above 1 out of Acos, which would
    /// return NaN and make every comparison with it false.
    /// </summary>
    private static float Tilt(GameObject go) => MathF.Acos(Math.Clamp(go.transform.up.Y, -1f, 1f)) * 180f / MathF.PI;

    /// <summary>
    /// Takes the template from the shop's own Animals page, so the tests run the same object the
    /// shop offers. Single throws unless exactly one config has the kind.
    /// </summary>
    private static GameObject Spawn(SandboxFixture f, Type kind, Vector3 at)
    {
        var template = f.Shop.GetPanel(ShopTypes.Animals)!.Spawner!._buttonConfigs.Single(c => c.TypeObject == kind).CreatableObjects[0];
        var go = f.Host.Runtime.Instantiate(template.gameObject, at, Quaternion.Identity);
        // The shop's tap is bypassed here, so the animal is entered in the container by hand.
        f.Container.Add(go.GetComponent<CreatbleObject>()!);
        return go;
    }

    /// <summary>A crate flung sideways at the animal's middle; the worst tilt over the next second and a half.</summary>
    private static (float Worst, GameObject Crate) ThrowCrateAt(SandboxFixture f, GameObject animal)
    {
        // The crate starts 2.5 m to the side and 0.4 m above the animal's origin. At 14 m/s it
        // crosses that gap in about 0.18 s, well inside the 90 frames watched.
        var crate = f.Host.Runtime.Instantiate(f.Parts.Props!.Props[Type.Box], animal.transform.position + new Vector3(-2.5f, 0.4f, 0f), Quaternion.Identity);
        crate.GetComponent<Rigidbody>()!.velocity = new Vector3(14f, 1f, 0f);
        var worst = 0f;
        for (var i = 0; i < 90; i++)
        {
            f.Host.RunFrame();
            // The peak is kept, not the last value, because the animal may already be getting up
            // when the loop ends.
            worst = MathF.Max(worst, Tilt(animal));
        }
        return (worst, crate);
    }

    [Fact]
    public void The_animals_tab_lists_the_four_with_pictures_and_its_entry_spawns_a_counted_animal()
    {
        using var f = new SandboxFixture();
        var page = f.Shop.GetPanel(ShopTypes.Animals)!.Spawner!;
        // Compares order as well as content, so the tab has to list the kinds in the order of
        // AnimalTemplates.Kinds.
        Assert.Equal(AnimalTemplates.Kinds, page.CreaterObjectButtons.Select(b => b.TypeObject));
        Assert.All(page._buttonConfigs, c => Assert.NotNull(c.Sprite));

        var entry = f.Entry(Type.Pig);
        // The tab is opened first so that its entry is there to be tapped.
        f.Shop.EnabledPanel(ShopTypes.Animals, f.Shop._buttons.Single(b => b.type == ShopTypes.Animals));
        f.Tap(SandboxFixture.Centre(entry));
        // The first tap picks the entry; this second one, away from it, places the animal in the
        // world.
        f.Tap(new Vector2(1000, 400));
        Assert.Equal(1, f.Container.CurrentCount(Type.Pig));
        Assert.Equal($"1/{f.Container.Limit(Type.Pig)}", entry._counter!.text);
        // Counts the animals in the scene as well, since the container and the label could agree
        // while a second body stood there.
        Assert.Single(f.Host.Runtime.FindObjectsOfType<Animal>());
    }

    [Theory]
    [InlineData(Type.Chicken)]
    [InlineData(Type.Dog)]
    [InlineData(Type.Pig)]
    [InlineData(Type.Raccon)]
    public void A_thrown_crate_knocks_the_animal_over_and_it_gets_back_on_its_feet(Type kind)
    {
        using var f = new SandboxFixture();
        var animal = Spawn(f, kind, new Vector3(0f, 0.6f, -15f));
        // Two seconds let the animal drop and settle, so the tilt measured next is its standing
        // pose and not part of the landing.
        f.Host.RunSeconds(2f);
        Assert.True(Tilt(animal) < 10f, $"{kind} stands tilted {Tilt(animal):F0}°");

        var (worst, crate) = ThrowCrateAt(f, animal);
        Assert.True(worst > 60f, $"{kind} only tilted {worst:F0}° under the crate");
        // The crate is removed so that it cannot lie on the animal or block it while it rights
        // itself.
        f.Host.Runtime.Destroy(crate);
        // Waits up to 720 frames, about 12 s, for the animal to be both upright and done righting.
        // The result is not checked here: after a timeout the assertion below fails and reports
        // the tilt.
        f.Host.RunUntil(() => Tilt(animal) < 10f && !animal.GetComponent<Animal>()!.IsRighting, 60 * 12);
        // One more second shows that it stays up and did not just pass through upright.
        f.Host.RunSeconds(1f);
        Assert.True(Tilt(animal) < 10f, $"{kind} still lies at {Tilt(animal):F0}°");
    }

    [Fact]
    public void A_double_tap_hands_the_dog_to_the_player_it_runs_and_jumps_where_its_camera_looks_and_Escape_lets_it_go()
    {
        using var f = new SandboxFixture();
        var dog = Spawn(f, Type.Dog, new Vector3(0f, 0.6f, -14f));
        f.Host.RunSeconds(1.5f);
        var animal = dog.GetComponent<Animal>()!;
        // The tap goes through the screen like a player's, so the dog's world position is
        // projected to pixels after it has landed.
        var at = f.Parts.Camera.WorldToScreenPoint(dog.transform.position);
        f.Tap(new Vector2(at.X, at.Y));
        f.Tap(new Vector2(at.X, at.Y));

        var panel = f.Host.Runtime.FindObjectOfType<GameplayPanel>()!;
        Assert.Same(animal, panel._currentAnimal);
        Assert.Equal(GameMode.State.CharacterMovement, f.Parts.GameMode.StateGame);
        Assert.True(animal.VirtualCamera!.gameObject.activeSelf);
        Assert.Equal(1, animal.VirtualCamera.Priority);
        // Under control the body is kinematic, so physics no longer moves it; leaving control has
        // to undo this, which the last assertion checks.
        Assert.True(animal._rigidbody!.isKinematic);
        // Activating the camera does not have to make it live at once, so half a second passes
        // before IsLive is read.
        f.Host.RunSeconds(0.5f);
        Assert.True(animal.VirtualCamera.IsLive);

        // W runs it away from its camera
        var view = animal.VirtualCamera.transform.forward with { Y = 0f };
        // The view direction is flattened because the camera may look down at the dog; the run is
        // then measured along the ground only.
        var start = dog.transform.position;
        f.Host.KeyDown(Key.W);
        f.Host.RunSeconds(1f);
        f.Host.KeyUp(Key.W);
        // Projecting the movement on the view direction counts only distance away from the camera.
        // Running sideways would give about 0, running towards it a negative number.
        var run = Vector3.Dot(dog.transform.position - start, Vector3.Normalize(view));
        Assert.True(run > 3f, $"it ran {run:F2} m");
        // A dot product above 0.9 between unit vectors means the dog faces within about 26° of the
        // direction it runs.
        Assert.True(Vector3.Dot(dog.transform.forward, Vector3.Normalize(view)) > 0.9f, "it does not face where it runs");

        // Lets the run die out after the key is released, so the height taken as ground is a
        // resting one.
        f.Host.RunSeconds(0.3f);
        var ground = dog.transform.position.Y;
        f.Host.PressKey(Key.Space);
        var top = ground;
        for (var i = 0; i < 60; i++)
        {
            f.Host.RunFrame();
            top = MathF.Max(top, dog.transform.position.Y);
        }
        Assert.True(top > ground + 0.5f, $"it jumped {top - ground:F2} m");
        // The 60 frames have to hold the whole jump: the dog must be back within 0.05 of its
        // starting height by their end.
        Assert.Equal(ground, dog.transform.position.Y, 0.05f);

        // Escape must undo each part of the takeover: the panel's animal, the game state, the
        // camera object and the kinematic body.
        f.Host.PressKey(Key.Escape);
        Assert.Null(panel._currentAnimal);
        Assert.Equal(GameMode.State.FreeCamera, f.Parts.GameMode.StateGame);
        Assert.False(animal.VirtualCamera.gameObject.activeSelf);
        Assert.False(animal._rigidbody.isKinematic);
    }

    /// <summary>The dog spawned and handed to the player, standing still under its own camera.</summary>
    private static Animal TakeDog(SandboxFixture f)
    {
        var dog = Spawn(f, Type.Dog, new Vector3(0f, 0.6f, -14f)).GetComponent<Animal>()!;
        f.Host.RunSeconds(1.5f);
        // Calls the handler directly, so tests using this helper do not depend on where the dog
        // appears on screen.
        dog.DoubleTapHandler();
        // Gives the dog's camera time to settle, since callers read its forward direction as the
        // direction to run in.
        f.Host.RunSeconds(0.8f);
        // Checked here so that a failed takeover shows up as such and not as a missing jump or run
        // in the calling test.
        Assert.True(dog.IsControlled);
        return dog;
    }

    /// <summary>How high the animal rises over the second after a press.</summary>
    private static float Hop(SandboxFixture f, Animal animal, Action press)
    {
        // The height is read before the press, which is why the input comes in as an action. As
        // top starts at ground, an animal that never rises gives 0.
        var ground = animal.transform.position.Y;
        var top = ground;
        press();
        for (var i = 0; i < 60; i++)
        {
            f.Host.RunFrame();
            top = MathF.Max(top, animal.transform.position.Y);
        }
        return top - ground;
    }

    // on a slow frame the second click of a double click went down before the frame saw the first come up: the first
    // tap never ended and the animal was not taken
    [Fact]
    public void A_double_click_whose_second_press_comes_before_the_frame_sees_the_first_release_takes_the_animal()
    {
        using var f = new SandboxFixture();
        // Twenty frames a second: slow enough for a release and the next press to fall between two
        // frames.
        f.Host.FrameDelta = 0.05f;
        var pig = Spawn(f, Type.Pig, new Vector3(0f, 0.6f, -14f)).GetComponent<Animal>()!;
        f.Host.RunSeconds(1.5f);
        // Aims 0.3 m above the pig's origin, so the pointer lands on its body and not at its feet.
        var at = f.Parts.Camera.WorldToScreenPoint(pig.transform.position + new Vector3(0f, 0.3f, 0f));
        f.Host.MouseDown(at.X, at.Y);
        f.Host.RunFrame();
        // This release and the next press both arrive before a frame runs, so no frame ever finds
        // the button up between the two clicks. The takeover has to come from the events
        // themselves.
        f.Host.MouseUp(at.X, at.Y);
        f.Host.MouseDown(at.X, at.Y);
        f.Host.RunFrame();
        f.Host.MouseUp(at.X, at.Y);
        // Two frames let the last release be handled before the panel is read.
        f.Host.RunFrames(2);
        Assert.Same(pig, f.Host.Runtime.FindObjectOfType<GameplayPanel>()!._currentAnimal);
    }

    // the controlled animal read W/A/S/D and Space itself: a rebound jump did nothing and a pad could not drive it
    [Fact]
    public void The_controlled_animal_jumps_on_the_rebound_key_only_and_the_help_names_that_key()
    {
        using var f = new SandboxFixture();
        var controls = f.Host.Runtime.GetSystem<PlayerControls>();
        // Single guards the lookup: it throws if the Animal map has no Jump row or more than one.
        // The row's key is what Assign needs to rebind it.
        var jump = controls.Rows.Single(r => r.Map == "Animal" && r.Action == "Jump").Key!;
        Assert.True(controls.Assign(jump, Knockabout.Engine.Input.InputControlCodes.Keyboard(Key.J)));
        var dog = TakeDog(f);

        // The old key is tried first: after a rebind it must do nothing, and 0.1 m leaves room for
        // small movement of a standing animal.
        Assert.True(Hop(f, dog, () => f.Host.PressKey(Key.Space)) < 0.1f, "Space still jumps");
        var hop = Hop(f, dog, () => f.Host.PressKey(Key.J));
        Assert.True(hop > 0.5f, $"J jumped {hop:F2} m");

        var help = MenuParts.Of(f.Host.Runtime)!.Help;
        help.Open();
        f.Host.RunFrame();
        Assert.Equal(Brindleworks.Translations.Names("help.animal.title")[0], help._title!.textMeshPro!.text);
        Assert.Contains("J — jump", help._lines!.textMeshPro!.text);
        Assert.Contains("W A S D", help._lines.textMeshPro.text);
        // A brace left in the text would mean that a placeholder for a key name was not filled in.
        Assert.DoesNotContain("{", help._lines.textMeshPro.text);
        // The help is closed again before the leave key is pressed, so that the key reaches the
        // animal.
        help.Close();
        f.Host.RunFrame();

        // its leave control is the animal's own binding too
        var exit = controls.Rows.Single(r => r.Map == "Animal" && r.Action == "Exit").Key!;
        Assert.True(controls.Assign(exit, Knockabout.Engine.Input.InputControlCodes.Keyboard(Key.K)));
        f.Host.PressKey(Key.K);
        Assert.False(dog.IsControlled);
        Assert.Equal(GameMode.State.FreeCamera, f.Parts.GameMode.StateGame);
    }

    [Fact]
    public void The_pads_left_stick_runs_the_controlled_animal_away_from_its_camera_and_A_jumps_it()
    {
        using var f = new SandboxFixture();
        // The pad is connected before the dog is taken, so it is present for the whole of the
        // control.
        f.Host.PadConnect();
        var dog = TakeDog(f);
        var view = Vector3.Normalize(dog.VirtualCamera!.transform.forward with { Y = 0f });
        var start = dog.transform.position;
        f.Host.PadStick(left: true, new Vector2(0f, 1f));
        f.Host.RunSeconds(1f);
        // The stick keeps its last position until it is set again, so it must be centred by hand
        // or the dog would run on.
        f.Host.PadStick(left: true, Vector2.Zero);
        var run = Vector3.Dot(dog.transform.position - start, view);
        Assert.True(run > 3f, $"the stick ran it {run:F2} m");
        f.Host.RunSeconds(0.3f);
        // After 0.3 s to slow down, the dog may drift less than 1 cm over the next half second.
        // Height is left out, so only movement along the ground counts.
        var rest = dog.transform.position;
        f.Host.RunSeconds(0.5f);
        Assert.True(Vector3.Distance(rest with { Y = 0f }, dog.transform.position with { Y = 0f }) < 0.01f, "it runs on with the stick let go");
        var hop = Hop(f, dog, () => f.Host.PressPad(Knockabout.Engine.Input.GamepadButton.South));
        Assert.True(hop > 0.5f, $"A jumped {hop:F2} m");
    }

    [Fact]
    public void A_free_animal_sets_off_a_while_after_it_lands_walks_the_lawn_and_stands_as_a_body_again_when_there()
    {
        using var f = new SandboxFixture();
        var pig = Spawn(f, Type.Raccon, new Vector3(4f, 0.6f, -10f));
        var mover = pig.GetComponent<AnimalMover>()!;
        var body = pig.GetComponent<Rigidbody>()!;
        f.Host.RunSeconds(1f);
        // The walk is later measured from this spot, after the drop is over.
        var landed = pig.transform.position;
        // it touched down in its first half second
        f.Host.RunSeconds(mover._delayBeforeAgentActivate - 1.6f);
        // By now the animal has existed for the delay minus 0.6 s (1 s plus the delay less 1.6 s),
        // so even a countdown started at its spawn has not run out.
        Assert.False(mover.IsWalking);
        // Seventy frames are about 1.17 s, which reaches the delay plus 0.57 s after the spawn. A
        // landing as late as 0.5 s still fits. RunUntil giving the full 70 means the condition
        // never came true.
        Assert.True(f.Host.RunUntil(() => mover.IsWalking, 70) < 70, "it never set off");
        Assert.True(body.isKinematic);
        var walked = 0f;
        var ran = false;
        // The condition runs on each frame, so it also samples the walk: the furthest distance
        // from the landing spot and whether the run flag was ever set. Checking only afterwards
        // would miss the flag, which is cleared on arrival.
        f.Host.RunUntil(() =>
        {
            walked = MathF.Max(walked, Vector3.Distance(pig.transform.position with { Y = 0f }, landed with { Y = 0f }));
            ran |= mover._animator!.GetBool(AnimalMovement.RunParameter);
            return !mover.IsWalking;
        }, 60 * 12);
        Assert.True(walked > 0.5f, $"it walked {walked:F2} m");
        Assert.True(ran, "its legs never ran");
        // Walking is done as a kinematic body; on arrival it must be dynamic again, so that
        // physics can act on it.
        Assert.False(body.isKinematic);
        Assert.False(mover._animator!.GetBool(AnimalMovement.RunParameter));
        Assert.True(Tilt(pig) < 5f, $"it walks tilted {Tilt(pig):F0}°");
    }

    [Fact]
    public void A_crate_thrown_at_a_walking_animal_knocks_it_out_of_its_walk_and_over()
    {
        using var f = new SandboxFixture();
        var dog = Spawn(f, Type.Dog, new Vector3(0f, 0.6f, -15f));
        var mover = dog.GetComponent<AnimalMover>()!;
        f.Host.RunSeconds(1f);
        // Starts a walk at once, without waiting out the delay after landing.
        mover.ChoosePoint();
        f.Host.RunSeconds(0.3f);
        // Proves that the dog was walking before the throw; otherwise the check after the crate
        // would pass for one that had never set off.
        Assert.True(mover.IsWalking);

        var (worst, _) = ThrowCrateAt(f, dog);
        Assert.False(mover.IsWalking);
        Assert.True(worst > 60f, $"it only tilted {worst:F0}° under the crate");
    }

    /// <summary>An animal and a character standing side by side in the control world, neither taken yet.</summary>
    private static (Animal, Knockabout.Game.Characters.Character) AnimalAndCharacter(ControlWorld w, Type kind)
    {
        // Builds the templates directly from the runtime's sounds, since this helper has no shop
        // page to take them from. The two are set 5 m apart so that they do not touch.
        var template = AnimalTemplates.Build(w.Host.Runtime.GetSystem<Knockabout.Game.Audio.GameSounds>())[kind];
        var animal = w.Host.Runtime.Instantiate(template, new Vector3(3f, 0.6f, -18f), Quaternion.Identity).GetComponent<Animal>()!;
        w.Container.Add(animal.GetComponent<CreatbleObject>()!);
        var character = w.Spawn(Type.Gopnik, new Vector3(-2f, 0f, -18f));
        // Lets the animal fall and come to rest before either of them is taken over.
        w.Host.RunSeconds(1.2f);
        return (animal, character);
    }

    [Fact]
    public void Leaving_an_animal_then_taking_over_a_character_releases_no_character_first()
    {
        using var w = new ControlWorld();
        var (pig, character) = AnimalAndCharacter(w, Type.Pig);

        pig.DoubleTapHandler();
        Assert.Same(pig, w.Panel._currentAnimal);
        Assert.True(pig.IsControlled);
        Assert.Equal(0f, w.Panel._attackButton!.GetComponent<Knockabout.Engine.UI.CanvasGroup>()!.alpha);
        // Exactly one listener: a second would make one press act twice, and one left after the
        // exit would still call the animal.
        Assert.Equal(1, w.Panel._playerJumpButton!.onClick.ListenerCount);
        w.Panel.ExitToFreeCamera();
        Assert.False(pig.IsControlled);
        Assert.Equal(0, w.Panel._playerJumpButton.onClick.ListenerCount);

        // Subscribing only after the animal has been left means the list holds just what TakeOver
        // raises. Releasing a character that was never held would add an entry before the expected
        // one.
        var states = new List<(GameMode.State, GameMode.StateCharacters)>();
        w.Mode.ChangeState += () => states.Add((w.Mode.StateGame, w.Mode.StateGameCharacters));
        w.TakeOver(character);
        Assert.Equal([(GameMode.State.CharacterMovement, GameMode.StateCharacters.Peace)], states);
    }

    // the character's dance button stayed up over a controlled animal and did nothing
    [Fact]
    public void An_animal_under_control_shows_only_the_stick_jump_and_exit_and_a_character_taken_after_gets_its_buttons_back()
    {
        using var w = new ControlWorld();
        var (dog, character) = AnimalAndCharacter(w, Type.Dog);
        // A control counts as shown only if it can be used and is more than half opaque, so one
        // that is faded out or inert is hidden.
        bool Shown(Component? c) => Knockabout.Engine.UI.CanvasGroup.Effective(c!.gameObject) is { Interactable: true, Alpha: > 0.5f };

        dog.DoubleTapHandler();
        // The buttons are read after a frame, so that a change applied during the update is seen.
        w.Host.RunFrame();
        Assert.True(Shown(w.Panel._playerJoystic) && Shown(w.Panel._playerJumpButton), "the stick or jump is hidden");
        Assert.False(Shown(w.Panel._danceButton), "the dance button is up over an animal");
        Assert.False(Shown(w.Panel._attackButton), "the punch button is up over an animal");
        Assert.False(Shown(w.Panel._shootButton), "the shoot button is up over an animal");

        w.Panel.ExitToFreeCamera();
        w.TakeOver(character);
        w.Host.RunFrame();
        Assert.True(Shown(w.Panel._danceButton) && Shown(w.Panel._attackButton) && Shown(w.Panel._playerJumpButton), "the character's buttons stay hidden");
    }

    // an outing that fell due while the animal was held set off the moment it was let go, freezing it in mid-air
    [Fact]
    public void An_animal_let_go_in_the_air_falls_and_sets_off_only_a_while_after_it_lands()
    {
        using var f = new SandboxFixture();
        var chicken = Spawn(f, Type.Chicken, new Vector3(0f, 0.6f, -15f));
        var animal = chicken.GetComponent<Animal>()!;
        var mover = chicken.GetComponent<AnimalMover>()!;
        f.Host.RunSeconds(1f);
        // Shows that the countdown is already running when the animal is taken, which is the case
        // this test is about.
        Assert.True(mover.IsActivationPending);
        animal.Select(true);
        // Holds the animal for longer than the whole delay, so the old countdown would have run
        // out meanwhile.
        f.Host.RunSeconds(mover._delayBeforeAgentActivate + 1f);
        // Lifts it to 4 m just before it is let go. In half a second of free fall it drops about
        // 1.2 m, to roughly 2.8 m, which is below the 3.2 m checked.
        chicken.GetComponent<Rigidbody>()!.position = new Vector3(0f, 4f, -15f);
        animal.Select(false);
        f.Host.RunSeconds(0.5f);
        Assert.False(mover.IsWalking);
        Assert.True(chicken.transform.position.Y < 3.2f, "it hangs in the air");
        // Brings the time since release to exactly the delay. The fall takes up to about 0.9 s, so
        // a countdown that starts at landing still has that much left.
        f.Host.RunSeconds(mover._delayBeforeAgentActivate - 0.5f);
        Assert.False(mover.IsWalking);
        Assert.True(f.Host.RunUntil(() => mover.IsWalking, 120) < 120, "it never set off after landing");
    }

    [Theory]
    [InlineData(Type.Chicken, "ChickenCluck")]
    [InlineData(Type.Dog, "DogBark")]
    [InlineData(Type.Pig, "PigOink")]
    [InlineData(Type.Raccon, "RaccoonChitter")]
    public void Standing_about_each_animal_moves_every_bone_and_now_and_then_gives_its_own_call(Type kind, string call)
    {
        using var f = new SandboxFixture();
        var audio = f.Host.Runtime.GetSystem<Knockabout.Engine.Audio.AudioSystem>();
        var animal = Spawn(f, kind, new Vector3(0f, 0.6f, -15f));
        // Puts the first walk far beyond the 20 s listened to, so the animal keeps standing.
        animal.GetComponent<AnimalMover>()!._delayBeforeAgentActivate = 1000f;
        var heard = new HashSet<string>();
        for (var i = 0; i < 60 * 20; i++)
        {
            f.Host.RunFrame();
            // Voices are collected on each frame because a short call may be over by the end. The
            // clip name is cut at the first dash, so variants of one call count as the same.
            foreach (var v in audio.PlayingVoices)
                heard.Add(v.Clip.name.Split('-')[0]);
        }
        Assert.Contains(call, heard);
        // the chicken's controller named a tail bone its body did not have
        Assert.DoesNotContain(f.Host.Log.Entries, e => e.Message.Contains("no bone"));
        // The or-patterns are grouped before the &&, so this reads as: one of the four calls, but
        // not this animal's own. Other sounds are allowed.
        Assert.DoesNotContain(heard, h => h is "ChickenCluck" or "DogBark" or "PigOink" or "RaccoonChitter" && h != call);
    }
}
