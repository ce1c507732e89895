/*
 * Checks which action takes a key press when several things that could take it are open at once.
 * Board boots a saved game, the helpers Hold, OpenOffer and OpenAd put it into a situation, and
 * Press taps one key, steps one frame and reads from the key router which action took it. The
 * theory tries one press per situation, while the last test stacks several situations and peels
 * them off with Esc. Situations are opened through the game's own managers and services, so the
 * handlers involved are the real ones.
 */
using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Economy;
using Sandpins.Game.Keys;
using Sandpins.Game.Playfield;
using Sandpins.Game.Services.Ads;
using Sandpins.Game.Services.Ads.Local;
using Sandpins.Game.Services.Review;
using Sandpins.Game.UI.Offers;
using Sandpins.Game.UI.Screens;
using Sandpins.Tests.Growth;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Keys;

/// <summary>Which handler acts on a key press, whatever was made first: the key table's routing order decides.</summary>
public class KeyRoutingTests
{
    private const double Frame = 1.0 / 60;
    /// <summary>
    /// Where Hold carries the pin to, in world coordinates.
    /// </summary>
    private static readonly Vector3 Aside = new(0.5f, -2.5f, 0);

    /// <summary>A saved board with coins and two pins, the tutorial done, the player's ads (they end when told).</summary>
    private static (World world, Mouse mouse, Pin pin) Board(TempFolder folder, bool play = true)
    {
        GrowthBoards.Write(folder.Path, coins: 1000, balls: [1], pins: [GrowthBoards.PinLeft, GrowthBoards.PinRight]);
        var world = GameWorlds.Boot(folder.Path, ads: AdStandInOptions.For(null, headless: false, seconds: 5));
        world.Frames(3);
        if (play)
        {
            Assert.True(world.Ui.Click("Play"));
            // Steps at most 600 frames, ten seconds of game time, and stops as soon as the board
            // has settled; the assertion after it tells a settled board from one that ran out of
            // time.
            for (int i = 0; i < 600 && !GrowthBoards.Settled(world); i++) world.Step(Frame);
            Assert.True(GrowthBoards.Settled(world), "the board did not settle");
        }
        world.Frames(2);
        // Sorting by x picks the leftmost of the two pins, whatever order the world lists them in.
        var pin = world.FindObjectsOfType<Pin>().OrderBy(p => p.Transform.Position.X).First();
        return (world, new Mouse(world), pin);
    }

    /// <summary>
    /// Turns seconds into whole frames: 2.5 s becomes 150 and 0.5 s becomes 30. Rounding matters
    /// because a quotient just below a whole number would lose a frame in a bare cast.
    /// </summary>
    private static void Seconds(World world, double s) => world.Frames((int)Math.Round(s / Frame), Frame);

    /// <summary>
    /// Carries the pin without releasing the button, so it is still in hand on return. A caller
    /// that goes on using the mouse has to release it.
    /// </summary>
    private static void Hold(World world, Mouse mouse, Pin pin)
    {
        mouse.Carry(pin.Transform.Position, Aside);
        Assert.NotNull(ItemDragger.Instance.Held);
    }

    private static void OpenOffer(World world)
    {
        PopUpManager.instance!.ShowPopUp(RewardType.extraBalls);
        Seconds(world, 2.5); // "No thanks" is usable
    }

    /// <summary>
    /// Half a second is given for the ad to appear; the assertion then stops a test from pressing
    /// keys with no ad showing.
    /// </summary>
    private static void OpenAd(World world)
    {
        ADManager.instance!.RequestRewardedVideo(RewardType.extraBalls);
        Seconds(world, 0.5);
        Assert.NotNull(Network(world).Showing);
    }

    /// <summary>
    /// The casts reach members of the local services that the tests use, such as Showing and
    /// IsPromptOpen, and throw if the world was booted with another implementation.
    /// </summary>
    private static LocalAdNetwork Network(World world) => (LocalAdNetwork)world.Services.Get<IAdFacade>()!;
    private static LocalReviewService Review(World world) => (LocalReviewService)world.Services.Get<IReviewService>()!;

    /// <summary>The action that took the press, or "" when nobody did.</summary>
    private static string Press(World world, Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        // The router's list covers a single frame, so exactly one step may pass between the tap
        // and the reading of it.
        world.Input.TapKey(key, modifiers);
        world.Step(Frame);
        var taken = KeyRouter.Of(world).TakenThisFrame;
        Assert.True(taken.Count <= 1, "one press, one handler");
        return taken.Count == 0 ? "" : taken[0].Action.ToString();
    }

    /// <summary>
    /// Each row names a situation, the press, and the action that must take it, with "" for a press
    /// nobody takes. Rows with the same key show the order at work: Esc gives DeclineOffer with the
    /// offer open, but SkipAd once an ad lies over that offer.
    /// </summary>
    [Theory]
    [InlineData("board", Key.J, KeyModifiers.None, nameof(KeyAction.DoubledIncome))]
    [InlineData("board", Key.R, KeyModifiers.None, nameof(KeyAction.WipeSand))]
    [InlineData("board", Key.H, KeyModifiers.None, nameof(KeyAction.IncomeMap))]
    [InlineData("board", Key.B, KeyModifiers.None, nameof(KeyAction.BuyBall))]
    [InlineData("board", Key.M, KeyModifiers.None, "")]                           // nothing to merge: left to others
    [InlineData("board", Key.M, KeyModifiers.Ctrl, nameof(KeyAction.Mute))]
    [InlineData("board", Key.Enter, KeyModifiers.Alt, nameof(KeyAction.Fullscreen))]
    [InlineData("board", Key.Enter, KeyModifiers.None, "")]
    [InlineData("board", Key.Escape, KeyModifiers.None, nameof(KeyAction.PauseMenu))]
    [InlineData("board", Key.Escape, KeyModifiers.Shift, "")]                     // modifiers must match exactly
    [InlineData("start menu", Key.J, KeyModifiers.None, "")]                      // board keys: no panel open
    [InlineData("start menu", Key.Escape, KeyModifiers.None, nameof(KeyAction.PauseMenu))]
    [InlineData("pause menu", Key.B, KeyModifiers.None, "")]
    [InlineData("pause menu", Key.F11, KeyModifiers.None, nameof(KeyAction.Fullscreen))]
    [InlineData("pause menu", Key.Escape, KeyModifiers.None, nameof(KeyAction.ScreenBack))]
    [InlineData("question", Key.Escape, KeyModifiers.None, nameof(KeyAction.ScreenBack))]
    [InlineData("holding a pin", Key.Escape, KeyModifiers.None, nameof(KeyAction.SendItemBack))]
    [InlineData("offer", Key.Escape, KeyModifiers.None, nameof(KeyAction.DeclineOffer))]
    [InlineData("offer", Key.H, KeyModifiers.None, "")]
    [InlineData("ad over the offer", Key.Escape, KeyModifiers.None, nameof(KeyAction.SkipAd))]
    [InlineData("ad over the offer", Key.M, KeyModifiers.Ctrl, nameof(KeyAction.Mute))]
    [InlineData("ad while holding a pin", Key.Escape, KeyModifiers.None, nameof(KeyAction.SkipAd))]
    [InlineData("rating card", Key.Escape, KeyModifiers.None, nameof(KeyAction.CloseRatingCard))]
    [InlineData("rating card", Key.J, KeyModifiers.None, nameof(KeyAction.DoubledIncome))] // the card is not modal
    public void A_press_goes_to_the_first_handler_in_the_tables_order_that_takes_it(string situation, Key key, KeyModifiers modifiers, string acted)
    {
        using var folder = new TempFolder();
        var (world, mouse, pin) = Board(folder, play: situation != "start menu");
        // "board" and "start menu" have no case, since Board has already put the world in that
        // state. The pause menu and the question are opened by key presses, which are asserted so
        // that a failed setup is not mistaken for a routing error.
        switch (situation)
        {
            case "pause menu": Assert.Equal(nameof(KeyAction.PauseMenu), Press(world, Key.Escape)); break;
            case "question": Assert.Equal(nameof(KeyAction.WipeSand), Press(world, Key.R)); break;
            case "holding a pin": Hold(world, mouse, pin); break;
            case "offer": OpenOffer(world); break;
            case "ad over the offer": OpenOffer(world); OpenAd(world); break;
            case "ad while holding a pin": Hold(world, mouse, pin); OpenAd(world); break;
            case "rating card": Review(world).LaunchReviewFlow(new object()); world.Frames(1); break;
        }
        Assert.Equal(acted, Press(world, key, modifiers));
    }

    [Fact]
    public void Esc_closes_exactly_one_thing_per_press_top_first_and_only_then_opens_the_pause_menu()
    {
        using var folder = new TempFolder();
        var (world, mouse, pin) = Board(folder);
        // The order of opening is pin, offer, ad, card, while the order of closing expected below
        // is ad, offer, pin, card. The rating card opens last and still closes last, which shows
        // that recency does not decide.
        Hold(world, mouse, pin);
        OpenOffer(world);
        OpenAd(world);
        // The game would hold the rating card back while the others show; the service itself shows it when told.
        Review(world).LaunchReviewFlow(new object());
        world.Frames(1);
        var screens = ScreenManager.Instance;

        // What is open, top first; each press must take away exactly the first one still there.
        (string name, Func<bool> open)[] stack =
        [
            ("ad", () => Network(world).Showing != null),
            ("offer", () => PopUpManager.instance!.IsOpen),
            ("held pin", () => ItemDragger.Instance.Held != null),
            ("rating card", () => Review(world).IsPromptOpen),
        ];
        // Matched by index with the stack above: press i must be taken by actions[i] and must
        // close stack[i].
        string[] actions = [nameof(KeyAction.SkipAd), nameof(KeyAction.DeclineOffer), nameof(KeyAction.SendItemBack), nameof(KeyAction.CloseRatingCard)];
        Assert.All(stack, s => Assert.True(s.open(), $"{s.name} is not open"));
        for (int i = 0; i < stack.Length; i++)
        {
            Assert.Equal(actions[i], Press(world, Key.Escape));
            // Entries up to i must be closed and later ones still open. After the second press (i
            // = 1) the ad and the offer are gone, while the held pin and the rating card remain.
            for (int j = 0; j < stack.Length; j++) Assert.True(stack[j].open() == j > i, $"after press {i + 1}: {stack[j].name}");
            // No screen may have appeared yet, or Esc would have opened the pause menu while
            // something was still above the board.
            Assert.Null(screens.Top);
        }
        // The button has been down since Hold, although Esc already sent the pin back; it is let
        // go before the screens are tried.
        mouse.Release();

        // Nothing left above the board: the pause menu, then its screens go back one at a time.
        Assert.Equal(nameof(KeyAction.PauseMenu), Press(world, Key.Escape));
        // Settings goes on top of the pause menu, so the first Esc must uncover the pause menu and
        // the second must leave no screen at all.
        screens.Show<SettingsScreen>();
        world.Frames(1);
        Assert.Equal(nameof(KeyAction.ScreenBack), Press(world, Key.Escape));
        Assert.IsType<PauseMenuScreen>(screens.Top);
        Assert.Equal(nameof(KeyAction.ScreenBack), Press(world, Key.Escape));
        Assert.Null(screens.Top);
    }
}
