/*
 * Holds the colours and sort orders that the prefab builders share. Builders layer their parts by
 * adding small offsets to a base order, so changing a base moves a whole piece, and the gaps
 * between bases decide which pieces overlap in order.
 */
using Sandpins.Engine;

namespace Sandpins.Game.Playfield.Prefabs;

/// <summary>The board's colours in one place, so the pieces agree with each other.</summary>
public static class Palette
{
    public static readonly Color Gold = new(255, 200, 60);
    public static readonly Color GoldDeep = new(214, 138, 24);
    public static readonly Color Cream = new(255, 246, 225);
    public static readonly Color Ink = new(24, 26, 48, 200);
    public static readonly Color BoosterTop = new(255, 122, 89);
    public static readonly Color BoosterBottom = new(214, 48, 85);
    /// <summary>
    /// The fourth value is alpha out of 255; the gate keeps it for the top of its band and replaces
    /// it at the bottom.
    /// </summary>
    public static readonly Color GateFill = new(80, 220, 255, 70);
    public static readonly Color GateEdge = new(120, 235, 255);
    public static readonly Color GatePost = new(48, 170, 220);
    public static readonly Color SpinnerTop = new(190, 120, 255);
    public static readonly Color SpinnerBottom = new(120, 70, 210);
    public static readonly Color MoneyText = new(255, 226, 92);
    public static readonly Color CatcherTop = new(92, 225, 160);
    public static readonly Color CatcherBottom = new(30, 150, 110);

    /// <summary>Sort orders of world geometry: lower draws first.</summary>
    public const int FrameOrder = -110;
    public const int BackgroundOrder = -100;
    public const int DecorOrder = -90;
    public const int WallOrder = 0;
    public const int CatcherOrder = 1;
    public const int GateOrder = 2;
    public const int SpinnerOrder = 3;
    /// <summary>
    /// Pins and boosters use this value up to 2 above it, so orders 4 to 6 are taken.
    /// </summary>
    public const int ItemOrder = 4;
    /// <summary>
    /// Kept well above the item layers; gate labels use one less, so money texts draw over them.
    /// </summary>
    public const int TextOrder = 20;
}
