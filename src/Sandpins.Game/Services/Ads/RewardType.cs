namespace Sandpins.Game.Services.Ads;

/// <summary>What a rewarded ad is watched for; stored and reported as its number.</summary>
public enum RewardType
{
    incrementalNewBall = 0,
    incrementalNewPin = 1,
    incrementalNewBoost = 2,
    incrementalMergeBall = 3,
    doubleIncome = 4,
    extraBalls = 5,
}
