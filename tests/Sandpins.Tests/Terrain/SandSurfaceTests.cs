using System.Numerics;
using Sandpins.Game.Playfield;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Terrain;

/// <summary>The sand's edges are made of the balls' surface, whoever in the scene answers for it.</summary>
public class SandSurfaceTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_sand_edge_takes_the_item_factorys_ball_surface_when_there_is_one(bool factory)
    {
        var (world, terrain) = SandScenes.Terrain(columns: 6, rows: 6);
        var items = factory ? world.CreateObject("ItemManager").AddComponent<ItemManager>() : null;
        world.Frames(1);
        SandScenes.Cut(terrain, new Vector2(-1.5f, -2.5f), 0.5f); // rebuilt blocks ask again
        var edges = terrain.LastChangedBlocks.SelectMany(i => terrain.blocks[i].colliders).ToList();
        Assert.NotEmpty(edges);
        Assert.All(edges, e => Assert.Same(items?.BallMaterial, e.SharedMaterial));
    }

    [Fact]
    public void Once_the_item_factory_is_gone_new_sand_edges_take_the_default_surface()
    {
        var (world, terrain) = SandScenes.Terrain(columns: 6, rows: 6);
        var items = world.CreateObject("ItemManager").AddComponent<ItemManager>();
        world.Frames(1);
        SandScenes.Cut(terrain, new Vector2(-1.5f, -2.5f), 0.5f);
        Assert.All(terrain.LastChangedBlocks.SelectMany(i => terrain.blocks[i].colliders), e => Assert.Same(items.BallMaterial, e.SharedMaterial));
        var existing = terrain.blocks.SelectMany(b => b.colliders).ToHashSet();
        world.Destroy(items.GameObject);
        world.Frames(1);
        SandScenes.Cut(terrain, new Vector2(-1f, -1.8f), 0.5f);
        // Edges made from now on; the ones that were there keep what they were made of.
        var edges = terrain.LastChangedBlocks.SelectMany(i => terrain.blocks[i].colliders).Where(e => !existing.Contains(e)).ToList();
        Assert.NotEmpty(edges);
        Assert.All(edges, e => Assert.Null(e.SharedMaterial));
    }
}
