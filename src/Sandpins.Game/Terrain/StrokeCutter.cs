using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Terrain.Geometry;

namespace Sandpins.Game.Terrain;

/// <summary>
/// Cuts the steps of a saved stroke back into the sand as the finger cut them: the same capsule from the same two
/// points, with the digger's radius and segments, chosen blocks and all. Cut in the order they were dug, on the same
/// sand, the steps leave the very outlines the finger left (circles at the points would leave scallops along the
/// sides and miss the half circle behind the stroke's start).
/// </summary>
public sealed class StrokeCutter
{
    private readonly DestructibleTerrain terrain;
    private readonly FingerClip finger;

    /// <param name="radius">Digging radius, world units.</param>
    /// <param name="segmentCount">Segments of the digger's full circle.</param>
    public StrokeCutter(DestructibleTerrain terrain, float radius, int segmentCount)
    {
        this.terrain = terrain;
        finger = new FingerClip { Radius = radius, SegmentCount = segmentCount, Phase = TouchPhase.Moved };
    }

    /// <summary>The cutter of the digger of <paramref name="world"/>'s scene, or with the default finger without one.</summary>
    public static StrokeCutter For(World world, DestructibleTerrain terrain) =>
        RuntimeCircleClipper.In(world) is { } digger
            ? new StrokeCutter(terrain, digger.radius, digger.segmentCount)
            : new StrokeCutter(terrain, SandClearing.DefaultDiameter * 0.5f, 10);

    /// <summary>Cuts the step from <paramref name="from"/> to <paramref name="to"/> (world points, as recorded). The
    /// blocks it rebuilt join the terrain's deferred scene update.</summary>
    public void Cut(Vector2 from, Vector2 to)
    {
        // Grid points are computed exactly as the digger computes them from the finger's world point.
        var offset = terrain.GetPositionOffset();
        finger.PreviousTouchPoint = from - offset;
        finger.CurrentTouchPoint = to - offset;
        finger.BuildVertices(finger.PreviousTouchPoint, finger.CurrentTouchPoint);
        terrain.DeferSceneSync();
        terrain.ExecuteClip(finger);
    }
}
