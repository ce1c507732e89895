using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Persistence;
using Sandpins.Game.Terrain;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Terrain;

/// <summary>The whole road of a stroke on level 1: dig a channel top to bottom, balls fall through it; the saved
/// points, replayed after a reload, open the same channel.</summary>
public class DigSessionTests
{
    private static List<Rigidbody2D> DropBalls(World world, int count)
    {
        var balls = new List<Rigidbody2D>();
        for (int i = 0; i < count; i++)
        {
            var obj = world.CreateObject("Ball");
            obj.Transform.Position = new Vector3(-0.15f + 0.1f * i, 4.7f + 0.35f * i, 0);
            balls.Add(obj.AddComponent<Rigidbody2D>(rb => rb.Mass = 1f));
            obj.AddComponent<CircleCollider2D>(c => c.Radius = 0.15f);
        }
        return balls;
    }

    private static void AssertAllFellThrough(World world, List<Rigidbody2D> balls)
    {
        for (int i = 0; i < 200 && balls.Any(b => b.Position.Y > -4.3f); i++) world.Step(0.02);
        Assert.All(balls, b => Assert.True(b.Position.Y <= -4.3f, $"a ball stuck at {b.Position}"));
    }

    [Fact]
    public void A_dug_channel_lets_balls_through_and_comes_back_after_a_restart()
    {
        using var folder = new TempFolder();
        var world = SandScenes.Level1(folder.Path);
        var terrain = world.FindObjectOfType<DestructibleTerrain>()!;
        var closed = DropBalls(world, 1);
        for (int i = 0; i < 60; i++) world.Step(0.02);
        Assert.True(closed[0].Position.Y > 4f, "untouched sand holds the ball");
        world.Destroy(closed[0].GameObject);

        new Finger(world).Drag(new Vector2(0, 4.3f), new Vector2(0, -4.3f), step: 0.15f);
        int recorded = SaveManager.Instance.lastPoints.Count;
        Assert.InRange(recorded, 50, 60);
        world.Disk.WaitForWrites();
        Assert.True(File.Exists(SaveManager.Instance.Files.LastPointsPath));
        double dug = SandScenes.SandArea(terrain);
        AssertAllFellThrough(world, DropBalls(world, 4));

        // A restart: the scene is built again and the saved points are cut back in, 25 a frame.
        SceneManagement.load();
        world.Step(1.0 / 60);
        var restored = world.FindObjectOfType<DestructibleTerrain>()!;
        Assert.NotSame(terrain, restored);
        var points = SaveManager.Instance.Files.LoadLastPoints()!;
        Assert.Equal(recorded, points.Count);
        for (int i = 0; i < points.Count; i++)
        {
            SandClearing.CreateClipper(world, new Vector3(points[i][0], points[i][1], points[i][2]));
            if (i % SaveManager.PointsPerFrame == 0) world.Step(1.0 / 60);
        }
        world.Frames(20);
        // The replay's circles are gone; the level's own pockets keep theirs.
        Assert.All(world.FindObjectsOfType<AwakeCircleClipper>(), c => Assert.Equal("PreCutHole", c.GameObject.Name));
        // Replayed circles cover the stroke's capsules up to thin slivers at their sides.
        Assert.InRange(SandScenes.SandArea(restored) - dug, -0.05, 0.2);
        SandScenes.AssertGhostsCurrent(restored);
        AssertAllFellThrough(world, DropBalls(world, 4));
    }
}
