using System.Numerics;
using System.Text.Json;
using Sandpins.Engine;

namespace Sandpins.Runs;

/// <summary>
/// Timed inputs for a run, read from JSON:
/// <code>
/// { "steps": [
///   { "at": 0.5, "click": "Play" },                        // press a named UI control
///   { "at": 1.0, "press": { "world": [0, 3] } },           // pointer down at a world point (plane z = 0)
///   { "at": 1.1, "move":  { "screen": [270, 400] } },      // pointer to a screen point (pixels, top-left origin)
///   { "at": 1.5, "release": {} },                          // pointer up
///   { "at": 2.0, "key": "J" },                             // a key press
///   { "at": 3.0, "drag": { "from": { "world": [0, 4] }, "to": { "world": [0, -3] }, "seconds": 2 } }
/// ] }
/// </code>
/// "at" is seconds of game time ("frame" may be given instead). A drag presses at "from", moves in a straight
/// line to "to" over "seconds", one step per frame, and releases.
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
        public Point from { get; set; } = new();
        public Point to { get; set; } = new();
        public float seconds { get; set; } = 1;
    }

    public sealed class Step
    {
        public double? at { get; set; }
        public long? frame { get; set; }
        public string? click { get; set; }
        public Point? press { get; set; }
        public Point? move { get; set; }
        public JsonElement? release { get; set; }
        public string? key { get; set; }
        public Drag? drag { get; set; }
    }

    public List<Step> steps { get; set; } = new();

    public static RunScript Load(string path)
    {
        var text = File.ReadAllText(path);
        return Parse(text);
    }

    public static RunScript Parse(string json)
    {
        var script = JsonSerializer.Deserialize<RunScript>(json, new JsonSerializerOptions
        {
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
        }) ?? new RunScript();
        for (int i = 0; i < script.steps.Count; i++)
        {
            var s = script.steps[i];
            int kinds = (s.click != null ? 1 : 0) + (s.press != null ? 1 : 0) + (s.move != null ? 1 : 0) +
                        (s.release != null ? 1 : 0) + (s.key != null ? 1 : 0) + (s.drag != null ? 1 : 0);
            if (kinds != 1) throw new FormatException($"script step {i}: give exactly one of click, press, move, release, key, drag");
            if (s.at == null && s.frame == null) throw new FormatException($"script step {i}: give \"at\" (seconds) or \"frame\"");
            if (s.key != null && !Enum.TryParse<Key>(s.key, ignoreCase: true, out _)) throw new FormatException($"script step {i}: unknown key '{s.key}'");
        }
        return script;
    }

    /// <summary>A screen point for a script point, through the main camera onto the plane z = 0.</summary>
    public static Vector2 ToScreen(World world, Point p)
    {
        if (p.screen is { Length: >= 2 } s) return new Vector2(s[0], s[1]);
        if (p.world is { Length: >= 2 } w)
        {
            var cam = world.MainCamera ?? throw new InvalidOperationException("a world point needs a camera");
            var sp = cam.WorldToScreenPoint(new Vector3(w[0], w[1], w.Length > 2 ? w[2] : 0));
            return new Vector2(sp.X, sp.Y);
        }
        throw new FormatException("a script point needs \"world\" or \"screen\"");
    }
}
