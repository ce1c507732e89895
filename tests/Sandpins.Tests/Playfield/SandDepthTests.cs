using System.Numerics;
using Sandpins.Game.Playfield;
using Sandpins.Game.Terrain.Geometry;

namespace Sandpins.Tests.Playfield;

public sealed class SandDepthTests
{
    /// <summary>Removes everything inside an axis-aligned rectangle (grid space).</summary>
    private sealed class RectangleClip(Vector2 min, Vector2 max) : IClip
    {
        public ClipBounds GetBounds() => new(min, max);
        public List<Clipper2Lib.Point64> GetVertices() =>
            [VectorEx.ToVector2i(min), VectorEx.ToVector2i(new Vector2(max.X, min.Y)), VectorEx.ToVector2i(max), VectorEx.ToVector2i(new Vector2(min.X, max.Y))];
        public bool CheckBlockOverlapping(Vector2 p, float size) => true;
    }

    /// <summary>
    /// 4 × 4 units of 0.5-unit blocks: a pit of radius 0.6 round (3, 3), a small hole inside block (2, 2) round
    /// (1.25, 1.25), and the whole column of blocks from x = 2 to 2.5 dug out, edge to edge.
    /// </summary>
    private static TerrainGrid Sand()
    {
        var grid = new TerrainGrid(0.5f, 8, 8, 1f);
        var changed = new List<int>();
        grid.ExecuteClip(new CircleClip { ClipPosition = new Vector2(3f, 3f), Radius = 0.6f, SegmentCount = 24 }, changed);
        grid.ExecuteClip(new CircleClip { ClipPosition = new Vector2(1.25f, 1.25f), Radius = 0.1f, SegmentCount = 16 }, changed);
        grid.ExecuteClip(new RectangleClip(new Vector2(2f, -0.5f), new Vector2(2.5f, 4.5f)), changed);
        return grid;
    }

    [Theory]
    [InlineData(1.0f, 2.0f, true)]    // on the seam between two whole blocks: seams are not sand's edge
    [InlineData(1.0f, 3.0f, true)]    // on a corner of four whole blocks
    [InlineData(0.1f, 2.0f, false)]   // nearer the sand's outer edge than the radius
    [InlineData(1.25f, 1.25f, false)] // in the small hole
    [InlineData(1.25f, 1.45f, false)] // in sand, but the hole's edge is 0.1 away
    [InlineData(1.25f, 1.6f, true)]   // 0.25 from the hole
    [InlineData(3.0f, 2.1f, true)]    // 0.3 below the pit
    [InlineData(3.0f, 2.32f, false)]  // 0.08 below the pit
    [InlineData(1.8f, 1.0f, true)]    // 0.2 from the dug-out column
    [InlineData(1.9f, 1.0f, false)]   // 0.1 from it: that block border is the sand's edge now
    [InlineData(2.25f, 1.0f, false)]  // in the dug-out column
    [InlineData(2.6f, 1.0f, false)]   // 0.1 right of it
    [InlineData(5f, 1.0f, false)]     // off the grid
    public void A_disc_is_inside_the_sand_only_when_no_edge_of_it_comes_nearer_than_its_radius(float x, float y, bool inside)
    {
        Assert.Equal(inside, SandDepth.DiscInside(Sand(), new Vector2(x, y), 0.15f));
    }
}
