using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Terrain.Geometry;

namespace Sandpins.Tests.Terrain;

public class GhostVertexTests
{
    private static List<Vector2> Chain(params float[] xy)
    {
        var chain = new List<Vector2>();
        for (int i = 0; i < xy.Length; i += 2) chain.Add(new Vector2(xy[i], xy[i + 1]));
        return chain;
    }

    public static TheoryData<string, List<Vector2>, List<Vector2>, bool, bool> Cases => new()
    {
        // a floor crossing the border x = 2 leftwards: the right block's chain ends where ours starts
        { "continues from the right", Chain(2, 1.5f, 1.5f, 1.6f, 1, 1.5f), Chain(3, 1.4f, 2.5f, 1.45f, 2, 1.5f), true, false },
        // the shared point one integer unit off the border still matches after snapping
        { "one unit off", Chain(2.00001f, 1.5f, 1.5f, 1.6f, 1, 1.5f), Chain(3, 1.4f, 2, 1.5f), true, false },
        // ours ends where theirs starts
        { "continues to the left", Chain(3, 1.4f, 2, 1.5f), Chain(2, 1.5f, 1, 1.5f), false, true },
        // ends 1 mm apart are different points
        { "1 mm apart", Chain(2, 1.5f, 1, 1.5f), Chain(3, 1.4f, 2, 1.501f), false, false },
        // a neighbour whose matching end is gone (dug away): no ghost
        { "neighbour dug away", Chain(2, 1.5f, 1, 1.5f), Chain(2, 0.5f, 2.5f, 0.2f), false, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Chain_ends_take_their_ghosts_from_the_chain_that_continues_them(string name, List<Vector2> mine, List<Vector2> theirs, bool previous, bool next)
    {
        var finder = new GhostVertexFinder(1f);
        var result = new List<ChainGhosts>();
        finder.Find(new[] { mine }, new[] { (IReadOnlyList<List<Vector2>>)new[] { theirs } }, result);
        var ghosts = Assert.Single(result);
        Assert.True(previous == ghosts.HasPrevious, name);
        Assert.True(next == ghosts.HasNext, name);
        if (previous) Assert.Equal(theirs[^2], ghosts.Previous);
        if (next) Assert.Equal(theirs[1], ghosts.Next);
    }

    [Fact]
    public void Where_two_chains_continue_one_the_first_listed_gives_the_ghost()
    {
        // Two neighbours' chains start where ours ends (sand meeting at a corner): the block's own chains come first,
        // then the neighbours' in the order given.
        var mine = Chain(1, 1.5f, 2, 1.5f);
        var first = Chain(2, 1.5f, 2.5f, 1.2f);
        var second = Chain(2, 1.5f, 2.5f, 1.8f);
        var result = new List<ChainGhosts>();
        var finder = new GhostVertexFinder(1f);
        finder.Find(new[] { mine }, new[] { (IReadOnlyList<List<Vector2>>)new[] { first }, new[] { second } }, result);
        Assert.Equal(first[1], result[0].Next);
        finder.Find(new[] { mine }, new[] { (IReadOnlyList<List<Vector2>>)new[] { second }, new[] { first } }, result);
        Assert.Equal(second[1], result[0].Next);
        finder.Find(new[] { mine, first }, new[] { (IReadOnlyList<List<Vector2>>)new[] { second } }, result);
        Assert.Equal(first[1], result[0].Next);
    }

    [Fact]
    public void A_closed_hole_loop_is_its_own_continuation()
    {
        var loop = Chain(1, 1, 1.2f, 1.2f, 1.4f, 1, 1, 1);
        var result = new List<ChainGhosts>();
        new GhostVertexFinder(1f).Find(new[] { loop }, Array.Empty<IReadOnlyList<List<Vector2>>>(), result);
        Assert.Equal(new ChainGhosts(true, new Vector2(1.4f, 1), true, new Vector2(1.2f, 1.2f)), result[0]);
    }

    [Fact]
    public void A_channel_dug_across_blocks_gives_every_border_end_a_ghost()
    {
        var grid = new TerrainGrid(1f, 4, 4);
        var finger = new FingerClip { Radius = 0.3f, Phase = TouchPhase.Moved };
        var changed = new List<int>();
        for (float x = 0.4f; x < 3.5f; x += 0.2f)
        {
            finger.PreviousTouchPoint = new Vector2(x, 2.5f);
            finger.CurrentTouchPoint = new Vector2(x + 0.2f, 2.5f);
            finger.BuildVertices(finger.PreviousTouchPoint, finger.CurrentTouchPoint);
            grid.ExecuteClip(finger, changed);
        }

        var ghosts = new List<ChainGhosts>();
        int borderEnds = 0;
        for (int bx = 1; bx <= 2; bx++)
        {
            int index = 4 * 2 + bx;
            grid.FindGhosts(index, ghosts);
            var chains = grid.Block(index).EdgesList;
            Assert.Equal(chains.Count, ghosts.Count);
            for (int i = 0; i < chains.Count; i++)
            {
                // every chain of an inner block of the channel starts and ends on a block border
                Assert.True(ghosts[i].HasPrevious, $"block {bx} chain {i} start {chains[i][0]}");
                Assert.True(ghosts[i].HasNext, $"block {bx} chain {i} end {chains[i][^1]}");
                borderEnds += 2;
            }
        }
        Assert.Equal(8, borderEnds); // floor and ceiling of the channel in two blocks

        var refresh = new List<int>();
        grid.CollectGhostRefresh(new[] { 4 * 2 + 1 }, refresh);
        Assert.Equal(new[] { 4, 5, 6, 8, 9, 10, 12, 13, 14 }, refresh.Order());
    }
}
