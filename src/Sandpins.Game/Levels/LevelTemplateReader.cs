/*
 * Turns the JSON text of a level into a checked LevelTemplate, or into a single line of error.
 * TryParse deserializes under strict options, then hands the result to Validate, which walks the
 * template and stops at the first problem. The small helpers (Vec, Count, Segments, Colour,
 * ItemPlacement) share one convention: null means the value passes, otherwise they return the
 * field's path and a message, which TryParse puts behind the file name. Code that later places the
 * level indexes the coordinate arrays directly, so it relies on the lengths checked here.
 */
using System.Text.Json;
using Sandpins.Game.Playfield;

namespace Sandpins.Game.Levels;

/// <summary>
/// Reads and checks a level template. Every failure names the file and the field, so an authoring slip is found
/// from one log line.
/// </summary>
public static class LevelTemplateReader
{
    /// <summary>
    /// Disallow makes a misspelt or unknown field throw a JsonException instead of being dropped
    /// while the property silently keeps its default. Comments and trailing commas are allowed
    /// because templates are written by hand.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 16,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>
    /// Returns true only when the text both parses and validates. On false, template is a fresh
    /// default object rather than null or the rejected one, and error holds the reason; on true,
    /// error is empty.
    /// </summary>
    public static bool TryParse(string json, string fileName, out LevelTemplate template, out string error)
    {
        template = new LevelTemplate();
        error = "";
        LevelTemplate? parsed;
        try { parsed = JsonSerializer.Deserialize<LevelTemplate>(json, Options); }
        catch (JsonException e)
        {
            // The exception's path starts at the root, so "$.walls[2].thickness" is trimmed to
            // "walls[2].thickness", the same form Validate uses. A missing path or a bare "$"
            // means no single field can be named.
            var field = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? "(document)" : e.Path.TrimStart('$', '.');
            error = $"{fileName}: field '{field}' is malformed ({FirstLine(e.Message)})";
            return false;
        }
        // The JSON literal null is valid text and deserializes to a null object without throwing,
        // so it needs its own check before Validate reads any member.
        if (parsed == null) { error = $"{fileName}: field '(document)' is empty"; return false; }
        var problem = Validate(parsed);
        if (problem != null) { error = $"{fileName}: field '{problem.Value.field}' {problem.Value.message}"; return false; }
        template = parsed;
        return true;
    }

    /// <summary>
    /// Keeps the error on one line when the exception's message spans several.
    /// </summary>
    private static string FirstLine(string s)
    {
        int i = s.IndexOf('\n');
        return i < 0 ? s : s[..i];
    }

    /// <summary>
    /// Returns the first problem found, or null when the template passes. Order matters: an array
    /// goes through Vec before any of its elements is read, and ItemPlacement comes after the board
    /// and item spawn point checks it depends on. Conditions written as !(x &gt; 0) are deliberate:
    /// every ordered comparison with NaN is false, so this form refuses NaN where x &lt;= 0 would
    /// let it through.
    /// </summary>
    private static (string field, string message)? Validate(LevelTemplate t)
    {
        // A file that leaves out format keeps the property's default, CurrentFormat, and so is
        // read as the current version.
        if (t.format != LevelTemplate.CurrentFormat) return ("format", $"is {t.format}; this game reads format {LevelTemplate.CurrentFormat}");
        if (Vec(t.position, 3, "position") is { } p) return p;
        if (Vec(t.spawnPoint, 3, "spawnPoint") is { } s) return s;
        if (Vec(t.itemSpawnPoint, 3, "itemSpawnPoint") is { } isp) return isp;
        if (t.board == null) return ("board", "is missing");
        if (Vec(t.board.center, 2, "board.center") is { } bc) return bc;
        // Width and height share one check, so a bad height is also reported under board.width.
        if (!(t.board.width > 0) || !(t.board.height > 0)) return ("board.width", "and board.height must be > 0");
        if (Colour(t.board.backgroundTop, "board.backgroundTop") is { } bt) return bt;
        if (Colour(t.board.backgroundBottom, "board.backgroundBottom") is { } bb) return bb;
        if (Colour(t.board.frameColor, "board.frameColor") is { } fc) return fc;
        if (t.camera == null || Vec(t.camera.position, 3, "camera.position") is not null) return ("camera.position", "needs 3 numbers");
        if (!(t.camera.fieldOfView > 1 && t.camera.fieldOfView < 170)) return ("camera.fieldOfView", "must be between 1 and 170 degrees");
        // Terrain is optional: null skips this block. Its position needs only two numbers, since
        // V3 fills a missing z with 0.
        if (t.terrain is { } ter)
        {
            if (Vec(ter.position, 2, "terrain.position") is { } tp) return tp;
            if (!(ter.blockSize > 0) || ter.blockSize > 10) return ("terrain.blockSize", "must be > 0 and at most 10");
            if (ter.resolutionX < 1 || ter.resolutionX > 200) return ("terrain.resolutionX", "must be 1 to 200");
            if (ter.resolutionY < 1 || ter.resolutionY > 200) return ("terrain.resolutionY", "must be 1 to 200");
            if (!(ter.depth >= 0)) return ("terrain.depth", "must be >= 0");
            if (!(ter.simplifyEpsilonPercent >= 0)) return ("terrain.simplifyEpsilonPercent", "must be >= 0");
            if (Colour(ter.color, "terrain.color") is { } tc) return tc;
        }
        if (t.digger == null) return ("digger", "is missing");
        if (!(t.digger.diameter > 0)) return ("digger.diameter", "must be > 0");
        if (Segments(t.digger.segmentCount, "digger.segmentCount") is { } ds) return ds;
        if (!(t.digger.touchMoveDistance >= 0)) return ("digger.touchMoveDistance", "must be >= 0");
        if (t.catcher == null || Vec(t.catcher.position, 2, "catcher.position") is not null) return ("catcher.position", "needs 2 numbers");
        if (Vec(t.catcher.size, 2, "catcher.size") is { } cs) return cs;
        if (Count(t.walls, LevelTemplate.MaxWalls, "walls") is { } wn) return wn;
        for (int i = 0; i < t.walls.Count; i++)
        {
            if (t.walls[i].points == null || t.walls[i].points.Count < 2) return ($"walls[{i}].points", "needs at least 2 points");
            if (Count(t.walls[i].points, LevelTemplate.MaxWallPoints, $"walls[{i}].points") is { } wp) return wp;
            for (int k = 0; k < t.walls[i].points.Count; k++)
                if (Vec(t.walls[i].points[k], 2, $"walls[{i}].points[{k}]") is { } w) return w;
            if (Colour(t.walls[i].color, $"walls[{i}].color") is { } wc) return wc;
        }
        if (Count(t.gates, LevelTemplate.MaxGates, "gates") is { } gn) return gn;
        for (int i = 0; i < t.gates.Count; i++)
        {
            if (Vec(t.gates[i].position, 2, $"gates[{i}].position") is { } g) return g;
            if (Vec(t.gates[i].size, 2, $"gates[{i}].size") is { } gs) return gs;
            if (!(t.gates[i].size[0] > 0 && t.gates[i].size[1] > 0)) return ($"gates[{i}].size", "must be > 0 both ways");
            // A count of 0 is accepted, which gives a gate that makes no clones.
            if (t.gates[i].count < 0 || t.gates[i].count > 20) return ($"gates[{i}].count", "must be 0 to 20");
        }
        if (Count(t.spinners, LevelTemplate.MaxSpinners, "spinners") is { } sn) return sn;
        for (int i = 0; i < t.spinners.Count; i++)
        {
            if (Vec(t.spinners[i].position, 2, $"spinners[{i}].position") is { } sp) return sp;
            if (Vec(t.spinners[i].size, 2, $"spinners[{i}].size") is { } ss) return ss;
            if (!(t.spinners[i].size[0] > 0 && t.spinners[i].size[1] > 0)) return ($"spinners[{i}].size", "must be > 0 both ways");
            // The sign of the speed is free, so only its size is limited. The finite test is
            // needed as well, because NaN compared with the limit gives false.
            if (!float.IsFinite(t.spinners[i].speed) || MathF.Abs(t.spinners[i].speed) > MaxSpinnerTurnsPerSecond)
                return ($"spinners[{i}].speed", $"must be -{MaxSpinnerTurnsPerSecond} to {MaxSpinnerTurnsPerSecond} turns per second");
        }
        if (Count(t.preCutHoles, LevelTemplate.MaxHoles, "preCutHoles") is { } hn) return hn;
        for (int i = 0; i < t.preCutHoles.Count; i++)
        {
            if (Vec(t.preCutHoles[i].position, 2, $"preCutHoles[{i}].position") is { } h) return h;
            if (!(t.preCutHoles[i].diameter > 0)) return ($"preCutHoles[{i}].diameter", "must be > 0");
            if (Segments(t.preCutHoles[i].segmentCount, $"preCutHoles[{i}].segmentCount") is { } hs) return hs;
        }
        if (t.mergePoints == null || Vec(t.mergePoints.center, 3, "mergePoints.center") is not null) return ("mergePoints.center", "needs 3 numbers");
        if (t.mergePoints.points == null || t.mergePoints.points.Count < 3) return ("mergePoints.points", "needs at least 3 points, one for each merged ball");
        if (Count(t.mergePoints.points, LevelTemplate.MaxMergePoints, "mergePoints.points") is { } mn) return mn;
        for (int i = 0; i < t.mergePoints.points.Count; i++)
            if (Vec(t.mergePoints.points[i], 3, $"mergePoints.points[{i}]") is { } mp) return mp;
        if (Count(t.pools, LevelTemplate.MaxPools, "pools") is { } pn) return pn;
        // Tags are compared exactly, including case; Add returns false for one already seen, which
        // catches the second pool of a pair.
        var tags = new HashSet<string>();
        for (int i = 0; i < t.pools.Count; i++)
        {
            if (string.IsNullOrEmpty(t.pools[i].tag)) return ($"pools[{i}].tag", "is empty");
            if (!tags.Add(t.pools[i].tag)) return ($"pools[{i}].tag", "repeats another pool's tag");
            if (t.pools[i].count < 1 || t.pools[i].count > 1000) return ($"pools[{i}].count", "must be 1 to 1000");
        }
        if (Count(t.items, LevelTemplate.MaxItems, "items") is { } itn) return itn;
        for (int i = 0; i < t.items.Count; i++)
        {
            if (ItemKinds.Named(t.items[i].type) == null) return ($"items[{i}].type", ItemKindNames);
            if (Vec(t.items[i].position, 3, $"items[{i}].position") is { } it) return it;
            // Must follow the Vec call on the line above, because ItemPlacement reads the first
            // two numbers of the position unchecked.
            if (ItemPlacement(t, i) is { } ip) return ip;
        }
        if (Tutorial.TutorialTemplate.Validate(t.tutorialStages) is { } tutorial) return tutorial;
        // An absent ballCapacity stays at 0 and is refused here, which is what forces every
        // template file to state it.
        if (t.ballCapacity is < 1 or > LevelTemplate.MaxBallCapacity)
            return ("ballCapacity", $"must be 1 to {LevelTemplate.MaxBallCapacity} (how many balls the board holds), got {t.ballCapacity}");
        return null;
    }

    /// <summary>
    /// A laid-out item stands inside the board's frame, off the item spawn spot (an item left there would keep the
    /// next pin or booster from being sold) and off the spot of the pin every won level gives the next.
    /// </summary>
    /// <summary>What an item's type must be: one of the kinds' names, each in quotes, joined by "or".</summary>
    private static readonly string ItemKindNames = "must be " + string.Join(" or ", ItemKinds.All.Select(k => $"\"{k.Name}\""));

    /// <summary>
    /// Works in the template's own coordinates, on x and y only; z is ignored. With the default 6
    /// by 10 board centred on 0, x may run from -3 to 3 and y from -5 to 5, edges included.
    /// </summary>
    private static (string, string)? ItemPlacement(LevelTemplate t, int i)
    {
        var at = t.items[i].position;
        float hw = t.board.width * 0.5f, hh = t.board.height * 0.5f;
        if (MathF.Abs(at[0] - t.board.center[0]) > hw || MathF.Abs(at[1] - t.board.center[1]) > hh)
            return ($"items[{i}].position", $"({at[0]}, {at[1]}) is outside the board");
        float dx = at[0] - t.itemSpawnPoint[0], dy = at[1] - t.itemSpawnPoint[1];
        // Compares squared distances, so no root is needed. With the spawn spot at (0, 2), an item
        // at (0.5, 2.5) gives 0.25 + 0.25 = 0.5, below 0.5625, and is refused; one at (0.75, 2)
        // gives exactly 0.5625 and passes.
        if (dx * dx + dy * dy < ItemSpotClearance * ItemSpotClearance)
            return ($"items[{i}].position", $"is on the item spawn spot; keep it {ItemSpotClearance} units away so bought items can appear");
        var gift = Economy.DataManager.NewLevelPinPosition;
        dx = at[0] - gift.X; dy = at[1] - gift.Y;
        if (dx * dx + dy * dy < ItemSpotClearance * ItemSpotClearance)
            return ($"items[{i}].position", $"is on the spot of the pin a won level gives ({gift.X}, {gift.Y}); keep it {ItemSpotClearance} units away");
        return null;
    }

    /// <summary>Closest a laid-out item may stand to the item spawn point, world units (a booster's radius and a pin's).</summary>
    public const float ItemSpotClearance = 0.75f;
    /// <summary>Fastest a spinner may turn, turns per second.</summary>
    public const float MaxSpinnerTurnsPerSecond = 4f;

    /// <summary>
    /// Checks the upper limit only, and max itself is allowed. A null list does not match the
    /// pattern and yields null, the same result as a list within the limit.
    /// </summary>
    private static (string, string)? Count<T>(List<T>? list, int max, string field) =>
        list is { Count: var n } && n > max ? (field, $"holds {n}; a template holds at most {max}") : null;

    private static (string, string)? Segments(int count, string field) =>
        count is >= LevelTemplate.MinSegments and <= LevelTemplate.MaxSegments ? null
            : (field, $"must be {LevelTemplate.MinSegments} to {LevelTemplate.MaxSegments}, got {count}");

    /// <summary>A colour is written "#RRGGBB" or "#RRGGBBAA".</summary>
    private static (string, string)? Colour(string? text, string field)
    {
        // Length 7 or 9 counts the '#', leaving 6 or 8 hex digits in either case. "#2B3A67"
        // passes, "#FFF" fails on length, and null fails the pattern and falls through to the
        // error.
        if (text is { Length: 7 or 9 } && text[0] == '#' && !text.AsSpan(1).ContainsAnyExcept(HexDigits)) return null;
        return (field, $"must be a colour written #RRGGBB or #RRGGBBAA, got '{text}'");
    }

    private static readonly System.Buffers.SearchValues<char> HexDigits = System.Buffers.SearchValues.Create("0123456789abcdefABCDEF");

    /// <summary>
    /// Requires at least n numbers, not exactly n: a third number on a two-number field is
    /// accepted, but it must still be finite because the loop covers the whole array.
    /// </summary>
    private static (string, string)? Vec(float[]? v, int n, string field)
    {
        if (v == null || v.Length < n) return (field, $"needs {n} numbers");
        foreach (var x in v) if (!float.IsFinite(x)) return (field, "holds a value that is not a finite number");
        return null;
    }
}
