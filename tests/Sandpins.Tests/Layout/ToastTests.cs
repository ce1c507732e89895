using Sandpins.Game.Achievements;
using Sandpins.Game.UI.Screens;
using Sandpins.Tests.Growth;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Layout;

/// <summary>The achievement card never covers a panel: one that opens over it sends it aside until it closes, and the
/// card then shows out its time.</summary>
public class ToastTests
{
    [Fact]
    public void A_panel_opened_over_the_achievement_card_hides_it_until_the_panel_closes()
    {
        using var folder = new TempFolder();
        GrowthBoards.Write(folder.Path, coins: 100, balls: [1], pins: [GrowthBoards.PinLeft]);
        var world = GrowthBoards.Start(folder.Path);
        world.Store.SetString("statPinHits", "5000");
        AchievementTracker.Instance.Check();
        world.Frames(2);
        var toast = world.FindObjectOfType<AchievementToast>()!;
        var card = world.Ui.FindControl("AchievementToast")!;
        var name = toast.Showing;
        Assert.NotEqual("", name);

        ScreenManager.Instance.OpenPauseMenu();
        world.Frames(2);
        Assert.False(card.IsVisible, "the card covers the pause menu");
        world.Frames(600); // ten seconds under the menu: longer than the card shows
        Assert.False(card.IsVisible, "the card covers the pause menu");
        ScreenManager.Instance.CloseAll();
        world.Frames(2);
        Assert.True(card.IsVisible, "the card did not come back");
        Assert.Equal(name, toast.Showing); // the same card, with the time it had left
        world.Frames(20 * 60); // every card earned shows out its time, one after another, and then none
        Assert.False(card.IsVisible);
    }

    [Fact]
    public void The_card_waits_while_the_first_play_s_guide_has_its_line_under_the_bar()
    {
        using var folder = new TempFolder();
        var world = GameWorlds.Boot(folder.Path, sets: [new("statPinHits", "5000")]);
        world.Frames(3);
        Assert.True(world.Ui.Click("Play"));
        world.Frames(120);
        var toast = world.FindObjectOfType<AchievementToast>()!;
        var guide = Game.Tutorial.TutorialManager.Instance;
        Assert.NotNull(guide.ActiveStage);
        Assert.Equal("", toast.Showing);
        while (guide.ActiveStage != null) guide.ShowNextTutorial();
        world.Frames(2);
        Assert.NotEqual("", toast.Showing);
    }
}
