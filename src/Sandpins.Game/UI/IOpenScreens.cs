namespace Sandpins.Game.UI;

/// <summary>The pause menu's screens as <see cref="ModalTurns"/> sees them: whether one is open. The screens' manager
/// registers itself with its world under this name, so the turns (asked by the ads and the offers) need not know it,
/// and the screens' web of menus and questions stays out of theirs.</summary>
public interface IOpenScreens
{
    bool AnyOpen { get; }
}
