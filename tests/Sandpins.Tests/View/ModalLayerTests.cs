/*
 * Drives a World frame by frame with a scripted pointer and checks who receives presses, hovers
 * and the pointer lock while panels marked Modal are open. Frame stores a position and button
 * state in Pointer and steps the world, whose loop polls them as its input source; Tap chains
 * three such frames into a click. Tests run a frame after opening a panel before they check the
 * lock or the hover, because those are settled while the world steps.
 */
using System.Numerics;
using Sandpins.Engine;

namespace Sandpins.Tests.View;

/// <summary>An open modal panel owns the pointer: presses and hovers reach only it, it holds the world's pointer
/// lock, and closing it gives both back.</summary>
public class ModalLayerTests
{
    private sealed class Pointer : IInputSource
    {
        public Vector2 Position;
        public bool Held;
        public void Poll(InputState input) => input.SetPointer(Position, Held);
    }

    /// <summary>
    /// Logs enter and exit in order, so a test can compare the whole hover history and notice a
    /// repeated or missing event.
    /// </summary>
    private sealed class HoverProbe : UiElement
    {
        public List<string> Log = new();
        public override bool TakesPointer => true;
        public override void OnPointerEnter() => Log.Add("enter");
        public override void OnPointerExit() => Log.Add("exit");
    }

    private readonly World world = new();
    private readonly Pointer pointer = new();

    public ModalLayerTests() => world.Loop.InputSource = pointer;

    private void Frame(Vector2 at, bool held)
    {
        pointer.Position = at;
        pointer.Held = held;
        world.Step(1 / 60.0);
    }

    /// <summary>
    /// The first frame brings the pointer over the target with the button up, so the second is a
    /// fresh press there and the third its release.
    /// </summary>
    private void Tap(Vector2 at)
    {
        Frame(at, false);
        Frame(at, true);
        Frame(at, false);
    }

    /// <summary>
    /// The zero anchor with a middle pivot makes centre the button's middle, measured from the
    /// canvas's top-left corner.
    /// </summary>
    private UiButton Button(string name, Vector2 centre, Transform? parent = null, int order = 0) =>
        world.CreateObject(name, parent).AddComponent<UiButton>(b =>
        {
            b.Anchor(Vector2.Zero, centre, new Vector2(120, 60), new Vector2(0.5f, 0.5f));
            b.SortOrder = order;
        });

    /// <summary>A centred 300 × 200 card with a close button, on a root drawn above the HUD.</summary>
    private (Panel popup, UiButton close) Popup()
    {
        var popup = world.CreateObject("Popup").AddComponent<Panel>(p =>
        {
            p.Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 200));
            p.SortOrder = 50;
            p.Modal = true;
        });
        // Anchor and pivot both sit at the bottom middle, so the button's lower edge is 20 above
        // the card's. On a 540 × 960 canvas the card covers 120..420 × 380..580 and the button
        // 210..330 × 510..560, clear of the HUD button under the card's middle.
        var close = world.CreateObject("Close", popup.Transform).AddComponent<UiButton>(b =>
            b.Anchor(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(120, 50), new Vector2(0.5f, 1)));
        return (popup, close);
    }

    [Fact]
    public void An_open_pop_up_takes_every_press_and_hover_and_closing_it_gives_them_back()
    {
        // A HUD button right under the pop-up's card, and one far from it.
        var under = Button("Buy", new Vector2(270, 480));
        var far = Button("Reset", new Vector2(80, 900));
        int underClicks = 0, farClicks = 0, closeClicks = 0;
        under.OnClick += () => underClicks++;
        far.OnClick += () => farClicks++;
        var (popup, close) = Popup();
        // The handler hides the pop-up from inside its own click, so closing happens while the
        // world is still stepping.
        close.OnClick += () => { closeClicks++; popup.GameObject.SetActive(false); };
        var board = new Vector2(400, 150);

        Frame(new Vector2(270, 480), false);
        Assert.False(under.IsHovered);
        Tap(new Vector2(270, 480));
        Tap(new Vector2(80, 900));
        Assert.Equal((0, 0), (underClicks, farClicks));
        Assert.Same(popup, world.Ui.OpenModal);
        Assert.True(world.Pointer.IsHeldBy(popup));
        // A press on the bare board beside the card is swallowed too.
        Frame(board, true);
        Assert.True(world.Ui.PointerOverControl);
        Frame(board, false);

        Tap(close.ScreenRect.Center);
        Assert.Equal(1, closeClicks);
        Assert.Null(world.Ui.OpenModal);
        // No extra frame is needed: the lock is already free when the tap that closed the panel
        // ends.
        Assert.False(world.Pointer.IsHeld);

        Tap(new Vector2(80, 900));
        Assert.Equal(1, farClicks);
        Frame(board, true);
        Assert.False(world.Ui.PointerOverControl);
        Frame(board, false);
    }

    [Fact]
    public void Hover_stays_inside_the_pop_up_and_leaves_the_control_beneath()
    {
        var beneath = world.CreateObject("Mask").AddComponent<HoverProbe>(h => h.Stretch());
        var point = new Vector2(270, 480);
        Frame(point, false);
        Assert.Equal(["enter"], beneath.Log);
        var (popup, _) = Popup();
        Frame(point, false);
        Assert.Equal(["enter", "exit"], beneath.Log);
        // The point lies on the card but above the close button, so the panel itself is the
        // hovered control.
        Assert.Same(popup, world.Ui.Hovered);
        popup.GameObject.SetActive(false);
        Frame(point, false);
        Assert.Equal(["enter", "exit", "enter"], beneath.Log);
    }

    [Fact]
    public void The_topmost_modal_wins_and_the_one_beneath_takes_over_when_it_closes()
    {
        var menu = world.CreateObject("Menu").AddComponent<Panel>(p => { p.Stretch(); p.Modal = true; p.SortOrder = 20; });
        var play = Button("Play", new Vector2(270, 600), menu.Transform);
        int plays = 0;
        play.OnClick += () => plays++;
        var (popup, _) = Popup();
        // A frame with the button up, away from the buttons, lets the world hand over the lock
        // without pressing anything.
        Frame(new Vector2(0, 0), false);
        Assert.True(world.Pointer.IsHeldBy(popup));
        // This point is below the card yet over Play, so it shows that the menu's own child is
        // blocked while a higher modal is open.
        Tap(new Vector2(270, 600));
        Assert.Equal(0, plays);

        popup.GameObject.SetActive(false);
        Frame(new Vector2(0, 0), false);
        Assert.True(world.Pointer.IsHeldBy(menu));
        Tap(new Vector2(270, 600));
        Assert.Equal(1, plays);
    }

    [Fact]
    public void A_modal_does_not_take_the_lock_from_a_holder_that_is_not_a_panel()
    {
        var overlay = world.CreateObject("AdOverlay").AddComponent<Panel>(p => p.Stretch());
        // The overlay is a Panel without Modal that took the lock by a direct call. The pop-up
        // still becomes OpenModal, so being the open modal and holding the lock are separate
        // states.
        world.Pointer.Take(overlay);
        var (popup, _) = Popup();
        Frame(Vector2.Zero, false);
        Assert.True(world.Pointer.IsHeldBy(overlay));
        Assert.Same(popup, world.Ui.OpenModal);
    }
}
