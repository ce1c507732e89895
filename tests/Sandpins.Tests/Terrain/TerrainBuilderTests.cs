/*
 * Places a LevelTemplate in a fresh test world through LevelPlacer and checks what then exists
 * there. Each test makes its world current before placing, then looks the results up by type.
 * Pre-cut holes are cut only when the world steps, so the sand is measured once before the first
 * step and once after it.
 */
using System.Numerics;
using Sandpins.Game.Levels;
using Sandpins.Game.Terrain;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Terrain;

public class TerrainBuilderTests
{
    [Fact]
    public void The_template_gives_the_sand_its_place_the_digger_its_values_and_cuts_the_pre_cut_holes_at_start()
    {
        var world = TestWorlds.Create();
        world.MakeCurrent();
        var template = new LevelTemplate
        {
            position = [1, 0.5f, 0],
            terrain = new TerrainSettings { position = [-3, -4], blockSize = 0.5f, resolutionX = 12, resolutionY = 16 },
            digger = new DiggerSettings { diameter = 1.0f, segmentCount = 12, touchMoveDistance = 0.05f },
            preCutHoles = [new HoleSettings { position = [0, 0], diameter = 0.8f, segmentCount = 16 }],
        };
        LevelPlacer.Place(world, template, 1);
        var terrain = world.FindObjectOfType<DestructibleTerrain>()!;
        // The level's position and the terrain's add up: (1, 0.5) + (-3, -4) = (-2, -3.5).
        Assert.Equal(new Vector3(-2, -3.5f, 0), terrain.Transform.Position);
        Assert.Equal(192, terrain.blocks.Length);
        Assert.NotNull(terrain.material.Texture);
        var digger = world.FindObjectOfType<RuntimeCircleClipper>()!;
        Assert.Same(terrain, digger.terrain);
        Assert.Equal((1.0f, 0.5f, 12, 0.05f), (digger.diameter, digger.radius, digger.segmentCount, digger.touchMoveDistance));

        // Still whole before the first step: 192 blocks of 0.5 × 0.5 make 48.
        Assert.Equal(48.0, SandScenes.SandArea(terrain), 6);
        world.Step(1.0 / 60);
        // A 16-gon of radius 0.4 went, at the level's origin (1, 0.5).
        Assert.Equal(48.0 - 8 * 0.16 * Math.Sin(Math.PI / 8), SandScenes.SandArea(terrain), 3);
        var hole = world.FindObjectOfType<AwakeCircleClipper>()!;
        // The level's origin (1, 0.5), measured from the terrain's corner (-2, -3.5), is (3, 4) in
        // grid space.
        Assert.Equal(new Vector2(3, 4), hole.clipPosition);
    }

    [Fact]
    public void A_template_without_terrain_has_no_sand_and_no_digger()
    {
        var world = TestWorlds.Create();
        world.MakeCurrent();
        LevelPlacer.Place(world, new LevelTemplate { terrain = null }, 1);
        Assert.Null(world.FindObjectOfType<DestructibleTerrain>());
        Assert.Null(world.FindObjectOfType<RuntimeCircleClipper>());
        // Running two frames shows that a level without sand also gets through its updates without
        // throwing.
        world.Frames(2);
    }
}
