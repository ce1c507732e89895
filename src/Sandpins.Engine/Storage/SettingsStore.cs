using System.Globalization;
using System.Text.Json;

namespace Sandpins.Engine;

public enum SettingKind { Int, Float, String }

/// <summary>
/// The key-value settings store: ints, floats and strings by key, held in memory and written to one file
/// ("settings.json" in the data folder) atomically, soon after a change and at exit. Reading a key with the
/// wrong kind gives the default, as an absent key does. A damaged file is moved aside and the store starts
/// empty: the game always starts.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";
    private const int FormatVersion = 1;
    /// <summary>Seconds of real time between two writes while values keep changing.</summary>
    public const double FlushInterval = 1.0;

    private readonly Dictionary<string, (SettingKind kind, object value)> entries = new(StringComparer.Ordinal);
    private readonly string? path;
    private readonly Log? log;
    private bool dirty;
    private double lastFlush = double.NegativeInfinity;

    /// <summary>A store backed by "settings.json" in <paramref name="dataFolder"/>, or in memory only when null.</summary>
    public SettingsStore(string? dataFolder, Log? log = null)
    {
        this.log = log;
        if (dataFolder == null) return;
        path = Path.Combine(dataFolder, FileName);
        Load();
    }

    public string? FilePath => path;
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

    /// <summary>Writes now if anything changed. Returns false when the write failed (logged, retried later).</summary>
    public bool Flush()
    {
        if (!dirty || path == null) return true;
        try
        {
            AtomicFile.WriteAllBytes(path, Serialize());
            dirty = false;
            WriteCount++;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"settings not written: {e.Message}");
            return false;
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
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
        if (path == null || !File.Exists(path)) return;
        try
        {
            var info = new FileInfo(path);
            if (info.Length > 16 * 1024 * 1024) throw new InvalidDataException("file too large");
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("no entries object");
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
            foreach (var (k, v) in loaded) entries[k] = v;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or FormatException or InvalidOperationException or IOException or UnauthorizedAccessException or OverflowException)
        {
            var aside = path + ".damaged-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            try { File.Move(path, aside, overwrite: true); } catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { }
            entries.Clear();
            log?.Warning($"settings file was unreadable ({e.Message}); moved aside to {Path.GetFileName(aside)}, starting with empty settings");
        }
    }
}
