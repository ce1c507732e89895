namespace Sandpins.Engine;

/// <summary>
/// Aether 2.2 keeps scratch edge shapes in static fields (<c>Contact._edge</c>, <c>ChainShape._edgeShape</c>),
/// used when chains collide, compute boxes and cast rays. Two worlds stepping on different threads (parallel
/// tests, a tool next to the game) then corrupt each other's chain contacts. Everything that reaches those
/// paths takes this lock; with one world per process it is never contended.
/// </summary>
internal static class AetherGate
{
    public static readonly object Lock = new();
}
