/*
 * Fixed table of goals that the achievement tracker reads, with each entry pairing a measure with
 * the figure it must reach. The tracker's check walks the table by index, compares each entry's
 * measured figure with its goal and sets the bit of that index in one stored long. Lookups for a
 * single achievement go the other way, from id to index to bit.
 */
using static Sandpins.Game.Achievements.AchievementGlyph;
using static Sandpins.Game.Achievements.AchievementMeasure;
using static Sandpins.Game.Achievements.AchievementTier;

namespace Sandpins.Game.Achievements;

/// <summary>
/// Every achievement, in the order their bits are kept in the store: add new ones at the end and never reorder or
/// remove one, or a saved board would show the wrong ones earned.
/// </summary>
public static class AchievementList
{
    /// <summary>
    /// Entries sharing a measure are judged separately, so one check can earn several: 1,200 pin
    /// hits meet goals 1 and 1,000 at indexes 2 and 3, setting bits 4 + 8 = 12. The tracker stops
    /// at index 62, so an entry beyond it could not be earned. Goals are repeated by hand in the
    /// texts, so change both together.
    /// </summary>
    public static readonly IReadOnlyList<Achievement> All =
    [
        new("first-channel", "First channel", "Dig into the sand.", SandDug, 1, Dig, Bronze),
        new("digger", "Digger", "Dig 500 times.", SandDug, 500, Dig, Silver),
        new("first-coin", "First coin", "A ball passes a pin and pays.", PinHits, 1, Pin, Bronze),
        new("busy-pins", "Busy pins", "Pins pay 1,000 times.", PinHits, 1_000, Pin, Silver),
        new("ringing-pins", "Ringing pins", "Pins pay 100,000 times.", PinHits, 100_000, Pin, Gold),
        new("more-balls", "More balls", "Buy a ball.", BallsBought, 1, Ball, Bronze),
        new("ball-pit", "Ball pit", "Buy 50 balls.", BallsBought, 50, Ball, Silver),
        new("first-merge", "Three into one", "Merge three balls.", Merges, 1, Merge, Bronze),
        new("alchemist", "Alchemist", "Merge 25 times.", Merges, 25, Merge, Silver),
        new("ball-level-3", "Heavy ball", "Own a level 3 ball.", BestBallLevel, 3, Ball, Bronze),
        new("ball-level-5", "Heavier ball", "Own a level 5 ball.", BestBallLevel, 5, Ball, Silver),
        new("ball-level-8", "Heaviest ball", "Own a level 8 ball.", BestBallLevel, 8, Ball, Gold),
        new("first-win", "First win", "Win a level.", LevelsWon, 1, Star, Bronze),
        new("five-boards", "Five boards", "Win 5 levels.", LevelsWon, 5, Star, Silver),
        new("every-board", "Every board", "Win 16 levels.", LevelsWon, 16, Star, Gold),
        new("trickle", "Trickle", "Earn $10 in one second.", BestIncome, 10, Coin, Bronze),
        new("stream", "Stream", "Earn $100 in one second.", BestIncome, 100, Coin, Bronze),
        new("torrent", "Torrent", "Earn $1,000 in one second.", BestIncome, 1_000, Coin, Silver),
        new("flood", "Flood", "Earn $10,000 in one second.", BestIncome, 10_000, Coin, Gold),
        new("millionaire", "Millionaire", "Earn $1,000,000 in all.", CoinsEarned, 1_000_000, Coin, Gold),
        new("welcome-back", "Welcome back", "Collect coins earned while you were away.", AwayCoins, 1, Moon, Bronze),
        new("night-shift", "Night shift", "Collect $100,000 for time away.", AwayCoins, 100_000, Moon, Silver),
        new("no-breaks", "No breaks", "Win a level without a video ad.", AdFreeWins, 1, NoAds, Bronze),
        new("focused", "Focused", "Win 5 levels without a video ad.", AdFreeWins, 5, NoAds, Silver),
        new("regular", "Regular", "Play for an hour.", SecondsPlayed, 3_600, Clock, Silver),
    ];

    /// <summary>
    /// Returns -1 for an unknown id; the tracker range-checks the index before shifting, because 1L
    /// &lt;&lt; -1 would select bit 63.
    /// </summary>
    public static int IndexOf(string id)
    {
        // The match is case-sensitive and the first one wins, so a duplicated id would report the
        // earlier entry's bit.
        for (int i = 0; i < All.Count; i++) if (All[i].Id == id) return i;
        return -1;
    }
}
