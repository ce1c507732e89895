/*
 * Picks which money a sale checks and spends.
 */
namespace Sandpins.Game.Economy;

public enum MoneyType
{
    /// <summary>
    /// As zero, the default for purchases that set no MoneyType.
    /// </summary>
    Coin = 0,
    Gem = 1,
}
