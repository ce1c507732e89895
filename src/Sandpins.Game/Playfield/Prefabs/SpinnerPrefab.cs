/*
 * Builds a solid bar whose box collider and pill share the given size, with a round hub drawn on
 * top.
 */
using System.Numerics;
using Sandpins.Engine;

namespace Sandpins.Game.Playfield.Prefabs;

/// <summary>A spinning bar: a kinematic body, so balls it meets are swept along, turned by <see cref="RotateMe"/>.</summary>
public static class SpinnerPrefab
{
    public static Prefab Create(Vector2 size, float turnsPerSecond) => new("Spinner", root =>
    {
        var world = root.World;
        // RotateMe drives the body's angular velocity only when it is kinematic; with another body
        // type it would turn the transform directly.
        root.AddComponent<Rigidbody2D>(rb => rb.BodyType = BodyType.Kinematic);
        root.AddComponent<BoxCollider2D>(c => c.Size = size);
        PillShape.Add(root, size, Palette.SpinnerTop, Palette.SpinnerBottom, new Color(50, 20, 90, 220), Palette.SpinnerOrder, new Vector2(0.03f, -0.04f));
        var hub = world.CreateObject("Hub", root.Transform);
        hub.AddComponent<ShapeRenderer>(s =>
        {
            s.Kind = ShapeKind.Disc;
            // Wider than the bar is thick: a thickness of 0.2 gives a hub 0.34 across.
            s.Radius = size.Y * 0.85f;
            s.Color = Palette.Cream;
            s.OutlineWidth = 0.02f;
            s.OutlineColor = new Color(50, 20, 90, 220);
            s.SortOrder = Palette.SpinnerOrder + 1;
        });
        // A value of 0.25 means 90 degrees per second; a negative one turns the bar clockwise.
        root.AddComponent<RotateMe>(r => r.rotateSpeed = turnsPerSecond);
    });
}
