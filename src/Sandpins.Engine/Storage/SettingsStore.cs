using System.Globalization;
using System.Text.Json;

namespace Sandpins.Engine;

public enum SettingKind { Int, Float, String }

/// <summary>
/// The key-value settings store: ints, floats and strings by key, held in memory and written to one file
/// ("settings.json" in the data folder) atomically, soon after a change and at exit. Reading a key with the
/// wrong kind gives the default, as an absent key does. Every write also refreshes a last good copy beside the
/// file; a damaged file is moved aside and the store comes back from that copy (or starts empty when the copy is
/// damaged too): the game always starts.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";
    /// <summary>The copy every write leaves beside the file, to come back from when the file is damaged.</summary>
    public const string LastGoodFileName = "settings.last-good.json";
    /// <summary>Seconds of real time between two writes while values keep changing.</summary>
    public const double FlushInterval = 1.0;
    private const long MaxFileBytes = 16 * 1024 * 1024;

    private Dictionary<string, (SettingKind kind, object value)> entries = new(StringComparer.Ordinal);
    private readonly string? path;
    private readonly string? lastGoodPath;
    private readonly Log? log;
    private readonly SaveDisk disk;
    private bool dirty;
    private double lastFlush = double.NegativeInfinity;

    /// <summary>A store backed by "settings.json" in <paramref name="dataFolder"/>, or in memory only when null.</summary>
    public SettingsStore(string? dataFolder, Log? log = null, SaveDisk? disk = null)
    {
        this.log = log;
        this.disk = disk ?? new SaveDisk(log: log);
        if (dataFolder == null) return;
        path = Path.Combine(dataFolder, FileName);
        lastGoodPath = Path.Combine(dataFolder, LastGoodFileName);
        Load();
    }

    public string? FilePath => path;
    /// <summary>Where the store writes: the data folder's disk, shared with the save files and their commits.</summary>
    public SaveDisk Disk => disk;
    public bool IsDirty => dirty;
    public int WriteCount { get; private set; }
    public IEnumerable<string> Keys => entries.Keys;

    public bool HasKey(string key) => entries.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        entries.TryGetValue(key, out var e) && e.kind == SettingKind.Int ? (int)e.value : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        entries.TryGetValue(key, out var e) && e.kind == SettingKind.Float ? (float)e.value : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        entries.TryGetValue(key, out var e) && e.kind == SettingKind.String ? (string)e.value : defaultValue;

    public void SetInt(string key, int value) => Set(key, SettingKind.Int, value);
    public void SetFloat(string key, float value) => Set(key, SettingKind.Float, value);
    public void SetString(string key, string value) => Set(key, SettingKind.String, value ?? "");

    public SettingKind? KindOf(string key) => entries.TryGetValue(key, out var e) ? e.kind : null;

    /// <summary>The stored value as an object (int, float or string), or null.</summary>
    public object? GetRaw(string key) => entries.TryGetValue(key, out var e) ? e.value : null;

    public void DeleteKey(string key)
    {
        if (entries.Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        if (entries.Count == 0) return;
        entries.Clear();
        dirty = true;
    }

    private void Set(string key, SettingKind kind, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (entries.TryGetValue(key, out var old) && old.kind == kind && Equals(old.value, value)) return;
        entries[key] = (kind, value);
        dirty = true;
    }

    /// <summary>Writes when something changed and the last write is at least <see cref="FlushInterval"/> old.</summary>
    public void FlushIfDue(double realTime)
    {
        if (!dirty || path == null) return;
        if (realTime - lastFlush < FlushInterval) return;
        lastFlush = realTime;
        Flush();
    }

    /// <summary>
    /// Writes now if anything changed (inside a commit of the disk: stages the write with the commit). Returns false
    /// when the disk could not take it now; the disk keeps it and tries again.
    /// </summary>
    public bool Flush()
    {
        if (!dirty || path == null) return true;
        var bytes = Serialize();
        dirty = false;
        WriteCount++;
        bool written = disk.Write(path, bytes);
        // The file first, then its copy: whichever a crash interrupts, one of the two holds these values whole.
        return disk.Write(lastGoodPath!, bytes) && written;
    }

    /// <summary>The values as they are now, to put back with <see cref="Restore"/> when a commit is abandoned.</summary>
    public IReadOnlyDictionary<string, (SettingKind kind, object value)> Snapshot() =>
        new Dictionary<string, (SettingKind, object)>(entries, StringComparer.Ordinal);

    public void Restore(IReadOnlyDictionary<string, (SettingKind kind, object value)> snapshot)
    {
        entries = new Dictionary<string, (SettingKind, object)>(snapshot, StringComparer.Ordinal);
        dirty = true;
    }

    /// <summary>Keeps the values as they are now in a copy beside the file (a value the game cannot use is about to
    /// be replaced). Returns the copy's name, or null.</summary>
    public string? KeepCopyAside() => path == null ? null : disk.KeepCopyAside(path, Serialize());

    /// <summary>The file's bytes for the values as they are now (what <see cref="Flush"/> would write).</summary>
    public byte[] ToBytes() => Serialize();

    /// <summary>The entries of a settings file's bytes; null with the problem when they are not one.</summary>
    public static IReadOnlyDictionary<string, (SettingKind kind, object value)>? Parse(byte[] bytes, out string problem)
    {
        var (parsed, why) = ParseBytes(bytes);
        problem = why ?? "";
        return parsed;
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", DataFormat.Current);
            w.WriteStartObject("entries");
            foreach (var (key, (kind, value)) in entries.OrderBy(k => k.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (kind)
                {
                    case SettingKind.Int: w.WriteNumber("int", (int)value); break;
                    case SettingKind.Float:
                        var f = (float)value;
                        // JSON has no NaN or infinity; keep them as text so nothing is lost.
                        if (float.IsFinite(f)) w.WriteNumber("float", f);
                        else w.WriteString("float", f.ToString(CultureInfo.InvariantCulture));
                        break;
                    default: w.WriteString("string", (string)value); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Load()
    {
        var main = TryLoad(path!);
        if (main.entries != null)
        {
            entries = main.entries;
            return;
        }
        var copy = TryLoad(lastGoodPath!);
        if (main.problem == null)
        {
            // No file (a fresh folder): the copy only matters when the file went missing on its own.
            if (copy.entries == null) return;
            entries = copy.entries;
            dirty = true;
            log?.Warning($"{FileName} is missing; restored from {LastGoodFileName}");
            return;
        }
        if (copy.entries != null)
        {
            entries = copy.entries;
            dirty = true;
            disk.SetAside(path!, main.problem, $"restored from {LastGoodFileName}");
            return;
        }
        if (copy.problem != null) disk.SetAside(lastGoodPath!, copy.problem, "it cannot stand in");
        disk.SetAside(path!, main.problem, "starting with empty settings");
    }

    /// <summary>The entries of one settings file; null with no problem when there is no file.</summary>
    private static (Dictionary<string, (SettingKind, object)>? entries, string? problem) TryLoad(string file)
    {
        var read = RegularFile.Read(file, MaxFileBytes);
        if (read.Status == FileReadStatus.Missing) return (null, null);
        if (read.Bytes == null) return (null, read.Problem);
        return ParseBytes(read.Bytes);
    }

    private static (Dictionary<string, (SettingKind, object)>? entries, string? problem) ParseBytes(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("no entries object");
            DataFormat.In(root, out var formatProblem);
            if (formatProblem != null) throw new InvalidDataException(formatProblem);
            var loaded = new Dictionary<string, (SettingKind, object)>(StringComparer.Ordinal);
            foreach (var p in list.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"entry {p.Name} is not an object");
                if (p.Value.TryGetProperty("int", out var i)) loaded[p.Name] = (SettingKind.Int, i.GetInt32());
                else if (p.Value.TryGetProperty("float", out var f))
                    loaded[p.Name] = (SettingKind.Float, f.ValueKind == JsonValueKind.String
                        ? float.Parse(f.GetString()!, CultureInfo.InvariantCulture) : f.GetSingle());
                else if (p.Value.TryGetProperty("string", out var s)) loaded[p.Name] = (SettingKind.String, s.GetString() ?? "");
                else throw new InvalidDataException($"entry {p.Name} has no value");
            }
            return (loaded, null);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or FormatException or InvalidOperationException or OverflowException)
        {
            return (null, e.Message);
        }
    }
}
