namespace Sandpins.Engine;

/// <summary>A run of text with one style.</summary>
public readonly record struct RichSpan(string Text, Color? Color, bool Bold, bool Bounce);

/// <summary>
/// The markup our labels understand: <c>&lt;bounce&gt;…&lt;/bounce&gt;</c> (letters hop one after another; an
/// unclosed tag bounces to the end), <c>&lt;color=#RRGGBB[AA]&gt;…&lt;/color&gt;</c> and <c>&lt;b&gt;…&lt;/b&gt;</c>.
/// Anything else that looks like a tag is shown as written, so a stray "&lt;" in a message is harmless.
/// </summary>
public static class RichText
{
    /// <summary>Height of a hop as a share of the font size.</summary>
    public const float BounceHeight = 0.25f;
    /// <summary>Seconds of one hop cycle.</summary>
    public const float BouncePeriod = 1.2f;
    /// <summary>Seconds between neighbouring letters' hops.</summary>
    public const float BounceLetterDelay = 0.06f;

    public static IReadOnlyList<RichSpan> Parse(string? text)
    {
        var spans = new List<RichSpan>();
        if (string.IsNullOrEmpty(text)) return spans;
        var colors = new Stack<Color>();
        int bold = 0, bounce = 0;
        var run = new System.Text.StringBuilder();

        void Flush()
        {
            if (run.Length == 0) return;
            spans.Add(new RichSpan(run.ToString(), colors.Count > 0 ? colors.Peek() : null, bold > 0, bounce > 0));
            run.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    // Tags are written tight ("<b>"), so "a < b > c" stays plain text.
                    string tag = text.Substring(i + 1, close - i - 1);
                    if (TryApply(tag))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            run.Append(c);
            i++;
        }
        Flush();
        return spans;

        bool TryApply(string tag)
        {
            string lower = tag.ToLowerInvariant();
            switch (lower)
            {
                case "b": Flush(); bold++; return true;
                case "/b": Flush(); if (bold > 0) bold--; return true;
                case "bounce": Flush(); bounce++; return true;
                case "/bounce": Flush(); if (bounce > 0) bounce--; return true;
                case "/color": Flush(); if (colors.Count > 0) colors.Pop(); return true;
            }
            if (lower.StartsWith("color=", StringComparison.Ordinal))
            {
                var value = tag.Substring(6).Trim().Trim('"', '\'');
                if (TryParseColor(value, out var color)) { Flush(); colors.Push(color); return true; }
            }
            return false;
        }
    }

    /// <summary>The text without markup.</summary>
    public static string StripTags(string? text) => string.Concat(Parse(text).Select(s => s.Text));

    /// <summary>Upward offset of bouncing letter <paramref name="letterIndex"/> at <paramref name="time"/> seconds,
    /// as a share of the font size (0 = resting, <see cref="BounceHeight"/> = top of the hop). Each letter spends
    /// the first third of its cycle in the air and rests the rest, so a wave runs through the word.</summary>
    public static float BounceOffset(int letterIndex, double time)
    {
        double phase = (time - letterIndex * BounceLetterDelay) / BouncePeriod;
        phase -= Math.Floor(phase);
        const double airborne = 1.0 / 3.0;
        if (phase >= airborne) return 0f;
        return BounceHeight * (float)Math.Sin(phase / airborne * Math.PI);
    }

    private static bool TryParseColor(string value, out Color color)
    {
        color = default;
        var s = value.TrimStart('#');
        if (s.Length != 6 && s.Length != 8) return false;
        foreach (var ch in s) if (!Uri.IsHexDigit(ch)) return false;
        color = Color.FromHex(s);
        return true;
    }
}
