using System.Text.Json;
using Raylib_cs;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Program;

/// <summary>
/// The real program in a window, portrait and landscape: a dug channel, three bought balls and the gift pin, moved
/// off the spawn spot (while it is held from there the spot stays its own and the pin cards hide), held over the board. The screenshot must show the four cards in their colours beside or under the board, and the held
/// pin tinted green.
/// </summary>
public class GrowthWindowTests
{
    /// <summary>Level 1's item spawn spot, where the gift pin stands.</summary>
    private static readonly System.Numerics.Vector3 Spot = ShippedLevels.ItemSpot(1);

    private static readonly string Session = """
        { "steps": [
          { "at": 0.1, "click": "Play" },
          { "at": 0.3, "drag": { "from": { "world": [0, 4.3] }, "to": { "world": [-1.8, 2.0] }, "seconds": 0.8 } },
          { "at": 1.2, "drag": { "from": { "world": [-1.8, 2.0] }, "to": { "world": [1.6, -0.5] }, "seconds": 0.8 } },
          { "at": 2.2, "key": "B" },
          { "at": 2.4, "key": "B" },
          { "at": 2.6, "key": "B" },
          { "at": 2.8, "drag": { "from": { "world": SPOT }, "to": { "world": [-1.0, 1.1] }, "seconds": 0.3 } },
          { "at": 3.4, "press": { "world": [-1.0, 1.1, -0.5] } },
          { "at": 3.5, "move": { "world": [-0.6, 1.4] } },
          { "at": 3.6, "move": { "world": [-1.0, 0.9] } }
        ] }
        """.Replace("SPOT", FormattableString.Invariant($"[{Spot.X}, {Spot.Y}, {Spot.Z}]"));

    /// <summary>
    /// The flag says where the cards belong: true for a column to the right of the board, false for
    /// a strip below it.
    /// </summary>
    [SkippableTheory]
    [InlineData(540, 960, false)]
    [InlineData(1280, 720, true)]
    public void The_cards_the_merge_card_and_a_held_pin_are_on_screen_beside_or_under_the_board(int width, int height, bool column)
    {
        var wrapper = WindowRunTests.Wrapper(out var skip);
        Skip.If(skip != null, skip);
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("play.json"), Session);
        var shot = folder.File("shot.png");
        var report = folder.File("report.json");
        var (code, output) = ProgramProcess.Run(["--frames", "240", "--window", $"{width}x{height}", "--screenshot", shot, "--quiet",
            "--data-dir", folder.Path, "--script", folder.File("play.json"), "--report", report, "--set", "tutComplete=1"], wrapper: wrapper);
        Assert.True(code == 0, output);
        var controls = JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("controls");

        var image = Raylib.LoadImage(shot);
        // The image is native memory that the garbage collector does not free, so it is unloaded
        // in the finally even when an assertion throws.
        try
        {
            Assert.Equal((width, height), (image.Width, image.Height));
            Color At(int x, int y) => Raylib.GetImageColor(image, x, y);
            (float x, float y, float w, float h) Rect(string name)
            {
                var r = controls.GetProperty(name).GetProperty("rect").EnumerateArray().Select(v => (float)v.GetDouble()).ToArray();
                return (r[0], r[1], r[2], r[3]);
            }
            // Gives the fraction of a rectangle whose pixels pass the test, sampling every second
            // pixel and leaving out a 2-pixel rim. A 100 × 40 card at the origin gives 48 × 18 =
            // 864 samples. A rectangle too small to sample counts as 0 and so fails the check
            // instead of dividing by zero.
            double Share((float x, float y, float w, float h) r, Func<Color, bool> like)
            {
                int n = 0, hit = 0;
                for (int y = (int)r.y + 2; y < r.y + r.h - 2; y += 2)
                    for (int x = (int)r.x + 2; x < r.x + r.w - 2; x += 2) { n++; if (like(At(x, y))) hit++; }
                return n == 0 ? 0 : hit / (double)n;
            }

            // Each card is recognised by ranges of its colour channels, so changing a card's
            // colour in the game means changing its range here.
            var cards = new (string name, Func<Color, bool> like)[]
            {
                ("NewBall", c => c.R > 170 && c.G is > 60 and < 130 && c.B is > 50 and < 120),
                ("NewPin", c => c.R > 170 && c.G is > 110 and < 180 && c.B < 80),
                ("NewBooster", c => c.R > 150 && c.G < 90 && c.B is > 80 and < 150),
                ("Merge", c => c.B > 160 && c.R is > 80 and < 150 && c.G is > 60 and < 120),
            };
            foreach (var (name, like) in cards)
            {
                var r = Rect(name);
                Assert.True(controls.GetProperty(name).GetProperty("visible").GetBoolean(), $"{name} is hidden");
                double share = Share(r, like);
                Assert.True(share > 0.3, $"{name} at {r} shows its colour on only {share:P0} of it");
            }

            // The board's golden frame: the first gold out from the middle of the screen on each side; the cards stand
            // outside it.
            bool Gold(Color c) => c.R > 200 && c.G is > 140 and < 220 && c.B < 120;
            int mid = height / 2;
            // Both searches run outwards along the middle row, so they stop at the inner edge of
            // the frame. First throws if a side has no gold at all.
            int left = Enumerable.Range(0, width / 2).Reverse().First(x => Gold(At(x, mid)));
            int right = Enumerable.Range(width / 2, width / 2).First(x => Gold(At(x, mid)));
            var ball = Rect("NewBall");
            if (column) Assert.True(ball.x > right, $"the column starts at {ball.x}, the board ends at {right}");
            else
            {
                // Follows the frame downwards from the pixel just found, which is known to be
                // gold, until the gold stops. That row counts as the board's lower end.
                int bottom = Enumerable.Range(mid, height - mid).First(y => !Gold(At(left, y)));
                Assert.True(ball.y > bottom, $"the strip starts at {ball.y}, the board ends at {bottom}");
            }

            // The held pin: its gold turned green where it may be dropped, inside the board's frame.
            int green = 0;
            // Only columns between the frame's sides are counted, which keeps cards standing
            // beside the board out of the total.
            for (int y = 0; y < height; y++)
                for (int x = left; x <= right; x++)
                {
                    var c = At(x, y);
                    // Green must lead red by more than 25. The frame's gold cannot pass: its red
                    // is at least 201 and its green at most 219, a lead of 18.
                    if (c.G > c.R + 25 && c.G > 175 && c.B < 130) green++;
                }
            Assert.True(green > 15, $"no green-tinted pin on the board ({green} pixels)");
        }
        finally { Raylib.UnloadImage(image); }
    }
}
