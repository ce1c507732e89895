namespace Sandpins.Engine;

/// <summary>
/// Hands this frame's key presses to whoever acts on them, once a frame at the "keys" stage of the loop: after the
/// pointer has gone to the interface and the board (so a panel a click just opened is open), before any frame hook.
/// The game's key table supplies it; a world without one leaves the presses to whoever reads them.
/// </summary>
public interface IKeyRouter
{
    void Route(World world);
}
