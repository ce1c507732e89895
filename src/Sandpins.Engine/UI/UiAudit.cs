using System.Globalization;
using System.Numerics;

namespace Sandpins.Engine;

/// <summary>What a layout check found wrong with the controls on screen.</summary>
public enum UiProblemKind
{
    /// <summary>Two controls cover each other (neither is inside the other, and neither is the other's background).</summary>
    Overlap,
    /// <summary>A control runs off the window, or into the strip kept free at its bottom.</summary>
    OffWindow,
    /// <summary>A text does not fit its box even at its smallest size (a word wider than the box).</summary>
    TextOverflow,
    /// <summary>A text fits its box only by shrinking far below the size it was asked at.</summary>
    TextTooSmall,
}

/// <summary>One thing a layout check found: its kind, the control (by its path of object names), the other control of
/// an overlap, and both rectangles in window pixels.</summary>
public readonly record struct UiProblem(UiProblemKind Kind, string Control, UiRect Rect, string? Other = null, UiRect OtherRect = default,
    string? Detail = null)
{
    public override string ToString()
    {
        static string R(UiRect r) => string.Create(CultureInfo.InvariantCulture, $"[{r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0}]");
        var s = $"{Kind}: {Control} {R(Rect)}";
        if (Other != null) s += $" with {Other} {R(OtherRect)}";
        return Detail != null ? s + " " + Detail : s;
    }
}

/// <summary>
/// Checks the controls on screen the way a player looks at them: no two visible controls cover each other, none leaves
/// the window or reaches into the strip kept free at its bottom, and every text fits its box at a readable size,
/// measured with the interface's font. A control inside another (a caption on its button, an ad control on its card)
/// and a text or picture on a background that fills their common parent (a figure on its bar) are meant to overlap;
/// a full-window backdrop and controls that float by design (<see cref="UiElement.Floats"/>) are left out.
/// </summary>
public static class UiAudit
{
    /// <summary>A text is too small when it shrank below this share of its asked size and below <see cref="ReadablePixels"/>.</summary>
    public const float SmallestShare = 0.6f, ReadablePixels = 10f;
    /// <summary>Window pixels two controls may touch by, or a control may stick out by (rounding, outlines).</summary>
    public const float Slack = 1f;

    private enum PieceKind { Button, Text, Box }

    private readonly record struct Piece(UiElement Element, PieceKind Kind, UiRect Rect, UiRect Ink);

    /// <param name="include">Which visible controls to check (a screen's own controls, say); all when null.</param>
    /// <param name="bottomReserve">Reference pixels at the window's bottom kept free (the banner's strip).</param>
    /// <param name="keepClear">Places on screen no button may cover (the board the interface frames), by name.</param>
    public static List<UiProblem> Check(UiSystem ui, Vector2 screen, Func<UiElement, bool>? include = null, float bottomReserve = 0f,
        IReadOnlyList<(string name, UiRect rect)>? keepClear = null)
    {
        var problems = new List<UiProblem>();
        var pieces = Pieces(ui, screen, include, problems);
        float bottom = screen.Y - bottomReserve * ui.ScaleFactor;
        foreach (var p in pieces)
        {
            var r = p.Rect;
            if (r.X < -Slack || r.Y < -Slack || r.X + r.Width > screen.X + Slack || r.Y + r.Height > bottom + Slack)
                problems.Add(new UiProblem(UiProblemKind.OffWindow, PathOf(p.Element), r,
                    Detail: string.Create(CultureInfo.InvariantCulture, $"window {screen.X:0}x{screen.Y:0}, free above {bottom:0}")));
        }
        foreach (var (name, place) in keepClear ?? [])
            foreach (var p in pieces)
                if (p.Kind == PieceKind.Button && Covers(p.Rect, place))
                    problems.Add(new UiProblem(UiProblemKind.Overlap, PathOf(p.Element), p.Rect, name, place));
        for (int i = 0; i < pieces.Count; i++)
            for (int k = i + 1; k < pieces.Count; k++)
            {
                var a = pieces[i];
                var b = pieces[k];
                if (!Covers(a.Ink, b.Ink) || Related(a.Element, b.Element) || OnBackground(a, b)) continue;
                problems.Add(new UiProblem(UiProblemKind.Overlap, PathOf(a.Element), a.Ink, PathOf(b.Element), b.Ink));
            }
        return problems;
    }

    private static List<Piece> Pieces(UiSystem ui, Vector2 screen, Func<UiElement, bool>? include, List<UiProblem> problems)
    {
        var pieces = new List<Piece>();
        var metrics = ui.TextMetrics;
        float screenArea = screen.X * screen.Y;
        foreach (var e in ui.VisibleInDrawOrder())
        {
            if (include != null && !include(e)) continue;
            if (FloatsByDesign(e) || e.CombinedAlpha < 0.05f) continue;
            var rect = ui.ScreenRectOf(e);
            if (rect.Width <= 0 || rect.Height <= 0) continue;
            float scale = ui.ScaleFactor * e.CombinedScale;
            switch (e)
            {
                case UiButton b:
                    pieces.Add(new Piece(e, PieceKind.Button, rect, rect));
                    if (!string.IsNullOrEmpty(b.Text) && metrics != null)
                        CheckText(e, b.Text, b.FontSize * scale, rect.Width - b.CornerRadius * scale, rect.Height, wrap: false, shrink: true,
                            bold: true, metrics, problems);
                    break;
                case UiLabel l when !string.IsNullOrEmpty(l.Text):
                    var ink = metrics == null ? rect
                        : CheckText(e, l.Text, l.FontSize * scale, rect.Width, rect.Height, l.Wrap, l.ShrinkToFit, l.Bold, metrics, problems) is { } block
                            ? InkOf(block, rect, l.Alignment, l.VerticalAlignment) : rect;
                    pieces.Add(new Piece(e, PieceKind.Text, rect, ink));
                    break;
                case UiLabel:
                    break;
                case Panel panel when panel.Color.A == 0 && (panel.BottomColor?.A ?? 0) == 0 && panel.OutlineWidth <= 0:
                    break; // a see-through container
                default:
                    if (e.GetType() == typeof(UiElement) || rect.Width * rect.Height >= 0.9f * screenArea) break; // hit areas, backdrops
                    pieces.Add(new Piece(e, PieceKind.Box, rect, rect));
                    break;
            }
        }
        return pieces;
    }

    /// <summary>Lays the text out as its control does and reports what does not fit; the laid-out block.</summary>
    private static TextBlock CheckText(UiElement e, string text, float size, float width, float height, bool wrap, bool shrink, bool bold,
        ITextMetrics metrics, List<UiProblem> problems)
    {
        var block = new TextBlock();
        TextLayout.Layout(block, RichText.Parse(text), metrics.UnitWidth, size, width, height, wrap, shrink, bold);
        var rect = e.ScreenRect;
        if (block.Width > width + Slack || (height > 0 && block.Height > height + Slack))
            problems.Add(new UiProblem(UiProblemKind.TextOverflow, PathOf(e), rect,
                Detail: string.Create(CultureInfo.InvariantCulture, $"\"{text}\" needs {block.Width:0}x{block.Height:0} in {width:0}x{height:0}")));
        else if (block.Size < size * SmallestShare && block.Size < ReadablePixels)
            problems.Add(new UiProblem(UiProblemKind.TextTooSmall, PathOf(e), rect,
                Detail: string.Create(CultureInfo.InvariantCulture, $"\"{text}\" at {block.Size:0.0} px of {size:0.0}")));
        return block;
    }

    /// <summary>Where the laid-out text's letters stand in its box.</summary>
    private static UiRect InkOf(TextBlock block, UiRect box, TextAlignment align, VerticalAlignment valign)
    {
        float w = MathF.Min(block.Width, box.Width), h = MathF.Min(block.Height, box.Height);
        float x = align switch
        {
            TextAlignment.Left => box.X,
            TextAlignment.Right => box.X + box.Width - w,
            _ => box.X + (box.Width - w) * 0.5f,
        };
        float y = valign switch
        {
            VerticalAlignment.Top => box.Y,
            VerticalAlignment.Bottom => box.Y + box.Height - h,
            _ => box.Y + (box.Height - h) * 0.5f,
        };
        return new UiRect(x, y, w, h);
    }

    private static bool Covers(UiRect a, UiRect b) =>
        MathF.Min(a.X + a.Width, b.X + b.Width) - MathF.Max(a.X, b.X) > Slack
        && MathF.Min(a.Y + a.Height, b.Y + b.Height) - MathF.Max(a.Y, b.Y) > Slack;

    /// <summary>One is inside the other (a caption on its button, a control on its card).</summary>
    private static bool Related(UiElement a, UiElement b) => IsWithin(a, b) || IsWithin(b, a);

    private static bool IsWithin(UiElement e, UiElement ancestor)
    {
        for (var t = e.Transform; t != null; t = t.Parent)
            if (t == ancestor.Transform) return true;
        return false;
    }

    /// <summary>A text or picture drawn wholly on a plain background beside it under the same parent: a figure on its
    /// bar.</summary>
    private static bool OnBackground(Piece a, Piece b)
    {
        if (a.Kind == PieceKind.Button || b.Kind == PieceKind.Button) return false;
        if (a.Element.ParentElement is not { } parent || parent != b.Element.ParentElement) return false;
        return (a.Kind == PieceKind.Box && Inside(b.Ink, a.Rect)) || (b.Kind == PieceKind.Box && Inside(a.Ink, b.Rect));
    }

    private static bool Inside(UiRect inner, UiRect outer) =>
        inner.X >= outer.X - Slack && inner.Y >= outer.Y - Slack
        && inner.X + inner.Width <= outer.X + outer.Width + Slack && inner.Y + inner.Height <= outer.Y + outer.Height + Slack;

    private static bool FloatsByDesign(UiElement e)
    {
        for (var x = e; x != null; x = x.ParentElement)
            if (x.Floats) return true;
        return false;
    }

    /// <summary>The control's object name after its parent's ("NewBall/Price").</summary>
    public static string PathOf(UiElement e)
    {
        var parent = e.Transform.Parent;
        return parent != null ? parent.GameObject.Name + "/" + e.GameObject.Name : e.GameObject.Name;
    }
}
