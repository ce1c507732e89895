namespace Sandpins.Game.UI;

/// <summary>
/// The strip at the bottom edge of the window that belongs to the banner ad. The HUD's canvas ends above it and the
/// board is framed above it, so a banner never covers a control or the sand, whether or not one is loaded.
/// </summary>
public static class BannerStrip
{
    /// <summary>Height of the strip in reference pixels (a standard 50-point phone banner and a little air).</summary>
    public const float Height = 60f;
}
