namespace Sandpins.Engine;

/// <summary>How wide the interface's font draws a line of text, without drawing it: the window's own font, or the same
/// font files read without a window, so a headless run measures its texts as the window would.</summary>
public interface ITextMetrics
{
    /// <summary>Width in pixels of <paramref name="text"/> (one line, no markup) at a font size of one pixel.</summary>
    float UnitWidth(string text, bool bold);
}
