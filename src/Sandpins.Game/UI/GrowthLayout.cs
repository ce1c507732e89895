using System.Numerics;
using Sandpins.Engine;

namespace Sandpins.Game.UI;

/// <summary>
/// Places the purchase cards and the merge card where they never cover the board: a strip of tall cards above the
/// bottom controls in a portrait window, a column of wide cards on the right in a landscape one. The layout that
/// leaves the board bigger wins, so a nearly square window gets whichever suits it; the board is then framed in what
/// the cards, the top bar and the bottom controls leave free.
/// </summary>
public sealed class GrowthLayout : Behaviour
{
    /// <summary>Reference pixels: the strip's cards (height, gap, side margin, widest card) and its bottom, above the
    /// sand reset control.</summary>
    public const float StripCardHeight = 100f, StripGap = 8f, StripMargin = 10f, StripWidestCard = 150f, StripBottom = 76f;
    /// <summary>Reference pixels: the column's width, its cards' height and gap, its edge margin, and the band it
    /// keeps clear of at the top (the income counter).</summary>
    public const float ColumnWidth = 220f, ColumnCardHeight = 92f, ColumnGap = 10f, ColumnMargin = 16f, ColumnTop = 84f;
    /// <summary>Reference pixels the top bar covers over the board in a landscape window (coins, level, its bar), and
    /// the left band its corner pieces take (coins, the doubled-income box, the sand reset).</summary>
    public const float LandscapeTop = 124f, LandscapeLeft = 190f, LandscapeBottom = 16f;

    /// <summary>The cards in order: the purchases, then the merge.</summary>
    public readonly List<CardParts> Cards = new();

    private Vector2 laidOutFor;

    /// <summary>True while the cards stand in a column beside the board.</summary>
    public bool IsColumn { get; private set; }

    public override void OnStarted() => Layout();

    public override void OnFrame()
    {
        if (World.Input.ScreenSize != laidOutFor) Layout();
    }

    public void Layout()
    {
        laidOutFor = World.Input.ScreenSize;
        var canvas = World.Ui.CanvasSize;
        var framing = World.MainCamera?.GetComponent<BoardFraming>();
        var boardSize = framing?.BoardSize ?? new Vector2(6.4f, 10.8f);
        var strip = StripInsets();
        var column = ColumnInsets(canvas);
        IsColumn = BoardScale(canvas, column, boardSize) > BoardScale(canvas, strip, boardSize);
        if (IsColumn) PlaceColumn(canvas); else PlaceStrip(canvas);
        if (framing != null) framing.Reserved = IsColumn ? column : strip;
    }

    private static ScreenInsets StripInsets() =>
        new(0, BoardFraming.TopInset, 0, StripBottom + StripCardHeight + StripGap);

    private static ScreenInsets ColumnInsets(Vector2 canvas)
    {
        float right = ColumnMargin + ColumnWidth + ColumnMargin;
        // Centred between the column and a band as wide on the left, when the window is wide enough for it.
        float left = canvas.X - 2 * right >= 300 ? right : LandscapeLeft;
        return new ScreenInsets(left, LandscapeTop, right, LandscapeBottom);
    }

    /// <summary>Reference pixels per world unit the board would get with these insets.</summary>
    private static float BoardScale(Vector2 canvas, ScreenInsets r, Vector2 board)
    {
        float w = canvas.X - r.Left - r.Right, h = canvas.Y - BannerStrip.Height - r.Top - r.Bottom;
        if (w <= 0 || h <= 0) return 0f;
        float m = 2 * BoardFraming.Margin;
        return MathF.Min(w / (board.X + m), h / (board.Y + m));
    }

    private void PlaceStrip(Vector2 canvas)
    {
        int n = Cards.Count;
        if (n == 0) return;
        float width = MathF.Min(StripWidestCard, (canvas.X - 2 * StripMargin - (n - 1) * StripGap) / n);
        float total = n * width + (n - 1) * StripGap;
        float x = (canvas.X - total) * 0.5f;
        foreach (var card in Cards)
        {
            Place(card, new Vector2(0, 1), new Vector2(x, -StripBottom), new Vector2(width, StripCardHeight), vertical: true);
            x += width + StripGap;
        }
    }

    private void PlaceColumn(Vector2 canvas)
    {
        int n = Cards.Count;
        if (n == 0) return;
        float room = canvas.Y - BannerStrip.Height - ColumnTop - ColumnMargin;
        float height = MathF.Min(ColumnCardHeight, (room - (n - 1) * ColumnGap) / n);
        float total = n * height + (n - 1) * ColumnGap;
        float y = ColumnTop + MathF.Max(0, (room - total) * 0.5f);
        foreach (var card in Cards)
        {
            Place(card, new Vector2(1, 0), new Vector2(-ColumnMargin - ColumnWidth, y), new Vector2(ColumnWidth, height), vertical: false);
            y += height + ColumnGap;
        }
    }

    /// <summary>A card's slot: <paramref name="corner"/> is the canvas corner it is measured from; its top-left sits
    /// <paramref name="offset"/> from it.</summary>
    private static void Place(CardParts card, Vector2 corner, Vector2 offset, Vector2 size, bool vertical)
    {
        var slot = card.GetComponent<Panel>()!;
        slot.AnchorMin = slot.AnchorMax = corner;
        slot.Pivot = new Vector2(0, corner.Y);
        slot.Position = offset;
        slot.Size = size;
        CardLayout.Apply(card, vertical);
    }
}
