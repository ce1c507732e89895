using Sandpins.Engine;

namespace Sandpins.Game.Keys;

/// <summary>What a key press (or the mouse) does: one entry of the <see cref="KeyTable"/>, one handler each.</summary>
public enum KeyAction
{
    Dig,
    DoubledIncome,
    WipeSand,
    BuyBall,
    BuyPin,
    BuyBooster,
    Merge,
    IncomeMap,
    SkipAd,
    DeclineOffer,
    ClosePanel,
    SendItemBack,
    CloseRatingCard,
    ScreenBack,
    PauseMenu,
    Fullscreen,
    Mute,
}

/// <summary>Where a binding works. Only <see cref="Board"/> is enforced by the router (no modal panel open); a panel's
/// own handler knows whether its panel is the one open.</summary>
public enum KeyContext { Board, AnyPanel, Everywhere }

/// <summary>Who is asked first when several bindings share a key: the order of this enum is the routing order.</summary>
public enum KeyLayer { ModalPanel, HeldItem, Overlay, ComfortScreens, Board }

/// <summary>
/// One binding: the key with exactly these modifiers (null for a mouse gesture, which the router never sees), the
/// action it starts, a one-line description for the player, where it works and its place in the routing order.
/// </summary>
public sealed record KeyBinding(Key? Key, KeyModifiers Modifiers, KeyAction Action, string Does, KeyContext Context, KeyLayer Layer,
    string? Gesture = null)
{
    /// <summary>As the player reads it: "Ctrl+M", "Esc", "Left drag".</summary>
    public string Label => Gesture ?? KeyTable.Label(Key!.Value, Modifiers);
}
