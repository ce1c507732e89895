namespace Sandpins.Game.Audio;

/// <summary>The game's sound effects; the names are what the report's "soundsPlayed" counts.</summary>
public enum SoundEffect
{
    /// <summary>A ball passing a pin: a bell tink, higher for higher ball levels.</summary>
    PinHit,
    /// <summary>A booster pushing a ball that enters it: a rising whoosh.</summary>
    Booster,
    /// <summary>A gate making clones of a ball: a quick upward sparkle.</summary>
    GateClone,
    /// <summary>A purchase paid for: a two-note coin.</summary>
    Purchase,
    /// <summary>A purchase refused for want of coins: a soft low buzz.</summary>
    PurchaseRefused,
    /// <summary>Three balls becoming one: a pop that blooms into a chime.</summary>
    Merge,
    /// <summary>The level won: an arpeggio and a held chord.</summary>
    LevelWon,
    /// <summary>Sand being dug: a soft grainy scrape, looped while the mouse digs.</summary>
    Dig,
}
