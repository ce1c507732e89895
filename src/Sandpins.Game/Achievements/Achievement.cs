namespace Sandpins.Game.Achievements;

/// <summary>What an achievement counts; each is a figure that only grows over a board's life.</summary>
public enum AchievementMeasure
{
    SandDug, PinHits, BallsBought, Merges, BestBallLevel, LevelsWon, BestIncome, CoinsEarned, AwayCoins, AdFreeWins,
    SecondsPlayed,
}

/// <summary>The picture at the middle of an achievement's medal.</summary>
public enum AchievementGlyph { Dig, Pin, Ball, Merge, Star, Coin, Moon, NoAds, Clock }

/// <summary>The medal's metal: how far along its kind the achievement is.</summary>
public enum AchievementTier { Bronze, Silver, Gold }

/// <summary>One achievement: earned once its measure reaches <see cref="Goal"/>.</summary>
public sealed record Achievement(string Id, string Name, string Text, AchievementMeasure Measure, long Goal,
    AchievementGlyph Glyph, AchievementTier Tier);
