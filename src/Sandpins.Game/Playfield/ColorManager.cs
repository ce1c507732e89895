using Sandpins.Engine;
using Sandpins.Game.Core;

namespace Sandpins.Game.Playfield;

/// <summary>The shared looks: placement feedback while dragging an item, and the base of a clone ball's look.</summary>
public sealed class ColorManager : Manager<ColorManager>
{
    public Material PositiveMaterial = new(new Color(90, 230, 120, 150));
    public Material NegativeMaterial = new(new Color(240, 80, 80, 150));
    public Material CloneBallMaterial = new(new Color(255, 255, 255, 90));
}
