using System.Globalization;
using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Levels;
using Sandpins.Game.Tutorial;

namespace Sandpins.Tests.Tutorial;

/// <summary>
/// A script that does what level 1's tutorial asks and nothing else: press Play, dig from the first checkpoint to
/// the one numbered after it, wait for the ball, drag the first-start pin onto the marked point. Its points are read
/// from the shipped level file, so it follows the stages wherever the board puts them.
/// </summary>
internal static class TutorialScript
{
    /// <summary>Run seconds of each step. The dig is quick, so the ball falls behind the finger and first reaches the
    /// pin once the watching stage is up; the drag comes well after it paid.</summary>
    public const double DigAt = 1.0, DigSeconds = 0.6, DragAt = 6.0, DragSeconds = 1.0, EndAt = 9.0;

    public static LevelTemplate Level1()
    {
        var json = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "LevelData", "Level1.json"));
        Assert.True(LevelTemplateReader.TryParse(json, "Level1.json", out var level, out var error), error);
        return level;
    }

    /// <summary>A stage point in world space: the level's own frame placed at its position and rotation.</summary>
    public static Vector3 World(LevelTemplate level, TutorialPoint p, float z = 0f)
    {
        var local = TutorialTemplate.Local(level, p);
        var rotated = Vector2.Transform(local, Matrix3x2.CreateRotation(level.rotation * MathF.PI / 180f));
        var origin = LevelTemplate.V3(level.position);
        return new Vector3(origin.X + rotated.X, origin.Y + rotated.Y, z);
    }

    public static (Vector3 from, Vector3 to) DigStroke(LevelTemplate level)
    {
        var dig = level.tutorialStages.First(s => s.kind == TutorialTemplate.Dig);
        var first = dig.checkpoints.OrderBy(c => c.id).First(c => dig.checkpoints.Any(n => n.id == c.id + 1));
        var next = dig.checkpoints.First(n => n.id == first.id + 1);
        var from = World(level, first.at);
        var to = World(level, next.at);
        // A hand carries on a little past the last checkpoint.
        return (from, to + Vector3.Normalize(to - from) * 0.1f);
    }

    public static (Vector3 from, Vector3 to) DragStroke(LevelTemplate level)
    {
        var drag = level.tutorialStages.First(s => s.kind == TutorialTemplate.Drag);
        var gift = LevelTemplate.V3(level.itemSpawnPoint);
        var origin = LevelTemplate.V3(level.position);
        return (origin + gift, World(level, drag.target!, gift.Z));
    }

    /// <summary>Where the pins stand at the start that the channel from checkpoint to checkpoint runs through: the
    /// level's own and the first-start one, where they are close enough to the stroke for a ball in it to pass them.</summary>
    public static List<Vector3> PinsOnTheDigLine(LevelTemplate level)
    {
        var (from, to) = DigStroke(level);
        var origin = LevelTemplate.V3(level.position);
        var pins = level.items.Where(i => i.type == Game.Playfield.ItemKinds.PinName).Select(i => origin + LevelTemplate.V3(i.position))
            .Append(DragStroke(level).from);
        return pins.Where(p => DistanceToSegment(p, from, to) < Game.Playfield.Prefabs.PinPrefab.TriggerRadius * 2.5f).ToList();
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector2 q = new(p.X, p.Y), s = new(a.X, a.Y), e = new(b.X, b.Y);
        float t = Math.Clamp(Vector2.Dot(q - s, e - s) / (e - s).LengthSquared(), 0f, 1f);
        return Vector2.Distance(q, s + t * (e - s));
    }

    /// <summary>The script, with snapshots "dig" (the dig stage up), "drag" (before the drag) and "done", and a tap on
    /// the ball card before and after; a run of <see cref="EndAt"/> seconds plays it through.</summary>
    public static string FollowingTheStages(LevelTemplate level, double? stopAt = null)
    {
        var (digFrom, digTo) = DigStroke(level);
        var (dragFrom, dragTo) = DragStroke(level);
        var steps = new List<string>
        {
            """{ "at": 0.2, "tap": "Play" }""",
            """{ "at": 0.5, "tap": "NewBall" }""",
            """{ "at": 0.8, "snapshot": "dig" }""",
            Stroke(DigAt, digFrom, digTo, DigSeconds),
            Step(DragAt - 0.2, """ "snapshot": "drag" """),
            Stroke(DragAt, dragFrom, dragTo, DragSeconds),
            Step(DragAt + DragSeconds + 0.5, """ "snapshot": "done" """),
            Step(DragAt + DragSeconds + 0.6, """ "tap": "NewBall" """),
        };
        if (stopAt != null) steps = steps.Where(s => At(s) <= stopAt.Value).ToList();
        return "{ \"steps\": [\n" + string.Join(",\n", steps) + "\n] }";
    }

    private static double At(string step) =>
        double.Parse(step.Split("\"at\":")[1].Split(',')[0], CultureInfo.InvariantCulture);

    private static string Step(double at, string action) => FormattableString.Invariant($"{{ \"at\": {at}, {action} }}");

    private static string Stroke(double at, Vector3 from, Vector3 to, double seconds) => FormattableString.Invariant(
        $"{{ \"at\": {at}, \"drag\": {{ \"from\": {{ \"world\": [{from.X}, {from.Y}, {from.Z}] }}, \"to\": {{ \"world\": [{to.X}, {to.Y}, {to.Z}] }}, \"seconds\": {seconds} }} }}");
}
