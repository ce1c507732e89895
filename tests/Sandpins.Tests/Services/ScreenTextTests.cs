using Sandpins.Engine;
using Sandpins.Game.UI;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Services;

/// <summary>The floating text's pop, rise, fade and hold, on the game clock.</summary>
public class ScreenTextTests
{
    private const double Frame = 1.0 / 100;
    private readonly World world = TestWorlds.Create();
    private readonly ScreenTextManager texts;
    private readonly UiLabel label;

    public ScreenTextTests()
    {
        texts = ScreenTextBuilder.Build(world);
        world.Frames(1, Frame);
        label = texts.myText!;
    }

    private void Seconds(double s) => world.Frames((int)Math.Round(s / Frame), Frame);

    private float Rise => texts.textPos.Y - label.Position.Y;

    [Theory]
    // seconds after the message, scale (of the resting size), rise (share of the full rise), alpha
    [InlineData(0.25, 1.2, null, null)]
    [InlineData(0.50, 1.0, null, null)]
    [InlineData(0.60, 1.0, 1.0, null)]
    [InlineData(0.70, 1.0, 1.0, 1.0)]
    [InlineData(1.25, 1.0, 1.0, 1.0)]
    [InlineData(1.80, 1.0, 1.0, 0.25)]
    [InlineData(2.30, 1.0, 1.0, 0.0)]
    [InlineData(5.00, 1.0, 1.0, 0.0)]
    public void An_ordinary_message_pops_rises_fades_in_holds_and_fades_out(double at, double scale, double? rise, double? alpha)
    {
        texts.CreateText("Ad not ready!", false);
        Assert.Equal((0f, 0f, 0f), (label.Scale, label.Alpha, Rise));
        Seconds(at);
        Assert.Equal("Ad not ready!", label.Text);
        Assert.Equal(scale * texts.textScale, label.Scale, 2);
        if (rise is { } r) Assert.Equal(r * ScreenTextManager.RisePixels, Rise, 1);
        // The fade-out eases out: three quarters gone at half its second. Each step of the chain (fade in, hold,
        // fade out) starts on the frame after the one before ends, so the late steps may trail by a frame or two.
        if (alpha is { } a) Assert.InRange(label.Alpha, a - 0.001, a + 0.03);
    }

    [Fact]
    public void A_new_message_starts_afresh_and_the_old_ones_pending_fade_out_never_touches_it()
    {
        texts.CreateText("first", false);
        Seconds(1.0);
        texts.CreateText("second", false);
        Assert.Equal((0f, 0f, 0f), (label.Scale, label.Alpha, Rise));
        // The first message would have faded out from 1.3 s to 2.3 s; the second is still fully shown then.
        Seconds(1.25);
        Assert.Equal(1f, label.Alpha, 3);
        Assert.Equal(ScreenTextManager.RisePixels, Rise, 1);
        Seconds(1.05);
        Assert.Equal(0f, label.Alpha, 3);
        Assert.Equal("second", label.Text);
    }

    [Fact]
    public void A_tutorial_text_stays_until_it_is_deleted_and_no_message_drifts()
    {
        texts.CreateText("Dig here", true);
        Seconds(10);
        Assert.Equal(1f, label.Alpha, 3);
        texts.DeleteText();
        Seconds(0.4);
        Assert.Equal(0f, label.Alpha, 3);
        for (int i = 0; i < 3; i++)
        {
            texts.CreateText("again", false);
            Assert.Equal(texts.textPos, label.Position);
            Seconds(0.7);
        }
        Assert.Equal(ScreenTextManager.RisePixels, Rise, 1);
    }
}
