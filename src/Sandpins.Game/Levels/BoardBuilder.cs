/*
 * Turns a placed level's board and wall settings into scene objects under the level's root, so
 * they follow its position and rotation. Build hangs the background, sheen and drag surface on the
 * frame object, then hands each wall to BuildWall, whose objects sit beside the board under the
 * root. Template colours go through ParseColor, which swaps unreadable text for a default. Shapes
 * and colliders are separate components sized from the same numbers, so a change to one usually
 * needs the matching change to the other.
 */
using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Playfield.Prefabs;

namespace Sandpins.Game.Levels;

/// <summary>
/// Builds the board: a golden frame, the gradient background, and the solid walls. A wall is a polyline of
/// rounded bars: each segment a box collider under a rounded rectangle, each corner a disc collider, so balls
/// roll round the joints the way they look.
/// </summary>
public static class BoardBuilder
{
    /// <summary>Width of the frame around the board, world units.</summary>
    public const float FrameWidth = 0.16f;

    public static void Build(World world, PlacedLevel level)
    {
        // Expects the arrays to hold enough numbers, since they are indexed without a check;
        // LevelTemplateReader ensures that for templates read from JSON.
        var t = level.Template.board;
        var board = world.CreateObject("Board", level.Root.Transform);
        board.Transform.LocalPosition = new Vector3(t.center[0], t.center[1], 0);
        var size = new Vector2(t.width, t.height);

        var frameColor = ParseColor(world, t.frameColor, Palette.Gold);
        // These fallbacks equal the BoardSettings defaults: #2B3A67 is 43, 58, 103 and #1B2440 is
        // 27, 36, 64.
        var top = ParseColor(world, t.backgroundTop, new Color(43, 58, 103));
        var bottom = ParseColor(world, t.backgroundBottom, new Color(27, 36, 64));
        board.AddComponent<ShapeRenderer>(s =>
        {
            s.Kind = ShapeKind.RoundedRect;
            // The border is added on both sides: a 6 by 10 board gets a 6.32 by 10.32 frame, and
            // the background drawn over it leaves 0.16 showing all round.
            s.Size = size + new Vector2(FrameWidth * 2);
            s.CornerRadius = 0.3f;
            s.Color = frameColor;
            s.BottomColor = Color.Lerp(frameColor, Color.Black, 0.35f);
            s.ShadowOffset = new Vector2(0.08f, -0.1f);
            s.ShadowColor = new Color(0, 0, 0, 90);
            s.SortOrder = Palette.FrameOrder;
        });
        var back = world.CreateObject("Background", board.Transform);
        back.AddComponent<ShapeRenderer>(s =>
        {
            s.Kind = ShapeKind.RoundedRect;
            s.Size = size;
            s.CornerRadius = 0.2f;
            s.Color = top;
            s.BottomColor = bottom;
            s.SortOrder = Palette.BackgroundOrder;
        });
        // A soft light band across the top half gives the flat background some depth.
        var sheen = world.CreateObject("Sheen", board.Transform);
        // On a board 10 high the band is centred at 2.5 and 4.85 tall, so it runs from 0.075 to
        // 4.925 and stays inside the background.
        sheen.Transform.LocalPosition = new Vector3(0, size.Y * 0.25f, 0);
        sheen.AddComponent<ShapeRenderer>(s =>
        {
            s.Kind = ShapeKind.RoundedRect;
            s.Size = new Vector2(size.X - 0.3f, size.Y * 0.5f - 0.15f);
            s.CornerRadius = 0.2f;
            s.Color = new Color(255, 255, 255, 22);
            s.BottomColor = new Color(255, 255, 255, 0);
            s.SortOrder = Palette.DecorOrder;
        });

        // The surface a dragged item's ray meets, on a layer of its own so nothing else is hit.
        var surface = world.CreateObject("BoardSurface", board.Transform);
        surface.Layer = Core.GameLayers.Board;
        surface.AddComponent<BoardCollider3D>(c => c.Size = size);

        // Wall points are measured from the level's root, not from board.center, so moving the
        // centre leaves the walls where they are.
        var walls = level.Template.walls;
        for (int i = 0; i < walls.Count; i++) BuildWall(world, level.Root.Transform, walls[i], i);
    }

    private static void BuildWall(World world, Transform root, WallSettings wall, int index)
    {
        var obj = world.CreateObject("Wall" + (index + 1), root);
        var color = ParseColor(world, wall.color, new Color(91, 107, 168));
        var dark = Color.Lerp(color, Color.Black, 0.35f);
        // A zero or negative thickness is raised to 0.02, which keeps the bars and discs at a
        // positive size.
        float th = MathF.Max(0.02f, wall.thickness);
        // Walls are the surface balls roll on, like the sand.
        var surface = Playfield.ItemManager.InstanceOrNull?.BallMaterial;
        for (int k = 0; k + 1 < wall.points.Count; k++)
        {
            var a = LevelTemplate.V2(wall.points[k]);
            var b = LevelTemplate.V2(wall.points[k + 1]);
            var d = b - a;
            float length = d.Length();
            // Two points in the same place give no direction and a box of no length, so the
            // segment is skipped; its number is skipped too.
            if (length < 1e-4f) continue;
            var segment = world.CreateObject("Segment" + (k + 1), obj.Transform);
            var mid = (a + b) * 0.5f;
            segment.Transform.LocalPosition = new Vector3(mid.X, mid.Y, 0);
            // From (0, 0) to (3, 4) the length is 5, the middle (1.5, 2) and the angle about 53
            // degrees.
            segment.Transform.LocalRotation = Angles.AboutZ(MathF.Atan2(d.Y, d.X) * Angles.Rad2Deg);
            segment.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(length, th); c.SharedMaterial = surface; });
            segment.AddComponent<ShapeRenderer>(s =>
            {
                s.Kind = ShapeKind.RoundedRect;
                // Longer than its collider by one thickness, so the round ends are centred on the
                // two points and cover the joint discs there.
                s.Size = new Vector2(length + th, th);
                s.CornerRadius = th * 0.5f;
                s.Color = Color.Lerp(color, Color.White, 0.15f);
                s.BottomColor = dark;
                s.OutlineWidth = 0.015f;
                s.OutlineColor = Color.Lerp(color, Color.Black, 0.6f).WithAlpha(0.8f);
                s.ShadowOffset = new Vector2(0.035f, -0.05f);
                s.SortOrder = Palette.WallOrder;
            });
        }
        // Runs over the points, not the segments, so the two open ends of a wall are rounded as
        // well.
        for (int k = 0; k < wall.points.Count; k++)
        {
            var p = LevelTemplate.V2(wall.points[k]);
            var joint = world.CreateObject("Joint" + (k + 1), obj.Transform);
            joint.Transform.LocalPosition = new Vector3(p.X, p.Y, 0);
            joint.AddComponent<CircleCollider2D>(c => { c.Radius = th * 0.5f; c.SharedMaterial = surface; });
        }
    }

    private static Color ParseColor(World world, string text, Color fallback)
    {
        // Only these three exception types lead to the fallback; another type would stop the
        // build.
        try { return Color.FromHex(text); }
        catch (Exception e) when (e is FormatException or ArgumentException or OverflowException)
        {
            world.Log.Warning($"colour '{text}' is not #RRGGBB; using a default");
            return fallback;
        }
    }
}
