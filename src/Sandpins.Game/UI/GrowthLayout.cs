using System.Numerics;
using Sandpins.Engine;

namespace Sandpins.Game.UI;

/// <summary>
/// Places the purchase cards and the merge card where they never cover the board: under it in a portrait window (two
/// rows of two short cards beside the sand reset control, or, where that is too narrow, a strip of tall cards above
/// it), in a column of wide cards on the right in a landscape one. The layout that leaves the board biggest wins, so a
/// nearly square window gets whichever suits it; the board is then framed in what the cards, the top bar and the
/// bottom controls leave free. Places are reference pixels of the HUD's canvas, which ends above the banner's strip.
/// </summary>
public sealed class GrowthLayout : Behaviour
{
    /// <summary>Reference pixels: the strip's cards (height, gap, side margin, widest card) and its bottom, above the
    /// sand reset control.</summary>
    public const float StripCardHeight = 100f, StripGap = 8f, StripMargin = 10f, StripWidestCard = 150f, StripBottom = 76f;
    /// <summary>Reference pixels: the grid's rows, the gap between its cards, the gap it keeps from the sand reset
    /// control and from the edge, its narrowest card, and the air it leaves above itself for the board.</summary>
    public const float GridRowHeight = 48f, GridGap = 6f, GridMargin = 10f, GridNarrowestCard = 150f, GridAir = 8f;
    /// <summary>Reference pixels: the column's width, its cards' height and gap, its edge margin, and the band it
    /// keeps clear of at the top (the income counter).</summary>
    public const float ColumnWidth = 220f, ColumnCardHeight = 92f, ColumnGap = 10f, ColumnMargin = 16f, ColumnTop = 84f;
    /// <summary>Reference pixels the top bar covers over the board in a landscape window (coins, level, its bar), and
    /// the left band its corner pieces take (coins, the doubled-income box, the sand reset).</summary>
    public const float LandscapeTop = 124f, LandscapeLeft = 190f, LandscapeBottom = 16f;
    /// <summary>Reference pixels: the least height a wide card needs for its three rows (below it the column takes
    /// short cards, at most <see cref="ColumnShortCardHeight"/> high).</summary>
    public const float WideCardLeast = 84f, ColumnShortCardHeight = 56f;
    /// <summary>Reference pixels: the top bar's progress bar, its full width, the narrowest it may be squeezed to beside
    /// the column, and its bottom edge (the column starts under it when it cannot be squeezed).</summary>
    public const float BarWidth = 400f, BarNarrowest = 260f, BarBottom = 114f;
    /// <summary>Reference pixels kept beside the board on each side under the top bar in a portrait window: the side
    /// offers stand at the right edge, clear of the sand (and the board stays centred).</summary>
    public const float SideRoom = 78f;
    /// <summary>The name of the top bar's progress bar, which the column squeezes.</summary>
    public const string LevelBarControl = "LevelBarBack";

    /// <summary>The cards in order: the purchases, then the merge.</summary>
    public readonly List<CardParts> Cards = new();

    private Vector2 laidOutFor;
    private float laidOutScale;

    /// <summary>The cards' shape now: tall in the strip, short in the grid, wide in the column.</summary>
    public CardShape Shape { get; private set; } = CardShape.Tall;

    /// <summary>True while the cards stand in a column beside the board (wide cards, or short ones where the column is
    /// too low for wide ones).</summary>
    public bool IsColumn { get; private set; }

    public override void OnStarted() => Layout();

    public override void OnFrame()
    {
        // A new window size or interface scale changes the canvas the cards stand on.
        if (World.Input.ScreenSize != laidOutFor || World.Ui.ScaleFactor != laidOutScale) Layout();
    }

    public void Layout()
    {
        laidOutFor = World.Input.ScreenSize;
        laidOutScale = World.Ui.ScaleFactor;
        var canvas = World.Ui.CanvasSize;
        var hud = new Vector2(canvas.X, canvas.Y - BannerStrip.Height);
        var framing = World.MainCamera?.GetComponent<BoardFraming>();
        var boardSize = framing?.BoardSize ?? new Vector2(6.4f, 10.8f);
        var reset = ResetControl(canvas);
        var options = new List<(CardShape shape, ScreenInsets insets)>
        {
            (CardShape.Tall, new ScreenInsets(SideRoom, BoardFraming.TopInset, SideRoom, StripBottom + StripCardHeight + StripGap)),
            (CardShape.Wide, ColumnInsets(hud)),
        };
        if (reset is { } r && GridCardWidth(hud, r) >= GridNarrowestCard)
            options.Add((CardShape.Short, new ScreenInsets(SideRoom, BoardFraming.TopInset, SideRoom, GridBottom(hud, r) + 2 * GridRowHeight + GridGap + GridAir)));
        var best = options.MaxBy(o => BoardScale(hud, o.insets, boardSize));
        bool column = best.shape == CardShape.Wide;
        SetBarWidth(BarWidth);
        switch (best.shape)
        {
            case CardShape.Wide: Shape = PlaceColumn(hud); break;
            case CardShape.Short: PlaceGrid(hud, reset!.Value); Shape = CardShape.Short; break;
            default: PlaceStrip(hud); Shape = CardShape.Tall; break;
        }
        IsColumn = column;
        if (framing != null) framing.Reserved = best.insets;
        // The side offers stand at the right edge, unless the column holds it.
        if (Offers.PopUpManager.instance is { } offers) Offers.OfferPopUpBuilder.PlaceSlots(offers, leftBand: column, CardsTop());
        float sideSlotsTop = Offers.PopUpManager.instance?.sideLocs is { Count: > 0 } slots ? slots.Min(l => l.Position.Y) : float.PositiveInfinity;
        HudBands.PlaceSaveWarning(column);
        NoticeStrip = HudBands.NoticeStrip(canvas, column, sideSlotsTop);
    }

    /// <summary>Where a short notice may stand under the progress bar, in canvas reference pixels (see
    /// <see cref="HudBands.NoticeStrip"/>).</summary>
    public UiRect NoticeStrip { get; private set; }

    /// <summary>The top of the highest card in canvas reference pixels (the cards' slots are anchored to the HUD).</summary>
    private float CardsTop()
    {
        float top = float.PositiveInfinity;
        var canvas = World.Ui.CanvasSize;
        foreach (var card in Cards)
            if (card.GetComponent<Panel>() is { } slot) top = MathF.Min(top, slot.LayoutRect(canvas).Y);
        return top;
    }

    private void SetBarWidth(float width) => HudBands.SetBarWidth(World, width);

    /// <summary>The sand reset control's place in canvas reference pixels, or none.</summary>
    private UiRect? ResetControl(Vector2 canvas) =>
        World.Ui.FindControl(HudBuilder.ResetSandControl) is { } reset ? reset.LayoutRect(canvas) : null;

    /// <summary>Each of the two cards of a grid row, between the reset control and the right edge.</summary>
    private static float GridCardWidth(Vector2 hud, UiRect reset) =>
        (hud.X - (reset.X + reset.Width) - 2 * GridMargin - GridGap) / 2;

    /// <summary>How far above the HUD's bottom the grid's lower row ends: level with the reset control's bottom.</summary>
    private static float GridBottom(Vector2 hud, UiRect reset) => hud.Y - (reset.Y + reset.Height);

    private static ScreenInsets ColumnInsets(Vector2 hud)
    {
        float right = ColumnMargin + ColumnWidth + ColumnMargin;
        // Centred between the column and a band as wide on the left, when the window is wide enough for it.
        float left = hud.X - 2 * right >= 300 ? right : LandscapeLeft;
        return new ScreenInsets(left, LandscapeTop, right, LandscapeBottom);
    }

    /// <summary>Reference pixels per world unit the board would get with these insets.</summary>
    private static float BoardScale(Vector2 hud, ScreenInsets r, Vector2 board)
    {
        float w = hud.X - r.Left - r.Right, h = hud.Y - r.Top - r.Bottom;
        if (w <= 0 || h <= 0) return 0f;
        float m = 2 * BoardFraming.Margin;
        return MathF.Min(w / (board.X + m), h / (board.Y + m));
    }

    private void PlaceStrip(Vector2 hud)
    {
        int n = Cards.Count;
        if (n == 0) return;
        float width = MathF.Min(StripWidestCard, (hud.X - 2 * StripMargin - (n - 1) * StripGap) / n);
        float x = (hud.X - (n * width + (n - 1) * StripGap)) * 0.5f;
        foreach (var card in Cards)
        {
            Place(card, new Vector2(0, 1), new Vector2(x, -StripBottom), new Vector2(width, StripCardHeight), CardShape.Tall);
            x += width + StripGap;
        }
    }

    /// <summary>Two rows of two, row by row, right of the reset control and level with its bottom.</summary>
    private void PlaceGrid(Vector2 hud, UiRect reset)
    {
        float width = GridCardWidth(hud, reset);
        float left = reset.X + reset.Width + GridMargin, bottom = GridBottom(hud, reset);
        for (int i = 0; i < Cards.Count; i++)
        {
            int row = i / 2, column = i % 2;
            float y = -(bottom + (1 - Math.Min(row, 1)) * (GridRowHeight + GridGap));
            Place(Cards[i], new Vector2(0, 1), new Vector2(left + column * (width + GridGap), y), new Vector2(width, GridRowHeight), CardShape.Short);
        }
    }

    /// <summary>The column at the right edge, under the income counter: the progress bar is squeezed to end before it,
    /// or, where that would leave the bar too narrow, the column starts under the bar. Cards too low for the wide shape
    /// take the short one. The shape the cards took.</summary>
    private CardShape PlaceColumn(Vector2 hud)
    {
        float left = hud.X - ColumnMargin - ColumnWidth;
        float barRoom = 2 * (left - ColumnGap - hud.X * 0.5f);
        bool squeeze = barRoom >= BarNarrowest;
        SetBarWidth(squeeze ? MathF.Min(BarWidth, barRoom) : BarWidth);
        float top = squeeze ? ColumnTop : BarBottom + ColumnGap;
        int n = Cards.Count;
        if (n == 0) return CardShape.Wide;
        float room = hud.Y - top - ColumnMargin;
        float height = MathF.Min(ColumnCardHeight, (room - (n - 1) * ColumnGap) / n);
        var shape = height >= WideCardLeast ? CardShape.Wide : CardShape.Short;
        if (shape == CardShape.Short) height = MathF.Min(height, ColumnShortCardHeight);
        float total = n * height + (n - 1) * ColumnGap;
        float y = top + MathF.Max(0, (room - total) * 0.5f);
        foreach (var card in Cards)
        {
            Place(card, new Vector2(1, 0), new Vector2(-ColumnMargin - ColumnWidth, y), new Vector2(ColumnWidth, height), shape);
            y += height + ColumnGap;
        }
        return shape;
    }

    /// <summary>A card's slot: <paramref name="corner"/> is the HUD corner it is measured from (bottom-left or
    /// top-right); its matching corner sits <paramref name="offset"/> from it.</summary>
    private static void Place(CardParts card, Vector2 corner, Vector2 offset, Vector2 size, CardShape shape)
    {
        var slot = card.GetComponent<Panel>()!;
        slot.AnchorMin = slot.AnchorMax = corner;
        slot.Pivot = new Vector2(0, corner.Y);
        slot.Position = offset;
        slot.Size = size;
        CardLayout.Apply(card, shape);
    }
}
