/*
 * Drives the tutorial inside the test process and checks how tutIndex moves and when completion is
 * stored. Most tests start from a TutorialGame, which has already pressed Play and waited for the
 * gift's ball and pin; the last boots a world itself because it needs the start menu still open.
 * Stages advance either through real play (digging, a falling ball, a drag) or through direct
 * calls to the manager. Completion is kept in the store under "tutComplete", which the next boot
 * on the same folder reads.
 */
using System.Numerics;
using Sandpins.Game.Core;
using Sandpins.Game.Economy;
using Sandpins.Game.Playfield;
using Sandpins.Game.Tutorial;
using Sandpins.Tests.Growth;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Tutorial;

/// <summary>Level 1's tutorial played in-process with the mouse: its three stages, what it holds back, and its end.</summary>
public class TutorialFlowTests
{
    [Fact]
    public void A_first_start_digs_watches_and_drags_through_the_stages_then_sells_and_never_shows_the_tutorial_again()
    {
        using var game = new TutorialGame();
        var world = game.World;
        // tutIndex counts the stages shown so far, so it is 1 while the first stage is up and that
        // stage sits at index 0 of tutorialStages.
        Assert.Equal((1, 3), (game.Manager.tutIndex, game.Manager.tutorialStages.Count));
        Assert.Equal(TutorialTemplate.Dig, game.Stage!.Kind);
        // The coins come first so that the refusal below cannot be put down to the price; the same
        // purchase goes through once the tutorial is done.
        DataManager.Instance.AddCoin(10_000);
        Assert.Equal(PurchaseResult.TutorialNotDone, UpgradeManager.Instance.UpgradeFeature(GrowthBoards.Feature(UpgradeManager.NewBallName)));

        // Dig from 1 to 2 (and a little past it, as a hand would).
        game.Dig(game.CheckpointAt(1), game.CheckpointAt(2) + new Vector3(0, -0.1f, 0));
        Assert.Equal(2, game.Manager.tutIndex);
        Assert.Equal(TutorialTemplate.Watch, game.Stage!.Kind);
        Assert.Equal(TutorialManager.StageDoneText, Sandpins.Game.UI.ScreenTextManager.instance!.Shown.text);

        // The ball falls through the channel, is sent back to the top, and passes the pin again.
        for (int i = 0; i < 60 * 20 && game.Manager.tutIndex == 2; i++) world.Step(1 / 60.0);
        Assert.Equal(3, game.Manager.tutIndex);
        var drag = game.Stage!;
        Assert.Equal(TutorialTemplate.Drag, drag.Kind);
        Assert.False(TutorialManager.IsTutorialCompleted(world));

        world.Frames(40); // the stage looks for its pin after half a second
        var pin = game.GiftPin;
        game.Mouse.Carry(pin.Transform.Position, drag.distPoint!.Position);
        game.Mouse.Release();
        Assert.True(TutorialManager.IsTutorialCompleted(world));
        Assert.False(game.Manager.GameObject.ActiveSelf);
        Assert.Equal(TutorialManager.CompletedText, Sandpins.Game.UI.ScreenTextManager.instance!.Shown.text);
        var report = System.Text.Json.JsonSerializer.SerializeToElement(TutorialReport.Of(world));
        Assert.False(report.GetProperty("active").GetBoolean());
        Assert.True(report.GetProperty("completed").GetBoolean());
        Assert.Equal(System.Text.Json.JsonValueKind.Null, report.GetProperty("stage").ValueKind);
        Assert.Equal(PurchaseResult.Sold, UpgradeManager.Instance.UpgradeFeature(GrowthBoards.Feature(UpgradeManager.NewBallName)));
        // The second boot reads the same folder, so the completion flag has to be written out
        // before it starts.
        world.Store.Flush();

        var again = GameWorlds.Boot(game.Folder.Path);
        again.Frames(3);
        Assert.True(again.Ui.Click("Play"));
        again.Frames(30);
        // Instance is read afresh after the second boot, because these checks concern the new
        // world's manager and not the one held by game.
        var manager = TutorialManager.Instance;
        Assert.False(manager.GameObject.ActiveSelf);
        Assert.Empty(manager.tutorialStages);
        Assert.Empty(again.FindObjectsOfType<TutorialChekcPoint>(includeInactive: true));
        Assert.Equal(1, again.Store.GetInt("tutComplete"));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("0", true)]
    [InlineData("2", true)]
    [InlineData("1", false)]
    public void Only_a_stored_1_counts_as_done_and_any_other_value_runs_the_tutorial_which_then_stores_1(string? stored, bool runs)
    {
        // A null row passes no stored values at all, which is the case of a missing key on a fresh
        // folder.
        using var game = new TutorialGame(stored == null ? null : [new("tutComplete", stored)]);
        Assert.Equal(runs, game.Manager.GameObject.ActiveSelf);
        Assert.Equal(runs ? 1 : 0, game.Manager.tutIndex);
        if (!runs)
        {
            Assert.Empty(game.World.FindObjectsOfType<TutorialStage>(includeInactive: true));
            return;
        }
        // With three stages this leaves the last one showing; the extra ShowNextTutorial then has
        // no stage left to show, and that is what completes the tutorial and stores the 1.
        game.ShowUpTo(game.Manager.tutorialStages.Count);
        game.Manager.ShowNextTutorial();
        Assert.Equal(1, game.World.Store.GetInt("tutComplete"));
        Assert.False(game.Manager.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1, 1)] // the dig stage: a ball paying does not end it
    [InlineData(2, 3)] // the watch stage ends with it
    [InlineData(3, 3)] // the drag stage does not
    public void A_ball_paying_at_a_pin_ends_only_the_second_stage(int tutIndex, int after)
    {
        using var game = new TutorialGame();
        game.ShowUpTo(tutIndex);
        var ball = game.World.FindObjectsOfType<Ball>().First(b => !b.isClone);
        long coins = DataManager.Instance.Coin;
        // Calling the trigger directly replaces the wait for a real fall. The coin check after it
        // matters for stages 1 and 3: it shows that the pin did pay, so an unchanged tutIndex is
        // the stage's doing.
        game.GiftPin.OnTriggerEnter(ball.GetComponent<Sandpins.Engine.Collider2D>()!);
        Assert.True(DataManager.Instance.Coin > coins, "the pin paid");
        Assert.Equal(after, game.Manager.tutIndex);
    }

    [Theory]
    [InlineData(1, 2)] // the number of the active stage: on to the next
    [InlineData(2, 1)]
    [InlineData(0, 1)]
    public void A_scene_control_moves_on_only_with_the_number_of_the_active_stage(int checkedId, int after)
    {
        using var game = new TutorialGame();
        // A new game has stage 1 active, so 1 moves on to 2, while 2 (a stage ahead) and 0 (no
        // stage) leave the index at 1.
        game.Manager.NextTut(checkedId);
        Assert.Equal(after, game.Manager.tutIndex);
    }

    [Fact]
    public void The_stage_lines_and_the_hand_wait_behind_the_start_menu_and_the_late_tip_comes_after_its_wait()
    {
        using var folder = new TempFolder();
        var world = GameWorlds.Boot(folder.Path);
        world.Frames(30);
        var stage = TutorialManager.Instance.ActiveStage!;
        var line = stage.GameObject.GetComponentsInChildren<Sandpins.Engine.Panel>().First(p => p.GameObject.Name == "TutorialLine");
        Assert.Equal(0f, line.Alpha);
        Assert.All(stage.activeObject, o => Assert.False(o.ActiveSelf));
        // Time behind the menu does not count toward the tip.
        world.Frames((int)(stage.waitTime * 60) + 30);
        Assert.All(stage.activeObject, o => Assert.False(o.ActiveSelf));

        Assert.True(world.Ui.Click("Play"));
        world.Frames(30);
        Assert.Equal(1f, line.Alpha);
        world.Frames((int)(stage.waitTime * 60) + 10);
        // Assert.All passes on an empty collection, so this check gives meaning to it and to the
        // earlier checks that the objects are off.
        Assert.NotEmpty(stage.activeObject);
        Assert.All(stage.activeObject, o => Assert.True(o.ActiveSelf));
        world.Store.Flush();
    }
}
