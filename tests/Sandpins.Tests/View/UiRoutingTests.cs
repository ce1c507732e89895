/*
 * Checks how the interface routes pointer input to controls, how scripted clicks behave, and how
 * anchors, scale and fill amounts become rectangles. Routing tests call Frame, which stores a
 * position and button state in Pointer and steps the world, whose loop polls them. A press is a
 * change from up to down between two frames, so the order of Frame calls decides the outcome.
 * Layout tests need no frames and read the rectangles directly.
 */
using System.Numerics;
using Sandpins.Engine;

namespace Sandpins.Tests.View;

public class UiRoutingTests
{
    private sealed class Pointer : IInputSource
    {
        public Vector2 Position;
        public bool Held;
        public void Poll(InputState input) => input.SetPointer(Position, Held);
    }

    private readonly World world = new();
    private readonly Pointer pointer = new();

    public UiRoutingTests()
    {
        world.Loop.InputSource = pointer;
        // At this size the canvas scale is 1, so positions in the tests are both screen pixels and
        // canvas units.
        world.Input.ScreenSize = new Vector2(540, 960);
    }

    /// <summary>
    /// The zero anchor with a middle pivot makes centre the button's middle, so 270, 800 with size
    /// 200 × 80 covers 170..370 × 760..840.
    /// </summary>
    private UiButton AddButton(string name, Vector2 centre, Vector2 size, int sortOrder = 0)
    {
        var obj = world.CreateObject(name);
        return obj.AddComponent<UiButton>(b =>
        {
            b.Anchor(Vector2.Zero, centre, size, new Vector2(0.5f, 0.5f));
            b.SortOrder = sortOrder;
        });
    }

    private void Frame(Vector2 at, bool held)
    {
        pointer.Position = at;
        pointer.Held = held;
        world.Step(1 / 60.0);
    }

    [Fact]
    public void Click_fires_on_release_over_the_pressed_button_and_owns_the_pointer_meanwhile()
    {
        var button = AddButton("Play", new Vector2(270, 800), new Vector2(200, 80));
        int clicks = 0;
        button.OnClick += () => clicks++;
        var inside = new Vector2(270, 800);

        Frame(inside, false);
        // Hovering alone does not count as over a control: the flag rises with the press, lasts
        // through the release frame and drops one frame later.
        Assert.False(world.Ui.PointerOverControl);
        Frame(inside, true);
        Assert.True(world.Ui.PointerOverControl);
        Assert.True(button.IsPressed);
        Frame(inside + new Vector2(10, 0), true);
        Assert.True(world.Ui.PointerOverControl);
        Assert.Equal(0, clicks);
        Frame(inside, false);
        Assert.Equal(1, clicks);
        Assert.True(world.Ui.PointerOverControl); // the release still belongs to the button
        Frame(inside, false);
        Assert.False(world.Ui.PointerOverControl);
    }

    [Theory]
    [InlineData(true, false, 0)]   // released off the button: no click
    [InlineData(false, true, 0)]   // pressed off the button and released over it: no click, digging owns it
    [InlineData(false, false, 0)]
    [InlineData(true, true, 1)]
    public void Click_needs_press_and_release_over_the_same_button(bool pressInside, bool releaseInside, int expected)
    {
        var button = AddButton("Play", new Vector2(270, 800), new Vector2(200, 80));
        int clicks = 0;
        button.OnClick += () => clicks++;
        var inside = new Vector2(270, 800);
        var outside = new Vector2(270, 300);
        // Starts with the button up at the pressing place, so the next frame is a fresh press
        // there. The release then jumps straight to its own place.
        Frame(pressInside ? inside : outside, false);
        Frame(pressInside ? inside : outside, true);
        // While the button is held, ownership depends on where the press began, not on where it
        // will end.
        Assert.Equal(pressInside, world.Ui.PointerOverControl);
        Frame(releaseInside ? inside : outside, false);
        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void Topmost_button_takes_the_press_and_hidden_or_disabled_buttons_are_skipped()
    {
        var below = AddButton("Below", new Vector2(270, 480), new Vector2(300, 300), sortOrder: 0);
        var above = AddButton("Above", new Vector2(270, 480), new Vector2(100, 100), sortOrder: 5);
        int b = 0, a = 0;
        below.OnClick += () => b++;
        above.OnClick += () => a++;
        var centre = new Vector2(270, 480);

        // Needs no leading hover frame, because each tap leaves the button up for the next one.
        void Tap() { Frame(centre, true); Frame(centre, false); }

        Tap();
        // The counts are never reset, so each later pair includes the earlier taps.
        Assert.Equal((0, 1), (b, a));
        above.Interactable = false;
        Tap();
        // A disabled button on top does not pass the press to the one beneath: neither clicks.
        Assert.Equal((0, 1), (b, a));
        // Hiding differs from disabling: an inactive button no longer takes part, so the press
        // reaches the one below.
        above.GameObject.SetActive(false);
        Tap();
        Assert.Equal((1, 1), (b, a));
    }

    [Fact]
    public void Presses_on_a_disabled_button_or_a_blocking_backdrop_never_reach_the_board()
    {
        // The stretched panel covers the whole canvas, and its order of 10 puts it above the
        // button, which stays at 0.
        var backdrop = world.CreateObject("Popup").AddComponent<Panel>(p => { p.Stretch(); p.BlocksPointer = true; p.SortOrder = 10; });
        var disabled = AddButton("Buy", new Vector2(270, 900), new Vector2(100, 50));
        disabled.Interactable = false;
        int clicks = 0;
        disabled.OnClick += () => clicks++;

        Frame(new Vector2(50, 50), true);
        Assert.True(world.Ui.PointerOverControl);   // over the backdrop
        Frame(new Vector2(50, 50), false);
        backdrop.GameObject.SetActive(false);
        // A frame with the button up after hiding the backdrop keeps the next press separate from
        // the one it swallowed.
        Frame(new Vector2(50, 50), false);
        Frame(new Vector2(50, 50), true);
        Assert.False(world.Ui.PointerOverControl);  // bare board
        Frame(new Vector2(50, 50), false);
        Frame(new Vector2(270, 900), true);
        Assert.True(world.Ui.PointerOverControl);   // greyed-out button still shields the board
        Frame(new Vector2(270, 900), false);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Scripted_click_by_name_respects_visibility_and_interactable()
    {
        var button = AddButton("Upgrade", new Vector2(100, 100), new Vector2(50, 50));
        // The control's Name differs from its object's name, and the lookups below use the
        // control's.
        button.Name = "UpgradeButton";
        int clicks = 0;
        button.OnClick += () => clicks++;
        Assert.True(world.Ui.Click("UpgradeButton"));
        Assert.False(world.Ui.Click("Missing"));
        button.Interactable = false;
        Assert.False(world.Ui.Click("UpgradeButton"));
        button.Interactable = true;
        button.GameObject.SetActive(false);
        Assert.False(world.Ui.Click("UpgradeButton"));
        // FindControl still finds the hidden button; only Click refuses it, and its false result
        // means no handler ran.
        Assert.Same(button, world.Ui.FindControl("UpgradeButton"));
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The scale is the window width over 540. All rows keep the 9:16 shape, so they say nothing
    /// about other proportions.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1f)]
    [InlineData(1080, 1920, 2f)]
    [InlineData(270, 480, 0.5f)]
    public void Canvas_scales_with_the_window(float w, float h, float scale)
    {
        world.Input.ScreenSize = new Vector2(w, h);
        var panel = world.CreateObject("Bar").AddComponent<Panel>(p =>
        {
            p.AnchorMin = new Vector2(0, 0);
            p.AnchorMax = new Vector2(1, 0);
            p.Pivot = new Vector2(0.5f, 0);
            p.Position = new Vector2(0, 10);
            // With the horizontal anchors apart, Size.X is added to the parent's width, and the
            // middle pivot splits the loss evenly. At scale 2 that gives 1080 - 40 = 1040 wide,
            // starting at 20.
            p.Size = new Vector2(-20, 100);
        });
        Assert.Equal(scale, world.Ui.ScaleFactor, 3);
        var rect = panel.ScreenRect;
        Assert.Equal(new UiRect(10 * scale, 10 * scale, w - 20 * scale, 100 * scale), rect);
    }

    [Fact]
    public void Child_controls_lay_out_inside_their_parent()
    {
        var parent = world.CreateObject("Popup").AddComponent<Panel>(p => p.Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300)));
        var childObj = world.CreateObject("Close", parent.Transform);
        // Anchor and pivot are both the top-right corner, since y grows downwards. From 470, 330
        // the offset leads to 460, 340, and the 40 wide button then starts at 420.
        var child = childObj.AddComponent<UiButton>(b => b.Anchor(new Vector2(1, 0), new Vector2(-10, 10), new Vector2(40, 40), new Vector2(1, 0)));
        // Parent spans 70..470 x 330..630 on the 540×960 canvas; the child hugs its top-right corner.
        Assert.Equal(new UiRect(420, 340, 40, 40), child.ScreenRect);
        // Children draw after (over) their parent.
        var order = world.Ui.VisibleInDrawOrder();
        // Casting to object lets a Panel and a UiButton be compared in one list.
        Assert.Equal([parent, child], order.Cast<object>().ToArray());
    }

    /// <summary>
    /// NaN needs its own row because it fails every ordered comparison, so an ordinary clamp would
    /// let it through.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-1f, 0f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_is_clamped_and_shows_the_left_share(float set, float expected)
    {
        var image = world.CreateObject("Bar").AddComponent<UiImage>(i => i.FillAmount = set);
        Assert.Equal(expected, image.FillAmount);
        var filled = image.FilledRect(new UiRect(10, 20, 200, 30));
        // Only the width shrinks and the left edge stays at 10: a quarter of 200 leaves 50.
        Assert.Equal(new UiRect(10, 20, 200 * expected, 30), filled);
    }
}
