/*
 * Checks how pays turn into floating money texts, by reading the active objects of the money-text
 * pool. Hits are delivered by calling the pin's trigger handler directly while the ball stands far
 * from the pins without gravity, so the test alone decides when each pay happens. The texts found
 * are then compared pairwise as rectangles.
 */
using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Playfield;
using Sandpins.Game.Playfield.Prefabs;

namespace Sandpins.Tests.Playfield;

/// <summary>Money texts stay readable when pins pay in quick succession: none is drawn over another.</summary>
public sealed class MoneyTextTests
{
    /// <summary>The texts on show with where their letters are (world units, in the board's plane).</summary>
    private static List<(string text, Vector2 at)> Shown() =>
        PoolManager.Instance!.PoolDictionary[GameTags.MoneyText3D]
            .Where(c => c.ActiveSelf)
            .Select(c => c.GetComponentInChildren<TextMesh>()!)
            .Select(t => (t.Text, new Vector2(t.Transform.Position.X, t.Transform.Position.Y)))
            .ToList();

    private static bool Overlap((string text, Vector2 at) a, (string text, Vector2 at) b)
    {
        // Two centred boxes overlap when their centres are nearer than half the summed sizes on
        // both axes. "$9" and "$3" give (2 + 2) * 0.5, so two character widths; boxes that just
        // touch do not count.
        float size = MoneyTextPrefab.LetterSize;
        float halfWidths = (a.text.Length + b.text.Length) * size * MoneyTextFloat.CharWidth * 0.5f;
        return MathF.Abs(a.at.X - b.at.X) < halfWidths && MathF.Abs(a.at.Y - b.at.Y) < size * MoneyTextFloat.LineHeight;
    }

    private static void Hit(Pin pin, Ball ball) => pin.OnTriggerEnter(ball.GetComponent<Collider2D>()!);

    [Fact]
    public void A_stream_of_balls_through_one_pin_adds_up_in_one_text_and_a_later_pay_gets_its_own()
    {
        var rig = PlayfieldRig.Create(gravity: false);
        var pin = rig.Pin(new Vector3(0, 0, 0));
        var ball = rig.Ball(new Vector3(2, 2, 0), level: 2);
        rig.Frames(2);
        long coins = rig.Data.Coin;
        for (int i = 0; i < 3; i++)
        {
            Hit(pin, ball);
            rig.Frames(6); // a tenth of a second apart
        }
        // A level 2 ball pays 3 a hit, so three hits make 9, shown as one sum.
        Assert.Equal(coins + 9, rig.Data.Coin);
        Assert.Equal(["$9"], Shown().Select(s => s.text));

        rig.Seconds(0.3f);
        Hit(pin, ball);
        rig.Frames(1);
        var shown = Shown();
        // Sorted in descending order, because the pool's order need not follow the order of the
        // pays.
        Assert.Equal(["$9", "$3"], shown.Select(s => s.text).Order(StringComparer.Ordinal).Reverse());
        Assert.False(Overlap(shown[0], shown[1]), $"{shown[0]} over {shown[1]}");
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.6f)]
    [InlineData(1.0f)]
    public void Pins_side_by_side_paying_at_once_float_texts_that_do_not_cover_one_another(float gap)
    {
        var rig = PlayfieldRig.Create(gravity: false);
        var pins = Enumerable.Range(0, 4).Select(i => rig.Pin(new Vector3(-1.5f + i * gap, 0, 0))).ToList();
        var ball = rig.Ball(new Vector3(2.5f, 3, 0), level: 6);
        rig.Frames(2);
        // No frame runs between the hits, so all four texts start at the same moment. At a gap of
        // 0.2 the pins stand at -1.5, -1.3, -1.1 and -0.9.
        foreach (var pin in pins) Hit(pin, ball);
        rig.Frames(1);
        var shown = Shown();
        Assert.Equal(4, shown.Count);
        for (int i = 0; i < shown.Count; i++)
            for (int k = i + 1; k < shown.Count; k++)
                Assert.False(Overlap(shown[i], shown[k]), $"{shown[i]} over {shown[k]}");
    }
}
