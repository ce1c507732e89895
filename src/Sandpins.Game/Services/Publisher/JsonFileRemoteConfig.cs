using System.Globalization;
using System.Text.Json;
using Sandpins.Engine;

namespace Sandpins.Game.Services.Publisher;

/// <summary>
/// Local stand-in for the publisher's remote configuration: one JSON object read from a file once at start
/// ("remote-config.json" in the data folder, or a file named on the command line). An absent key, or a value
/// of the wrong type, gives the caller's default (the latter with a log line). Text reads of an object or array
/// value give its JSON text, so "LevelOptions" can be written either as a string or inline.
/// </summary>
public sealed class JsonFileRemoteConfig : IRemoteConfig
{
    public const string DefaultFileName = "remote-config.json";
    private const long MaxFileBytes = 1024 * 1024;
    private readonly Dictionary<string, JsonElement> values = new(StringComparer.Ordinal);
    private readonly Log? log;

    public JsonFileRemoteConfig(string? path, Log? log)
    {
        this.log = log;
        if (path == null) return;
        var read = RegularFile.Read(path, MaxFileBytes);
        if (read.Status == FileReadStatus.Missing) return;
        try
        {
            if (read.Bytes == null) throw new InvalidDataException(read.Problem);
            using var doc = JsonDocument.Parse(read.Bytes, new JsonDocumentOptions { MaxDepth = 16, AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("not a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject()) values[p.Name] = p.Value.Clone();
            log?.Info($"remote config: {values.Count} values from {Path.GetFileName(path)}");
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            values.Clear();
            log?.Warning($"remote config {Path.GetFileName(path)} unreadable ({e.Message}); using built-in defaults");
        }
    }

    /// <summary>A config from JSON text (tests and scripted runs).</summary>
    public static JsonFileRemoteConfig FromJson(string json, Log? log = null)
    {
        var temp = Path.GetTempFileName();
        try
        {
            File.WriteAllText(temp, json);
            return new JsonFileRemoteConfig(temp, log);
        }
        finally { File.Delete(temp); }
    }

    public float GetFloat(string key, float defaultValue)
    {
        if (!values.TryGetValue(key, out var v)) return defaultValue;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d)) return (float)d;
        if (v.ValueKind == JsonValueKind.String && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) return f;
        return WrongType(key, "a number", defaultValue);
    }

    public int GetInt(string key, int defaultValue)
    {
        if (!values.TryGetValue(key, out var v)) return defaultValue;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i)) return i;
        if (v.ValueKind == JsonValueKind.String && int.TryParse(v.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s)) return s;
        return WrongType(key, "a whole number", defaultValue);
    }

    public string Get(string key, string defaultValue)
    {
        if (!values.TryGetValue(key, out var v)) return defaultValue;
        return v.ValueKind switch
        {
            JsonValueKind.String => v.GetString() ?? defaultValue,
            JsonValueKind.Object or JsonValueKind.Array => v.GetRawText(),
            _ => WrongType(key, "text", defaultValue),
        };
    }

    private T WrongType<T>(string key, string expected, T defaultValue)
    {
        log?.Warning($"remote config: {key} is not {expected}; using {defaultValue}");
        return defaultValue;
    }
}
