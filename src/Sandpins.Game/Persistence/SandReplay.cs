using System.Diagnostics;
using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Playfield;
using Sandpins.Game.Terrain;

namespace Sandpins.Game.Persistence;

/// <summary>
/// Brings the dug sand back at start: every saved point is cut again in the saved order, the steps of a stroke as the
/// finger's own capsules and the points of earlier versions' files as circles (see <see cref="DugPoint"/>), spread
/// over frames so none of them stalls. The first point is cut at once; after it each frame cuts up to
/// <see cref="PointsPerFrame"/> points, and stops sooner once its cuts have rebuilt <see cref="BlocksPerFrame"/> sand
/// blocks: a circle through untouched sand rebuilds a dozen blocks, one through dug sand rebuilds none, so a frame's
/// cost follows the blocks, not the points. The meshes and colliders of a frame's cuts are brought into the scene
/// once, at the end of its batch. Which frame cuts which point never changes what the sand ends as.
/// </summary>
public sealed class SandReplay
{
    /// <summary>Points one frame cuts at most, after the first.</summary>
    public const int PointsPerFrame = 25;
    /// <summary>Sand blocks one frame's cuts may rebuild before the rest waits for the next frame. About 6 ms of cutting,
    /// rebuilding and collider updates on the slowest machine measured (a software-rendered window on a busy
    /// 15-core box); a single cut always goes through.</summary>
    public const int BlocksPerFrame = 40;

    private readonly World world;
    private readonly List<float[]> points;
    private readonly int count;

    /// <param name="points">The loaded points; points added later (a stroke dug during the replay) are not replayed:
    /// the finger has cut them already.</param>
    public SandReplay(World world, List<float[]> points)
    {
        this.world = world;
        this.points = points;
        count = points.Count;
    }

    /// <summary>Points loaded from the file, the ones this replay brings back.</summary>
    public int Loaded => count;
    /// <summary>Points cut so far.</summary>
    public int Replayed { get; private set; }
    /// <summary>Frames the replay took, and the longest a frame spent on it, milliseconds (cuts and scene updates).</summary>
    public int Frames { get; private set; }
    public double SlowestFrameMs { get; private set; }
    public bool Finished { get; private set; }

    public IEnumerator<object?> Run()
    {
        var terrain = world.FindObjectOfType<DestructibleTerrain>();
        var strokes = terrain == null ? null : StrokeCutter.For(world, terrain);
        Vector2? strokeAt = null; // the last point of the stroke being replayed
        bool first = true;
        // Clearing the points (a sand reset) ends the replay where it is.
        while (Replayed < Math.Min(count, points.Count))
        {
            long t0 = Stopwatch.GetTimestamp();
            int cuts = 0, rebuilt = 0;
            int limit = first ? 1 : PointsPerFrame;
            while (cuts < limit && rebuilt < BlocksPerFrame && Replayed < Math.Min(count, points.Count))
            {
                var p = points[Replayed++];
                cuts++;
                if (p is not { Length: >= 3 }) continue;
                var at = new Vector2(p[0], p[1]);
                if (DugPoint.BeginsStroke(p))
                {
                    strokeAt = at;
                    continue;
                }
                if (strokeAt is { } from && strokes != null)
                {
                    strokes.Cut(from, at);
                    strokeAt = at;
                }
                else ItemManager.Instance.CreateClipper(new Vector3(p[0], p[1], p[2]));
                rebuilt += terrain?.LastChangedBlocks.Count ?? 0;
            }
            terrain?.SyncPending();
            first = false;
            Frames++;
            SlowestFrameMs = Math.Max(SlowestFrameMs, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            yield return null;
        }
        Finished = true;
    }
}
