using Sandpins.Engine;
using Sandpins.Game.Keys;
using Sandpins.Game.UI.Screens;

namespace Sandpins.Game.Comforts;

/// <summary>
/// The window and sound keys of the key table: fullscreen (F11, Alt+Enter) and mute (Ctrl+M; M alone is the merge
/// key). They work under panels too: they change nothing on the board.
/// </summary>
public sealed class ComfortHotkeys : Behaviour
{
    public override void OnCreated()
    {
        var keys = KeyRouter.Of(World);
        keys.Handle(KeyAction.Fullscreen, this, ToggleFullscreen);
        keys.Handle(KeyAction.Mute, this, ToggleMute);
    }

    private static bool ToggleFullscreen()
    {
        if (Preferences.InstanceOrNull is { } prefs) prefs.Fullscreen = !prefs.Fullscreen;
        return true;
    }

    private static bool ToggleMute()
    {
        if (Preferences.InstanceOrNull is not { } prefs) return true;
        prefs.Muted = !prefs.Muted;
        ScreenManager.InstanceOrNull?.Notice(prefs.Muted ? "Sound off  (Ctrl+M)" : "Sound on  (Ctrl+M)");
        return true;
    }
}
