/*
 * Builds a small card of controls for each named fixture, runs UiAudit.Check over it and compares
 * the findings, as text and in order, with the expected string. Text widths come from a fixed rule
 * instead of a font, so each fixture's geometry can be worked out by hand.
 */
using System.Numerics;
using Sandpins.Engine;

namespace Sandpins.Tests.View;

/// <summary>The layout check on small fixtures: what it calls an overlap, what it leaves alone (a caption on its
/// button, a figure on its bar), a control off the window or in the strip kept free, and texts that do not fit.</summary>
public class UiAuditTests
{
    /// <summary>Every letter half a size wide.</summary>
    private sealed class HalfWidth : ITextMetrics
    {
        /// <summary>
        /// Width at font size 1, to be multiplied by the size: eight letters at size 20 take 80 px.
        /// Bold makes no difference.
        /// </summary>
        public float UnitWidth(string text, bool bold) => 0.5f * text.Length;
    }

    /// <summary>
    /// The card covers x 100 to 300 and y 100 to 200, with y growing downwards; children are placed
    /// relative to its top left corner.
    /// </summary>
    private static (World world, Panel card) Card()
    {
        var world = new World();
        world.Input.ScreenSize = new Vector2(540, 960); // one window pixel per reference pixel
        world.Ui.TextMetrics = new HalfWidth();
        var card = world.CreateObject("Card").AddComponent<Panel>(p => p.Anchor(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 100), Vector2.Zero));
        return (world, card);
    }

    /// <summary>
    /// The name matters: it becomes the control's part of the path in a finding, such as
    /// Card/Price.
    /// </summary>
    private static T Add<T>(World world, string name, Transform parent, Action<T> configure) where T : UiElement, new() =>
        world.CreateObject(name, parent).AddComponent(configure);

    /// <summary>
    /// The first string selects the branch of the switch in the test, so a new case needs the same
    /// text in both places.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        // fixture → what the check says ("; " between findings, "" for nothing)
        { "price under its ad control", "Overlap: Card/Price with Card/Ad" },
        { "caption on its button", "" },
        { "figure on its bar", "" },
        { "button into the banner's strip", "OffWindow: Card; OffWindow: Card/Ad" },
        { "button off the right edge", "OffWindow: Card/Ad" },
        { "word wider than its box, no shrinking", "TextOverflow: Card/Price" },
        { "text shrunk to a third", "TextTooSmall: Card/Price" },
        { "label box over a button, its letters clear", "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_check_finds_what_covers_leaves_or_does_not_fit_and_nothing_else(string fixture, string found)
    {
        var (world, card) = Card();
        var t = card.Transform;
        Vector2 at(float x, float y) => new(x, y);
        switch (fixture)
        {
            case "price under its ad control":
                // 14 letters at 10 px reach from x 10 to 150, past the button's left edge at 110,
                // so the letters themselves are covered.
                Add<UiLabel>(world, "Price", t, l => { l.Anchor(Vector2.Zero, at(10, 60), at(180, 30), Vector2.Zero); l.Text = "$1000000000000"; l.FontSize = 20; l.Alignment = TextAlignment.Left; });
                Add<UiButton>(world, "Ad", t, b => b.Anchor(Vector2.Zero, at(110, 60), at(80, 30), Vector2.Zero));
                break;
            case "caption on its button":
                var button = Add<UiButton>(world, "Ad", t, b => b.Anchor(Vector2.Zero, at(10, 10), at(100, 40), Vector2.Zero));
                Add<UiLabel>(world, "Free", button.Transform, l => { l.Stretch(); l.Text = "FREE"; l.FontSize = 16; });
                break;
            case "figure on its bar":
                var back = Add<Panel>(world, "BarBack", t, p => p.Anchor(Vector2.Zero, at(10, 10), at(180, 30), Vector2.Zero));
                // Bar and figure are siblings in the same panel and the figure lies wholly over
                // the bar, which must not count as an overlap.
                Add<UiImage>(world, "Bar", back.Transform, i => i.Stretch(4));
                Add<UiLabel>(world, "Figure", back.Transform, l => { l.Stretch(); l.Text = "$5/$20"; l.FontSize = 18; });
                break;
            case "button into the banner's strip":
                // With 60 px reserved, the free strip starts at y 900. The card now spans 860 to
                // 960 and the button 920 to 950, so both are reported.
                card.Position = at(100, 860);
                Add<UiButton>(world, "Ad", t, b => b.Anchor(Vector2.Zero, at(10, 60), at(80, 30), Vector2.Zero));
                break;
            case "button off the right edge":
                // The card starts at x 100, so the button spans 500 to 580 in a window 540 wide.
                // The card itself stays inside.
                Add<UiButton>(world, "Ad", t, b => b.Anchor(Vector2.Zero, at(400, 10), at(80, 30), Vector2.Zero));
                break;
            case "word wider than its box, no shrinking":
                // Eight letters at 10 px need 80 px in a box of 40, and there is no space to break
                // at.
                Add<UiLabel>(world, "Price", t, l => { l.Anchor(Vector2.Zero, at(10, 10), at(40, 30), Vector2.Zero); l.Text = "$1000000"; l.FontSize = 20; l.ShrinkToFit = false; });
                break;
            case "text shrunk to a third":
                // At size 30 the text needs 120 px in a box of 30, so fitting it takes a size of
                // about 7.5. The finding is then the small size, not an overflow.
                Add<UiLabel>(world, "Price", t, l => { l.Anchor(Vector2.Zero, at(10, 10), at(30, 30), Vector2.Zero); l.Text = "$1000000"; l.FontSize = 30; l.Wrap = false; });
                break;
            case "label box over a button, its letters clear":
                // The label's box runs to x 190 and crosses the button, but its three letters end
                // at 40. The check must go by the letters, not the box.
                Add<UiLabel>(world, "Price", t, l => { l.Anchor(Vector2.Zero, at(10, 60), at(180, 30), Vector2.Zero); l.Text = "$50"; l.FontSize = 20; l.Alignment = TextAlignment.Left; });
                Add<UiButton>(world, "Ad", t, b => b.Anchor(Vector2.Zero, at(110, 60), at(80, 30), Vector2.Zero));
                break;
        }
        var problems = UiAudit.Check(world.Ui, world.Input.ScreenSize, bottomReserve: 60);
        var said = problems.Select(p => p.Kind + ": " + p.Control + (p.Other != null ? " with " + p.Other : "")).ToList();
        // Splitting an empty string gives one empty entry, not none, so the case without findings
        // is handled apart.
        Assert.Equal(found == "" ? [] : found.Split("; "), said);
    }
}
