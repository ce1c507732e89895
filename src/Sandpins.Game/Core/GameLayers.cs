namespace Sandpins.Game.Core;

/// <summary>Object layers the game gives meaning to (0 is the default layer).</summary>
public static class GameLayers
{
    /// <summary>The board's surface, which the ray of a dragged item looks for; nothing else is on it.</summary>
    public const int Board = 8;
}
