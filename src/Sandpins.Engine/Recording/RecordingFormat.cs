/*
 * Turns a session's input frames into lines of text and back. InputRecorder passes FrameLine each
 * polled frame with the one before, and closes the text with EndLine; the header line comes from
 * its caller. On the way back Read loads the file and Parse walks it line by line, rebuilding full
 * frames by laying each line's changes over the state so far. The resulting Recording goes to
 * InputReplay, which fills in the frames that have no line. The writer and the reader must agree
 * on field names and on which state carries over, so a change to one side needs the same change in
 * the other.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Sandpins.Engine;

/// <summary>
/// A recorded session as text, one JSON object a line: first the header (<c>"recording": "sandpins"</c>, the format
/// <c>"version"</c>, and whatever the game needs to start the same way: seed, clock, settings, board), then one line
/// for each frame that differs from the one before (<c>"f"</c>, the frame's number, and only what changed), and last
/// <c>{"end": N}</c>, the number of frames. A frame with no line repeats the one before it.
/// </summary>
public static class RecordingFormat
{
    /// <summary>
    /// Parse compares this with the header's "recording" value exactly, case included, so whoever
    /// builds the header line must write the same text.
    /// </summary>
    public const string Kind = "sandpins";
    public const int Version = 1;
    /// <summary>Largest recording read: about an hour of busy play.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;
    /// <summary>Longest recording in frames: ten hours at 60 frames a second.</summary>
    public const int MaxFrames = 10 * 3600 * 60;
    /// <summary>
    /// Counted as string length, in UTF-16 units; an empty name is refused too.
    /// </summary>
    public const int MaxClickName = 64;
    /// <summary>Largest time step a frame may carry, seconds (a stall of the window).</summary>
    public const double MaxDelta = 60;

    /// <summary>
    /// A line break inside an object would split it in two when Parse cuts the text at '\n', so the
    /// output must stay unindented.
    /// </summary>
    private static readonly JsonSerializerOptions Compact = new() { WriteIndented = false };

    /// <summary>The line for <paramref name="frame"/>, holding what differs from <paramref name="before"/>; null when
    /// nothing does.</summary>
    public static string? FrameLine(int index, InputFrame frame, InputFrame before)
    {
        // Collects the changes first, so that an empty object tells that the frame needs no line.
        // With the pointer moved from (10, 20) to (12, 20) in frame 3 and nothing else changed,
        // the result is {"f":3,"pointer":[12,20]}.
        var o = new JsonObject();
        if (frame.Delta != before.Delta) o["dt"] = frame.Delta;
        if (frame.ScreenSize != before.ScreenSize) o["screen"] = new JsonArray(frame.ScreenSize.X, frame.ScreenSize.Y);
        if (frame.Focus != before.Focus) o["focus"] = frame.Focus;
        if (frame.Pointer != before.Pointer) o["pointer"] = new JsonArray(frame.Pointer.X, frame.Pointer.Y);
        if (frame.PointerHeld != before.PointerHeld) o["held"] = frame.PointerHeld;
        if (frame.SecondaryHeld != before.SecondaryHeld) o["right"] = frame.SecondaryHeld;
        if (frame.Modifiers != before.Modifiers) o["mods"] = (int)frame.Modifiers;
        // Compares the contents, since the lists are new objects from frame to frame. Order
        // counts: the same keys in another order are written again.
        if (!frame.Held.SequenceEqual(before.Held)) o["keys"] = Names(frame.Held);
        // Down keys and clicks are one-time events, so they are written whenever present and not
        // compared with the frame before; the same key going down in two frames running must
        // appear in both lines.
        if (frame.Down.Count > 0) o["down"] = Names(frame.Down);
        if (frame.Clicks.Count > 0) o["click"] = new JsonArray(frame.Clicks.Select(c => (JsonNode)c).ToArray());
        if (o.Count == 0) return null;
        var line = new JsonObject { ["f"] = index };
        // A JsonNode can have just one parent, so each value is detached from the first object
        // before the second takes it. ToList makes a copy to walk, because removing changes the
        // object being enumerated.
        foreach (var (k, v) in o.ToList())
        {
            o.Remove(k);
            line[k] = v;
        }
        return line.ToJsonString(Compact);
    }

    private static JsonArray Names(IEnumerable<Key> keys) => new(keys.Select(k => (JsonNode)k.ToString()).ToArray());

    public static string EndLine(int frames) => $"{{\"end\":{frames.ToString(CultureInfo.InvariantCulture)}}}";

    /// <summary>Reads a recording whole and checks every line before anything runs; throws
    /// <see cref="FormatException"/> naming the line at fault.</summary>
    public static Recording Read(string path)
    {
        var read = RegularFile.Read(path, MaxFileBytes);
        // Failing here comes before any line is looked at, so these messages carry no line number.
        if (read.Bytes == null)
            throw new FormatException(read.Status == FileReadStatus.Missing ? "no such file" : read.Problem);
        return Parse(Encoding.UTF8.GetString(read.Bytes));
    }

    public static Recording Parse(string text)
    {
        var lines = text.Split('\n');
        int lineNo = 0;
        // A default JsonElement has the kind Undefined, which stands for "no header yet" in the
        // checks below.
        JsonElement header = default;
        var frames = new List<(int index, InputFrame frame)>();
        var state = new InputFrame();
        // Starts at -1 so that frame 0 passes the "must come after the last" test, and so that a
        // recording of zero frames may end with N = 0.
        int last = -1;
        int? end = null;
        foreach (var raw in lines)
        {
            lineNo++;
            // Accepts files saved with CRLF line ends. Blank lines are skipped but still counted,
            // so the numbers in messages match the file.
            var line = raw.TrimEnd('\r');
            if (line.Length == 0) continue;
            if (end != null) throw Fault(lineNo, "nothing may follow the end line");
            JsonElement o;
            try
            {
                using var doc = JsonDocument.Parse(line, new JsonDocumentOptions { MaxDepth = 16 });
                // The clone outlives the document, which is disposed at the end of this block; the
                // header is kept in the returned Recording.
                o = doc.RootElement.Clone();
            }
            catch (JsonException problem) { throw Fault(lineNo, "not JSON: " + problem.Message); }
            if (o.ValueKind != JsonValueKind.Object) throw Fault(lineNo, "not a JSON object");
            if (header.ValueKind == JsonValueKind.Undefined)
            {
                if (!o.TryGetProperty("recording", out var kind) || kind.ValueKind != JsonValueKind.String || kind.GetString() != Kind)
                    throw Fault(lineNo, $"the first line must be the header, with \"recording\": \"{Kind}\"");
                if (!o.TryGetProperty("version", out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int version))
                    throw Fault(lineNo, "the header needs a whole-number \"version\"");
                if (version != Version) throw Fault(lineNo, $"version {version} is not one this game plays (it plays {Version})");
                header = o;
                continue;
            }
            if (o.TryGetProperty("end", out var e))
            {
                // N is a count and last is an index from zero, so N must be greater: after a line
                // for frame 4, the smallest end is 5. Further frames up to N repeat the last
                // state.
                if (o.EnumerateObject().Count() != 1 || e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int n) || n <= last || n > MaxFrames)
                    throw Fault(lineNo, "the end line is {\"end\": N}, N after the last frame line and at most " + MaxFrames);
                end = n;
                continue;
            }
            int index = FrameIndex(o, lineNo, last);
            // Starting from Carried drops the previous line's down keys and clicks while the rest
            // stays, the same baseline InputRecorder compares against.
            state = ReadFrame(o, state.Carried, lineNo);
            frames.Add((index, state));
            last = index;
        }
        if (header.ValueKind == JsonValueKind.Undefined) throw Fault(1, "empty: no header");
        if (end == null) throw Fault(lineNo, "no end line: the recording was cut short");
        return new Recording(header, frames, end.Value);
    }

    private static int FrameIndex(JsonElement o, int lineNo, int last)
    {
        if (!o.TryGetProperty("f", out var f) || f.ValueKind != JsonValueKind.Number || !f.TryGetInt32(out int index))
            throw Fault(lineNo, "a frame line needs its whole-number frame \"f\"");
        if (index <= last) throw Fault(lineNo, $"frame {index} does not come after frame {last}");
        // Indexes stop one below the limit, at 2,159,999, while the end line's count may equal it.
        if (index >= MaxFrames) throw Fault(lineNo, $"frame {index} is past the longest recording ({MaxFrames} frames)");
        return index;
    }

    private static InputFrame ReadFrame(JsonElement o, InputFrame state, int lineNo)
    {
        // Fields apply in the order written, so a repeated field takes its last value. "f" passes
        // through because FrameIndex has already checked it, and an unknown name is an error
        // rather than ignored.
        foreach (var p in o.EnumerateObject())
        {
            var v = p.Value;
            state = p.Name switch
            {
                "f" => state,
                "dt" => state with { Delta = Number(v, lineNo, "dt", 0, MaxDelta) },
                "screen" => state with { ScreenSize = Pair(v, lineNo, "screen", 1, 16384) },
                "focus" => state with { Focus = Bool(v, lineNo, "focus") },
                "pointer" => state with { Pointer = Pair(v, lineNo, "pointer", -100_000, 100_000) },
                "held" => state with { PointerHeld = Bool(v, lineNo, "held") },
                "right" => state with { SecondaryHeld = Bool(v, lineNo, "right") },
                "mods" => state with { Modifiers = (KeyModifiers)(int)Number(v, lineNo, "mods", 0, 7, whole: true) },
                "keys" => state with { Held = Keys(v, lineNo, "keys") },
                "down" => state with { Down = Keys(v, lineNo, "down") },
                "click" => state with { Clicks = Clicks(v, lineNo) },
                _ => throw Fault(lineNo, $"unknown field \"{p.Name}\""),
            };
        }
        return state;
    }

    private static double Number(JsonElement v, int lineNo, string field, double min, double max, bool whole = false)
    {
        // Both bounds are allowed. The finite test catches numbers too large for a double, such as
        // 1e999, and with whole set 2.0 passes while 2.5 does not.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d) || d < min || d > max || whole && d != Math.Floor(d))
            throw Fault(lineNo, $"\"{field}\" must be a{(whole ? " whole" : "")} number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
        return d;
    }

    private static Vector2 Pair(JsonElement v, int lineNo, string field, double min, double max)
    {
        // The kind is tested first because GetArrayLength throws on anything but an array.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2) throw Fault(lineNo, $"\"{field}\" must be [x, y]");
        return new Vector2((float)Number(v[0], lineNo, field, min, max), (float)Number(v[1], lineNo, field, min, max));
    }

    private static bool Bool(JsonElement v, int lineNo, string field) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Fault(lineNo, $"\"{field}\" must be true or false"),
    };

    private static IReadOnlyList<Key> Keys(JsonElement v, int lineNo, string field)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() > 64) throw Fault(lineNo, $"\"{field}\" must be a list of keys");
        var keys = new List<Key>();
        foreach (var k in v.EnumerateArray())
        {
            // Enum.TryParse also takes digits and comma-separated lists. IsDefined refuses values
            // with no member, and comparing the name back refuses a number that happens to match
            // one, leaving the exact spelling that Names writes.
            if (k.ValueKind != JsonValueKind.String || !Enum.TryParse<Key>(k.GetString(), ignoreCase: false, out var key) || !Enum.IsDefined(key)
                || key.ToString() != k.GetString())
                throw Fault(lineNo, $"\"{field}\" names no key the game knows: {k.GetRawText()}");
            keys.Add(key);
        }
        return keys;
    }

    private static IReadOnlyList<string> Clicks(JsonElement v, int lineNo)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() > 16) throw Fault(lineNo, "\"click\" must be a list of control names");
        var names = new List<string>();
        foreach (var c in v.EnumerateArray())
        {
            if (c.ValueKind != JsonValueKind.String || c.GetString() is not { Length: > 0 and <= MaxClickName } name)
                throw Fault(lineNo, $"\"click\" names must be 1 to {MaxClickName} characters");
            names.Add(name);
        }
        return names;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw" inside switch
    /// arms and the compiler knows the path ends there.
    /// </summary>
    private static FormatException Fault(int line, string what) => new($"line {line.ToString(CultureInfo.InvariantCulture)}: {what}");
}

/// <summary>A recording read and checked: its header, the frames that have a line (number and state), and how many
/// frames it runs.</summary>
public sealed record Recording(JsonElement Header, IReadOnlyList<(int Index, InputFrame Frame)> Frames, int FrameCount);
