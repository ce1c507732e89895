using Sandpins.Engine;
using System.Text.Json;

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
    private readonly GameTime? clock;
    private readonly Dictionary<string, int> counts = new(StringComparer.Ordinal);

    public JsonLinesEventReporter(string? dataFolder, GameTime? clock = null)
    {
        path = dataFolder == null ? null : Path.Combine(dataFolder, FileName);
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
                w.WriteString("time", DateTimeOffset.Now);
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
            using var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            file.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Reporting never disturbs play.
        }
    }
}
