using Raylib_cs;

namespace Sandpins.Engine;

/// <summary>The window's mouse and keys as game input: mouse button 0 is touch 0, positions are window pixels
/// with the origin top-left and y down (raylib's own convention, so no conversion is needed).</summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly (KeyboardKey raylib, Key game)[] Keys =
    [
        (KeyboardKey.J, Key.J), (KeyboardKey.R, Key.R), (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.F11, Key.F11),
        (KeyboardKey.P, Key.P), (KeyboardKey.M, Key.M),
    ];

    public void Poll(InputState input)
    {
        input.ScreenSize = new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        input.SetPointer(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));
        foreach (var (raylib, game) in Keys)
        {
            if (Raylib.IsKeyDown(raylib)) input.KeyDown(game);
            else input.KeyUp(game);
            // A tap shorter than a frame still counts.
            if (Raylib.IsKeyPressed(raylib)) input.TapKey(game);
        }
    }
}
