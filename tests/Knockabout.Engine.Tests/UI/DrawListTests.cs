/*
 * Checks the order in which images on several canvases are drawn, and that asking for the list
 * again costs no memory. Canvases are made out of order and two share a sorting order, so both the
 * sort and its ties are tested.
 */
using Knockabout.Engine.UI;

namespace Knockabout.Engine.Tests.UI;

public class DrawListTests
{
    // guards against the canvas order losing its ties, and against drawing the interface making garbage every frame
    [Fact]
    public void Canvases_draw_by_sorting_order_ties_in_the_order_they_came_and_listing_them_again_allocates_nothing()
    {
        using var ui = new UiFixture();
        var first = ui.Widget("first", 0, 0, 10, 10).AddComponent<Image>();
        Image OnCanvas(string name, int order)
        {
            var go = ui.Host.Runtime.CreateObject(name);
            go.AddComponent<RectTransform>();
            go.AddComponent<Canvas>(c => c.sortingOrder = order);
            var child = ui.Host.Runtime.CreateObject(name + "Image", go.transform);
            child.AddComponent<RectTransform>();
            return child.AddComponent<Image>();
        }
        // Made in the order 5, -1, 5, so creation order alone would give the wrong list.
        var front = OnCanvas("front", 5);
        var back = OnCanvas("back", -1);
        var alsoFront = OnCanvas("alsoFront", 5);
        ui.Host.RunFrame();

        var list = ui.System.DrawList();
        // The fixture's own canvas, which holds first, falls between -1 and 5.
        Assert.Equal([back, first, front, alsoFront], list.OfType<Image>().ToArray());

        // The call above has already built the list once, so only the repeat is measured.
        var before = GC.GetAllocatedBytesForCurrentThread();
        ui.System.DrawList();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
