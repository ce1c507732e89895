using System.Numerics;

namespace Sandpins.Engine;

/// <summary>An axis-aligned rectangle, origin top-left, y down (screen or canvas units).</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public Vector2 Size => new(Width, Height);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public UiRect Scaled(float k) => new(X * k, Y * k, Width * k, Height * k);

    public UiRect Offset(Vector2 d) => this with { X = X + d.X, Y = Y + d.Y };

    /// <summary>Grown by <paramref name="d"/> on every side (shrunk for a negative one).</summary>
    public UiRect Inflated(float d) => new(X - d, Y - d, Width + 2 * d, Height + 2 * d);
}
