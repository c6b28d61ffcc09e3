/*
 * Follows the crowd setting through two launches that share one settings folder. The folder has a
 * unique name for each test instance, is created in the constructor and deleted in Dispose. Each
 * launch is disposed before the next begins, so the second one knows the setting only from what
 * the first saved.
 */
using Knockabout.Game.Core;
using Knockabout.Game.UI;

namespace Knockabout.Game.Tests.UI;

public sealed class CrowdModeTests : IDisposable
{
    private static readonly Type[] Factions = [Type.Borodach, Type.Gopnik, Type.Rabbit, Type.Bum];
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "knockabout-crowd-" + Guid.NewGuid().ToString("N"));

    public CrowdModeTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Adds up the limits of the four factions, not the characters alive: 20 normally, 100 with the
    /// crowd switch on.
    /// </summary>
    private static int Characters(ObjectContainer c) => Factions.Sum(c.Limit);

    private static SettingToggle OpenSwitch(MenuFixture f)
    {
        // The consent is accepted before the settings are opened, and a frame runs before the
        // toggles are searched. Single fails unless exactly one toggle carries the crowd setting.
        f.Menus.Privacy.Accept();
        f.Menus.Buttons["menu.settings"].Press();
        f.Host.RunFrame();
        return f.Menus.Settings.GetComponentsInChildren<SettingToggle>().Single(t => t._setting == PlayerSettings.CrowdMode);
    }

    // the switch in the settings panel raises the character limit to 100 at once, the catalogue hears the new
    // limits, and the next launch starts with it from the settings file
    [Fact]
    public void The_crowd_switch_raises_the_character_limit_to_100_at_once_and_the_next_launch_keeps_it()
    {
        using (var f = new MenuFixture(_folder).Launch())
        {
            var container = f.Host.Runtime.FindObjectOfType<ObjectContainer>()!;
            Assert.Equal(20, Characters(container));
            var heard = new List<(Type, int)>();
            container.ChangeCountContainer += (kind, max, _) => heard.Add((kind, max));
            var toggle = OpenSwitch(f);
            Assert.False(toggle.IsOnState);
            toggle.button!.onClick.Invoke();
            Assert.Equal(100, Characters(container));
            // The comparison covers order and count: one event per faction in the order of
            // Factions, and none for other kinds, so Box keeps its 50.
            Assert.Equal(Factions.Select(k => (k, ObjectContainer.CrowdCharacterLimit)), heard);
            Assert.Equal(50, container.Limit(Type.Box));
            // Saving here writes the file that the next line reads and the second launch starts
            // from.
            Assert.True(f.Host.Runtime.Settings.Save());
            Assert.Contains("\"crowd_mode\"", File.ReadAllText(f.Host.Runtime.Settings.FilePath));
        }
        using (var next = new MenuFixture(_folder).Launch())
        {
            var container = next.Host.Runtime.FindObjectOfType<ObjectContainer>()!;
            Assert.Equal(100, Characters(container));
            var toggle = OpenSwitch(next);
            Assert.True(toggle.IsOnState);
            toggle.button!.onClick.Invoke();
            Assert.Equal(20, Characters(container));
        }
    }
}
