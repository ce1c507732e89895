/*
 * Builds the template that the item manager is given for pins. The root carries the trigger, the
 * tag and the behaviours, while paddle, halo and hub are only drawn. Their sort orders, not their
 * creation order, stack them: halo at the bottom, paddle over it, hub on top.
 */
using Sandpins.Engine;
using Sandpins.Game.Core;

namespace Sandpins.Game.Playfield.Prefabs;

/// <summary>The pin template: a trigger disc balls fall through, with a golden paddle (its first child) that flips.</summary>
public static class PinPrefab
{
    /// <summary>Radius of the area a ball must enter to pay, world units.</summary>
    public const float TriggerRadius = 0.3f;

    public static Prefab Create() => new("Pin", root =>
    {
        var world = root.World;
        root.Tag = GameTags.Item;
        root.AddComponent<CircleCollider2D>(c => { c.Radius = TriggerRadius; c.IsTrigger = true; });

        // Created ahead of halo and hub because the paddle has to be the first child, even though
        // it draws above the halo.
        var paddle = world.CreateObject("Paddle", root.Transform);
        paddle.AddComponent<ShapeRenderer>(s =>
        {
            s.Kind = ShapeKind.RoundedRect;
            s.Size = new System.Numerics.Vector2(0.58f, 0.13f);
            // Half the paddle's height of 0.13, which makes its ends fully round.
            s.CornerRadius = 0.065f;
            s.Color = Palette.Gold;
            s.BottomColor = Palette.GoldDeep;
            s.OutlineWidth = 0.02f;
            s.OutlineColor = new Color(90, 50, 10, 220);
            s.ShadowOffset = new System.Numerics.Vector2(0.03f, -0.04f);
            s.SortOrder = Palette.ItemOrder + 1;
        });

        var halo = world.CreateObject("Halo", root.Transform);
        halo.AddComponent<ShapeRenderer>(s =>
        {
            s.Kind = ShapeKind.Ring;
            s.Radius = TriggerRadius;
            // Leaves a band 0.035 wide, from 0.265 to 0.3, whose outer edge marks the trigger's
            // edge.
            s.InnerRadius = TriggerRadius - 0.035f;
            s.Color = Palette.Gold.WithAlpha(0.35f);
            s.SortOrder = Palette.ItemOrder;
        });

        var hub = world.CreateObject("Hub", root.Transform);
        hub.AddComponent<ShapeRenderer>(s =>
        {
            s.Kind = ShapeKind.Disc;
            s.Radius = 0.075f;
            s.Color = Palette.Cream;
            s.BottomColor = new Color(230, 200, 150);
            s.OutlineWidth = 0.02f;
            s.OutlineColor = new Color(90, 50, 10, 220);
            s.SortOrder = Palette.ItemOrder + 2;
        });

        root.AddComponent<Pin>();
        // Takes the trigger's radius, so the item's size follows when that constant is changed.
        root.AddComponent<MoveableObject>(m => m.ItemRadius = TriggerRadius);
    });
}
