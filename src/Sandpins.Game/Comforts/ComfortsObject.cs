/*
 * Builds one object that outlives scene loads, so components such as FocusWatch can look up
 * Preferences, PauseControl and AwayEarnings whenever focus changes.
 */
using Sandpins.Engine;
using Sandpins.Game.Away;
using Sandpins.Game.Persistence.Archives;
using Sandpins.Game.Statistics;

namespace Sandpins.Game.Comforts;

/// <summary>The object of the boot scene that carries the desktop comforts for the whole run.</summary>
public static class ComfortsObject
{
    public static GameObject Build(World world)
    {
        var obj = world.CreateObject("Comforts");
        // AwayEarnings waits here for the game scene to load; destroyed with the boot scene, it
        // would unsubscribe and grant nothing.
        world.DontDestroyOnLoad(obj);
        obj.AddComponent<ComfortHotkeys>();
        obj.AddComponent<UI.Screens.PanelEscape>();
        obj.AddComponent<Preferences>();
        obj.AddComponent<PauseControl>();
        obj.AddComponent<FocusWatch>();
        obj.AddComponent<WindowMemory>();
        obj.AddComponent<SaveClock>();
        obj.AddComponent<IncomeMeter>();
        obj.AddComponent<PlayStatistics>();
        obj.AddComponent<Achievements.AchievementTracker>();
        obj.AddComponent<Achievements.AchievementToast>();
        // Reads the stored income on creation, so it must exist before IncomeMeter's first
        // measured second overwrites that value.
        obj.AddComponent<AwayEarnings>();
        obj.AddComponent<BackupSchedule>();
        return obj;
    }
}
