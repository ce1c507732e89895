/*
 * Takes a snapshot of the tutorial's progress from the live manager, its active stage and the
 * stored completion flag, changing none of them.
 */
using Sandpins.Engine;

namespace Sandpins.Game.Tutorial;

/// <summary>The report's <c>tutorial</c> field: where the guided first play stands.</summary>
public static class TutorialReport
{
    public static object Of(World world)
    {
        var manager = TutorialManager.InstanceOrNull;
        var stage = manager?.ActiveStage;
        // Completion is read from the store, so it is right even without a manager. The Count test
        // matters because All is true on an empty list; ToList copies the numbers, which Check may
        // clear later.
        return new
        {
            present = manager != null,
            active = manager != null && manager.GameObject.ActiveSelf && stage != null,
            completed = TutorialManager.IsTutorialCompleted(world),
            stageIndex = manager?.tutIndex ?? 0,
            stageCount = manager?.tutorialStages.Count ?? 0,
            stage = stage == null ? null : new
            {
                kind = stage.Kind,
                line = stage.Line,
                passed = stage.idList.ToList(),
                lateHintShown = stage.activeObject.Count > 0 && stage.activeObject.All(o => o.ActiveSelf),
                pinDistance = stage.LastDistance is { } d ? Math.Round(d, 3) : (double?)null,
            },
        };
    }
}
