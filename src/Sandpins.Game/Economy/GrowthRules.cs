using Sandpins.Game.Core;

namespace Sandpins.Game.Economy;

/// <summary>Conditions every growth action checks before it changes the board.</summary>
public static class GrowthRules
{
    /// <summary>
    /// The level is won: the board on screen is the old one, whose saves were cleared for the next level. Nothing done
    /// on it any more (a purchase, a merge, a drop, a reward) may be saved, or it would turn up in the next level.
    /// </summary>
    public static bool BoardIsWon => GameManager.InstanceOrNull?.GameStatus == GameStatus.Win;
}
