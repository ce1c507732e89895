using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Away;
using Sandpins.Game.Core;
using Sandpins.Game.Economy;
using Sandpins.Game.Services.Ads;
using Sandpins.Game.UI;
using Sandpins.Game.UI.Offers;
using Sandpins.Game.UI.Screens;
using Sandpins.Tests.Growth;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Layout;

/// <summary>
/// The screens a player can see, one after another on one board: the HUD with every card, ad control, side offer and
/// the doubled-income box showing, then each panel. Each state says which controls it shows (the panel's own, or all
/// of the HUD), so a check looks at what is really on screen together.
/// </summary>
internal static class LayoutWalk
{
    public sealed record State(string Name, Action<World> Open, Action<World> Close, bool Modal = true);

    /// <summary>A board on level 1 with the tutorial done: three balls of level 1 (a merge to offer), a pin, and coins
    /// for a pin but not for a ball after it, so cards show prices, a waiting card and the ad controls.</summary>
    public static World Board(TempFolder folder)
    {
        GrowthBoards.Write(folder.Path, coins: 120, balls: [1, 1, 1], pins: [GrowthBoards.PinLeft]);
        // Ads the player closes, as in a window: the banner has its strip and an ad stays until it is closed.
        var world = GameWorlds.Boot(folder.Path, ads: Game.Services.Ads.Local.AdStandInOptions.For(null, headless: false));
        world.Frames(3);
        Assert.True(world.Ui.Click("Play"));
        for (int i = 0; i < 600 && !GrowthBoards.Settled(world); i++) world.Step(1 / 60.0);
        world.Frames(2);
        world.Ui.TextMetrics = Metrics.Value;
        // A merge price with four digits ("$1000"), as it stands after many paid merges.
        MergeManager.Instance.mergeCount = 19;
        MergeManager.Instance.UpdateMergeButtonPriceText();
        world.Input.TapKey(Key.P); // a pin: the pin card waits until it is moved off the spot
        world.Frames(2);
        var offers = PopUpManager.instance!;
        foreach (var type in new[] { RewardType.extraBalls, RewardType.doubleIncome })
        {
            offers.myCurrentType = type;
            offers.CreateSidePopUp();
        }
        UIManager.Instance.Update2xEarnedRemainigTime("04:59", "2");
        world.Frames(2);
        return world;
    }

    public static readonly Lazy<ITextMetrics> Metrics = new(() =>
        FontMetrics.Load(Path.Combine(AppContext.BaseDirectory, "assets")) ?? throw new InvalidOperationException("the shipped fonts are missing"));

    private static ScreenManager Screens => ScreenManager.Instance;

    private static State Screen<T>(string name, Action<ScreenManager>? open = null) where T : GameScreen, new() =>
        new(name, _ => { if (open != null) open(Screens); else Screens.Show<T>(); }, _ => Screens.CloseAll());

    public static readonly State[] States =
    [
        new("hud", _ => { }, _ => { }, Modal: false),
        new("hud, nothing affordable", _ => DataManager.Instance.AddCoin(-DataManager.Instance.Coin), _ => DataManager.Instance.AddCoin(120), Modal: false),
        new("hud, everything affordable", _ => DataManager.Instance.AddCoin(100_000), _ => DataManager.Instance.AddCoin(-100_000), Modal: false),
        new("hud, cannot save", _ => UIManager.Instance.SaveWarning!.SetActive(true), _ => UIManager.Instance.SaveWarning!.SetActive(false), Modal: false),
        new("hud, an achievement", w => { w.Store.SetString("statPinHits", "5000"); Game.Achievements.AchievementTracker.Instance.Check(); },
            w => Assert.NotEqual("", w.FindObjectOfType<Game.Achievements.AchievementToast>()!.Showing), Modal: false),
        new("start menu", _ => UIManager.Instance.MenuActivate(true), _ => UIManager.Instance.MenuActivate(false)),
        Screen<PauseMenuScreen>("pause menu", s => s.OpenPauseMenu()),
        Screen<SettingsScreen>("settings"),
        Screen<ControlsScreen>("controls"),
        Screen<AchievementsScreen>("achievements"),
        Screen<StatisticsScreen>("statistics"),
        Screen<BackupsScreen>("backups"),
        Screen<BackupsScreen>("backups, one kept", s => { s.Show<BackupsScreen>(); s.World.Ui.Click(ScreenControls.BackupNow); }),
        Screen<ExportScreen>("export and import"),
        Screen<ExportScreen>("export and import, one export", s => { s.Show<ExportScreen>(); s.World.Ui.Click(ScreenControls.ExportBoard); }),
        Screen<QuestionScreen>("question", s => SandReset.Ask(s.World, () => { })),
        Screen<AwayCardScreen>("time away", s => s.ShowAwayCard(new AwayResult(AwayOutcome.Granted, 3 * 3600, 3 * 3600, 12_345))),
        new("win", _ => UIManager.Instance.WinActivate(true), _ => UIManager.Instance.WinActivate(false)),
        new("lose", _ => UIManager.Instance.LoseActivate(true), _ => UIManager.Instance.LosePanel!.SetActive(false)),
        new("rewarded ad", _ => ADManager.instance!.RequestRewardedVideo(RewardType.incrementalNewBall),
            w => Assert.True(w.Ui.Click(Game.Services.Ads.Local.AdOverlayView.SkipControl))),
        new("interstitial", _ => VTAdvertisementManager.Instance.showInterstitial(),
            w => Assert.True(w.Ui.Click(Game.Services.Ads.Local.AdOverlayView.SkipControl) || w.Ui.Click(Game.Services.Ads.Local.AdOverlayView.CloseControl))),
        new("extra balls offer", _ => PopUpManager.instance!.ShowPopUp(RewardType.extraBalls), _ => PopUpManager.instance!.popUpPanel!.SetActive(false)),
        new("doubled income offer", _ => PopUpManager.instance!.ShowPopUp(RewardType.doubleIncome), _ => PopUpManager.instance!.popUpPanel!.SetActive(false)),
    ];

    /// <summary>Opens the state, lets its animations end, checks, and closes it again.</summary>
    public static List<UiProblem> Check(World world, State state)
    {
        state.Open(world);
        world.Frames(40);
        Assert.Equal(state.Modal, world.Ui.OpenModal != null);
        var problems = LayoutCheck.OnScreen(world);
        state.Close(world);
        world.Frames(2);
        return problems;
    }

    /// <summary>The board's frame on screen.</summary>
    public static UiRect BoardOnScreen(World world) => LayoutCheck.BoardOnScreen(world)!.Value;

    /// <summary>Lays the interface out for a window (0 × 0: fullscreen) at a text size, in percent.</summary>
    public static void Resize(World world, int width, int height, int textPercent)
    {
        if (width == 0) world.Window.SetFullscreen(true);
        else
        {
            world.Window.SetFullscreen(false);
            world.Input.ScreenSize = new Vector2(width, height);
        }
        Game.Comforts.Preferences.Instance.UiScale = textPercent;
        world.Frames(3);
    }
}
