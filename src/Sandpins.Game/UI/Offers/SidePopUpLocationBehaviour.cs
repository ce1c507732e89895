using System.Numerics;
using Sandpins.Engine;

namespace Sandpins.Game.UI.Offers;

/// <summary>A screen slot for a side offer button: where a button placed in it goes, and whether it is free during
/// a layout pass.</summary>
public sealed class SidePopUpLocationBehaviour : Behaviour
{
    public bool isAvaible = true;
    /// <summary>The button's position in this slot, reference pixels from the side panel's top-right corner.</summary>
    public Vector2 Position;
}
