using Sandpins.Engine;
using Sandpins.Game.UI.Screens;

namespace Sandpins.Game.Comforts;

/// <summary>
/// The desktop's keys: Esc (closes the topmost closable panel, else opens the pause menu), F11 and Alt+Enter
/// (fullscreen), Ctrl+M (mute; M alone is the merge key). Runs before the game scene's components each frame (it
/// lives from the boot scene on), so the keys it acts on are consumed before anyone else sees them. The window and
/// sound keys work under panels too: they change nothing on the board.
/// </summary>
public sealed class ComfortHotkeys : Behaviour
{

    public override void OnFrame()
    {
        var input = World.Input;
        if (input.GetKeyDown(Key.Escape)) Escape();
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

    /// <summary>
    /// Esc, in this order: something holding the pointer that is not a panel (an item being dragged) has it to cancel
    /// itself; else the topmost open modal panel closes if it can; else, on the board (or over the start menu or the
    /// win panel), the pause menu opens.
    /// </summary>
    private void Escape()
    {
        if (World.Pointer.Holder is { } holder && holder is not UiElement { Modal: true }) return;
        var screens = ScreenManager.InstanceOrNull;
        var modal = World.Ui.OpenModal;
        if (modal != null)
        {
            if (modal.GetComponent<ICloseOnEscape>() is { } closable)
            {
                World.Input.ConsumeKey(Key.Escape);
                closable.CloseOnEscape();
                return;
            }
            if (screens == null || !screens.PauseMenuMayCover(modal)) return;
        }
        if (screens == null) return;
        World.Input.ConsumeKey(Key.Escape);
        screens.OpenPauseMenu();
    }
}
