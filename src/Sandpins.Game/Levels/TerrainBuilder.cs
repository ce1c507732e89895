/*
 * Sets up a level's sand in one pass of `Build`, from the level's template. The terrain object
 * comes first, because the clearing component and every clipper are then given that same terrain.
 * The finger digger and the pre-cut holes are separate objects created under the level root.
 */
using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Terrain;

namespace Sandpins.Game.Levels;

/// <summary>Builds the sand of a level: the terrain grid, the finger digger, the clearing factory and the pre-cut holes.</summary>
public static class TerrainBuilder
{
    public static void Build(World world, PlacedLevel level)
    {
        var template = level.Template;
        var settings = template.terrain;
        // A template without terrain settings ends here, so its digger and pre-cut holes are
        // skipped too.
        if (settings == null) return;

        var obj = world.CreateObject("DestructibleTerrain", level.Root.Transform);
        // The corner is in the level root's space and needs at least x and y; a missing z counts
        // as 0.
        var corner = settings.position;
        obj.Transform.Position = level.Root.Transform.TransformPoint(new Vector3(corner[0], corner[1], corner.Length > 2 ? corner[2] : 0f));
        // The grid lives in the terrain's local space and is cut in world space minus its position only.
        obj.Transform.Rotation = Quaternion.Identity;

        float width = settings.blockSize * settings.resolutionX, height = settings.blockSize * settings.resolutionY;
        var terrain = obj.AddComponent<DestructibleTerrain>(t =>
        {
            t.material = SandTexture.Material(Color.FromHex(settings.color), width, height);
            t.blockSize = settings.blockSize;
            t.resolutionX = settings.resolutionX;
            t.resolutionY = settings.resolutionY;
            t.depth = settings.depth;
            t.simplifyEpsilonPercent = settings.simplifyEpsilonPercent;
        });

        var digger = template.digger;
        // Takes its diameter from the digger but its segment count from `SandClearing`, so
        // changing `digger.segmentCount` leaves this template alone.
        obj.AddComponent<SandClearing>(c => c.ClipperTemplate = SandClearing.Template(SandClearing.ClearingSegmentCount, digger.diameter, terrain));
        world.CreateObject("RuntimeCircleClipper", level.Root.Transform).AddComponent<RuntimeCircleClipper>(c =>
        {
            c.terrain = terrain;
            c.diameter = digger.diameter;
            c.segmentCount = digger.segmentCount;
            c.touchMoveDistance = digger.touchMoveDistance;
        });

        foreach (var hole in template.preCutHoles)
        {
            var holeObject = world.CreateObject("PreCutHole", level.Root.Transform);
            // Relative to the level root, not the terrain's corner: with the corner at (-5, -4), a
            // hole at (2, 3) lies 7 right of it and 7 up.
            holeObject.Transform.LocalPosition = new Vector3(hole.position[0], hole.position[1], 0f);
            holeObject.AddComponent<AwakeCircleClipper>(c =>
            {
                c.terrain = terrain;
                c.diameter = hole.diameter;
                c.segmentCount = hole.segmentCount;
                c.isLevelPocket = true;
            });
        }
    }
}
