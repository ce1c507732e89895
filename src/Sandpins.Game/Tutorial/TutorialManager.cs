using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Playfield;

namespace Sandpins.Game.Tutorial;

/// <summary>
/// The guided first play: a list of stages shown one at a time; when the last one ends, completion is stored
/// ("tutComplete" = 1) and the tutorial object is switched off for good. Purchases, their ad controls, the merge's
/// ad control, offers and interstitials wait for it. The stages come from the level template placed in the scene
/// (see <see cref="TutorialBuilder"/>); a level without any completes the tutorial as soon as it starts.
/// <para>How far it got is stored ("tutStage"), so a restart resumes at the stage it was on, not at a dig stage the
/// kept board no longer has sand for; only where a dig stage's checkpoints have sand again (fresh sand, a rebuilt
/// board) does it start again from that dig stage.</para>
/// </summary>
public sealed class TutorialManager : Manager<TutorialManager>
{
    /// <summary>The stage whose end is the first ball that pays at a pin: the second one, active while
    /// <see cref="tutIndex"/> is 2.</summary>
    public const int PinStageTutIndex = TutorialTemplate.PinStageIndex + 1;

    /// <summary>What the floating text says when a stage ends, and when the last one does.</summary>
    public const string StageDoneText = "Nice!", CompletedText = "All set!";
    /// <summary>What the floating text says when a watching stage sends the player back to dig.</summary>
    public const string DigAgainText = "No coins yet: dig again";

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

    public override void OnEnabled() => GameEvents.Of(World).PinPaid += OnPinPaid;

    public override void OnDisabled() => GameEvents.Of(World).PinPaid -= OnPinPaid;

    public override void OnStarted()
    {
        if (TutorialIsCompleted)
        {
            GameObject.SetActive(false);
            return;
        }
        if (SceneManagement.InstanceOrNull is { Template: { } template, level: { } level })
            TutorialBuilder.Build(this, template, level.Transform);
        if (StoredStage() == 0) ShowNextTutorial();
        else StartRoutine(Resume());
    }

    /// <summary>The stage the stored progress points at (from 0), within the stages there are.</summary>
    private int StoredStage() =>
        Math.Clamp(StoreKeys.TutStage.ReadInt(World.Store) - 1, 0, Math.Max(0, tutorialStages.Count - 1));

    /// <summary>A restart in mid-tutorial: once the saved sand is back on the board, the stage it was on.</summary>
    private IEnumerator<object?> Resume()
    {
        while (Persistence.SaveManager.InstanceOrNull is { IsDestroyed: false, ReplayFinished: false }) yield return null;
        if (tutIndex != 0) yield break;
        int resume = ResumeIndex();
        World.Log.Info($"tutorial resumed at stage {resume + 1} of {tutorialStages.Count}");
        ShowStage(resume, again: false);
    }

    /// <summary>The stage a restart resumes at (from 0): the stored one, or the first dig stage before it whose
    /// checkpoints have sand on them again.</summary>
    private int ResumeIndex()
    {
        int resume = StoredStage();
        for (int i = 0; i < resume; i++)
            if (tutorialStages[i].GetComponent<TutorialStage>() is { Kind: TutorialTemplate.Dig } dig && dig.HasSandOnCheckpoints()) return i;
        return resume;
    }

    /// <summary>A watching stage saw no pin paid: back to the nearest dig stage before it, with its tip at once.</summary>
    public void ReturnToDig()
    {
        for (int i = Math.Min(tutIndex - 1, tutorialStages.Count) - 1; i >= 0; i--)
        {
            if (tutorialStages[i].GetComponent<TutorialStage>()?.Kind != TutorialTemplate.Dig) continue;
            World.Log.Info($"tutorial: no pin paid, back to stage {i + 1}");
            UI.ScreenTextManager.instance?.CreateText(DigAgainText, false);
            ShowStage(i, again: true);
            return;
        }
    }

    /// <summary>Switches every stage off and stage <paramref name="index"/> on; <paramref name="again"/> clears its
    /// progress and shows its tip at once.</summary>
    private void ShowStage(int index, bool again)
    {
        foreach (var stage in tutorialStages) stage.SetActive(false);
        if (again) tutorialStages[index].GetComponent<TutorialStage>()?.PrepareToShowAgain();
        tutorialStages[index].SetActive(true);
        tutIndex = index + 1;
        StoreKeys.TutStage.WriteInt(World.Store, tutIndex);
    }

    /// <summary>Ends the active stage and shows the next one, or completes the tutorial after the last.</summary>
    public void ShowNextTutorial()
    {
        if (tutIndex > 0) UI.ScreenTextManager.instance?.CreateText(tutIndex >= tutorialStages.Count ? CompletedText : StageDoneText, false);
        if (tutIndex >= tutorialStages.Count)
        {
            TutorialIsCompleted = true;
            World.Store.DeleteKey(StoreKeys.TutStage.Name);
            World.Log.Info(tutorialStages.Count == 0 ? "no tutorial stages on this level: the tutorial counts as done"
                : "tutorial completed");
            GameObject.SetActive(false);
            return;
        }
        ShowStage(tutIndex, again: false);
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
        if (!IsActiveAndEnabled) return;
        if (!TutorialIsCompleted && tutIndex == PinStageTutIndex) ShowNextTutorial();
    }
}
