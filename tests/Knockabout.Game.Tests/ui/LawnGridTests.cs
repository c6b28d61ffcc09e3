/*
 * Follows the grid setting through two launches on one temporary folder, reading the result from
 * the materials of the lawn tiles. The first launch switches the grid off and saves; the second
 * must start without it. The folder belongs to the test instance and is removed once both launches
 * are disposed.
 */
using Knockabout.Engine.Rendering;
using Knockabout.Game.UI;

namespace Knockabout.Game.Tests.UI;

public sealed class LawnGridTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "knockabout-grid-" + Guid.NewGuid().ToString("N"));

    public LawnGridTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Distinct folds equal tiles together, so a single value means that all tiles agree. With no
    /// tiles the array is empty and the comparison fails as well.
    /// </summary>
    private static float[] Spacings(MenuFixture f) =>
        f.Host.Runtime.FindObjectsOfType<MeshRenderer>().Where(r => r.gameObject.name == "LawnTile")
            .Select(r => r.material!.gridSpacing).Distinct().ToArray();

    // the grid switch in the settings takes the lines off the lawn at once, and the next launch starts without them
    [Fact]
    public void The_grid_switch_takes_the_lines_off_the_lawn_at_once_and_the_next_launch_keeps_it()
    {
        using (var f = new MenuFixture(_folder).Launch())
        {
            f.Host.RunFrame();
            Assert.Equal([2f], Spacings(f));
            f.Menus.Privacy.Accept();
            f.Menus.Buttons["menu.settings"].Press();
            f.Host.RunFrame();
            var toggle = f.Menus.Settings.GetComponentsInChildren<SettingToggle>().Single(t => t._setting == PlayerSettings.Grid);
            Assert.True(toggle.IsOnState);
            toggle.button!.onClick.Invoke();
            f.Host.RunFrame();
            // A spacing of 0 means no lines. The frame before this gives the change time to reach
            // the tiles.
            Assert.Equal([0f], Spacings(f));
            Assert.True(f.Host.Runtime.Settings.Save());
            Assert.Contains("\"desktop_grid\"", File.ReadAllText(f.Host.Runtime.Settings.FilePath));
        }
        using (var next = new MenuFixture(_folder).Launch())
        {
            next.Host.RunFrame();
            Assert.Equal([0f], Spacings(next));
        }
    }
}
