using System.Numerics;
using Sandpins.Engine;

namespace Sandpins.Tests.Support;

/// <summary>Presses controls the way a mouse does: at the centre of the control, through the real pointer routing,
/// released on the next frame. Whatever covers the control gets the press.</summary>
public sealed class ScreenTaps
{
    private readonly World world;
    private Vector2 at;
    private bool held;

    public ScreenTaps(World world)
    {
        this.world = world;
        world.Loop.AfterInputPoll += w => w.Input.SetPointer(at, held);
    }

    /// <summary>Taps the named control and runs the two frames of the press; false when it is absent or hidden.</summary>
    public bool Tap(string control)
    {
        var target = world.Ui.FindControl(control);
        if (target == null || !target.IsVisible) return false;
        at = world.Ui.ScreenRectOf(target).Center;
        held = true;
        world.Step(1.0 / 60);
        held = false;
        world.Step(1.0 / 60);
        return true;
    }

    /// <summary>Taps several controls one after another, each with a frame to settle.</summary>
    public void TapAll(params string[] controls)
    {
        foreach (var c in controls)
        {
            Assert.True(Tap(c), $"{c} is not on screen");
            world.Step(1.0 / 60);
        }
    }

    public void Key(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        world.Input.TapKey(key, modifiers);
        world.Step(1.0 / 60);
    }
}
