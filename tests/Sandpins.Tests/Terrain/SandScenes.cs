using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Terrain;
using Sandpins.Game.Terrain.Geometry;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Terrain;

/// <summary>Small sand scenes for the scene-side tests: a bare terrain, or the real game booted on level 1.</summary>
internal static class SandScenes
{
    /// <summary>A world holding one terrain (no managers), lower-left corner at <paramref name="corner"/>.</summary>
    public static (World world, DestructibleTerrain terrain) Terrain(int columns = 12, int rows = 16, float blockSize = 0.5f,
        Vector3? corner = null, float epsilonPercent = 1f)
    {
        var world = TestWorlds.Create();
        world.MakeCurrent();
        var obj = world.CreateObject("Terrain");
        obj.Transform.Position = corner ?? new Vector3(-3, -4, 0);
        var terrain = obj.AddComponent<DestructibleTerrain>(t =>
        {
            t.blockSize = blockSize;
            t.resolutionX = columns;
            t.resolutionY = rows;
            t.simplifyEpsilonPercent = epsilonPercent;
        });
        return (world, terrain);
    }

    /// <summary>The real game on level 1 (or <paramref name="level"/>), in the Playing state, with its data folder (and any stored values).</summary>
    public static World Level1(string dataFolder, IReadOnlyList<KeyValuePair<string, string>>? sets = null, int level = 1)
    {
        var world = GameWorlds.Boot(dataFolder: dataFolder, level: level, sets: sets);
        world.Frames(3);
        GameManager.Instance.Play();
        world.Frames(1);
        return world;
    }

    /// <summary>Cuts a circle (world units) out of the terrain at once.</summary>
    public static void Cut(DestructibleTerrain terrain, Vector2 worldCentre, float radius, int segments = 16) =>
        terrain.ExecuteClip(new CircleClip
        {
            ClipPosition = worldCentre - terrain.GetPositionOffset(),
            Radius = radius,
            SegmentCount = segments,
        });

    /// <summary>Sand left, world units².</summary>
    public static double SandArea(DestructibleTerrain terrain)
    {
        double area = 0;
        foreach (var block in terrain.blocks)
            foreach (var outline in block.Polygons) area += Clipper2Lib.Clipper.Area(outline);
        return area / 1e10;
    }

    /// <summary>Every collider's ghost vertices equal what its neighbours' current chains call for.</summary>
    public static void AssertGhostsCurrent(DestructibleTerrain terrain)
    {
        var expected = new List<ChainGhosts>();
        foreach (var block in terrain.blocks)
        {
            terrain.Grid.FindGhosts(block.ID, expected);
            Assert.Equal(block.edgesList.Count, block.colliders.Count);
            for (int i = 0; i < block.colliders.Count; i++)
            {
                var c = block.colliders[i];
                var g = expected[i];
                Assert.True((g.HasPrevious ? g.Previous : (Vector2?)null) == c.GhostPrevious, $"block {block.ID} chain {i}: stale previous ghost");
                Assert.True((g.HasNext ? g.Next : (Vector2?)null) == c.GhostNext, $"block {block.ID} chain {i}: stale next ghost");
                Assert.Equal(block.edgesList[i], c.Points);
            }
        }
    }
}

/// <summary>Drives touch 0 (the mouse) at world points through the input layer, one frame per action.</summary>
internal sealed class Finger
{
    private readonly World world;
    private Vector2 screen;
    private bool held;

    public Finger(World world)
    {
        this.world = world;
        world.Loop.AfterInputPoll += w => w.Input.SetPointer(screen, held);
    }

    public Vector2 ToScreen(Vector2 p)
    {
        var s = world.MainCamera!.WorldToScreenPoint(new Vector3(p.X, p.Y, 0));
        return new Vector2(s.X, s.Y);
    }

    public void Press(Vector2 worldPoint) { screen = ToScreen(worldPoint); held = true; world.Step(1.0 / 60); }
    public void PressScreen(Vector2 screenPoint) { screen = screenPoint; held = true; world.Step(1.0 / 60); }
    public void Move(Vector2 worldPoint) { screen = ToScreen(worldPoint); world.Step(1.0 / 60); }
    public void Release() { held = false; world.Step(1.0 / 60); }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in steps of at most <paramref name="step"/>, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, float step = 0.15f)
    {
        Press(from);
        int n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(from, to) / step));
        for (int i = 1; i <= n; i++) Move(Vector2.Lerp(from, to, i / (float)n));
        Release();
    }
}
