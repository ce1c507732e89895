using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Terrain.Geometry;

namespace Sandpins.Game.Terrain;

/// <summary>
/// Cuts one circular hole into the sand at its own position: a pre-cut hole of a level when it starts, or a replayed
/// dug point (made by <see cref="SandClearing"/>). Without a terrain it has nothing to cut and does nothing.
/// </summary>
public sealed class AwakeCircleClipper : Behaviour, IClip
{
    public DestructibleTerrain? terrain;
    /// <summary>Hole diameter, world units.</summary>
    public float diameter = 1.2f;
    /// <summary>Hole radius, world units (half the diameter from creation on).</summary>
    public float radius = 1.2f;
    /// <summary>Points of the circle.</summary>
    public int segmentCount = 10;
    /// <summary>Centre of the hole, grid space; set just before each cut.</summary>
    public Vector2 clipPosition;
    /// <summary>A pocket the level is built with (not a replayed dug point): cut again whenever the sand is made
    /// whole in place.</summary>
    public bool isLevelPocket;

    private (Vector2, float, int, DestructibleTerrain, int)? lastCut;
    private readonly CircleClip shape = new();

    public override void OnCreated()
    {
        radius = diameter * 0.5f;
        terrain ??= World.FindObjectOfType<DestructibleTerrain>();
    }

    public override void OnStarted() => StartRoutine(ExecuteEnum(0f));

    /// <summary>Cuts now with <paramref name="newDiameter"/> (0 keeps the current size).</summary>
    public void Execute(float newDiameter) => StartRoutine(ExecuteEnum(newDiameter));

    /// <summary>One cut at the object's current position, then one frame's wait.</summary>
    public IEnumerator<object?> ExecuteEnum(float newDiameter)
    {
        if (newDiameter != 0f)
        {
            diameter = newDiameter;
            radius = newDiameter * 0.5f;
        }
        if (terrain == null || terrain.IsDestroyed) yield break;
        var p = Transform.Position;
        clipPosition = new Vector2(p.X, p.Y) - terrain.GetPositionOffset();
        // The same circle again on the same sand removes nothing new (a replayed point is cut at once and again at
        // its start-up): skip it. Re-cutting would only shave the chords the simplification laid across the arcs,
        // at twice the cost of a replay.
        var cut = (clipPosition, radius, segmentCount, terrain, terrain.Generation);
        if (lastCut != cut)
        {
            terrain.ExecuteClip(this);
            lastCut = cut;
        }
        yield return null;
    }

    // The circle is a CircleClip at this component's size and place: one outline for every round cut.
    private CircleClip Shape()
    {
        shape.ClipPosition = clipPosition;
        shape.Radius = radius;
        shape.SegmentCount = segmentCount;
        return shape;
    }

    public ClipBounds GetBounds() => Shape().GetBounds();

    /// <inheritdoc cref="CircleClip.GetVertices"/>
    public List<IntPoint> GetVertices() => Shape().GetVertices();

    public bool CheckBlockOverlapping(Vector2 p, float size) => Shape().CheckBlockOverlapping(p, size);
}
