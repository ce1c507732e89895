using Sandpins.Engine;

namespace Sandpins.Game.Achievements;

/// <summary>The report's <c>achievements</c>: each achievement, whether it is earned, and how far along it is.</summary>
public static class AchievementsReport
{
    public static object Of(World world)
    {
        var tracker = AchievementTracker.InstanceOrNull;
        return AchievementList.All.Select(a =>
        {
            long progress = tracker?.Progress(a) ?? 0;
            return new
            {
                id = a.Id,
                name = a.Name,
                unlocked = tracker?.IsEarned(a) == true,
                progress = Math.Round((double)progress / a.Goal, 4),
                current = progress,
                goal = a.Goal,
            };
        }).ToList();
    }
}
