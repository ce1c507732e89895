using Sandpins.Engine;
using Sandpins.Game.UI.Screens;

namespace Sandpins.Game.Comforts;

/// <summary>
/// The window and sound keys: F11 and Alt+Enter (fullscreen), Ctrl+M (mute; M alone is the merge key). Runs before
/// the game scene's components each frame (it lives from the boot scene on), so the keys it acts on are consumed
/// before anyone else sees them. They work under panels too: they change nothing on the board. Esc is the
/// <see cref="UI.Screens.EscapeRouter"/>'s, which comes last.
/// </summary>
public sealed class ComfortHotkeys : Behaviour
{
    public override void OnFrame()
    {
        var input = World.Input;
        if (input.GetKeyDown(Key.F11, KeyModifiers.None) || input.GetKeyDown(Key.Enter, KeyModifiers.Alt))
        {
            input.ConsumeKey(Key.F11);
            input.ConsumeKey(Key.Enter);
            if (Preferences.InstanceOrNull is { } prefs) prefs.Fullscreen = !prefs.Fullscreen;
        }
        if (input.GetKeyDown(Key.M, KeyModifiers.Ctrl))
        {
            input.ConsumeKey(Key.M);
            if (Preferences.InstanceOrNull is { } prefs)
            {
                prefs.Muted = !prefs.Muted;
                ScreenManager.InstanceOrNull?.Notice(prefs.Muted ? "Sound off  (Ctrl+M)" : "Sound on  (Ctrl+M)");
            }
        }
    }
}
