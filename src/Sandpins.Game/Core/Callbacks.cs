namespace Sandpins.Game;

/// <summary>The game's own parameterless multicast callback: subscribers run in subscription order.</summary>
public delegate void Action();

/// <summary>The game's callback with one integer argument.</summary>
public delegate void IntAction(int value);
