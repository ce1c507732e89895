/*
 * Measures six texts, plain and bold, through a briefly opened window's text metrics, then
 * measures them again with FontMetrics loaded from the same world's assets folder and compares the
 * two lists by index.
 */
using Sandpins.Engine;

namespace Sandpins.Tests.View;

/// <summary>The font measures a headless run checks its layout with are the window's own: the same widths, to a
/// hair, as the fonts the window draws with.</summary>
[Collection(WindowCollection.Name)]
public class FontMetricsWindowTests
{
    private readonly XvfbDisplay display = XvfbDisplay.Shared;

    [SkippableFact]
    public void Headless_font_measures_equal_the_window_s()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var world = new World(new WorldOptions { Headless = false });
        var texts = new[] { "$1000", "3× Lv1 → Lv2", "Move the new one off its spot", "Achievement earned", "Settings", "€…✓" };
        var window = new List<float>();
        world.Loop.AfterInputPoll += w =>
        {
            // The hook runs every frame: it waits until the metrics exist, then measures once, as
            // a second pass would double the list.
            if (window.Count > 0 || w.Ui.TextMetrics is not { } m) return;
            foreach (var t in texts) { window.Add(m.UnitWidth(t, false)); window.Add(m.UnitWidth(t, true)); }
        };
        new WindowHost(new WindowOptions { Width = 320, Height = 240, MaxFrames = 2, Antialias = false }).Run(world);

        var headless = FontMetrics.Load(world.Resources.AssetsFolder)!;
        // Must keep the plain-then-bold order used above, so that entries 0 and 1 are both
        // "$1000".
        var expected = texts.SelectMany(t => new[] { headless.UnitWidth(t, false), headless.UnitWidth(t, true) }).ToList();
        Assert.Equal(expected.Count, window.Count);
        for (int i = 0; i < expected.Count; i++) Assert.Equal(expected[i], window[i], 4);
        Assert.True(expected[1] > expected[0], "bold is wider");
    }
}
