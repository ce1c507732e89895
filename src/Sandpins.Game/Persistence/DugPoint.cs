namespace Sandpins.Game.Persistence;

/// <summary>
/// What one entry of the dug-points file stands for. Each entry is a world point (x, y, z); the finger digs on the
/// board's plane, so the third number carries the point's part in a stroke instead of a depth:
/// <list type="bullet">
/// <item><see cref="StrokeStart"/>: where a stroke began (the press, or where the finger came onto the sand). Nothing
/// is cut there; the stroke's steps follow.</item>
/// <item><see cref="Step"/>: the end of one dug step. After a stroke start the step is the finger's own cut, from the
/// point before it to this one. Before any stroke start (files of earlier versions, which recorded only the steps)
/// it is a circle of the digging diameter, as those versions replayed it.</item>
/// </list>
/// A stroke start is written just before the stroke's first dug step, so a press that digs nothing records nothing.
/// Earlier versions reading such a file cut a circle at the stroke start, which only brings their replay nearer to
/// the sand that was dug.
/// </summary>
public static class DugPoint
{
    public const float Step = 0f;
    public const float StrokeStart = 1f;

    public static bool BeginsStroke(float[] point) => point.Length >= 3 && point[2] == StrokeStart;
}
