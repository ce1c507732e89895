using System.Numerics;
using Sandpins.Engine;

namespace Sandpins.Tests.View;

public class TextLayoutTests
{
    /// <summary>Every letter half as wide as the font is high, so widths are easy to count.</summary>
    private static float Mono(string s, bool bold) => s.Length * 0.5f;

    private static string[] Lines(TextBlock block) =>
        Enumerable.Range(0, block.LineCount).Select(i => string.Concat(block.Line(i).Spans.Select(s => s.Text))).ToArray();

    private static TextBlock Lay(string text, float size, float width, float height = 0, bool wrap = true, bool shrink = false)
    {
        var block = new TextBlock();
        TextLayout.Layout(block, RichText.Parse(text), Mono, size, width, height, wrap, shrink, bold: false);
        return block;
    }

    [Theory]
    // 10 px letters: a 100 px box holds ten of them.
    [InlineData("Dig channels in the sand", 100f, new[] { "Dig", "channels", "in the", "sand" })]
    [InlineData("Every pin a ball passes pays.", 200f, new[] { "Every pin a ball", "passes pays." })]
    [InlineData("short", 100f, new[] { "short" })]
    [InlineData("one\ntwo three", 1000f, new[] { "one", "two three" })]
    [InlineData("unbreakablewordhere", 100f, new[] { "unbreakablewordhere" })] // never cut inside a word
    [InlineData("a  b", 1000f, new[] { "a  b" })]                             // spaces inside a line are kept
    [InlineData("to /home/me/exports/board.zip", 120f, new[] { "to /home/me/", "exports/", "board.zip" })] // a long path breaks after a slash
    [InlineData("$5.1K/$26.9K", 100f, new[] { "$5.1K/$26.9K" })]             // a short word with a slash does not
    public void Lines_break_at_spaces_to_fit_the_width(string text, float width, string[] expected)
    {
        var block = Lay(text, 20f, width);
        Assert.Equal(expected, Lines(block));
        Assert.Equal(20f, block.Size);
    }

    [Fact]
    public void Without_wrapping_the_text_stays_on_its_lines()
    {
        Assert.Equal(["Dig channels in the sand"], Lines(Lay("Dig channels in the sand", 20f, 100f, wrap: false)));
    }

    [Fact]
    public void Shrinking_finds_the_largest_size_at_which_the_text_fits_its_box()
    {
        // "Level complete!" is 15 letters: at 46 px it needs 345 px on one line. In a 300 × 80 box two lines at
        // 46 px are too tall, so the largest fit is one line at 40 px.
        var block = Lay("Level complete!", 46f, 300f, 80f, shrink: true);
        Assert.Equal(["Level complete!"], Lines(block));
        Assert.InRange(block.Size, 39.9f, 40f);
        Assert.True(block.Width <= 300.5f && block.Height <= 80.5f);

        // A tall box lets it wrap at full size instead.
        var tall = Lay("Level complete!", 46f, 300f, 200f, shrink: true);
        Assert.Equal(["Level", "complete!"], Lines(tall));
        Assert.Equal(46f, tall.Size);
    }

    [Fact]
    public void Styles_survive_the_breaks()
    {
        var block = Lay("<b>bold words</b> plain", 20f, 90f);
        Assert.Equal(["bold", "words", "plain"], Lines(block));
        Assert.True(block.Line(1).Spans[0].Bold);
        Assert.False(block.Line(2).Spans[0].Bold);
    }

    private sealed class RecordingPainter : IUiPainter
    {
        public readonly List<string> Calls = new();
        public void FillRoundedRect(UiRect rect, float radius, Color top, Color bottom, float alpha) => Calls.Add($"rect {rect.Width}x{rect.Height}");
        public void DrawTexture(Texture2DAsset texture, UiRect dest, float share, Color tint, float alpha) => Calls.Add("texture");
        public float MeasureWidth(string text, bool bold) => Mono(text, bold);
        public void DrawText(TextBlock block, UiRect box, in TextStyle style, float alpha, double time) =>
            Calls.Add("text " + string.Join("|", Lines(block)));
    }

    /// <summary>A control the renderer has never heard of: it only needs to override Paint.</summary>
    private sealed class ProgressRing : UiElement
    {
        public float Progress;
        public override void Paint(IUiPainter painter, in UiPaint paint) =>
            painter.FillRoundedRect(paint.Rect with { Width = paint.Rect.Width * Progress }, paint.Rect.Height / 2, Color.White, Color.White, paint.Alpha);
    }

    [Fact]
    public void Every_control_paints_itself_a_new_kind_included_and_labels_wrap_to_their_width()
    {
        var world = new World();
        var card = world.CreateObject("Card").AddComponent<Panel>(p => p.Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 300)));
        world.CreateObject("Text", card.Transform).AddComponent<UiLabel>(l =>
        {
            l.Stretch(); l.Text = "Dig channels in the sand"; l.FontSize = 20; l.ShrinkToFit = false;
        });
        world.CreateObject("Ring", card.Transform).AddComponent<ProgressRing>(r => { r.Anchor(Vector2.Zero, Vector2.Zero, new Vector2(100, 20)); r.Progress = 0.5f; });
        var painter = new RecordingPainter();
        foreach (var e in world.Ui.VisibleInDrawOrder())
            e.Paint(painter, new UiPaint(world.Ui.ScreenRectOf(e), world.Ui.ScaleFactor, e.CombinedAlpha, 0));
        Assert.Equal(["rect 200x300", "text Dig channels in the|sand", "rect 50x20"], painter.Calls);
    }
}
