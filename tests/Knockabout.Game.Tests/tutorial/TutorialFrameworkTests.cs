/*
 * Drives the tutorial scenes through simulated taps, keys and frames, then reads the outcome from
 * the live components, the analytics counts and the log. Most tests build their own
 * TutorialFixture on one scene; the structure test assembles its few objects by hand in a
 * GameFixture. Scene changes, selection and camera moves take time, so the frames run between an
 * action and its assertion are part of each test.
 */
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Characters;
using Knockabout.Game.Content.Tutorial;
using Knockabout.Game.Core;
using Knockabout.Game.Tutorial;
using Knockabout.Game.UI;

namespace Knockabout.Game.Tests.Tutorial;

public sealed class TutorialFrameworkTests
{
    [Fact]
    public void The_exit_control_goes_to_the_sandbox_start_menu_and_logs_which_tutorial_was_left_and_for_how_long()
    {
        using var f = new TutorialFixture(SecondTutorialScene.BuildIndex);
        f.Host.RunSeconds(1f);
        f.Press(f.Host.Runtime.FindObjectOfType<CloseEducation>()!._exitButton!);
        Assert.Equal(1, f.Host.AnalyticsCount("tap_exit_tutor2"));
        // The second run above makes the logged time start with "1."; the tap's frames add only a
        // fraction, so the digits after the point are left out. The spelling has to match the
        // logged text.
        Assert.Contains(f.Host.Log.Entries, e => e.Message.StartsWith("Educataion time: 1.", StringComparison.Ordinal));
        f.Host.RunFrame();
        Assert.Equal(0, f.Host.Scene.buildIndex);
        // the start menu, not the tutorial menu and not straight into play
        Assert.NotNull(MenuParts.Of(f.Host.Runtime));
        Assert.Equal(GameMode.State.MainScreen, f.Host.Runtime.FindObjectOfType<GameMode>()!.StateGame);
    }

    [Fact]
    public void The_tutorial_menu_starts_each_lesson_by_its_build_index_and_its_sandbox_control_skips_the_start_menu_once()
    {
        using var f = new TutorialFixture(TutorialMenuScene.BuildIndex);
        var starts = f.Host.Runtime.FindObjectsOfType<StartEducationButton>().OrderBy(s => s.NumberScene).ToList();
        // After sorting, starts[2] is the button with NumberScene 3, which is why tap_tutor3 and
        // build index 3 are expected below.
        Assert.Equal([1, 2, 3, 4], starts.Select(s => s.NumberScene));
        f.Press(starts[2].GetComponent<Knockabout.Engine.UI.Button>()!);
        Assert.Equal(1, f.Host.AnalyticsCount("tap_tutor3"));
        f.Host.RunFrame();
        Assert.Equal(3, f.Host.Scene.buildIndex);

        f.Host.LoadScene(TutorialMenuScene.BuildIndex);
        f.Host.RunFrame();
        f.Press(f.Host.Runtime.FindObjectOfType<EducationMenu>()!._goToSandboxButton!);
        f.Host.RunFrames(2);
        Assert.Equal(0, f.Host.Scene.buildIndex);
        Assert.Equal(GameMode.State.FreeCamera, f.Host.Runtime.FindObjectOfType<GameMode>()!.StateGame);
        // The skip flag reads 0 once the sandbox has started in free camera, so it is spent by a
        // single use and does not carry over to a later load.
        Assert.Equal(0, f.Host.Runtime.Settings.GetInt(StartMenuSwitcher.IsSkipMenuKey));
    }

    [Fact]
    public void Escape_in_the_tutorial_menu_goes_back_to_the_start_menu()
    {
        using var f = new TutorialFixture(TutorialMenuScene.BuildIndex);
        f.Host.PressKey(Knockabout.Engine.Input.Key.Escape);
        f.Host.RunFrame();
        Assert.Equal(0, f.Host.Scene.buildIndex);
        Assert.Equal(GameMode.State.MainScreen, f.Host.Runtime.FindObjectOfType<GameMode>()!.StateGame);
    }

    [Fact]
    public void Taking_a_tutorial_prop_whose_hint_is_already_hidden_raises_deactive_again()
    {
        using var f = new TutorialFixture(FirstTutorialScene.BuildIndex);
        var script = f.Host.Runtime.FindObjectOfType<FirstEducation>()!;
        foreach (var entry in script._buttonsSpawner!.CreaterObjectButtons)
        {
            var prop = f.Host.Runtime.Instantiate(entry._creatableObjects[0].gameObject, new Vector3(3f, 0.5f, 0f), Quaternion.Identity);
            f.Host.RunFrame();
            var hint = prop.GetComponentInChildren<EducationObjectArrow>()!;
            var raised = 0;
            hint.Deactive += () => raised++;
            hint.ActiveCanvas();
            var selectable = prop.GetComponent<ISelectableObject>()!;
            selectable.Select(true);
            Assert.False(hint.IsShown);
            selectable.Select(false);
            selectable.Select(true);
            // Three Select calls give three raises, although the hint was already hidden after the
            // first, so a listener must cope with repeats.
            Assert.Equal(3, raised);
        }
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(3f, true)]
    [InlineData(10f, false)]
    public void A_tutorial_body_part_released_in_place_selects_its_character_and_one_dragged_ten_pixels_lets_it_go(float drag, bool selects)
    {
        using var f = new TutorialFixture(FourthTutorialScene.BuildIndex);
        var script = f.Host.Runtime.FindObjectOfType<FourthEducation>()!;
        f.Press(script._buttonSpawner!.CreaterObjectButtons[0]._button!);
        // The hand hint supplies the screen point to tap, so the test follows the lesson's own
        // guidance to place the character instead of fixed coordinates.
        f.Tap(script._2edu!.GetComponent<HandHint>()!.Current!.From()!.Value);
        f.Host.RunFrames(90);
        var character = f.Host.Runtime.FindObjectOfType<Character>()!;
        Assert.All(character._partsDestroyble, p => Assert.IsType<CharacterPartEducation>(p));
        // Projecting the muscle body's world position through the main camera gives the pixel to
        // touch, wherever the ragdoll has settled.
        var at = Camera.MainOf(f.Host.Runtime)!.WorldToScreenPoint(character._ragdoll!.muscleBodies[1].transform.position);
        f.Host.TouchDown(0, at.X, at.Y);
        f.Host.RunFrame();
        // The release lands drag pixels to the right of the press. At 3 pixels it still counts as
        // a tap and selects; at 10 it does not. The exact threshold between them is not pinned
        // here.
        f.Host.TouchUp(0, at.X + drag, at.Y);
        f.Host.RunFrame();
        Assert.Equal(selects, character.IsSelect);
        // Taking the largest delta over the parts avoids having to know which part the touch hit.
        Assert.Equal(drag, character._partsDestroyble.Max(p => p._touchDelta), 3);
        // Selection is checked one frame after release, but the game mode only after a further 1.7
        // seconds.
        f.Host.RunSeconds(1.7f);
        Assert.Equal(selects, f.Host.Runtime.FindObjectOfType<GameMode>()!.StateGame == GameMode.State.CharacterMovement);
    }

    [Fact]
    public void A_structure_stands_frozen_until_it_is_let_fall_with_its_camera_live_and_skips_missing_pieces()
    {
        using var f = new GameFixture();
        var scene = f.Host.Scene;
        var body = scene.CreateObject("Beam").AddComponent<Rigidbody>();
        scene.CreateObject("Beam").AddComponent<BoxCollider>();
        var camera = scene.CreateObject("Cam").AddComponent<VirtualCamera>(v => v.Priority = 5);
        var structure = scene.CreateObject("Structure").AddComponent<Construction>(c =>
        {
            // The null entry plays the missing piece; both the first frame and Activate have to
            // step over it.
            c._objects = [body, null];
            c.Camera = camera;
        });
        f.Host.RunFrame();
        // The first frame freezes the body and lowers the camera priority from 5 to 0. Activate
        // frees the body and raises the priority to 1, and DisableCamera drops it to 0 again
        // without touching the body.
        Assert.True(body.isKinematic);
        Assert.Equal(0, camera.Priority);
        structure.Activate();
        Assert.False(body.isKinematic);
        Assert.Equal(1, camera.Priority);
        structure.DisableCamera();
        Assert.Equal(0, camera.Priority);
    }
}
