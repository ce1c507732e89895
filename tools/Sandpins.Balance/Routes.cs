/*
 * Turns the routes JSON into one Routes per level number, checking each polyline's shape. Load
 * reads the file into RawRoutes and passes each stroke through Line, which builds the vectors or
 * throws a FormatException naming the place. RunAll loads once and its threads share the result,
 * so the lists must stay unchanged afterwards.
 */
using System.Numerics;
using System.Text.Json;

namespace Sandpins.Balance;

/// <summary>
/// Where each policy digs on each level, hand-written in routes.json beside the simulator (world units, polylines
/// dug in order from their first point). Idle's is one straight channel; the others may dig several strokes.
/// </summary>
public sealed class Routes
{
    public List<Vector2> Idle { get; init; } = new();
    public List<List<Vector2>> Casual { get; init; } = new();
    public List<List<Vector2>> Efficient { get; init; } = new();

    public static Dictionary<int, Routes> Load(string path)
    {
        var raw = JsonSerializer.Deserialize<Dictionary<string, RawRoutes>>(File.ReadAllText(path),
            new JsonSerializerOptions { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })
            ?? throw new FormatException($"{path} is empty");
        var routes = new Dictionary<int, Routes>();
        foreach (var (key, r) in raw)
        {
            if (!int.TryParse(key, out int level)) throw new FormatException($"{path}: '{key}' is not a level number");
            // Keys that parse to the same number, such as "1" and "01", share one entry; the later
            // one wins.
            routes[level] = new Routes
            {
                Idle = Line(r.idle, $"{path}: level {level} idle"),
                Casual = r.casual.Select((l, i) => Line(l, $"{path}: level {level} casual[{i}]")).ToList(),
                Efficient = r.efficient.Select((l, i) => Line(l, $"{path}: level {level} efficient[{i}]")).ToList(),
            };
            if (routes[level].Idle.Count != 2) throw new FormatException($"{path}: level {level} idle must be one straight channel (2 points)");
        }
        return routes;
    }

    private static List<Vector2> Line(float[][] points, string what)
    {
        if (points.Length < 2) throw new FormatException($"{what} needs at least 2 points");
        // ToList runs the point checks here, so a bad point fails the load, not a later dig.
        return points.Select(p => p.Length == 2 ? new Vector2(p[0], p[1]) : throw new FormatException($"{what}: a point needs 2 numbers")).ToList();
    }

    /// <summary>
    /// Property names match the JSON keys by exact case. A missing casual or efficient means no
    /// strokes; a missing idle fails in Line.
    /// </summary>
    private sealed class RawRoutes
    {
        public float[][] idle { get; set; } = [];
        public float[][][] casual { get; set; } = [];
        public float[][][] efficient { get; set; } = [];
    }
}
