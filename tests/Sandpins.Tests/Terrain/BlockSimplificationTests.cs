using System.Numerics;
using Sandpins.Game.Terrain.Geometry;
using IntPoint = Clipper2Lib.Point64;

namespace Sandpins.Tests.Terrain;

public class BlockSimplificationTests
{
    private const long S = 100000; // block side 1.0 in integer units

    private static List<IntPoint> Square(int x, int y)
    {
        var outline = new List<IntPoint>();
        BlockBounds.InitialSquare(x, y, S, outline);
        return outline;
    }

    [Fact]
    public void Inner_block_corners_carry_masks_9_5_6_10_and_make_no_chain()
    {
        BlockBounds.UpdateBlockBounds(3, 4, 10, 10, S);
        BlockSimplification.epsilon = 0;
        var square = Square(3, 4);
        Assert.Equal(new[] { 9, 5, 6, 10 }, square.Select(BlockSimplification.GetMask));

        var edges = new List<List<Vector2>>();
        var kept = BlockSimplification.Execute(square, edges);
        Assert.Equal(square, kept);
        Assert.Empty(edges);
    }

    public static TheoryData<int, int, Vector2[][]> UntouchedBlockChains => new()
    {
        // top row, inner column: one chain along the top, from the top-right corner to the top-left corner
        { 4, 9, new[] { new[] { new Vector2(5, 10), new Vector2(4, 10) } } },
        // column 0 of the top row: down the left side, and along the top
        { 0, 9, new[] { new[] { new Vector2(0, 10), new Vector2(0, 9) }, new[] { new Vector2(1, 10), new Vector2(0, 10) } } },
        // bottom-right corner: along the bottom to the corner, then up the right side
        { 9, 0, new[] { new[] { new Vector2(9, 0), new Vector2(10, 0), new Vector2(10, 1) } } },
    };

    [Theory]
    [MemberData(nameof(UntouchedBlockChains))]
    public void Outer_ring_blocks_get_chains_along_the_sand_border(int x, int y, Vector2[][] expected)
    {
        BlockBounds.UpdateBlockBounds(x, y, 10, 10, S);
        BlockSimplification.epsilon = 0;
        var edges = new List<List<Vector2>>();
        BlockSimplification.Execute(Square(x, y), edges);
        Assert.Equal(expected.Length, edges.Count);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], edges[i]);
    }

    [Fact]
    public void Epsilon_zero_removes_nothing_even_collinear_points()
    {
        BlockBounds.UpdateBlockBounds(3, 3, 10, 10, S);
        BlockSimplification.epsilon = 0;
        var outline = new List<IntPoint>
        {
            new(300000, 400000), new(300000, 300000), new(350000, 350000), new(360000, 360000), new(370000, 370000), new(400000, 400000),
        };
        Assert.Equal(outline, BlockSimplification.Execute(outline, new List<List<Vector2>>()));
    }

    [Theory]
    // a point 500 units from the chord and far from every border: thinned away
    [InlineData(320000, 350000, 380000, 350000, 350000, 350500, true)]
    // 500 units from the chord but exactly on the lower x border, where a cut crossed it: kept
    [InlineData(300500, 320000, 300500, 380000, 300000, 350000, false)]
    // 500 units from the chord and within epsilon of the upper y border: kept
    [InlineData(320000, 399000, 380000, 399000, 350000, 399500, false)]
    public void Only_points_away_from_the_borders_are_thinned(long ax, long ay, long bx, long by, long px, long py, bool removed)
    {
        BlockBounds.UpdateBlockBounds(3, 3, 10, 10, S);
        BlockSimplification.epsilon = 1000;
        var outline = new List<IntPoint> { new(ax, ay), new(px, py), new(bx, by) };
        var kept = BlockSimplification.Execute(outline, new List<List<Vector2>>())!;
        Assert.Equal(removed ? 2 : 3, kept.Length);
    }

    [Fact]
    public void Points_far_from_the_chord_survive_and_split_the_search()
    {
        BlockBounds.UpdateBlockBounds(3, 3, 10, 10, S);
        BlockSimplification.epsilon = 1000;
        var outline = new List<IntPoint>
        {
            new(310000, 310000), new(320000, 320300), new(330000, 330000), new(340000, 320100), new(350000, 310000),
        };
        var kept = BlockSimplification.Execute(outline, new List<List<Vector2>>())!;
        Assert.Equal(new IntPoint[] { new(310000, 310000), new(330000, 330000), new(350000, 310000) }, kept);
    }

    [Fact]
    public void Outlines_of_fewer_than_two_points_are_dropped()
    {
        Assert.Null(BlockSimplification.Execute(new List<IntPoint> { new(1, 1) }, new List<List<Vector2>>()));
    }
}
