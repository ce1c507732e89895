using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Core;

namespace Sandpins.Game.Terrain;

/// <summary>
/// Makes the one-shot clearing shapes that cut replayed dug points back into the sand: a copy of
/// <see cref="ClipperTemplate"/> at the point cuts a circle of the digger's diameter at once, and is destroyed 0.2 s
/// after the following frame. The routines run on this component, which lives on the terrain's object.
/// </summary>
public sealed class SandClearing : Manager<SandClearing>
{
    /// <summary>Seconds a clearing shape lingers after the frame that follows its cut.</summary>
    public const float DestroyDelay = 0.2f;
    /// <summary>Diameter used when the scene has no finger digger, world units.</summary>
    public const float DefaultDiameter = 1.2f;

    /// <summary>
    /// Points of a replayed circle. A stroke is dug as capsules whose sides lie a full radius from the finger's path;
    /// a 10-point circle reaches only cos 18° of that at its sides, so a restored channel would come back about 6 cm
    /// narrower than the one the player dug. With 32 points the sides come within 3 mm, below what the simplification
    /// keeps anyway.
    /// </summary>
    public const int ClearingSegmentCount = 32;

    public Prefab ClipperTemplate = Template(ClearingSegmentCount, DefaultDiameter);

    /// <summary>
    /// The clearing shape: one <see cref="AwakeCircleClipper"/> of <paramref name="segmentCount"/> points, cutting
    /// <paramref name="terrain"/> (null: the one it finds in the scene when it is made). Naming the terrain saves a
    /// scene search per replayed point.
    /// </summary>
    public static Prefab Template(int segmentCount, float diameter, DestructibleTerrain? terrain = null) => new("AwakeCircleClipper", root =>
        root.AddComponent<AwakeCircleClipper>(c =>
        {
            c.terrain = terrain;
            c.segmentCount = segmentCount;
            c.diameter = diameter;
        }));

    /// <summary>Cuts a replayed dug point (world units) out of the sand of <paramref name="world"/>'s scene.</summary>
    public static void CreateClipper(World world, Vector3 pos)
    {
        var clearing = In(world) ?? world.CreateObject("SandClearing").AddComponent<SandClearing>();
        clearing.CreateClipper(pos);
    }

    public void CreateClipper(Vector3 pos) => StartRoutine(CreateClipperEnum(pos));

    public IEnumerator<object?> CreateClipperEnum(Vector3 pos)
    {
        var shape = World.Instantiate<AwakeCircleClipper>(ClipperTemplate, pos);
        // Replays come 25 at a time: the blocks they reach are rebuilt in the scene once, before the next step.
        shape.terrain?.DeferSceneSync();
        shape.Execute(RuntimeCircleClipper.In(World) is { } digger ? digger.diameter : DefaultDiameter);
        yield return null;
        World.Destroy(shape.GameObject, DestroyDelay);
    }
}
