/*
 * Checks that VisibleInDrawOrder follows each change to the control tree. Roots are drawn by
 * ascending SortOrder and a child comes after its parent, within that root's place. The single
 * test keeps changing one world, so each expected list depends on the steps before it.
 */
using System.Numerics;
using Sandpins.Engine;

namespace Sandpins.Tests.View;

/// <summary>The interface keeps its drawing order itself; it must follow every change that can reorder it.</summary>
public class UiOrderTests
{
    private readonly World world = new();

    private Panel Root(string name, int order = 0) =>
        world.CreateObject(name).AddComponent<Panel>(p => { p.Stretch(); p.SortOrder = order; });

    private string[] Order() => world.Ui.VisibleInDrawOrder().Select(e => e.GameObject.Name).ToArray();

    [Fact]
    public void Showing_hiding_reparenting_re_sorting_and_destroying_reorder_the_drawing()
    {
        var hud = Root("Hud");
        var popup = Root("Popup", order: 5);
        var label = world.CreateObject("Label", hud.Transform).AddComponent<UiLabel>();
        world.CreateObject("Ball"); // objects without a control play no part
        Assert.Equal(["Hud", "Label", "Popup"], Order());

        popup.GameObject.SetActive(false);
        Assert.Equal(["Hud", "Label"], Order());
        popup.GameObject.SetActive(true);
        label.Enabled = false;
        Assert.Equal(["Hud", "Popup"], Order());
        label.Enabled = true;

        label.Transform.SetParent(popup.Transform);
        Assert.Equal(["Hud", "Popup", "Label"], Order());

        // The label moves too, though its own order is untouched, because it is now the pop-up's
        // child.
        popup.SortOrder = -1;
        Assert.Equal(["Popup", "Label", "Hud"], Order());

        world.Destroy(popup.GameObject);
        // A frame runs before the check so the destruction has been carried out; the child must
        // vanish with its parent.
        world.Step(1 / 60.0);
        Assert.Equal(["Hud"], Order());
        Assert.Null(world.Ui.FindControl("Label"));
    }
}
