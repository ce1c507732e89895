using System.Text.Json;
using Sandpins.Engine;

namespace Sandpins.Game.Services.Publisher;

/// <summary>
/// Local stand-in for the publisher's event reporting: every event is appended as one JSON line to
/// "events.jsonl" in the data folder, and counted for the run report. Each line carries the wall-clock time, the
/// game time in seconds and the frame number, so a line can be matched with a script step or a report.
/// </summary>
public sealed class JsonLinesEventReporter : IEventReporter
{
    public const string FileName = "events.jsonl";
    private readonly string? path;
    private readonly SaveDisk disk;
    private readonly GameTime? clock;
    private readonly Dictionary<string, int> counts = new(StringComparer.Ordinal);

    /// <summary>Events go to the data folder through <paramref name="disk"/>, so an event raised inside a commit (a
    /// won level) reaches the file with the commit, exactly once. Each line carries the game time and frame of
    /// <paramref name="clock"/>.</summary>
    public JsonLinesEventReporter(string? dataFolder, SaveDisk? disk = null, GameTime? clock = null)
    {
        path = dataFolder == null ? null : Path.Combine(dataFolder, FileName);
        this.disk = disk ?? new SaveDisk();
        this.clock = clock;
    }

    public IReadOnlyDictionary<string, int> Counts => counts;

    public void Report(string name, int level, IReadOnlyDictionary<string, object?>? parameters = null)
    {
        counts[name] = counts.GetValueOrDefault(name) + 1;
        if (path == null) return;
        try
        {
            using var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer))
            {
                w.WriteStartObject();
                #pragma warning disable RS0030 // an event line's "time" is the machine's wall clock, beside the game's time
                w.WriteString("time", DateTimeOffset.Now);
                #pragma warning restore RS0030
                w.WriteNumber("gameTime", Math.Round(clock?.Time ?? 0, 4));
                w.WriteNumber("frame", clock?.FrameCount ?? 0);
                w.WriteString("event", name);
                w.WriteNumber("level", level);
                if (parameters is { Count: > 0 })
                {
                    w.WritePropertyName("parameters");
                    JsonSerializer.Serialize(w, parameters);
                }
                w.WriteEndObject();
            }
            buffer.WriteByte((byte)'\n');
            disk.Append(path, buffer.ToArray());
        }
        catch (Exception e) when (e is NotSupportedException)
        {
            // Reporting never disturbs play.
        }
    }
}
