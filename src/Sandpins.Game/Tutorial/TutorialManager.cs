using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Playfield;

namespace Sandpins.Game.Tutorial;

/// <summary>
/// The guided first play: a list of stages shown one at a time; when the last one ends, completion is stored
/// ("tutComplete" = 1) and the tutorial object is switched off for good. Purchases, their ad controls, the merge's
/// ad control, offers and interstitials wait for it. The stages come from the level template placed in the scene
/// (see <see cref="TutorialBuilder"/>); a level without any completes the tutorial as soon as it starts.
/// </summary>
public sealed class TutorialManager : Manager<TutorialManager>
{
    /// <summary>The stage whose end is the first ball that pays at a pin: the second one, active while
    /// <see cref="tutIndex"/> is 2.</summary>
    public const int PinStageTutIndex = TutorialTemplate.PinStageIndex + 1;

    /// <summary>What the floating text says when a stage ends, and when the last one does.</summary>
    public const string StageDoneText = "Nice!", CompletedText = "All set!";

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

    /// <summary>The stage on screen now, or null (none yet, or the tutorial is over).</summary>
    public TutorialStage? ActiveStage =>
        GameObject.ActiveSelf && tutIndex >= 1 && tutIndex <= tutorialStages.Count
            ? tutorialStages[tutIndex - 1].GetComponent<TutorialStage>()
            : null;

    public override void OnEnabled() => Pin.Paid += OnPinPaid;

    public override void OnDisabled() => Pin.Paid -= OnPinPaid;

    public override void OnStarted()
    {
        if (TutorialIsCompleted)
        {
            GameObject.SetActive(false);
            return;
        }
        if (SceneManagement.InstanceOrNull is { Template: { } template, level: { } level })
            TutorialBuilder.Build(this, template, level.Transform);
        ShowNextTutorial();
    }

    /// <summary>Ends the active stage and shows the next one, or completes the tutorial after the last.</summary>
    public void ShowNextTutorial()
    {
        if (tutIndex > 0) UI.ScreenTextManager.instance?.CreateText(tutIndex >= tutorialStages.Count ? CompletedText : StageDoneText, false);
        if (tutIndex >= tutorialStages.Count)
        {
            TutorialIsCompleted = true;
            World.Log.Info(tutorialStages.Count == 0 ? "no tutorial stages on this level: the tutorial counts as done"
                : "tutorial completed");
            GameObject.SetActive(false);
            return;
        }
        foreach (var stage in tutorialStages) stage.SetActive(false);
        tutorialStages[tutIndex].SetActive(true);
        tutIndex++;
        World.Log.Info($"tutorial stage {tutIndex} of {tutorialStages.Count}");
    }

    /// <summary>Moves on only when <paramref name="checkedId"/> is the number of the active stage (from 1).</summary>
    public void NextTut(int checkedId)
    {
        if (checkedId == tutIndex) ShowNextTutorial();
    }

    /// <summary>A ball paid at a pin: that ends the second stage, whatever its own rule.</summary>
    private void OnPinPaid(Pin pin, Ball ball, long payout)
    {
        if (pin.World != World || !IsActiveAndEnabled) return;
        if (!TutorialIsCompleted && tutIndex == PinStageTutIndex) ShowNextTutorial();
    }
}
