using Sandpins.Engine;
using Sandpins.Game.Keys;

namespace Sandpins.Game.UI.Screens;

/// <summary>
/// The key table's Esc for panels that do not answer it themselves: the open modal panel that closes on Esc (a
/// pop-up-like panel, or one of the game's own screens, which goes back), else, on the board (or over the start
/// menu or the win panel), the pause menu. Under any other modal panel, or while something that is not a panel
/// holds the pointer, Esc does nothing here.
/// </summary>
public sealed class PanelEscape : Behaviour
{
    public override void OnCreated()
    {
        var keys = KeyRouter.Of(World);
        keys.Handle(KeyAction.ClosePanel, this, () => CloseTop(screens: false));
        keys.Handle(KeyAction.ScreenBack, this, () => CloseTop(screens: true));
        keys.Handle(KeyAction.PauseMenu, this, OpenPauseMenu);
    }

    /// <summary>Something that is not a panel holds the pointer (a drag in progress): Esc is left to it.</summary>
    private bool PointerBusy => World.Pointer.Holder is { } holder && holder is not UiElement { Modal: true };

    /// <summary>Closes the open modal panel if it closes on Esc and is (or is not) one of the game's screens.</summary>
    private bool CloseTop(bool screens)
    {
        if (PointerBusy || World.Ui.OpenModal?.GetComponent<ICloseOnEscape>() is not { } closable) return false;
        if (closable is GameScreen != screens) return false;
        closable.CloseOnEscape();
        return true;
    }

    private bool OpenPauseMenu()
    {
        if (PointerBusy || ScreenManager.InstanceOrNull is not { } screens) return false;
        if (World.Ui.OpenModal is { } modal && !screens.PauseMenuMayCover(modal)) return false;
        screens.OpenPauseMenu();
        return true;
    }
}
