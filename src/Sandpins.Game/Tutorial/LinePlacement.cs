using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.UI;

namespace Sandpins.Game.Tutorial;

/// <summary>
/// Keeps a stage's line where it can be read without covering the board: in the band between the level bar and
/// the board when the board spans the screen's width (a portrait window), else beside the board on its left, in the
/// column a landscape window leaves free, wrapped onto two or three lines if it must (never over the cards' column on
/// the right).
/// </summary>
public sealed class LinePlacement : Behaviour
{
    /// <summary>Reference pixels: the least width of a column beside the board that takes the line, and the gap
    /// kept to the board and to the screen's edge.</summary>
    public const float LeastSideWidth = 160f, Gap = 16f;
    /// <summary>Reference pixels: below this width beside the board the line takes three rows, not two.</summary>
    public const float ThreeRowsBelow = 300f;
    /// <summary>Reference pixels from the board's top to the line's top when it sits beside the board.</summary>
    public const float SideDrop = 40f;
    public const float LineWidth = 440f;

    public UiLabel? Label;
    private Panel? pill;

    public override void OnFrame()
    {
        pill ??= GetComponent<Panel>();
        var camera = World.MainCamera;
        var framing = camera?.GetComponent<BoardFraming>();
        if (pill == null || camera == null || framing == null) return;
        float scale = World.Ui.ScaleFactor;
        var topLeft = camera.WorldToScreenPoint(new Vector3(framing.BoardCenter + new Vector2(-framing.BoardSize.X, framing.BoardSize.Y) * 0.5f, 0f));
        float boardLeft = topLeft.X / scale, boardTop = topLeft.Y / scale;
        bool beside = boardLeft - 2 * Gap >= LeastSideWidth;
        if (beside)
        {
            float width = MathF.Min(LineWidth, boardLeft - 2 * Gap);
            float rows = width < ThreeRowsBelow ? 2.6f : 1.8f;
            pill.Anchor(Vector2.Zero, new Vector2(boardLeft - Gap, boardTop + SideDrop), new Vector2(width, TutorialHints.LineHeight * rows), new Vector2(1, 0));
        }
        else pill.Anchor(new Vector2(0.5f, 0), new Vector2(0, TutorialHints.LineTop), new Vector2(LineWidth, TutorialHints.LineHeight), new Vector2(0.5f, 0));
        if (Label != null) Label.Wrap = beside;
    }
}
