using System.Numerics;
using Sandpins.Engine;

namespace Sandpins.Game.Tutorial;

/// <summary>
/// An area of the board where the stage does not want digging: while the held pointer is over it, it holds the
/// world's pointer lock, so the finger digs nothing there. A mouse merely passing over it digs nothing anyway, so it
/// leaves the pointer alone then (Esc, hovering items and the rest keep working). A press on a pin or booster in the
/// area still picks the item up: the press reaches the item before the area takes the lock. It takes the lock only
/// when nobody else has it (a held item, an open screen keep theirs) and lets go when the button is released, when
/// the pointer leaves, when a screen opens over the board, and when it is switched off with its stage, even with the
/// pointer still inside.
/// </summary>
public sealed class TutorialLayerMask : Behaviour
{
    /// <summary>Width and height of the area, world units, centred on the object.</summary>
    public Vector2 Size = Vector2.One;

    public bool HoldsPointer => World.Pointer.IsHeldBy(this);

    public override void OnFrame()
    {
        if (PointerIsInside()) World.Pointer.TryTake(this);
        else World.Pointer.Release(this);
    }

    public override void OnDisabled() => World.Pointer.Release(this);

    private bool PointerIsInside()
    {
        if (!World.Input.PointerHeld || !BoardPointer.BoardIsOpen(World)) return false;
        if (BoardPointer.At(World, Transform.Position.Z) is not { } p) return false;
        var c = Transform.Position;
        return MathF.Abs(p.X - c.X) <= Size.X * 0.5f && MathF.Abs(p.Y - c.Y) <= Size.Y * 0.5f;
    }
}
