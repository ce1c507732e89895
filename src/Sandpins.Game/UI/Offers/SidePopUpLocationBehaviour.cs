using System.Numerics;
using Sandpins.Engine;

namespace Sandpins.Game.UI.Offers;

/// <summary>A screen slot for a side offer button: where a button placed in it goes, and whether it is free during
/// a layout pass.</summary>
public sealed class SidePopUpLocationBehaviour : Behaviour
{
    public bool isAvaible = true;
    /// <summary>The corner of the side panel the slot is measured from (1, 0: top-right; 0, 0: top-left).</summary>
    public Vector2 Anchor = new(1, 0);
    /// <summary>The button's position in this slot, reference pixels from that corner.</summary>
    public Vector2 Position;
}
