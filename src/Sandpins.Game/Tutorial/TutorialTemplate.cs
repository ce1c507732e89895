using System.Numerics;
using Sandpins.Game.Levels;

namespace Sandpins.Game.Tutorial;

/// <summary>
/// One stage of the first play's tutorial, as a level template lists it under "tutorialStages". Its points are given
/// from places the template already names (the spawn point, the item spawn point), so a board that moves those moves
/// the stage with them. Lengths are world units, times seconds.
/// </summary>
public sealed class TutorialStageSettings
{
    /// <summary>What ends the stage: <see cref="TutorialTemplate.Dig"/>, <see cref="TutorialTemplate.Watch"/> or
    /// <see cref="TutorialTemplate.Drag"/>.</summary>
    public string kind { get; set; } = "";
    /// <summary>The one line that says what to do.</summary>
    public string text { get; set; } = "";
    /// <summary>Seconds before the stage's hints show (0: at once).</summary>
    public float firstDelay { get; set; }
    /// <summary>Seconds before the late line replaces <see cref="text"/> (0: no late line).</summary>
    public float waitTime { get; set; }
    public string lateText { get; set; } = "";
    /// <summary>A dig stage's numbered checkpoints; the first two passed one after the other in rising order end it.</summary>
    public List<CheckpointSettings> checkpoints { get; set; } = new();
    /// <summary>Areas of the board where the stage suspends digging (they are dimmed).</summary>
    public List<MaskSettings> masks { get; set; } = new();
    /// <summary>A drag stage's marked point: a pin dropped within half a unit of it ends the stage.</summary>
    public TutorialPoint? target { get; set; }
}

/// <summary>A point of the board: a named place of the template and an offset from it (x, y).</summary>
public sealed class TutorialPoint
{
    /// <summary><see cref="TutorialTemplate.Origin"/> (the level's own origin), <see cref="TutorialTemplate.SpawnPoint"/>
    /// or <see cref="TutorialTemplate.ItemSpawnPoint"/>.</summary>
    public string from { get; set; } = TutorialTemplate.Origin;
    public float[] offset { get; set; } = [0, 0];
}

public sealed class CheckpointSettings
{
    /// <summary>Its number in the stage's sequence.</summary>
    public int id { get; set; }
    public TutorialPoint at { get; set; } = new();
    /// <summary>Radius of the area the held pointer (or an item) must enter.</summary>
    public float radius { get; set; } = 0.45f;
    /// <summary>Entering it with the pointer ends the stage at once.</summary>
    public bool force { get; set; }
}

/// <summary>A rectangle of the board, axis-aligned in the level's frame.</summary>
public sealed class MaskSettings
{
    public TutorialPoint center { get; set; } = new();
    public float[] size { get; set; } = [1, 1];
}

/// <summary>The names a stage uses, the check run when a template is read, and where its points land.</summary>
public static class TutorialTemplate
{
    public const string Dig = "dig", Watch = "watch", Drag = "drag";
    public const string Origin = "origin", SpawnPoint = "spawnPoint", ItemSpawnPoint = "itemSpawnPoint";
    /// <summary>Longest line a stage may say: it must fit on one line over a portrait board.</summary>
    public const int MaxTextLength = 44;
    /// <summary>Largest delay a stage may ask for, seconds.</summary>
    public const float MaxDelay = 120f;
    /// <summary>The stage a ball's first pay at a pin ends (counted from 0).</summary>
    public const int PinStageIndex = 1;
    /// <summary>Most stages a tutorial may have, and most checkpoints or masks one stage may have.</summary>
    public const int MaxStages = 16, MaxPerStage = 16;

    /// <summary>The first fault of the stages, as a field and what is wrong with it; null when they are sound.</summary>
    public static (string field, string message)? Validate(List<TutorialStageSettings>? stages)
    {
        if (stages == null) return ("tutorialStages", "is missing");
        if (stages.Count > MaxStages) return ("tutorialStages", $"holds {stages.Count} stages; at most {MaxStages}");
        for (int i = 0; i < stages.Count; i++)
        {
            var s = stages[i];
            string f = $"tutorialStages[{i}]";
            if (s == null) return (f, "is empty");
            if (s.kind is not (Dig or Watch or Drag)) return ($"{f}.kind", $"must be \"{Dig}\", \"{Watch}\" or \"{Drag}\"");
            // Nothing but a ball's pay at a pin ends a watching stage, and that ends only the second stage.
            if (s.kind == Watch && i != PinStageIndex) return ($"{f}.kind", $"\"{Watch}\" can only be the second stage: nothing else would end it");
            if (Line(s.text, $"{f}.text", required: true) is { } t) return t;
            if (Line(s.lateText, $"{f}.lateText", required: false) is { } lt) return lt;
            if (!(s.firstDelay is >= 0 and <= MaxDelay)) return ($"{f}.firstDelay", $"must be 0 to {MaxDelay} seconds");
            if (!(s.waitTime is >= 0 and <= MaxDelay)) return ($"{f}.waitTime", $"must be 0 to {MaxDelay} seconds");
            if (s.checkpoints == null || s.masks == null) return (f, "needs lists of checkpoints and masks (they may be empty)");
            if (s.checkpoints.Count > MaxPerStage) return ($"{f}.checkpoints", $"holds {s.checkpoints.Count}; at most {MaxPerStage}");
            if (s.masks.Count > MaxPerStage) return ($"{f}.masks", $"holds {s.masks.Count}; at most {MaxPerStage}");
            var ids = new HashSet<int>();
            for (int k = 0; k < s.checkpoints.Count; k++)
            {
                var c = s.checkpoints[k];
                string cf = $"{f}.checkpoints[{k}]";
                if (c == null) return (cf, "is empty");
                if (!ids.Add(c.id)) return ($"{cf}.id", "repeats another checkpoint's number");
                if (Point(c.at, $"{cf}.at") is { } p) return p;
                if (!(c.radius is > 0 and <= 5)) return ($"{cf}.radius", "must be > 0 and at most 5");
            }
            if (s.kind == Dig && !HasRisingPair(ids)) return ($"{f}.checkpoints", "need two checkpoints numbered one after the other (n and n+1)");
            for (int k = 0; k < s.masks.Count; k++)
            {
                var m = s.masks[k];
                string mf = $"{f}.masks[{k}]";
                if (m == null) return (mf, "is empty");
                if (Point(m.center, $"{mf}.center") is { } p) return p;
                if (m.size is not { Length: 2 } || !(m.size[0] > 0) || !(m.size[1] > 0) || !float.IsFinite(m.size[0]) || !float.IsFinite(m.size[1]))
                    return ($"{mf}.size", "needs 2 numbers > 0");
            }
            if (s.kind == Drag)
            {
                if (s.target == null) return ($"{f}.target", "is missing: a drag stage needs its marked point");
                if (Point(s.target, $"{f}.target") is { } p) return p;
            }
        }
        return null;
    }

    private static bool HasRisingPair(HashSet<int> ids)
    {
        foreach (int id in ids)
            if (id < int.MaxValue && ids.Contains(id + 1)) return true;
        return false;
    }

    private static (string, string)? Line(string? text, string field, bool required)
    {
        if (text == null || (required && text.Trim().Length == 0)) return (field, "is empty");
        if (text.Length > MaxTextLength) return (field, $"is longer than {MaxTextLength} characters: a stage says what to do in one short line");
        if (text.Contains('\n')) return (field, "must be one line");
        return null;
    }

    private static (string, string)? Point(TutorialPoint? p, string field)
    {
        if (p == null) return (field, "is missing");
        if (p.from is not (Origin or SpawnPoint or ItemSpawnPoint))
            return ($"{field}.from", $"must be \"{Origin}\", \"{SpawnPoint}\" or \"{ItemSpawnPoint}\"");
        if (p.offset is not { Length: 2 } || !float.IsFinite(p.offset[0]) || !float.IsFinite(p.offset[1]))
            return ($"{field}.offset", "needs 2 finite numbers");
        return null;
    }

    /// <summary>Where <paramref name="p"/> lies in the level's own frame, on the board's plane (z 0): the depth the
    /// spawn points carry (items float in front of the board) is not part of a stage's points.</summary>
    public static Vector2 Local(LevelTemplate level, TutorialPoint p)
    {
        var anchor = p.from switch
        {
            SpawnPoint => LevelTemplate.V2(level.spawnPoint),
            ItemSpawnPoint => LevelTemplate.V2(level.itemSpawnPoint),
            _ => Vector2.Zero,
        };
        return anchor + new Vector2(p.offset[0], p.offset[1]);
    }
}
