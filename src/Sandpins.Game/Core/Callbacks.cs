// The game's own callback types live in a namespace of their own, so that `Action` here does not shadow
// System.Action across the game: files that use the game's callbacks import this namespace on purpose.
namespace Sandpins.Game.Callbacks;

/// <summary>The game's own parameterless multicast callback: subscribers run in subscription order.</summary>
public delegate void Action();

/// <summary>The game's callback with one integer argument.</summary>
public delegate void IntAction(int value);
