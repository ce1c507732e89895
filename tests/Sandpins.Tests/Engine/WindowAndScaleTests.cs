using System.Numerics;
using Sandpins.Engine;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Engine;

/// <summary>Where a remembered window may open, how large the interface may grow, and the headless stand-in window.</summary>
public class WindowAndScaleTests
{
    private static readonly ScreenArea Left = new(0, 0, 1920, 1080), Right = new(1920, 0, 1280, 1024);

    [Theory]
    // wanted x, y, w, h → placed x, y, w, h (monitors: 1920x1080 at 0,0 and 1280x1024 to its right)
    [InlineData(100, 50, 540, 960, 100, 50, 540, 960)]          // as it was
    [InlineData(2100, 20, 540, 960, 2100, 20, 540, 960)]        // on the second screen, as it was
    [InlineData(1700, 100, 540, 960, 1920, 64, 540, 960)]       // straddling: pulled onto the screen under its centre
    [InlineData(1000, 100, 540, 960, 1000, 100, 540, 960)]      // its centre on the first: stays there
    [InlineData(5000, 4000, 540, 960, 2660, 64, 540, 960)]      // on a screen that is gone: onto the one nearest
    [InlineData(-3000, 0, 540, 960, 0, 0, 540, 960)]            // far left, overlapping nothing: the first screen
    [InlineData(2000, 0, 540, 1600, 2000, 0, 540, 1024)]        // taller than its screen: as tall as it
    [InlineData(10, 10, 30, 20, 10, 10, 64, 64)]                // too small to use
    public void A_remembered_window_is_kept_wholly_on_a_screen_there_is_now(int x, int y, int w, int h, int px, int py, int pw, int ph)
    {
        var placed = WindowPlacement.Clamp(new ScreenArea(x, y, w, h), [Left, Right]);
        Assert.Equal(new ScreenArea(px, py, pw, ph), placed);
    }

    [Theory]
    // window, the player's scale → window pixels per layout pixel
    [InlineData(540, 960, 1.0f, 1.0f)]
    [InlineData(540, 960, 0.75f, 0.75f)]
    [InlineData(540, 960, 2.0f, 1.08f)]       // no room to grow: the top bar would overlap (500 wide at least)
    [InlineData(1080, 1920, 1.5f, 2.16f)]     // 2 from the window, and 1.08 of the player's
    [InlineData(1280, 1280, 2.0f, 2.56f)]     // a square window has room: 2 × 1.28
    [InlineData(1280, 720, 1.25f, 1.5f)]      // landscape: 4/3 from the window, 1.125 of the 1.25 (480 tall at least:
                                              // the board between the left band and the card column keeps its room)
    [InlineData(800, 600, 2.0f, 1.25f)]       // 640 wide at least
    public void The_players_scale_grows_the_interface_as_far_as_the_window_has_room(int w, int h, float user, float factor)
    {
        var world = TestWorlds.Create();
        world.Input.ScreenSize = new Vector2(w, h);
        world.Ui.UserScale = user;
        Assert.Equal(factor, world.Ui.ScaleFactor, 3);
        Assert.True(world.Ui.CanvasSize.X >= Math.Min(500, w / world.Ui.ScaleFactor) - 0.5f);
    }

    [Fact]
    public void The_headless_window_lays_fullscreen_out_for_its_monitor_and_comes_back_to_its_own_size()
    {
        var world = TestWorlds.Create();
        world.Input.ScreenSize = new Vector2(600, 800);
        world.Window.SetFullscreen(true);
        Assert.Equal((true, new Vector2(1920, 1080)), (world.Window.IsFullscreen, world.Input.ScreenSize));
        Assert.Equal(new ScreenArea(0, 0, 600, 800), world.Window.Windowed);
        world.Window.SetFullscreen(false);
        Assert.Equal((false, new Vector2(600, 800)), (world.Window.IsFullscreen, world.Input.ScreenSize));
    }
}
