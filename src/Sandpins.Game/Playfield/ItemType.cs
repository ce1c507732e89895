namespace Sandpins.Game.Playfield;

/// <summary>What a placed item is; in a saved record, Null marks a ball.</summary>
public enum ItemType
{
    Null = 0,
    Pin = 1,
    Booster = 2,
}
