using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Comforts;
using Sandpins.Game.Core;
using Sandpins.Game.Economy;
using Sandpins.Game.Keys;
using Sandpins.Game.Playfield;
using Sandpins.Game.UI;
using Sandpins.Game.UI.Screens;
using Sandpins.Tests.Support;
using Sandpins.Tests.Terrain;

namespace Sandpins.Tests.Comforts;

/// <summary>The pause menu: game time stands still behind it, Esc finds the right thing to close, and the board's
/// keys do nothing under a panel.</summary>
public class PauseTests
{
    private static World Playing(string folder)
    {
        var world = GameWorlds.Boot(folder);
        world.Frames(3);
        Assert.True(world.Ui.Click("Play"));
        world.Frames(30);
        return world;
    }

    [Fact]
    public void Behind_the_pause_menu_nothing_moves_pays_or_counts_down_and_resuming_carries_on()
    {
        using var folder = new TempFolder();
        var world = Playing(folder.Path);
        new Finger(world).Drag(new Vector2(0, 4.3f), new Vector2(0, -4.3f));
        world.Input.TapKey(Key.J);
        world.Frames(60 * 4);
        var taps = new ScreenTaps(world);
        taps.Key(Key.Escape);
        Assert.IsType<PauseMenuScreen>(ScreenManager.Instance.Top);
        Assert.Equal(GameStatus.Pause, GameManager.Instance.GameStatus);

        var balls = world.FindObjectsOfType<Ball>().Select(b => b.Transform.Position).ToList();
        long coins = DataManager.Instance.Coin;
        int left = LevelLoop.Instance.MultiplierRemainingTime;
        double time = world.Time.Time;
        world.Frames(60 * 5);
        Assert.Equal(time, world.Time.Time);
        Assert.Equal(balls, world.FindObjectsOfType<Ball>().Select(b => b.Transform.Position).ToList());
        Assert.Equal((coins, left), (DataManager.Instance.Coin, LevelLoop.Instance.MultiplierRemainingTime));

        taps.TapAll(ScreenControls.Resume);
        Assert.Equal(GameStatus.Playing, GameManager.Instance.GameStatus);
        UIManager.Instance.EarningSecText!.Text = "";
        world.Frames(60 * 5);
        Assert.True(world.Time.Time > time + 4.9);
        Assert.True(DataManager.Instance.Coin > coins, "the board stopped paying after the pause");
        Assert.True(LevelLoop.Instance.MultiplierRemainingTime < left);
        // The income per second still shows: a pause does not end its count.
        Assert.StartsWith("$", UIManager.Instance.EarningSecText!.Text);
    }

    [Fact]
    public void A_pause_that_begins_right_after_the_income_shows_does_not_end_its_count()
    {
        using var folder = new TempFolder();
        var world = Playing(folder.Path);
        var income = UIManager.Instance.EarningSecText!;
        income.Text = "sentinel";
        for (int i = 0; i < 200 && income.Text == "sentinel"; i++) world.Step(1.0 / 60);
        Assert.NotEqual("sentinel", income.Text);
        // The very next frame: the count's check of the state comes after the pause menu has opened.
        var taps = new ScreenTaps(world);
        taps.Key(Key.Escape);
        world.Frames(30);
        taps.TapAll(ScreenControls.Resume);
        income.Text = "sentinel";
        world.Frames(60 * 3);
        Assert.NotEqual("sentinel", income.Text);
    }

    /// <summary>A modal panel that closes on Esc, as a pop-up does.</summary>
    private sealed class Closable : Behaviour, ICloseOnEscape
    {
        public int Closed;
        public void CloseOnEscape() { Closed++; GameObject.SetActive(false); }
    }

    private static Panel Modal(World world, bool closable)
    {
        var panel = world.CreateObject("popup").AddComponent<Panel>(p => { p.Stretch(); p.SortOrder = 50; p.Modal = true; });
        if (closable) panel.GameObject.AddComponent<Closable>();
        return panel;
    }

    /// <summary>A card (not modal) that closes on Esc, as the rating card does: made after the screens, it still
    /// comes before the pause menu in the key table.</summary>
    private sealed class SelfClosing : Behaviour
    {
        public override void OnCreated() =>
            KeyRouter.Of(World).Handle(KeyAction.CloseRatingCard, this, () => { GameObject.SetActive(false); return true; });
    }

    /// <summary>Holds the pointer the way a dragged item does.</summary>
    private sealed class Holder : Behaviour;

    [Theory]
    [InlineData("board", "PauseMenuScreen", true)]
    [InlineData("start menu", "PauseMenuScreen", true)]      // settings and quit are reachable before Play
    [InlineData("dragging", "", false)]                      // the drag cancels itself: Esc is left to it
    [InlineData("closable pop-up", "", true)]                // closes; no pause menu
    [InlineData("self-closing card", "", true)]              // a card made later that acts on Esc itself: only it closes
    [InlineData("other modal panel", "", false)]             // an ad that is playing: nothing underneath
    [InlineData("settings", "PauseMenuScreen", true)]        // back to the pause menu
    [InlineData("pause menu", "", true)]                     // closes it: the game resumes
    public void Esc_cancels_a_drag_else_closes_the_topmost_panel_else_opens_the_pause_menu(string situation, string topAfter, bool consumed)
    {
        using var folder = new TempFolder();
        var world = GameWorlds.Boot(folder.Path);
        world.Frames(5);
        if (situation != "start menu") Assert.True(world.Ui.Click("Play"));
        world.Frames(2);
        var taps = new ScreenTaps(world);
        Panel? popup = null;
        switch (situation)
        {
            case "dragging": world.Pointer.Take(world.CreateObject("drag").AddComponent<Holder>()); break;
            case "closable pop-up": popup = Modal(world, closable: true); break;
            case "other modal panel": popup = Modal(world, closable: false); break;
            case "self-closing card": world.CreateObject("card").AddComponent<SelfClosing>(); break;
            case "settings": taps.Key(Key.Escape); taps.TapAll(ScreenControls.Settings); break;
            case "pause menu": taps.Key(Key.Escape); break;
        }
        world.Frames(1);
        bool seenAfter = false;
        world.CreateObject("probe").AddComponent<Probe>(p => p.Seen = () => seenAfter = true);
        world.Frames(1);
        taps.Key(Key.Escape);
        Assert.Equal(topAfter, ScreenManager.Instance.Top?.GetType().Name ?? "");
        Assert.Equal(!consumed, seenAfter);
        if (situation == "closable pop-up") Assert.Equal(1, popup!.GetComponent<Closable>()!.Closed);
        if (situation == "pause menu") Assert.Equal(GameStatus.Playing, GameManager.Instance.GameStatus);
    }

    /// <summary>Runs after the Esc handling (a late hook made after it): tells whether an Esc press was left for it.</summary>
    private sealed class Probe : Behaviour
    {
        public Action? Seen;
        public override void OnLateFrame()
        {
            if (World.Input.GetKeyDown(Key.Escape)) Seen?.Invoke();
        }
    }

    [Fact]
    public void The_boards_keys_do_nothing_under_a_panel_and_ctrl_m_mutes_without_merging()
    {
        using var folder = new TempFolder();
        var world = Playing(folder.Path);
        new Finger(world).Drag(new Vector2(0, 4.3f), new Vector2(0, -4.3f));
        var points = Game.Persistence.SaveManager.Instance.lastPoints.Count;
        var taps = new ScreenTaps(world);
        taps.Key(Key.Escape);
        taps.Key(Key.J);
        taps.Key(Key.R);
        Assert.Equal(1, LevelLoop.Instance.EarnedMultiplier);
        Assert.IsType<PauseMenuScreen>(ScreenManager.Instance.Top); // no question over it
        Assert.Equal(points, Game.Persistence.SaveManager.Instance.lastPoints.Count);

        taps.TapAll(ScreenControls.Resume);
        bool mergeSaw = false;
        world.CreateObject("merge key").AddComponent<KeyProbe>(p => { p.Key = Key.M; p.Seen = () => mergeSaw = true; });
        world.Frames(1);
        taps.Key(Key.M, KeyModifiers.Ctrl);
        Assert.True(Preferences.Instance.Muted);
        Assert.False(mergeSaw);
        Assert.Equal("Sound off  (Ctrl+M)", ScreenManager.Instance.CurrentNotice);
        taps.Key(Key.M);
        Assert.True(mergeSaw);
    }

    private sealed class KeyProbe : Behaviour
    {
        public Key Key;
        public Action? Seen;
        public override void OnFrame()
        {
            if (World.Input.GetKeyDown(Key)) Seen?.Invoke();
        }
    }
}
