using Sandpins.Engine;

namespace Sandpins.Tests.View;

/// <summary>The interface's written-down frame decides whether the baked interface is still the picture: it must tell
/// apart any two frames that draw differently (a label laid out again in the same block included), and say where
/// on the screen it can leave pixels, never less than it does.</summary>
public class UiCommandsTests
{
    private sealed class Mono : ITextMetrics
    {
        public float UnitWidth(string text, bool bold) => text.Length * 0.5f;
    }

    private static readonly TextStyle Style = new(Color.White, true, TextAlignment.Center, VerticalAlignment.Middle, Outline: Color.Black);

    /// <summary>One frame: a panel, an icon and a label, the label laid out into <paramref name="block"/>.</summary>
    private static UiCommands Frame(TextBlock block, string text = "1,234", Color? panel = null, float alpha = 1f, double time = 0, bool still = false)
    {
        var ui = new UiCommands(new Mono());
        ui.Clear(still);
        ui.FillRoundedRect(new UiRect(50, 10, 440, 90), 16, panel ?? new Color(30, 30, 50, 200), new Color(30, 30, 50, 200), alpha);
        ui.DrawTexture(Coin, new UiRect(60, 20, 40, 40), 1f, Color.White, alpha);
        TextLayout.Layout(block, RichText.Parse(text), ui.MeasureWidth, 40, 440, 90, wrap: true, shrink: true, bold: true);
        ui.DrawText(block, new UiRect(50, 10, 440, 90), Style, alpha, time);
        return ui;
    }

    private static readonly Texture2DAsset Coin = ProceduralTextures.SoftDot(8);

    [Theory]
    [InlineData("other text in the same block")]
    [InlineData("a panel's colour")]
    [InlineData("alpha (a fade)")]
    [InlineData("bouncing letters a frame later")]
    public void A_frame_that_draws_differently_is_not_the_same(string what)
    {
        var block = new TextBlock();
        bool bounce = what.StartsWith("bouncing");
        string text = bounce ? "<bounce>1,234</bounce>" : "1,234";
        var before = new UiCommands(new Mono());
        // A label keeps its one block and lays it out again: the copy must keep the text it showed.
        before.CopyFrom(Frame(block, text));
        Assert.True(before.SameAs(Frame(block, text)), "the same frame again");
        var other = what switch
        {
            "other text in the same block" => Frame(block, "1,235"),
            "a panel's colour" => Frame(block, panel: new Color(30, 30, 60, 200)),
            "alpha (a fade)" => Frame(block, alpha: 0.9f),
            _ => Frame(block, text, time: 1.0),
        };
        Assert.False(before.SameAs(other), what);
    }

    [Fact]
    public void Time_counts_only_for_letters_that_hop()
    {
        var block = new TextBlock();
        var plain = new UiCommands(new Mono());
        plain.CopyFrom(Frame(block, time: 0));
        Assert.True(plain.SameAs(Frame(block, time: 5)), "plain text does not change with time");
        var still = new UiCommands(new Mono());
        still.CopyFrom(Frame(block, "<bounce>go</bounce>", time: 0, still: true));
        Assert.True(still.SameAs(Frame(block, "<bounce>go</bounce>", time: 5, still: true)), "with reduced motion letters stand still");
    }

    [Theory]
    // Inside the panel, on its edge, the label's outline just outside its box, and well clear of it.
    [InlineData(100, 40, 10, 10, true)]
    [InlineData(485, 95, 10, 10, true)]
    [InlineData(240, 100, 4, 4, true)]
    [InlineData(100, 400, 20, 20, false)]
    [InlineData(0, 300, 540, 100, false)]
    public void It_says_where_it_can_leave_pixels(float x, float y, float w, float h, bool covered)
    {
        var ui = Frame(new TextBlock());
        Assert.Equal(covered, ui.Covers(new UiRect(x, y, w, h)));
    }

    [Fact]
    public void Invisible_panels_cover_nothing_and_a_box_of_unknown_place_covers_everything()
    {
        var ui = new UiCommands(new Mono());
        ui.Clear(false);
        ui.FillRoundedRect(new UiRect(0, 0, 540, 960), 0, new Color(0, 0, 0, 0), new Color(0, 0, 0, 0), 1f);
        Assert.False(ui.Covers(new UiRect(100, 100, 10, 10)));
        ui.FillRoundedRect(new UiRect(0, 0, 540, 40), 0, Color.White, Color.White, 1f);
        Assert.True(ui.Covers(new UiRect(float.NaN, 0, 0, 0)));
        // Something with no size (a renderer without a mesh) covers nothing, even in a covered band.
        Assert.False(ui.Covers(new UiRect(10, 10, 0, 0)));
    }

    [Fact]
    public void The_box_of_a_change_holds_the_changed_call_before_and_after_and_nothing_else()
    {
        var block = new TextBlock();
        var before = new UiCommands(new Mono());
        before.CopyFrom(Frame(block, "1,234"));
        // A longer count: the label's old and new text, not the panel or the icon beside it.
        Assert.True(Frame(block, "12,345,678").DifferenceWith(before, out var box));
        Assert.True(box.Width > 0 && box.Height > 0);
        Assert.True(box.X > 100 && box.X + box.Width < 440, $"the box {box} holds the text only");
        Assert.True(Frame(block, "1,234").DifferenceWith(before, out var none));
        Assert.Equal(0f, none.Width);
        // A frame with another call cannot be paired with it.
        var more = Frame(block, "1,234");
        more.FillRoundedRect(new UiRect(0, 900, 540, 60), 0, Color.White, Color.White, 1f);
        Assert.False(more.DifferenceWith(before, out _));
    }

    private sealed class Calls : IUiPainter
    {
        public readonly List<string> Made = new();
        public void FillRoundedRect(UiRect rect, float radius, Color top, Color bottom, float alpha) => Made.Add("panel");
        public void DrawTexture(Texture2DAsset texture, UiRect dest, float share, Color tint, float alpha) => Made.Add("texture");
        public float MeasureWidth(string text, bool bold) => text.Length * 0.5f;
        public void DrawText(TextBlock block, UiRect box, in TextStyle style, float alpha, double time) =>
            Made.Add("text " + string.Concat(block.Line(0).Spans.Select(s => s.Text)));
    }

    [Fact]
    public void A_redraw_of_a_box_replays_in_order_only_the_calls_reaching_into_it()
    {
        var ui = Frame(new TextBlock(), "1,234");
        var all = new Calls();
        ui.Replay(all);
        Assert.Equal(["panel", "texture", "text 1,234"], all.Made);
        // The middle of the label: the panel under it and the label, not the icon at the left.
        var part = new Calls();
        ui.Replay(part, new UiRect(250, 40, 20, 20));
        Assert.Equal(["panel", "text 1,234"], part.Made);
    }
}
