using System.Numerics;
using System.Text.Json;
using Sandpins.Engine;

namespace Sandpins.Runs;

/// <summary>
/// Timed inputs for a run, read from JSON and checked whole before the run starts (README, "Scripts", lists every
/// step). Each step gives a time ("at", seconds of run time, or "frame") and exactly one action:
/// <code>
/// { "steps": [
///   { "at": 0.5, "click": "Play" },                          // press a named button directly, whatever covers it
///   { "at": 0.6, "tap": "Play" },                            // press at its centre, release next frame, as a mouse would
///   { "at": 1.0, "press": { "world": [0, 3] } },             // pointer down at a world point (plane z = 0)
///   { "at": 1.1, "move":  { "screen": [270, 400] } },        // pointer to a window point (pixels, top-left origin)
///   { "at": 1.5, "release": {} },                            // pointer up
///   { "at": 1.6, "press": { "screen": [100, 100] }, "button": "right" },
///   { "at": 2.0, "key": "M", "ctrl": true },                 // a key press, with modifiers
///   { "at": 3.0, "drag": { "from": { "world": [0, 4] }, "to": { "world": [0, -3] }, "seconds": 2 } },
///   { "at": 4.0, "focus": false },                           // the window loses (or, with true, gains) focus
///   { "at": 5.0, "snapshot": "dug" }                         // the report as it stands, under snapshots.dug
/// ] }
/// </code>
/// </summary>
public sealed class RunScript
{
    public sealed class Point
    {
        public float[]? world { get; set; }
        public float[]? screen { get; set; }
    }

    public sealed class Drag
    {
        public Point? from { get; set; }
        public Point? to { get; set; }
        public float seconds { get; set; } = 1;
    }

    public sealed class Step
    {
        public double? at { get; set; }
        public long? frame { get; set; }
        public string? click { get; set; }
        public string? tap { get; set; }
        public Point? press { get; set; }
        public Point? move { get; set; }
        public JsonElement? release { get; set; }
        public string? key { get; set; }
        public bool? ctrl { get; set; }
        public bool? shift { get; set; }
        public bool? alt { get; set; }
        public Drag? drag { get; set; }
        public string? button { get; set; }
        public bool? focus { get; set; }
        public string? snapshot { get; set; }

        /// <summary>The action's name, for messages and reports.</summary>
        public string Kind =>
            click != null ? "click" : tap != null ? "tap" : press != null ? "press" : move != null ? "move"
            : release != null ? "release" : key != null ? "key" : drag != null ? "drag" : focus != null ? "focus"
            : snapshot != null ? "snapshot" : "?";

        public bool RightButton => string.Equals(button, "right", StringComparison.OrdinalIgnoreCase);

        public KeyModifiers Modifiers =>
            (ctrl == true ? KeyModifiers.Ctrl : 0) | (shift == true ? KeyModifiers.Shift : 0) | (alt == true ? KeyModifiers.Alt : 0);

        public Key ParsedKey => Enum.Parse<Key>(key!, ignoreCase: true);
    }

    public List<Step?>? steps { get; set; }

    /// <summary>The checked steps (never null after <see cref="Parse"/>).</summary>
    public IReadOnlyList<Step> Steps => (IReadOnlyList<Step>?)steps ?? [];

    /// <summary>Largest script file read, bytes: a step takes about 60, so this holds far more than <see cref="MaxSteps"/>.</summary>
    public const long MaxFileBytes = 8L * 1024 * 1024;
    /// <summary>Most steps a script may hold (a minute of one step a frame is 3,600).</summary>
    public const int MaxSteps = 100_000;

    /// <summary>Reads and checks a script file. Only a regular file of at most <see cref="MaxFileBytes"/> is read: a pipe
    /// or a device given as a script is refused without waiting on it or reading without end.</summary>
    public static RunScript Load(string path)
    {
        var read = RegularFile.Read(path, MaxFileBytes);
        if (read.Bytes == null)
            throw new FormatException(read.Status == FileReadStatus.Missing ? "there is no such file" : $"the file cannot be read ({read.Problem})");
        using var text = new StreamReader(new MemoryStream(read.Bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return Parse(text.ReadToEnd());
    }

    /// <summary>Reads and checks a whole script. A script that is not valid throws <see cref="FormatException"/>
    /// naming the step, before anything runs.</summary>
    public static RunScript Parse(string json)
    {
        RunScript? script;
        try
        {
            script = JsonSerializer.Deserialize<RunScript>(json, new JsonSerializerOptions
            {
                ReadCommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
                MaxDepth = 16,
                UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
            });
        }
        catch (JsonException e)
        {
            throw new FormatException($"script{Where(e.Path)}: {e.Message}", e);
        }
        if (script?.steps == null) throw new FormatException("script: give \"steps\", a list of steps");
        if (script.steps.Count > MaxSteps)
            throw new FormatException($"script: field 'steps' holds {script.steps.Count} steps; a script holds at most {MaxSteps}");
        var labels = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < script.steps.Count; i++)
        {
            var problem = Problem(script.steps[i], labels);
            if (problem != null) throw new FormatException($"script step {i}{(script.steps[i] is { } s ? $" ({s.Kind})" : "")}: {problem}");
        }
        return script;
    }

    /// <summary>"$.steps[3].at" → " step 3 (at)".</summary>
    private static string Where(string? path)
    {
        if (string.IsNullOrEmpty(path)) return "";
        var m = System.Text.RegularExpressions.Regex.Match(path, @"^\$\.steps\[(\d+)\]\.?(.*)$");
        return m.Success ? $" step {m.Groups[1].Value}{(m.Groups[2].Value.Length > 0 ? $" ({m.Groups[2].Value})" : "")}" : $" at {path}";
    }

    private static string? Problem(Step? s, HashSet<string> labels)
    {
        if (s == null) return "a step is an object such as { \"at\": 1, \"click\": \"Play\" }";
        int kinds = (s.click != null ? 1 : 0) + (s.tap != null ? 1 : 0) + (s.press != null ? 1 : 0) + (s.move != null ? 1 : 0) +
                    (s.release != null ? 1 : 0) + (s.key != null ? 1 : 0) + (s.drag != null ? 1 : 0) +
                    (s.focus != null ? 1 : 0) + (s.snapshot != null ? 1 : 0);
        if (kinds != 1) return "give exactly one of click, tap, press, move, release, key, drag, focus, snapshot";
        if (s.at == null && s.frame == null) return "give \"at\" (seconds of run time) or \"frame\"";
        if (s.at != null && s.frame != null) return "give \"at\" or \"frame\", not both";
        if (s.at is { } at && (!double.IsFinite(at) || at < 0)) return $"\"at\" must be a number of seconds from 0, got {at}";
        if (s.frame is < 0) return $"\"frame\" must be from 0, got {s.frame}";
        if ((s.ctrl ?? s.shift ?? s.alt) != null && s.key == null) return "ctrl, shift and alt go with \"key\"";
        if (s.button != null)
        {
            if (s.press == null && s.drag == null && s.release == null) return "\"button\" goes with press, drag or release";
            if (!string.Equals(s.button, "left", StringComparison.OrdinalIgnoreCase) && !s.RightButton)
                return $"\"button\" is \"left\" or \"right\", got '{s.button}'";
        }
        if (s.click != null && string.IsNullOrWhiteSpace(s.click)) return "name the control to click";
        if (s.tap != null && string.IsNullOrWhiteSpace(s.tap)) return "name the control to tap";
        if (s.key != null && (!Enum.TryParse<Key>(s.key, ignoreCase: true, out _) || int.TryParse(s.key, out _)))
            return $"unknown key '{s.key}' (keys: {string.Join(", ", Enum.GetNames<Key>())})";
        if (s.release is { } r && r.ValueKind != JsonValueKind.Object) return "\"release\" takes {}";
        if (s.press != null) return PointProblem(s.press, "press");
        if (s.move != null) return PointProblem(s.move, "move");
        if (s.drag is { } d)
        {
            if (d.from == null || d.to == null) return "a drag needs \"from\" and \"to\" points";
            if (!float.IsFinite(d.seconds) || d.seconds < 0) return $"a drag's \"seconds\" must be from 0, got {d.seconds}";
            return PointProblem(d.from, "from") ?? PointProblem(d.to, "to");
        }
        if (s.snapshot != null)
        {
            if (string.IsNullOrWhiteSpace(s.snapshot)) return "name the snapshot";
            if (!labels.Add(s.snapshot)) return $"snapshot '{s.snapshot}' is taken twice";
        }
        return null;
    }

    private static string? PointProblem(Point p, string what)
    {
        if ((p.world == null) == (p.screen == null)) return $"the {what} point needs exactly one of \"world\": [x, y] or \"screen\": [x, y]";
        if (p.world is { } w && (w.Length is < 2 or > 3 || !w.All(float.IsFinite)))
            return $"the {what} point's \"world\" is [x, y] or [x, y, z] in world units";
        if (p.screen is { } s && (s.Length != 2 || !s.All(float.IsFinite)))
            return $"the {what} point's \"screen\" is [x, y] in window pixels";
        return null;
    }

    /// <summary>A window point for a script point, through the main camera onto the point's plane; null for a world
    /// point while there is no camera yet.</summary>
    public static Vector2? ToScreen(World world, Point p)
    {
        if (p.screen is { Length: 2 } s) return new Vector2(s[0], s[1]);
        if (p.world is { Length: >= 2 } w && world.MainCamera is { } cam)
        {
            var sp = cam.WorldToScreenPoint(new Vector3(w[0], w[1], w.Length > 2 ? w[2] : 0));
            return new Vector2(sp.X, sp.Y);
        }
        return null;
    }
}
