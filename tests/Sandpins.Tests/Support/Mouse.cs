using System.Numerics;
using Sandpins.Engine;

namespace Sandpins.Tests.Support;

/// <summary>The mouse of a test: world points are projected through the camera onto their own plane, and each call
/// runs one frame with the pointer as set.</summary>
internal sealed class Mouse
{
    private readonly World world;
    private Vector2 screen;
    private bool left, right, focused = true;

    public Mouse(World world)
    {
        this.world = world;
        world.Loop.AfterInputPoll += w =>
        {
            w.Input.SetFocus(focused);
            w.Input.SetPointer(screen, left && focused);
            w.Input.SetSecondary(right && focused);
        };
    }

    public Vector2 ToScreen(Vector3 p)
    {
        var s = world.MainCamera!.WorldToScreenPoint(p);
        return new Vector2(s.X, s.Y);
    }

    public void Press(Vector3 at) { screen = ToScreen(at); left = true; world.Step(1.0 / 60); }
    public void Move(Vector3 to) { screen = ToScreen(to); world.Step(1.0 / 60); }
    public void Release() { left = false; world.Step(1.0 / 60); }
    /// <summary>Presses at a window point (pixels from the top left) for a frame.</summary>
    public void PressScreen(Vector2 at) { screen = at; left = true; world.Step(1.0 / 60); }
    /// <summary>The window loses focus for a frame, with the button still down (the release happens elsewhere).</summary>
    public void LoseFocusForAFrame() { focused = false; world.Step(1.0 / 60); focused = true; left = false; world.Step(1.0 / 60); }
    public void RightClick() { right = true; world.Step(1.0 / 60); right = false; world.Step(1.0 / 60); }

    /// <summary>Presses on <paramref name="start"/>, moves to <paramref name="to"/> in <paramref name="steps"/> frames
    /// (points on the board's plane, z 0), and holds there a few frames so a placement test runs.</summary>
    public void Carry(Vector3 start, Vector3 to, int steps = 10)
    {
        Press(start);
        for (int i = 1; i <= steps; i++) Move(Vector3.Lerp(start with { Z = 0 }, to, i / (float)steps));
        for (int i = 0; i < 3; i++) Move(to);
    }
}
