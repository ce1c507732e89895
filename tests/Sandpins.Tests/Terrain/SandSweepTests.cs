using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Terrain;
using Sandpins.Tests.Support;
using Xunit.Abstractions;

namespace Sandpins.Tests.Terrain;

/// <summary>
/// No ball ends inside the sand: balls shot from every open point of a dug board, in eight directions, while the board
/// is being dug and again after a restart has replayed its dug points. The strokes put channel edges exactly on block
/// seams, where the sand on the far side of a seam needs a collider of its own.
/// </summary>
public class SandSweepTests(ITestOutputHelper output)
{
    /// <summary>A stroke from one world point to another.</summary>
    public sealed record Stroke(float FromX, float FromY, float ToX, float ToY);

    public static TheoryData<int, Stroke[]> Boards => new()
    {
        // Level 1 (blocks of 0.5 from (−3, −4), a finger of radius 0.6). First a channel across the top that leaves a
        // thin shelf of sand above the seam y = 3; then one at y = 2.4 whose top lies on that seam. The others end on
        // the seams x = −2, y = −0.5 and x = 2.
        { 1, [new(-2.6f, 3.9f, 2.6f, 3.9f), new(-2.6f, 2.4f, 2.6f, 2.4f), new(-1.4f, 1.8f, -1.4f, -3.5f),
              new(-1.4f, 0.1f, 2f, 0.1f), new(1.4f, 0.1f, 1.4f, -3.5f)] },
        // Level 5: its pre-cut hole at (0, 2.9), a channel through it whose top lies on the seam y = 3.5, and a shaft
        // down from the hole along the seam x = 0.5.
        { 5, [new(-2.6f, 2.9f, 2.6f, 2.9f), new(-0.1f, 2.4f, -0.1f, -3f), new(-2.2f, -1f, 2.2f, -2.2f)] },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void No_ball_ends_inside_the_sand_while_digging_or_after_a_restart(int level, Stroke[] strokes)
    {
        using var folder = new TempFolder();
        var world = GameWorlds.Boot(dataFolder: folder.Path, level: level);
        world.Frames(3);
        GameManager.Instance.Play();
        world.Frames(1);
        var finger = new Finger(world);
        foreach (var s in strokes) finger.Drag(new Vector2(s.FromX, s.FromY), new Vector2(s.ToX, s.ToY));
        var live = SandSweep.Run(world, world.FindObjectOfType<DestructibleTerrain>()!);
        world.Store.Flush();

        var restarted = GameWorlds.Boot(dataFolder: folder.Path, level: level);
        restarted.Frames(10);
        var replayed = SandSweep.Run(restarted, restarted.FindObjectOfType<DestructibleTerrain>()!);

        output.WriteLine($"level {level}: live {live}; after a restart {replayed}");
        Assert.True(live.InsideSand.Count == 0, "live: " + live);
        Assert.True(replayed.InsideSand.Count == 0, "after a restart: " + replayed);
    }
}
