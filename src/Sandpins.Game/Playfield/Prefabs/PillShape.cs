using System.Numerics;
using Sandpins.Engine;

namespace Sandpins.Game.Playfield.Prefabs;

/// <summary>The look of the board's solid bars (catcher, spinners): a pill with a top-to-bottom gradient and a thin outline.</summary>
public static class PillShape
{
    /// <summary>Outline width of a bar, world units.</summary>
    public const float OutlineWidth = 0.02f;

    public static ShapeRenderer Add(GameObject obj, Vector2 size, Color top, Color bottom, Color outline, int order, Vector2? shadow = null) =>
        obj.AddComponent<ShapeRenderer>(s =>
        {
            s.Kind = ShapeKind.RoundedRect;
            s.Size = size;
            s.CornerRadius = size.Y * 0.5f;
            s.Color = top;
            s.BottomColor = bottom;
            s.OutlineWidth = OutlineWidth;
            s.OutlineColor = outline;
            if (shadow is { } offset) s.ShadowOffset = offset;
            s.SortOrder = order;
        });
}
