using Sandpins.Engine;

namespace Sandpins.Game.UI.Screens;

/// <summary>
/// Esc, in this order: a dragged item cancels itself, a pop-up, an ad or a card closes itself (each acts on the press
/// first and consumes it, in its frame hook); what is left comes here, in the late frame hook: the topmost of
/// the game's own screens goes back, else, on the board (or over the start menu or the win panel), the pause menu
/// opens. Under any other modal panel, or while something that is not a panel holds the pointer, Esc does nothing.
/// </summary>
public sealed class EscapeRouter : Behaviour
{
    public override void OnLateFrame()
    {
        var input = World.Input;
        if (!input.GetKeyDown(Key.Escape)) return;
        if (World.Pointer.Holder is { } holder && holder is not UiElement { Modal: true }) return;
        var screens = ScreenManager.InstanceOrNull;
        var modal = World.Ui.OpenModal;
        if (modal != null)
        {
            if (modal.GetComponent<ICloseOnEscape>() is { } closable)
            {
                input.ConsumeKey(Key.Escape);
                closable.CloseOnEscape();
                return;
            }
            if (screens == null || !screens.PauseMenuMayCover(modal)) return;
        }
        if (screens == null) return;
        input.ConsumeKey(Key.Escape);
        screens.OpenPauseMenu();
    }
}
