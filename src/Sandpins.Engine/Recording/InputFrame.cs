using System.Numerics;

namespace Sandpins.Engine;

/// <summary>
/// What one frame of a session was, as the loop saw it right after its input poll (the window's or a script's input
/// alike): the frame's raw time step, the window's size and focus, the pointer and its buttons, the modifier keys,
/// the keys held and those that went down, and the controls a script pressed by name.
/// </summary>
public sealed record InputFrame
{
    public double Delta { get; init; }
    public Vector2 ScreenSize { get; init; }
    public bool Focus { get; init; } = true;
    public Vector2 Pointer { get; init; }
    public bool PointerHeld { get; init; }
    public bool SecondaryHeld { get; init; }
    public KeyModifiers Modifiers { get; init; }
    public IReadOnlyList<Key> Held { get; init; } = [];
    public IReadOnlyList<Key> Down { get; init; } = [];
    public IReadOnlyList<string> Clicks { get; init; } = [];

    /// <summary>The state the frame leaves for the next one: what went down and what was pressed by name happen once.</summary>
    public InputFrame Carried => this with { Down = [], Clicks = [] };
}
