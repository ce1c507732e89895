using Sandpins.Engine;

namespace Sandpins.Game.Comforts;

/// <summary>
/// The board's hotkeys (J, R and the purchase keys) act only on the board: under any modal panel (a menu, a screen,
/// a question, a pop-up) they do nothing, and whoever acts on a press consumes it so nothing else acts on it too.
/// </summary>
public static class Hotkey
{
    /// <summary>True once when <paramref name="key"/> went down this frame with exactly <paramref name="modifiers"/>,
    /// no modal panel is open and nobody acted on it yet; the press is then consumed.</summary>
    public static bool Take(World world, Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        var input = world.Input;
        if (!input.GetKeyDown(key, modifiers) || world.Ui.OpenModal != null) return false;
        input.ConsumeKey(key);
        return true;
    }
}
