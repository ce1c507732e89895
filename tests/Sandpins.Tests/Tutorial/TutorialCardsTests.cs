/*
 * Reads the new-ball purchase card in one booted game, first while the tutorial runs and again
 * once its stages have been stepped past by hand.
 */
using Sandpins.Game.Economy;
using Sandpins.Game.UI;
using Sandpins.Tests.Growth;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Tutorial;

/// <summary>While the tutorial holds purchases back, the cards say so: dimmed, with the reason on the price line.</summary>
public class TutorialCardsTests
{
    [Fact]
    public void The_purchase_cards_are_dimmed_and_say_after_tutorial_until_it_is_done_then_show_their_price()
    {
        using var game = new TutorialGame();
        var card = UpgradeSystemUIManager.Instance.PanelOf(GrowthBoards.Feature(UpgradeManager.NewBallName))!;
        game.World.Frames(2);
        Assert.Equal(UpgradePanel.TutorialText, card.PriceLine);
        Assert.Equal(UpgradePanel.TutorialAlpha, card.UpgradeButton!.CombinedAlpha);
        Assert.False(card.UpgradeButton.Interactable);
        Assert.False(card.LevelText!.IsVisible);

        // ShowUpTo stops when tutIndex equals the stage count, which leaves the last stage on
        // show. The extra ShowNextTutorial call then finds no stage to follow it, and that ends
        // the tutorial.
        game.ShowUpTo(game.Manager.tutorialStages.Count);
        game.Manager.ShowNextTutorial();
        game.World.Frames(2);
        Assert.Equal("$50", card.PriceLine);
        Assert.Equal(1f, card.UpgradeButton.CombinedAlpha);
        Assert.True(card.UpgradeButton.Interactable);
        Assert.True(card.LevelText.IsVisible);
    }
}
