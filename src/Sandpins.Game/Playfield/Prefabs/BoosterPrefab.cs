/*
 * Builds the template that the item manager is given for boosters. The callback passed to the
 * Prefab assembles the object: collider first, then the drawn parts as children, then the
 * behaviours, which take the finished arrows and the radius. One constant sizes the collider, the
 * body and the item radius, so they change together.
 */
using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Core;

namespace Sandpins.Game.Playfield.Prefabs;

/// <summary>The booster template: a trigger disc whose radius is also its pulse radius, a body (first child) and arrows.</summary>
public static class BoosterPrefab
{
    /// <summary>Trigger and pulse radius, world units.</summary>
    public const float Radius = 0.45f;

    public static Prefab Create() => new("Booster", root =>
    {
        var world = root.World;
        root.Tag = GameTags.Item;
        root.AddComponent<CircleCollider2D>(c => { c.Radius = Radius; c.IsTrigger = true; });

        // Made before the arrows so that it stays the root's first child.
        var body = world.CreateObject("Body", root.Transform);
        body.AddComponent<ShapeRenderer>(s =>
        {
            s.Kind = ShapeKind.Disc;
            s.Radius = Radius - 0.04f;
            s.Color = Palette.BoosterTop;
            s.BottomColor = Palette.BoosterBottom;
            s.OutlineWidth = 0.03f;
            s.OutlineColor = new Color(110, 20, 50, 230);
            s.ShadowOffset = new Vector2(0.04f, -0.05f);
            s.SortOrder = Palette.ItemOrder;
        });
        var rim = world.CreateObject("Rim", body.Transform);
        rim.AddComponent<ShapeRenderer>(s =>
        {
            s.Kind = ShapeKind.Ring;
            s.Radius = Radius - 0.1f;
            s.InnerRadius = Radius - 0.13f;
            s.Color = new Color(255, 255, 255, 110);
            s.SortOrder = Palette.ItemOrder + 1;
        });

        var arrows = world.CreateObject("Arrows", root.Transform);
        for (int i = 0; i < 2; i++)
        {
            var chevron = world.CreateObject("Chevron" + (i + 1), arrows.Transform);
            // Centres sit at y = -0.1 and y = 0.07, so the second arrow is 0.17 above the first.
            chevron.Transform.LocalPosition = new Vector3(0, -0.1f + i * 0.17f, 0);
            chevron.AddComponent<ShapeRenderer>(s =>
            {
                s.Kind = ShapeKind.Polygon;
                s.Points = Chevron(0.34f, 0.16f, 0.07f);
                // The callback captures the loop variable itself, so it has to run before i
                // advances; otherwise both arrows would come out white.
                s.Color = i == 0 ? new Color(255, 240, 220) : Color.White;
                s.SortOrder = Palette.ItemOrder + 2;
            });
        }

        root.AddComponent<Booster>(b => b.arrows = arrows.Transform);
        root.AddComponent<MoveableObject>(m => m.ItemRadius = Radius);
    });

    /// <summary>An upward "^" of the given width, height and stroke.</summary>
    private static Vector2[] Chevron(float width, float height, float stroke)
    {
        // With 0.34, 0.16 and 0.07 the half sizes are 0.17 and 0.08: the tip is at y = 0.08, the
        // feet are 0.07 wide and the inner notch is at 0.08 - 0.112 = -0.032.
        float w = width * 0.5f, h = height * 0.5f;
        return
        [
            new(-w, -h), new(0, h), new(w, -h), new(w - stroke, -h), new(0, h - stroke * 1.6f), new(-w + stroke, -h),
        ];
    }
}
