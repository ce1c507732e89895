using Sandpins.Engine;
using Sandpins.Game.Core;

namespace Sandpins.Game.UI;

/// <summary>
/// The guided first play: a list of stages shown one at a time; when the last one ends, completion is stored
/// ("tutComplete" = 1) and the tutorial object is switched off for good. Purchases, their ad controls and the merge's
/// ad control wait for it. The stages themselves are not built yet, so the list is empty and the tutorial completes
/// as soon as it starts.
/// </summary>
public sealed class TutorialManager : Manager<TutorialManager>
{
    /// <summary>The stages in order; each is a child object of the tutorial.</summary>
    public List<GameObject> tutorialStages = new();
    /// <summary>How many stages have been shown; the active one is tutIndex − 1.</summary>
    public int tutIndex;

    /// <summary>Whether the tutorial was completed in this installation, read from the store where no tutorial
    /// object exists (bare boards in tests, screens built without one).</summary>
    public static bool IsTutorialCompleted(World world) => StoreKeys.TutComplete.ReadInt(world.Store) == 1;

    /// <summary>The stored flag: 1 completed, anything else not.</summary>
    public bool TutorialIsCompleted
    {
        get => IsTutorialCompleted(World);
        set => StoreKeys.TutComplete.WriteInt(World.Store, value ? 1 : 0);
    }

    /// <summary>The name other screens ask by.</summary>
    public bool IsCompleted => TutorialIsCompleted;

    public override void OnStarted()
    {
        if (TutorialIsCompleted)
        {
            GameObject.SetActive(false);
            return;
        }
        ShowNextTutorial();
    }

    /// <summary>Ends the active stage and shows the next one, or completes the tutorial after the last.</summary>
    public void ShowNextTutorial()
    {
        if (tutIndex >= tutorialStages.Count)
        {
            TutorialIsCompleted = true;
            GameObject.SetActive(false);
            return;
        }
        foreach (var stage in tutorialStages) stage.SetActive(false);
        tutorialStages[tutIndex].SetActive(true);
        tutIndex++;
    }

    /// <summary>Moves on only when <paramref name="checkedId"/> is the number of the active stage (from 1).</summary>
    public void NextTut(int checkedId)
    {
        if (checkedId == tutIndex) ShowNextTutorial();
    }
}
