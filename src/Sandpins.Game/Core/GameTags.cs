namespace Sandpins.Game.Core;

/// <summary>Object tags the game looks for.</summary>
public static class GameTags
{
    public const string Ball = "Ball";
    public const string Item = "Item";
    public const string Player = "Player";
    public const string MoneyText3D = "MoneyText3D";
}
