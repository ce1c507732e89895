/*
 * Checks how RichText turns tagged strings into styled spans, which tags it strips, and the
 * vertical offset it gives bouncing letters over time. StripTags and Parse are tested on strings,
 * BounceOffset on a letter index and a time in seconds.
 */
using Sandpins.Engine;

namespace Sandpins.Tests.View;

public class RichTextTests
{
    /// <summary>
    /// Unknown tags and malformed colours stay as visible text, yet in the nothex row the closing
    /// color tag is still removed.
    /// </summary>
    [Theory]
    [InlineData("<bounce>Get Extra Balls!", "Get Extra Balls!")]
    [InlineData("<bounce>Get</bounce> 2X", "Get 2X")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("<color=#ff0000>red</color> <b>bold</b>", "red bold")]
    [InlineData("<unknown>x", "<unknown>x")]
    [InlineData("<color=nothex>x</color>", "<color=nothex>x")]
    [InlineData("", "")]
    public void Strips_known_tags_and_keeps_everything_else(string input, string shown) =>
        Assert.Equal(shown, RichText.StripTags(input));

    [Fact]
    public void Unclosed_bounce_runs_to_the_end()
    {
        var spans = RichText.Parse("<bounce>Get 5 balls!");
        Assert.Equal(new RichSpan("Get 5 balls!", null, false, true), Assert.Single(spans));
    }

    [Fact]
    public void Styles_nest_and_close_independently()
    {
        // The last two hex digits are alpha, 80 being 128. Closing color restores the null colour
        // for "e" while bold stays on until its own tag closes.
        var spans = RichText.Parse("a<b>b<color=#00FF0080>c<bounce>d</bounce></color>e</b>f");
        var green = new Color(0, 255, 0, 128);
        Assert.Equal(
        [
            new RichSpan("a", null, false, false),
            new RichSpan("b", null, true, false),
            new RichSpan("c", green, true, false),
            new RichSpan("d", green, true, true),
            new RichSpan("e", null, true, false),
            new RichSpan("f", null, false, false),
        ], spans);
    }

    [Fact]
    public void Bounce_offset_hops_each_letter_after_its_neighbour_and_rests_between()
    {
        // At the moment letter 0 is at the top of its hop, a later letter has not left the ground yet.
        double top0 = RichText.BouncePeriod / 6.0;
        Assert.Equal(RichText.BounceHeight, RichText.BounceOffset(0, top0), 3);
        Assert.Equal(0f, RichText.BounceOffset(10, top0));
        // Letter 10 makes the same hop ten letter delays after letter 0.
        Assert.Equal(RichText.BounceHeight, RichText.BounceOffset(10, top0 + 10 * RichText.BounceLetterDelay), 3);
        for (double t = 0; t < 5; t += 0.037)
        {
            float y = RichText.BounceOffset(3, t);
            Assert.InRange(y, 0f, RichText.BounceHeight);
        }
    }
}
