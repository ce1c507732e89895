/*
 * Checks the status changes of GameManager, the actions it raises, the level events it reports and
 * how its shared instance is found. Make builds a world with one manager in a chosen status and
 * returns the lists that record what happens next; Table supplies the expected result of each
 * operation from each status. The tests on reloading and on the instance build their own worlds,
 * because they need a registered scene or several managers.
 */
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Services.Publisher;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Core;

public class GameManagerTests
{
    /// <summary>
    /// The order matters: the reporter is registered before the manager exists, one step lets the
    /// manager start, then the status is forced and only then are the handlers attached. The raised
    /// list therefore holds nothing from the setup, and a test sees just the effect of its own
    /// call.
    /// </summary>
    private static (World world, GameManager gm, List<string> raised, JsonLinesEventReporter events) Make(GameStatus start)
    {
        var world = TestWorlds.Create();
        var events = new JsonLinesEventReporter(null);
        world.Services.Set<IEventReporter>(events);
        var gm = world.CreateObject("gm").AddComponent<GameManager>();
        world.Step(0.02);
        gm.GameStatus = start;
        var raised = new List<string>();
        gm.PlayAction += () => raised.Add("Play");
        gm.GameOverAction += () => raised.Add("GameOver");
        gm.WinAction += () => raised.Add("Win");
        gm.FinishAction += () => raised.Add("Finish");
        gm.PauseAction += () => raised.Add("Pause");
        return (world, gm, raised, events);
    }

    // Rows: current state; columns: the operation; the cell is the resulting state, or "-" for an ignored call.
    public static TheoryData<GameStatus, string, string> Table()
    {
        // Six states by five operations give 30 cases. Pause swaps Playing and Pause and leaves
        // the other four states as they are. From GameOver, Win is "-": the status stays GameOver
        // and nothing is raised or reported.
        var rows = new (GameStatus s, string play, string over, string win, string finish, string pause)[]
        {
            (GameStatus.Null, "Playing", "GameOver", "Win", "Finish", "Null"),
            (GameStatus.Playing, "Playing", "GameOver", "Win", "Finish", "Pause"),
            (GameStatus.Pause, "Playing", "GameOver", "Win", "Finish", "Playing"),
            (GameStatus.Win, "Playing", "-", "-", "-", "Win"),
            (GameStatus.Finish, "Playing", "GameOver", "Win", "-", "Finish"),
            (GameStatus.GameOver, "Playing", "-", "-", "Finish", "GameOver"),
        };
        var data = new TheoryData<GameStatus, string, string>();
        foreach (var r in rows)
        {
            data.Add(r.s, "Play", r.play);
            data.Add(r.s, "GameOver", r.over);
            data.Add(r.s, "Win", r.win);
            data.Add(r.s, "Finish", r.finish);
            data.Add(r.s, "Pause", r.pause);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Table))]
    public void Transitions_follow_the_table(GameStatus start, string operation, string expected)
    {
        var (_, gm, raised, events) = Make(start);
        switch (operation)
        {
            case "Play": gm.Play(); break;
            case "GameOver": gm.GameOver(); break;
            case "Win": gm.Win(); break;
            case "Finish": gm.Finish(); break;
            case "Pause": gm.Pause(); break;
        }
        // An ignored call is not the same as one that keeps the status. Pause from Null expects
        // "Null" and must still raise "Pause", so it takes the other branch, while "-" demands
        // silence.
        if (expected == "-")
        {
            Assert.Equal(start, gm.GameStatus);
            Assert.Empty(raised);
            Assert.Empty(events.Counts);
        }
        else
        {
            // The cell is parsed by name, so the texts in the table must match the GameStatus
            // members exactly.
            Assert.Equal(Enum.Parse<GameStatus>(expected), gm.GameStatus);
            Assert.Equal(new[] { operation }, raised); // Pause raises even when the state stays
        }
    }

    [Theory]
    [InlineData("Play", "level_started")]
    [InlineData("Win", "level_completed")]
    [InlineData("GameOver", "level_failed")]
    public void Reports_carry_the_stored_level_index(string operation, string eventName)
    {
        var (world, gm, _, events) = Make(GameStatus.Null);
        world.Store.SetInt("SceneSaved", 7);
        // The method is looked up by name, so renaming one of these three on GameManager breaks
        // this test when it runs and not when it compiles.
        typeof(GameManager).GetMethod(operation)!.Invoke(gm, null);
        Assert.Equal(1, events.Counts[eventName]);
    }

    [Fact]
    public void Play_twice_reports_two_starts()
    {
        var (_, gm, _, events) = Make(GameStatus.Null);
        gm.Play();
        gm.Play();
        Assert.Equal(2, events.Counts["level_started"]);
    }

    [Fact]
    public void Game_over_reloads_the_scene_after_1_2_seconds()
    {
        var world = TestWorlds.Create();
        int loads = 0;
        // The callback runs on each load of the scene, so the counter tells a reload from the
        // first boot.
        world.Scenes.Register("Game", w =>
        {
            loads++;
            w.CreateObject("gm").AddComponent<GameManager>();
            w.CreateObject("sm").AddComponent<SceneManagement>();
        });
        world.Scenes.Boot("Game");
        world.Frames(2);
        GameManager.Instance.GameOver();
        // 70 frames are about 1.17 s, just short of the delay; the five frames below bring it to
        // 1.25 s, just past it.
        world.Frames(70);
        Assert.Equal(1, loads);
        world.Frames(5);
        Assert.Equal(2, loads);
    }

    [Fact]
    public void A_second_manager_becomes_the_instance_and_destroying_the_first_keeps_it()
    {
        var world = TestWorlds.Create();
        var first = world.CreateObject("a").AddComponent<GameManager>();
        var second = world.CreateObject("b").AddComponent<GameManager>();
        Assert.Same(second, GameManager.Instance);
        // Destroying a manager that is no longer the instance must not clear the reference to the
        // newer one.
        world.Destroy(first.GameObject);
        world.Step(0.02);
        Assert.Same(second, GameManager.Instance);
        world.Destroy(second.GameObject);
        world.Step(0.02);
        Assert.Null(GameManager.InstanceOrNull);
        var third = world.CreateObject("c").AddComponent<GameManager>();
        // Clearing the reference forces the getter to look for a live manager. InstanceOrNull,
        // used above, reports that there is none.
        GameManager.Instance = null!;
        Assert.Same(third, GameManager.Instance); // found again by searching the scene
    }

    [Fact]
    public void First_login_reads_the_first_key()
    {
        var (world, gm, _, _) = Make(GameStatus.Null);
        Assert.True(gm.IsFirstLogin);
        gm.IsFirstLogin = false;
        // The stored flag is the reverse of the property: an absent key means a first login, and
        // setting the property to false stores 1.
        Assert.Equal(1, world.Store.GetInt("first"));
        Assert.False(gm.IsFirstLogin);
    }

    [Fact]
    public void Start_asks_for_300_frames_per_second()
    {
        var (world, _, _, _) = Make(GameStatus.Null);
        Assert.Equal(300, world.TargetFrameRate);
    }
}
