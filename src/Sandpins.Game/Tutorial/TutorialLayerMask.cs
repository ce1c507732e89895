using System.Numerics;
using Sandpins.Engine;

namespace Sandpins.Game.Tutorial;

/// <summary>
/// An area of the board where the stage does not want digging: while the pointer is over it, it holds the world's
/// pointer lock, so the finger digs nothing there. It gives way over a pin or booster, so an item dropped in the area
/// can still be picked up; it takes the lock only when nobody else has it (a held item, an open screen keep theirs)
/// and lets go when the pointer leaves, when a screen opens over the board, and when it is switched off with its
/// stage, even with the pointer still inside.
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
        if (!BoardPointer.BoardIsOpen(World)) return false;
        if (BoardPointer.At(World, Transform.Position.Z) is not { } p) return false;
        var c = Transform.Position;
        if (MathF.Abs(p.X - c.X) > Size.X * 0.5f || MathF.Abs(p.Y - c.Y) > Size.Y * 0.5f) return false;
        return Playfield.ItemDragger.InstanceOrNull?.ItemUnder(World.Input.PointerPosition) == null;
    }
}
