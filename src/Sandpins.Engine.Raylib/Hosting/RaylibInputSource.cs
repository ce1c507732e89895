using Raylib_cs;

namespace Sandpins.Engine;

/// <summary>The window's mouse, keys and focus as game input: the left button is touch 0, the right button is read
/// on its own, positions are window pixels with the origin top-left and y down (raylib's own convention, so no
/// conversion is needed).</summary>
public sealed class RaylibInputSource : IInputSource
{
    // Every game key has a raylib key of the same name, except the digits.
    private static readonly (KeyboardKey raylib, Key game)[] Keys = Enum.GetValues<Key>()
        .Select(k => (Enum.Parse<KeyboardKey>(RaylibName(k)), k))
        .ToArray();

    private static string RaylibName(Key key) => key switch
    {
        >= Key.D0 and <= Key.D9 => new[] { "Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine" }[key - Key.D0],
        _ => key.ToString(),
    };

    public void Poll(InputState input)
    {
        input.ScreenSize = new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        input.SetFocus(Raylib.IsWindowFocused());
        input.SetPointer(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetSecondary(Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetModifiers(
            (Down(KeyboardKey.LeftControl, KeyboardKey.RightControl) ? KeyModifiers.Ctrl : 0) |
            (Down(KeyboardKey.LeftShift, KeyboardKey.RightShift) ? KeyModifiers.Shift : 0) |
            (Down(KeyboardKey.LeftAlt, KeyboardKey.RightAlt) ? KeyModifiers.Alt : 0));
        foreach (var (raylib, game) in Keys)
        {
            if (Raylib.IsKeyDown(raylib)) input.KeyDown(game);
            else input.KeyUp(game);
            // A tap shorter than a frame still counts.
            if (Raylib.IsKeyPressed(raylib)) input.TapKey(game);
        }
    }

    private static bool Down(KeyboardKey a, KeyboardKey b) => Raylib.IsKeyDown(a) || Raylib.IsKeyDown(b);
}
