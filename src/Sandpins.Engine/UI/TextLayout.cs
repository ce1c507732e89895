namespace Sandpins.Engine;

/// <summary>One laid-out line: its styled runs and its width at a font size of one pixel.</summary>
public sealed class TextLine
{
    public List<RichSpan> Spans { get; } = new(4);
    public float UnitWidth { get; internal set; }
}

/// <summary>Rich text broken into lines at a chosen font size, ready to draw.</summary>
public sealed class TextBlock
{
    private readonly List<TextLine> lines = new(2);
    private int count;

    public int LineCount => count;
    public TextLine Line(int index) => index < count ? lines[index] : throw new ArgumentOutOfRangeException(nameof(index));
    /// <summary>Font size in pixels the lines are drawn at.</summary>
    public float Size { get; internal set; }
    /// <summary>Height of all lines in pixels.</summary>
    public float Height => count == 0 ? 0 : Size * (1 + (count - 1) * TextLayout.LineSpacing);
    public float Width
    {
        get
        {
            float w = 0;
            for (int i = 0; i < count; i++) w = MathF.Max(w, lines[i].UnitWidth);
            return w * Size;
        }
    }

    internal void Clear() => count = 0;

    internal TextLine NewLine()
    {
        if (count == lines.Count) lines.Add(new TextLine());
        var line = lines[count++];
        line.Spans.Clear();
        line.UnitWidth = 0;
        return line;
    }
}

/// <summary>
/// Breaks rich text into lines that fit a width, at spaces and at line breaks, and finds the largest font size up
/// to the asked one at which the whole text fits its box (when shrinking is on). A word wider than the box is never
/// cut (a long path may break after a slash): with shrinking the text gets smaller until it fits, without it the word
/// overflows.
/// </summary>
public static class TextLayout
{
    /// <summary>Line height as a share of the font size.</summary>
    public const float LineSpacing = 1.15f;
    /// <summary>Smallest font size, in pixels, shrinking goes down to.</summary>
    public const float MinSize = 4f;
    private const int FitSteps = 14;

    private readonly record struct Piece(RichSpan Style, string Text, float UnitWidth, PieceKind Kind);
    private enum PieceKind { Word, Space, Break }

    // Scratch reused by every layout; a static helper is handed no world, and views lay text out on the world's thread.
    [ThreadStatic] private static List<Piece>? pieces;

    /// <param name="width">Box width in pixels; 0 or less means no limit.</param>
    /// <param name="height">Box height in pixels; 0 or less means no limit.</param>
    public static void Layout(TextBlock into, IReadOnlyList<RichSpan> spans, Func<string, bool, float> measure,
        float size, float width, float height, bool wrap, bool shrink, bool bold)
    {
        var list = pieces ??= new List<Piece>(32);
        list.Clear();
        Split(spans, measure, bold, list);
        float lineLimit(float s) => wrap && width > 0 ? width / s : float.PositiveInfinity;

        if (!shrink || Fits(into, list, size, lineLimit(size), width, height))
        {
            Break(into, list, lineLimit(size));
            into.Size = size;
            return;
        }
        // Smaller text never needs more lines, so the largest size that fits is found by halving the range.
        float lo = MathF.Min(MinSize, size), hi = size;
        for (int i = 0; i < FitSteps; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (Fits(into, list, mid, lineLimit(mid), width, height)) lo = mid; else hi = mid;
        }
        Break(into, list, lineLimit(lo));
        into.Size = lo;
    }

    private static bool Fits(TextBlock scratch, List<Piece> list, float size, float unitLimit, float width, float height)
    {
        Break(scratch, list, unitLimit);
        scratch.Size = size;
        return (width <= 0 || scratch.Width <= width + 0.5f) && (height <= 0 || scratch.Height <= height + 0.5f);
    }

    private static void Split(IReadOnlyList<RichSpan> spans, Func<string, bool, float> measure, bool bold, List<Piece> into)
    {
        foreach (var span in spans)
        {
            var text = span.Text;
            int i = 0;
            while (i < text.Length)
            {
                char c = text[i];
                if (c == '\n') { into.Add(new Piece(span, "", 0, PieceKind.Break)); i++; continue; }
                bool space = c == ' ';
                int j = i + 1;
                while (j < text.Length && text[j] != '\n' && (text[j] == ' ') == space) j++;
                if (!space && j - i > LongWord) { SplitAtSlashes(span, text, i, j, measure, bold, into); i = j; continue; }
                var part = text.Substring(i, j - i);
                into.Add(new Piece(span, part, measure(part, span.Bold || bold), space ? PieceKind.Space : PieceKind.Word));
                i = j;
            }
        }
    }

    /// <summary>Characters beyond which a word is taken for a path: it may break after a slash.</summary>
    public const int LongWord = 16;

    /// <summary>A path ("/home/me/exports/board.zip") as pieces that end at each slash, laid side by side without a
    /// space, so a line break may fall after any of them instead of the whole shrinking to fit on one line.</summary>
    private static void SplitAtSlashes(RichSpan span, string text, int from, int to, Func<string, bool, float> measure, bool bold, List<Piece> into)
    {
        int start = from;
        for (int k = from; k < to; k++)
        {
            if ((text[k] != '/' && text[k] != '\\') || k == to - 1) continue;
            var piece = text.Substring(start, k + 1 - start);
            into.Add(new Piece(span, piece, measure(piece, span.Bold || bold), PieceKind.Word));
            start = k + 1;
        }
        if (start < to)
        {
            var rest = text.Substring(start, to - start);
            into.Add(new Piece(span, rest, measure(rest, span.Bold || bold), PieceKind.Word));
        }
    }

    /// <summary>Greedy breaking: words go on the line while they fit; spaces at a break or before the first word are dropped.</summary>
    private static void Break(TextBlock into, List<Piece> list, float unitLimit)
    {
        into.Clear();
        var line = into.NewLine();
        float pendingSpace = 0;
        int pendingFrom = -1;
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            switch (p.Kind)
            {
                case PieceKind.Break:
                    line = into.NewLine();
                    pendingSpace = 0; pendingFrom = -1;
                    break;
                case PieceKind.Space:
                    if (pendingFrom < 0) pendingFrom = i;
                    pendingSpace += p.UnitWidth;
                    break;
                default:
                    bool empty = line.Spans.Count == 0;
                    if (!empty && line.UnitWidth + pendingSpace + p.UnitWidth > unitLimit + 1e-4f)
                    {
                        line = into.NewLine();
                        pendingSpace = 0; pendingFrom = -1;
                    }
                    if (pendingFrom >= 0 && line.Spans.Count > 0)
                        for (int k = pendingFrom; k < i; k++) Append(line, list[k]);
                    pendingSpace = 0; pendingFrom = -1;
                    Append(line, p);
                    break;
            }
        }
    }

    private static void Append(TextLine line, Piece p)
    {
        var spans = line.Spans;
        if (spans.Count > 0 && SameStyle(spans[^1], p.Style)) spans[^1] = spans[^1] with { Text = spans[^1].Text + p.Text };
        else spans.Add(p.Style with { Text = p.Text });
        line.UnitWidth += p.UnitWidth;
    }

    private static bool SameStyle(RichSpan a, RichSpan b) => a.Color == b.Color && a.Bold == b.Bold && a.Bounce == b.Bounce;
}
