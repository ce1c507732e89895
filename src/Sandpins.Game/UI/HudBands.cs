using System.Numerics;
using Sandpins.Engine;

namespace Sandpins.Game.UI;

/// <summary>
/// The top bar's pieces that make room for the cards: the progress bar (squeezed to end before a card column), the
/// strip under it where a short notice stands (an achievement), and the cannot-save notice. <see cref="GrowthLayout"/>
/// calls it whenever it lays the cards out; everything here is in canvas reference pixels.
/// </summary>
public static class HudBands
{
    /// <summary>Reference pixels: the notice strip's top, height, and how far in from each edge it keeps in a portrait
    /// window (the doubled-income box reaches 166 in from the left).</summary>
    public const float NoticeTop = 118f, NoticeHeight = 48f, NoticeInset = 172f;
    /// <summary>Reference pixels: where the cannot-save notice stands in the left band beside a column (under the side
    /// offers), and its size there.</summary>
    public static readonly Vector2 SaveWarningInBand = new(16, 252), SaveWarningBandSize = new(160, 32);

    public static void SetBarWidth(World world, float width)
    {
        if (world.Ui.FindControl(GrowthLayout.LevelBarControl) is { } bar) bar.Size = bar.Size with { X = width };
    }

    /// <summary>Centred under the bar, clear of the doubled-income box on the left (and as far in from the right); where
    /// that is narrower than a notice, from the box to the right edge (or to the side offers, when they were moved up
    /// beside the strip); beside a column, between the left band and the column.</summary>
    public static UiRect NoticeStrip(Vector2 canvas, bool column, float sideSlotsTop)
    {
        float left = NoticeInset, right = canvas.X - NoticeInset;
        if (!column && right - left < Achievements.AchievementToast.Width)
            right = canvas.X - (sideSlotsTop < NoticeTop + NoticeHeight ? GrowthLayout.SideRoom : GrowthLayout.ColumnMargin);
        if (column)
        {
            // Centred on the window, as the bar is.
            float columnLeft = canvas.X - GrowthLayout.ColumnMargin - GrowthLayout.ColumnWidth - GrowthLayout.ColumnGap;
            float half = MathF.Min(canvas.X * 0.5f - GrowthLayout.LandscapeLeft, columnLeft - canvas.X * 0.5f);
            left = canvas.X * 0.5f - half;
            right = canvas.X * 0.5f + half;
        }
        return new UiRect(left, NoticeTop, MathF.Max(0, right - left), NoticeHeight);
    }

    /// <summary>The cannot-save notice: under the progress bar, above the board, in a portrait window; in the left band
    /// beside a column, where the board reaches up to the bar.</summary>
    public static void PlaceSaveWarning(bool column)
    {
        if (UIManager.InstanceOrNull?.SaveWarning?.GetComponent<Panel>() is not { } pill) return;
        if (column) pill.Anchor(Vector2.Zero, SaveWarningInBand, SaveWarningBandSize, Vector2.Zero);
        else pill.Anchor(new Vector2(0.5f, 0), HudBuilder.SaveWarningPosition, HudBuilder.SaveWarningSize, new Vector2(0.5f, 0));
    }
}
