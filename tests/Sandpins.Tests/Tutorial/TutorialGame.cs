using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Levels;
using Sandpins.Game.Persistence;
using Sandpins.Game.Playfield;
using Sandpins.Game.Tutorial;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Tutorial;

/// <summary>
/// A first start of the real game on a fresh folder, played: the gift's ball and pin are on the board and the
/// tutorial shows its first stage. Points come from the stages the level file built, never from today's board.
/// </summary>
internal sealed class TutorialGame : IDisposable
{
    public readonly TempFolder Folder = new();
    public readonly World World;
    public readonly Mouse Mouse;

    public TutorialGame(IReadOnlyList<KeyValuePair<string, string>>? sets = null, TempFolder? folder = null)
    {
        if (folder != null) Folder = folder;
        World = GameWorlds.Boot(Folder.Path, sets: sets);
        World.Frames(3);
        Assert.True(World.Ui.Click("Play"));
        // Until the first-start gift (a ball and a pin) is on the board, beside the pins the level lays out, and has popped in.
        for (int i = 0; i < 600 && !(SaveManager.Instance.ReplayFinished && World.FindObjectsOfType<Pin>().Count > LevelPins.Length); i++) World.Step(1 / 60.0);
        World.Frames(30);
        Mouse = new Mouse(World);
    }

    public TutorialManager Manager => TutorialManager.Instance;
    public TutorialStage? Stage => Manager.ActiveStage;

    public TutorialStage StageObject(int index) => Manager.tutorialStages[index].GetComponent<TutorialStage>()!;

    /// <summary>A checkpoint of the first stage, by number.</summary>
    public TutorialChekcPoint Checkpoint(int id) =>
        Manager.tutorialStages[0].GetComponentsInChildren<TutorialChekcPoint>(includeInactive: true).Single(c => c.ID == id);

    public Vector3 CheckpointAt(int id) => Checkpoint(id).Transform.Position;

    /// <summary>Where level 1 lays out pins of its own, from the level file.</summary>
    public static readonly Vector3[] LevelPins = Support.ShippedLevels.Template(1).items
        .Where(i => i.type == ItemKinds.PinName).Select(i => LevelTemplate.V3(i.position)).ToArray();

    /// <summary>The first-start pin: the one pin the level did not lay out, wherever it has been moved.</summary>
    public Pin GiftPin => World.FindObjectsOfType<Pin>().Single(p => !IsLevelPin(p));

    /// <summary>A pin the level laid out, standing where the level put it.</summary>
    public Pin LevelPin => World.FindObjectsOfType<Pin>().First(IsLevelPin);

    private static bool IsLevelPin(Pin pin) => LevelPins.Any(at => Vector2.Distance(new(at.X, at.Y), new(pin.Transform.Position.X, pin.Transform.Position.Y)) < 1e-3f);

    /// <summary>Shows stages until <paramref name="tutIndex"/> stages have been shown.</summary>
    public void ShowUpTo(int tutIndex)
    {
        while (Manager.tutIndex < tutIndex) Manager.ShowNextTutorial();
        World.Frames(2);
    }

    /// <summary>Digs with the held pointer from <paramref name="from"/> to <paramref name="to"/> (board points).</summary>
    public void Dig(Vector3 from, Vector3 to, int steps = 40)
    {
        Mouse.Press(from);
        for (int i = 1; i <= steps; i++) Mouse.Move(Vector3.Lerp(from, to, i / (float)steps));
        Mouse.Release();
    }

    /// <summary>A click in the window's top-left corner, away from the board and every control.</summary>
    public void ClickAway()
    {
        Mouse.PressScreen(new Vector2(3, 3));
        Mouse.Release();
    }

    public void Dispose()
    {
        World.Store.Flush();
        Folder.Dispose();
    }
}
