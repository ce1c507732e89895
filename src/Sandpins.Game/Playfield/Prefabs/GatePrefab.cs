/*
 * Builds a gate of any size and count, with the caller's values captured by the Prefab callback.
 * The trigger box and the band share the same size, so what is drawn matches what is touched.
 * Posts, badge and label are children placed relative to the root, and MultipleDoor receives the
 * count last.
 */
using System.Numerics;
using Sandpins.Engine;

namespace Sandpins.Game.Playfield.Prefabs;

/// <summary>A multiplier gate: a glowing trigger band between two posts, labelled with its clone count.</summary>
public static class GatePrefab
{
    public static Prefab Create(Vector2 size, int count) => new("MultipleDoor", root =>
    {
        var world = root.World;
        root.AddComponent<BoxCollider2D>(c => { c.Size = size; c.IsTrigger = true; });

        var band = world.CreateObject("Band", root.Transform);
        band.AddComponent<ShapeRenderer>(s =>
        {
            s.Kind = ShapeKind.RoundedRect;
            s.Size = size;
            // Thirty percent of the shorter side keeps the corners in proportion: a 2 by 0.4 gate
            // gets a radius of 0.12.
            s.CornerRadius = MathF.Min(size.X, size.Y) * 0.3f;
            s.Color = Palette.GateFill;
            s.BottomColor = Palette.GateFill.WithAlpha(0.12f);
            s.OutlineWidth = 0.025f;
            s.OutlineColor = Palette.GateEdge.WithAlpha(0.85f);
            s.SortOrder = Palette.GateOrder;
        });
        // Runs twice, with side -1 and then 1, which puts the posts on the band's two ends: x = -1
        // and x = 1 for a gate 2 wide.
        for (int side = -1; side <= 1; side += 2)
        {
            var post = world.CreateObject(side < 0 ? "PostLeft" : "PostRight", root.Transform);
            post.Transform.LocalPosition = new Vector3(side * size.X * 0.5f, 0, 0);
            post.AddComponent<ShapeRenderer>(s =>
            {
                s.Kind = ShapeKind.RoundedRect;
                // The extra 0.14 makes each post reach 0.07 past the band above and below.
                s.Size = new Vector2(0.09f, size.Y + 0.14f);
                s.CornerRadius = 0.045f;
                s.Color = Palette.GateEdge;
                s.BottomColor = Palette.GatePost;
                s.SortOrder = Palette.GateOrder + 1;
            });
        }
        var badge = world.CreateObject("Badge", root.Transform);
        badge.Transform.LocalPosition = new Vector3(0, 0, 0);
        badge.AddComponent<ShapeRenderer>(s =>
        {
            s.Kind = ShapeKind.RoundedRect;
            s.Size = new Vector2(0.42f, 0.26f);
            s.CornerRadius = 0.13f;
            s.Color = new Color(20, 90, 140, 230);
            s.OutlineWidth = 0.02f;
            s.OutlineColor = Palette.GateEdge;
            // This equals Palette.ItemOrder, so a badge and an item's lowest layer share one sort
            // order.
            s.SortOrder = Palette.GateOrder + 2;
        });
        var label = world.CreateObject("Label", root.Transform);
        label.AddComponent<TextMesh>(t =>
        {
            // The text is composed once from the same count that MultipleDoor gets, so a later
            // change of Count has to update the label too.
            t.Text = "x" + count;
            t.Size = 0.2f;
            t.Color = Color.White;
            t.OutlineColor = new Color(0, 40, 70, 200);
            t.SortOrder = Palette.TextOrder - 1;
        });
        root.AddComponent<MultipleDoor>(d => d.Count = count);
    });
}
