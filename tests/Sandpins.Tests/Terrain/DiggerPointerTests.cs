/*
 * Runs whole strokes on level 1 while something else claims the pointer: a modal panel, a
 * component that took the lock, or one of the state panels of UIManager. Digs makes the same short
 * stroke each time and reports whether it had its effect, so a test can ask before and after the
 * claim is given up. Every test builds its own world over its own temporary folder, and
 * SaveManager.Instance is read only after that world exists.
 */
using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Persistence;
using Sandpins.Game.Terrain;
using Sandpins.Game.UI;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Terrain;

/// <summary>Who owns the pointer decides whether the finger digs: the digger only gets it when nobody holds the
/// pointer lock and no panel is open over the board.</summary>
public class DiggerPointerTests
{
    /// <summary>
    /// Has no behaviour of its own; it only gives the pointer lock an owner that can be disabled or
    /// destroyed.
    /// </summary>
    private sealed class Holder : Behaviour { }

    private sealed class Focus : IInputSource
    {
        /// <summary>
        /// Reported anew on each Poll, so a change takes effect on the next frame that polls, not
        /// at once.
        /// </summary>
        public bool HasFocus = true;
        public void Poll(InputState input) => input.SetFocus(HasFocus);
    }

    /// <summary>
    /// Both ends lie inside level 1's sand, so an unhindered stroke is certain to cut.
    /// </summary>
    private static readonly Vector2 From = new(0, 3), To = new(0, 2);

    private static bool Digs(World world, DestructibleTerrain terrain, Finger finger)
    {
        double before = SandScenes.SandArea(terrain);
        int points = SaveManager.Instance.lastPoints.Count;
        finger.Drag(From, To);
        // True needs both effects, less sand and more recorded points. The 1e-3 keeps rounding in
        // the area sum from counting as a cut.
        return SandScenes.SandArea(terrain) < before - 1e-3 && SaveManager.Instance.lastPoints.Count > points;
    }

    [Fact]
    public void A_pop_up_over_the_board_takes_the_finger_and_closing_it_gives_it_back()
    {
        using var folder = new TempFolder();
        var world = SandScenes.Level1(folder.Path);
        var terrain = world.FindObjectOfType<DestructibleTerrain>()!;
        var finger = new Finger(world);
        var popup = world.CreateObject("Popup").AddComponent<Panel>(p =>
        {
            p.Anchor(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(300, 120), new Vector2(0.5f, 1));
            p.SortOrder = 60;
            p.Modal = true;
        });

        Assert.True(RuntimeCircleClipper.IsBusy);
        // The stroke runs far from the pop-up's card: it is the modal layer, not the card, that stops it.
        Assert.False(Digs(world, terrain, finger));
        // Hiding the panel is enough, and IsBusy falls at once, with no frame in between.
        popup.GameObject.SetActive(false);
        Assert.False(RuntimeCircleClipper.IsBusy);
        Assert.True(Digs(world, terrain, finger));
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("destroyed")]
    [InlineData("focus lost")]
    public void A_holder_that_goes_away_or_a_window_that_loses_focus_frees_the_finger(string way)
    {
        using var folder = new TempFolder();
        var world = SandScenes.Level1(folder.Path);
        var focus = new Focus();
        world.Loop.InputSource = focus;
        var terrain = world.FindObjectOfType<DestructibleTerrain>()!;
        var finger = new Finger(world);
        var drag = world.CreateObject("DraggedItem").AddComponent<Holder>();
        world.Pointer.Take(drag);
        // Shows that the lock really holds, so the success at the end can only come from its
        // release.
        Assert.False(Digs(world, terrain, finger));

        switch (way)
        {
            case "disabled": drag.Enabled = false; break;
            case "destroyed": world.Destroy(drag.GameObject); break;
            // Here the holder stays alive and enabled; the lost focus alone must take the lock
            // from it.
            case "focus lost": focus.HasFocus = false; break;
        }
        // The change needs a frame to be noticed. Focus then returns and gets a frame of its own,
        // so that the final stroke is not refused merely for want of focus.
        world.Frames(1);
        focus.HasFocus = true;
        world.Frames(1);
        Assert.True(Digs(world, terrain, finger), way);
    }

    public static TheoryData<string> Panels => new() { "menu", "win", "lose" };

    /// <summary>A press on Reset sand (or on the sand) under the menu, win or lose panel did nothing: before, the
    /// win panel let it through and reloaded the scene.</summary>
    [Theory]
    [MemberData(nameof(Panels))]
    public void The_state_panels_block_the_buttons_and_the_sand_beneath_them(string panel)
    {
        using var folder = new TempFolder();
        var world = SandScenes.Level1(folder.Path);
        var terrain = world.FindObjectOfType<DestructibleTerrain>()!;
        var finger = new Finger(world);
        var ui = UIManager.Instance;
        switch (panel)
        {
            case "menu": ui.MenuActivate(true); break;
            case "win": ui.WinActivate(true); break;
            case "lose": ui.LoseActivate(true); break;
        }
        var reset = (UiButton)world.Ui.FindControl(HudBuilder.ResetSandControl)!;
        // The button must be on screen, or a press without effect would prove nothing about the
        // panel.
        Assert.True(reset.IsVisible);
        int loads = world.Scenes.LoadCount;

        finger.PressScreen(reset.ScreenRect.Center);
        finger.Release();
        // Leaves time for a scene load, had the press asked for one, before the count is compared.
        world.Frames(2);

        Assert.Equal(loads, world.Scenes.LoadCount);
        Assert.False(Digs(world, terrain, finger));
        Assert.Empty(SaveManager.Instance.lastPoints);
    }
}
