using System.Numerics;
using Sandpins.Engine;

namespace Sandpins.Game.UI.Screens;

/// <summary>
/// Lays a screen's card out for the window it is in, again whenever the canvas changes: the title, a line under it,
/// the rows one under another, the footer's buttons at the bottom. A screen too tall for a wide window puts its rows
/// in two columns; whatever still does not fit is shrunk as a whole, so every screen fits a 540 × 960 window and a
/// landscape one alike, always above the banner's strip. It also fades the screen in (at once with reduced motion), on real time: the game's own may
/// be stopped behind it.
/// </summary>
public sealed class ScreenLayout : Behaviour
{
    /// <summary>Reference pixels: the card's width with one column, one column's width of two, the padding, the gap
    /// between rows, the title's and the footer's heights, the room kept around the card.</summary>
    public const float Width = 460, ColumnWidth = 400, Padding = 26, Gap = 8, TitleHeight = 54, FooterHeight = 62, Margin = 14;
    /// <summary>Reference pixels: the narrowest a column of two may be.</summary>
    public const float NarrowestColumn = 340;
    /// <summary>Seconds of the fade-in.</summary>
    public const float AppearSeconds = 0.16f;

    public Panel? Card;
    public UiElement? Overlay;
    public UiLabel? Title;
    public UiLabel? Subtitle;
    public float SubtitleHeight = 30;
    public UiElement? Footer;
    public readonly List<(UiElement row, float height)> Rows = new();

    private Vector2 laidOutFor;
    private bool dirty = true;
    private float appear = 1f;

    /// <summary>Columns the rows are in now.</summary>
    public int Columns { get; private set; } = 1;

    public void AddRow(UiElement row, float height = 50) { Rows.Add((row, height)); dirty = true; }

    /// <summary>Lays the card out again at the next frame (rows shown or hidden, a subtitle grew).</summary>
    public void Refresh() => dirty = true;

    /// <summary>Starts the fade-in.</summary>
    public void Appear()
    {
        appear = World.ReducedMotion ? 1f : 0f;
        Layout();
    }

    public override void OnFrame()
    {
        if (appear < 1f)
        {
            appear = Math.Min(1f, appear + World.Time.UnscaledDeltaTime / AppearSeconds);
            dirty = true;
        }
        if (dirty || World.Ui.CanvasSize != laidOutFor) Layout();
    }

    public void Layout()
    {
        if (Card == null) return;
        dirty = false;
        laidOutFor = World.Ui.CanvasSize;
        // The card stands in the window above the banner's strip, which is drawn over everything.
        var canvas = laidOutFor - new Vector2(0, BannerStrip.Height);
        Card.Position = new Vector2(0, -BannerStrip.Height / 2);
        var shown = Rows.Where(r => r.row.GameObject.ActiveSelf).ToList();
        float head = Padding + (Title != null ? TitleHeight : 0) + (Subtitle is { GameObject.ActiveSelf: true } ? SubtitleHeight + Gap : 0) + Gap;
        // The footer keeps a little more air above it than the rows keep between them.
        float foot = Footer != null ? 2 * Gap + FooterHeight + Padding : Padding;
        float oneColumn = head + ColumnHeight(shown, shown.Count) + foot;
        // Two columns where one would have to shrink and the window is wide enough for two of at least the narrowest.
        float twoColumns = MathF.Min(ColumnWidth, (canvas.X - 2 * Margin - 3 * Padding) / 2);
        Columns = shown.Count > 3 && oneColumn > canvas.Y - 2 * Margin && twoColumns >= NarrowestColumn ? 2 : 1;
        int perColumn = (shown.Count + Columns - 1) / Columns;
        float columnWidth = Columns == 1 ? Width - 2 * Padding : twoColumns;
        float width = Columns == 1 ? Width : 2 * columnWidth + 3 * Padding;
        float height = head + Enumerable.Range(0, Columns).Max(c => ColumnHeight(shown.Skip(c * perColumn).ToList(), perColumn)) + foot;
        Card.Size = new Vector2(width, height);

        if (Title != null) Place(Title, new Vector2(0.5f, 0), new Vector2(0, Padding), new Vector2(width - 2 * Padding, TitleHeight));
        if (Subtitle != null)
            Place(Subtitle, new Vector2(0.5f, 0), new Vector2(0, Padding + (Title != null ? TitleHeight : 0)), new Vector2(width - 2 * Padding, SubtitleHeight));
        for (int c = 0; c < Columns; c++)
        {
            float y = head;
            foreach (var (row, h) in shown.Skip(c * perColumn).Take(perColumn))
            {
                row.AnchorMin = row.AnchorMax = row.Pivot = Vector2.Zero;
                row.Position = new Vector2(Padding + c * (columnWidth + Padding), y);
                row.Size = new Vector2(columnWidth, h);
                y += h + Gap;
            }
        }
        if (Footer != null) Place(Footer, new Vector2(0.5f, 1), new Vector2(0, -Padding), new Vector2(width - 2 * Padding, FooterHeight));

        float fit = MathF.Min(1f, MathF.Min((canvas.Y - 2 * Margin) / height, (canvas.X - 2 * Margin) / width));
        float eased = 1f - (1f - appear) * (1f - appear);
        Card.Scale = fit * (0.94f + 0.06f * eased);
        if (Overlay != null) Overlay.Alpha = eased;
    }

    private static float ColumnHeight(IReadOnlyList<(UiElement row, float height)> rows, int count) =>
        rows.Take(count).Sum(r => r.height) + Math.Max(0, Math.Min(count, rows.Count) - 1) * Gap;

    private static void Place(UiElement e, Vector2 anchor, Vector2 position, Vector2 size)
    {
        e.AnchorMin = e.AnchorMax = e.Pivot = anchor;
        e.Position = position;
        e.Size = size;
    }
}
