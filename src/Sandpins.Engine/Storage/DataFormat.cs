using System.Text.Json;

namespace Sandpins.Engine;

/// <summary>
/// The format of a data folder, written as "format" in its settings. A folder written by a newer build may hold
/// files this build would misread; it must be left exactly as it is, so the check runs before anything repairs,
/// cleans or writes there. A folder whose settings carry no format (or cannot be read) is of the current format.
/// </summary>
public static class DataFormat
{
    public const int Current = 1;
    private const long MaxSettingsBytes = 16 * 1024 * 1024;

    /// <summary>The newest format any of the folder's settings files or its journal names; <see cref="Current"/> when none does.</summary>
    public static int Newest(string folder)
    {
        int newest = Current;
        foreach (var name in (string[])[SettingsStore.FileName, SettingsStore.LastGoodFileName])
            if (FormatOf(Path.Combine(folder, name)) is { } f) newest = Math.Max(newest, f);
        var journal = RegularFile.Read(CommitJournal.PathIn(folder), CommitJournal.MaxBytes);
        if (journal.Bytes != null && CommitJournal.VersionOf(journal.Bytes) is { } v) newest = Math.Max(newest, v);
        return newest;
    }

    /// <summary>Throws <see cref="NewerDataFormatException"/> when the folder was written by a newer build.</summary>
    public static void EnsureNotNewer(string folder)
    {
        int found = Newest(folder);
        if (found > Current) throw new NewerDataFormatException(folder, found);
    }

    private static int? FormatOf(string path)
    {
        var read = RegularFile.Read(path, MaxSettingsBytes);
        if (read.Bytes == null) return null;
        try
        {
            using var doc = JsonDocument.Parse(read.Bytes, new JsonDocumentOptions { MaxDepth = 8 });
            // A format that is no number is damage, which the settings store deals with; it names no newer build.
            return In(doc.RootElement, out _);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// The "format" of a settings file's or manifest's root object: null when there is none (files from before it was
    /// written), and null with <paramref name="problem"/> when it is there but no whole number from 1 (null, text, true,
    /// an object, 1.5): such a file was not written by any build of the game.
    /// </summary>
    public static int? In(JsonElement root, out string? problem)
    {
        problem = null;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var f)) return null;
        if (f.ValueKind == JsonValueKind.Number && f.TryGetInt32(out var n) && n >= 1) return n;
        problem = $"its format is {Shown(f)}, not a whole number from 1";
        return null;
    }

    private static string Shown(JsonElement value)
    {
        const int MaxShown = 24;
        var text = value.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "a list",
            _ => value.GetRawText(),
        };
        if (text.Length > MaxShown) text = text[..MaxShown] + "…";
        return string.Concat(text.Select(c => char.IsControl(c) ? '?' : c));
    }
}

/// <summary>The data folder was written by a newer build of the game.</summary>
public sealed class NewerDataFormatException(string folder, int format)
    : Exception($"the data folder {folder} was written by a newer version of the game (data format {format}; this version reads up to {DataFormat.Current}); nothing in it was changed")
{
    public string Folder { get; } = folder;
    public int Format { get; } = format;
}
