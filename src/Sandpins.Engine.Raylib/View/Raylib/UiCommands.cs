namespace Sandpins.Engine;

/// <summary>
/// The interface's drawing of one frame, written down instead of drawn: what each control asked the painter for,
/// with the text it showed (its spans, copied: a control lays its text out again in the same block), and where on
/// the screen each call can leave pixels. Two frames that wrote down the same calls draw the same pixels, so the
/// window can keep the interface drawn in a texture; <see cref="Replay"/> draws the calls for real, later in the
/// same frame, from the blocks the controls handed in (a control lays its one block out again only in a later frame).
/// </summary>
internal sealed class UiCommands : IUiPainter
{
    /// <summary>Height in pixels of the bands the covered screen is kept in.</summary>
    private const int BandHeight = 8;

    private enum Kind : byte { Panel, Texture, Text }

    /// <summary>One painter call; <see cref="Time"/> counts only for text with bouncing letters.</summary>
    private readonly record struct Command(Kind Kind, UiRect Rect, float Radius, Color Top, Color Bottom, float Alpha,
        Texture2DAsset? Texture, int TextureVersion, float Share, TextStyle Style, double Time, int FirstSpan, int Spans);

    /// <summary>A span of a laid-out line, with the line's number and width, as it was drawn.</summary>
    private readonly record struct LineSpan(int Line, float UnitWidth, float Size, RichSpan Span);

    private readonly ITextMetrics text;
    private readonly List<Command> commands = new(128);
    private readonly List<TextBlock> blocks = new(64);
    private readonly List<LineSpan> spans = new(256);
    private readonly List<(float min, float max)> bands = new(256);
    /// <summary>Where each command can leave pixels (empty for one that draws nothing).</summary>
    private readonly List<UiRect> covers = new(128);
    private bool still;

    public UiCommands(ITextMetrics text) => this.text = text;

    public int Count => commands.Count;

    /// <summary>Starts a new frame's writing; with <paramref name="lettersStill"/> bouncing letters do not hop.</summary>
    public void Clear(bool lettersStill)
    {
        commands.Clear(); blocks.Clear(); spans.Clear(); bands.Clear(); covers.Clear();
        still = lettersStill;
    }

    public void FillRoundedRect(UiRect rect, float radius, Color top, Color bottom, float alpha)
    {
        // The same calls the painter leaves out draw nothing, so they cover nothing either.
        if (RaylibUiPainter.Invisible(top, alpha) && RaylibUiPainter.Invisible(bottom, alpha)) return;
        if (rect.Width <= 0 || rect.Height <= 0) return;
        Add(new Command(Kind.Panel, rect, radius, top, bottom, alpha, null, 0, 0, default, 0, 0, 0), rect);
    }

    public void DrawTexture(Texture2DAsset texture, UiRect dest, float share, Color tint, float alpha) =>
        Add(new Command(Kind.Texture, dest, 0, tint, default, alpha, texture, texture.Version, share, default, 0, 0, 0), dest);

    public float MeasureWidth(string s, bool bold) => text.UnitWidth(s, bold);

    public void DrawText(TextBlock block, UiRect box, in TextStyle style, float alpha, double time)
    {
        float size = block.Size;
        if (block.LineCount == 0 || size <= 0.5f) return;
        int first = spans.Count;
        bool bounces = false;
        for (int i = 0; i < block.LineCount; i++)
        {
            var line = block.Line(i);
            foreach (var span in line.Spans)
            {
                spans.Add(new LineSpan(i, line.UnitWidth, size, span));
                bounces |= span.Bounce;
            }
        }
        blocks.Add(block);
        var command = new Command(Kind.Text, box, 0, default, default, alpha, null, 0, 0, style, bounces && !still ? time : 0,
            first, spans.Count - first);
        Add(command, TextCover(block, box, style));
    }

    /// <summary>Whether a box with some area shares pixels with another.</summary>
    private static bool Overlap(UiRect a, UiRect b) =>
        a.Width > 0 && a.Height > 0 && a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>Where laid-out text can leave pixels: its lines placed as the drawer places them, grown by the outline,
    /// the shadow, a hop and the glyphs' overhang (a generous share of the size).</summary>
    private static UiRect TextCover(TextBlock block, UiRect box, in TextStyle style)
    {
        float size = block.Size, height = block.Height, width = block.Width;
        float y = style.VerticalAlignment switch
        {
            VerticalAlignment.Top => box.Y,
            VerticalAlignment.Bottom => box.Y + box.Height - height,
            _ => box.Y + (box.Height - height) * 0.5f,
        };
        float x = style.Alignment switch
        {
            TextAlignment.Left => box.X,
            TextAlignment.Right => box.X + box.Width - width,
            _ => box.X + (box.Width - width) * 0.5f,
        };
        return new UiRect(x, y, width, height).Inflated(size * 0.75f + 2f);
    }

    private void Add(Command command, UiRect cover)
    {
        commands.Add(command);
        covers.Add(cover);
        if (cover.Width <= 0 || cover.Height <= 0) return;
        int from = Math.Max(0, (int)MathF.Floor(cover.Y / BandHeight));
        int to = (int)MathF.Floor((cover.Y + cover.Height) / BandHeight);
        if (to < from || to > 1 << 14) return;
        while (bands.Count <= to) bands.Add((float.MaxValue, float.MinValue));
        for (int b = from; b <= to; b++)
        {
            var (min, max) = bands[b];
            bands[b] = (MathF.Min(min, cover.X), MathF.Max(max, cover.X + cover.Width));
        }
    }

    /// <summary>Whether anything written down this frame can leave pixels inside <paramref name="r"/> (screen
    /// pixels; a band-wise outline of the covered screen, so it may say yes where nothing is drawn, never no where
    /// something is).</summary>
    public bool Covers(UiRect r)
    {
        if (float.IsNaN(r.X) || float.IsNaN(r.Y) || float.IsNaN(r.Width) || float.IsNaN(r.Height)) return true;
        if (r.Width <= 0 || r.Height <= 0) return false;
        int from = Math.Max(0, (int)MathF.Floor(r.Y / BandHeight));
        int to = Math.Min(bands.Count - 1, (int)MathF.Floor((r.Y + r.Height) / BandHeight));
        for (int b = from; b <= to; b++)
        {
            var (min, max) = bands[b];
            if (min <= r.X + r.Width && max >= r.X) return true;
        }
        return false;
    }

    /// <summary>Whether <paramref name="other"/> wrote down the same calls, text for text.</summary>
    public bool SameAs(UiCommands other)
    {
        if (commands.Count != other.commands.Count || spans.Count != other.spans.Count) return false;
        for (int i = 0; i < commands.Count; i++) if (commands[i] != other.commands[i]) return false;
        for (int i = 0; i < spans.Count; i++) if (spans[i] != other.spans[i]) return false;
        return true;
    }

    /// <summary>The screen box holding every pixel that differs between this frame's calls and
    /// <paramref name="other"/>'s, when both made the same number of calls (each call then draws where it did, or
    /// moved within the box); false when they cannot be paired call for call.</summary>
    public bool DifferenceWith(UiCommands other, out UiRect box)
    {
        box = default;
        if (commands.Count != other.commands.Count) return false;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < commands.Count; i++)
        {
            var (a, b) = (commands[i], other.commands[i]);
            // A text before this one with more or fewer spans moves where its spans start, nothing more.
            if (a with { FirstSpan = 0 } == b with { FirstSpan = 0 } && SameSpans(a, other, b)) continue;
            foreach (var r in (ReadOnlySpan<UiRect>)[covers[i], other.covers[i]])
            {
                if (r.Width <= 0 || r.Height <= 0) continue;
                x0 = MathF.Min(x0, r.X); y0 = MathF.Min(y0, r.Y); x1 = MathF.Max(x1, r.X + r.Width); y1 = MathF.Max(y1, r.Y + r.Height);
            }
        }
        if (x1 >= x0) box = new UiRect(x0, y0, x1 - x0, y1 - y0);
        return true;
    }

    private bool SameSpans(in Command a, UiCommands other, in Command b)
    {
        if (a.Spans != b.Spans) return false;
        for (int k = 0; k < a.Spans; k++) if (spans[a.FirstSpan + k] != other.spans[b.FirstSpan + k]) return false;
        return true;
    }

    /// <summary>Keeps a copy of <paramref name="other"/>'s calls, to compare later frames with (not to replay).</summary>
    public void CopyFrom(UiCommands other)
    {
        Clear(other.still);
        commands.AddRange(other.commands);
        spans.AddRange(other.spans);
        covers.AddRange(other.covers);
    }

    /// <summary>Draws this frame's calls, in order, with <paramref name="painter"/>; with <paramref name="within"/>,
    /// only those that can leave pixels inside it (the caller clips to it).</summary>
    public void Replay(IUiPainter painter, UiRect? within = null)
    {
        int text = 0;
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (within is { } box && !Overlap(covers[i], box)) { if (c.Kind == Kind.Text) text++; continue; }
            switch (c.Kind)
            {
                case Kind.Panel: painter.FillRoundedRect(c.Rect, c.Radius, c.Top, c.Bottom, c.Alpha); break;
                case Kind.Texture: painter.DrawTexture(c.Texture!, c.Rect, c.Share, c.Top, c.Alpha); break;
                case Kind.Text: painter.DrawText(blocks[text++], c.Rect, c.Style, c.Alpha, c.Time); break;
            }
        }
    }
}
