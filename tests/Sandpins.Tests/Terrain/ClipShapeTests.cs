/*
 * Tests the cutting shapes on their own, with no world: FingerClip for a touch, CircleClip for a
 * single circle, and the line check used for a moving finger. Outlines are integer points at
 * 100000 per world unit. Besides its outline, a shape answers whether it may meet a block, given
 * the block's centre and size. For FingerClip that answer depends on Phase and the two touch
 * points, which are set before asking.
 */
using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Terrain.Geometry;
using IntPoint = Clipper2Lib.Point64;

namespace Sandpins.Tests.Terrain;

public class ClipShapeTests
{
    [Fact]
    public void A_step_of_0_2_builds_a_clockwise_capsule_of_12_points()
    {
        var finger = new FingerClip { Radius = 0.6f, SegmentCount = 10 };
        // Ten segments are split into two half circles of five, and five segments have six points:
        // indices 0 to 5 go round begin, 6 to 11 round end. With radius 0.6 the sides lie at y 0.4
        // and 1.6.
        finger.BuildVertices(new Vector2(1f, 1f), new Vector2(1.2f, 1f));
        Assert.Equal(12, finger.Vertices.Count);
        // moving along +x: the first point is the right side of begin (below it), the last the right side of end
        // (single-precision products may truncate one unit low)
        AssertNear(new IntPoint(100000, 40000), finger.Vertices[0]);
        AssertNear(new IntPoint(100000, 160000), finger.Vertices[5]);
        AssertNear(new IntPoint(120000, 160000), finger.Vertices[6]);
        AssertNear(new IntPoint(120000, 40000), finger.Vertices[11]);
        // Negative area means clockwise with y pointing up.
        Assert.True(Clipper2Lib.Clipper.Area(new Clipper2Lib.Path64(finger.Vertices)) < 0);
    }

    [Fact]
    public void The_circle_starts_straight_below_the_centre()
    {
        var circle = new CircleClip { Radius = 0.6f, SegmentCount = 10, ClipPosition = new Vector2(2f, 3f) };
        var vertices = circle.GetVertices();
        Assert.Equal(10, vertices.Count);
        Assert.Equal(new IntPoint(200000, 240000), vertices[0]);
        // Each call returns a new list, so a list handed out earlier is not reused by the next
        // call.
        Assert.NotSame(vertices, circle.GetVertices());
        Assert.Empty(new CircleClip { SegmentCount = 0 }.GetVertices());

        var finger = new FingerClip { Radius = 0.6f, SegmentCount = 10 };
        // With one point the finger builds a plain circle, with the same points in the same order
        // as CircleClip.
        finger.BuildVertices(new Vector2(2f, 3f));
        Assert.Equal(vertices, finger.Vertices);
    }

    [Theory]
    [InlineData(1f, 0f, 0.505f)]  // horizontal
    [InlineData(0f, 1f, 0.505f)]  // vertical
    [InlineData(1f, 1f, 0.714f)]  // diagonal
    [InlineData(-1f, 1f, 0.714f)]
    public void The_overlap_margin_widens_for_diagonal_steps(float dx, float dy, float dividend)
    {
        // The block size is divided by this value: a 0.5 block gives about 0.99 at 0.505 and 0.70
        // at 0.714.
        var line = new TouchLineOverlapCheck(Vector2.Zero, new Vector2(dx, dy));
        Assert.Equal(dividend, line.dividend, 3);
    }

    [Fact]
    public void A_zero_step_builds_a_finite_outline()
    {
        // Begin and end coincide, so the step has no direction from which to take its sides. The
        // outline must still have 12 points, with x within 0.7 of the centre.
        var finger = new FingerClip();
        finger.BuildVertices(new Vector2(1f, 1f), new Vector2(1f, 1f));
        Assert.Equal(12, finger.Vertices.Count);
        Assert.All(finger.Vertices, p => Assert.InRange(p.X, 30000, 170000));
    }

    public static TheoryData<TouchPhase, float, float, float, float> PhaseBounds => new()
    {
        { TouchPhase.Moved, 0.4f, 0.8f, 1.8f, 2.1f },    // the step's box grown by the radius
        { TouchPhase.Began, 0.6f, 0.9f, 1.8f, 2.1f },    // the square around the finger only
        { TouchPhase.Stationary, 0f, 0f, 0f, 0f },
        { TouchPhase.Ended, 0f, 0f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(PhaseBounds))]
    public void Bounds_follow_the_touch_phase(TouchPhase phase, float lx, float ly, float ux, float uy)
    {
        // The current point comes first here, while BuildVertices takes the previous one first.
        // For Moved the lower corner is (1 - 0.6, 1.4 - 0.6) and the upper (1.2 + 0.6, 1.5 + 0.6).
        var b = FingerClip.Bounds(phase, new Vector2(1.2f, 1.5f), new Vector2(1f, 1.4f), 0.6f);
        Assert.Equal(lx, b.lowerPoint.X, 5);
        Assert.Equal(ly, b.lowerPoint.Y, 5);
        Assert.Equal(ux, b.upperPoint.X, 5);
        Assert.Equal(uy, b.upperPoint.Y, 5);
    }

    [Theory]
    // Moved: distance from the line minus radius minus size / dividend (about 0.99 for a 0.5 block on a horizontal step)
    [InlineData(TouchPhase.Moved, 5.25f, 2.5f, true)]   // 1.5 - 0.6 - 0.99 < 0
    [InlineData(TouchPhase.Moved, 5.25f, 2.75f, false)]  // 1.75 - 0.6 - 0.99 > 0
    // Began: the finger's square against the block's square
    [InlineData(TouchPhase.Began, 1.75f, 1.25f, true)]   // |0.75| - 0.6 - 0.25 < 0
    [InlineData(TouchPhase.Began, 1.75f, 2.25f, false)]  // |1.25| - 0.6 - 0.25 > 0
    [InlineData(TouchPhase.Ended, 1.25f, 1.25f, false)]
    public void Block_overlap_answers_follow_the_touch_phase(TouchPhase phase, float px, float py, bool overlaps)
    {
        // The step runs along y = 1. The Moved rows put the block at x 5.25, far past its end,
        // because the distance is taken from the endless line and only y matters.
        var finger = new FingerClip { Radius = 0.6f, Phase = phase, CurrentTouchPoint = new Vector2(1f, 1f), PreviousTouchPoint = new Vector2(0.8f, 1f) };
        finger.BuildVertices(finger.PreviousTouchPoint, finger.CurrentTouchPoint);
        Assert.Equal(overlaps, finger.CheckBlockOverlapping(new Vector2(px, py), 0.5f));
    }

    [Fact]
    public void The_circle_overlaps_blocks_whose_square_meets_its_bounding_square()
    {
        var circle = new CircleClip { Radius = 0.6f, ClipPosition = new Vector2(2f, 3f) };
        // The block's nearest corner (2.5, 3.5) is 0.71 from the centre, beyond the radius, yet
        // the squares meet: 0.75 - 0.6 - 0.25 < 0. At y 3.9 the same sum is 0.05, so they do not.
        Assert.True(circle.CheckBlockOverlapping(new Vector2(2.75f, 3.75f), 0.5f));  // corner region of the box
        Assert.False(circle.CheckBlockOverlapping(new Vector2(2.75f, 3.9f), 0.5f));
    }

    /// <summary>
    /// Allows one integer unit, 0.00001 of a world unit, either way.
    /// </summary>
    private static void AssertNear(IntPoint expected, IntPoint actual)
    {
        Assert.InRange(actual.X, expected.X - 1, expected.X + 1);
        Assert.InRange(actual.Y, expected.Y - 1, expected.Y + 1);
    }
}
