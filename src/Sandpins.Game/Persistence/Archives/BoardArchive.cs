using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json;
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Economy;

namespace Sandpins.Game.Persistence.Archives;

/// <summary>What an archive says about itself: when and why it was made, and the board it holds.</summary>
public sealed record ArchiveSummary(DateTime CreatedUtc, string Reason, int Level, long Coins, int Items, string BoardKey = "");

/// <summary>A whole, checked archive: its summary, the board's settings and every file by its plain name.</summary>
public sealed record ArchiveContents(ArchiveSummary Summary, IReadOnlyDictionary<string, (SettingKind kind, object value)> Settings,
    IReadOnlyDictionary<string, byte[]> Files);

/// <summary>A board as an archive will hold it: its files, its settings, and the summary figures, taken at one moment.</summary>
public sealed record BoardSnapshot(SortedDictionary<string, byte[]> Files, IReadOnlyDictionary<string, (SettingKind kind, object value)> Settings,
    int Level, string Coins, DateTime Created);

/// <summary>
/// A board in one zip file (exports and backups alike): a small manifest ("manifest.json": the game, the data format,
/// when and why it was made, a summary, and each file's size and SHA-256), the settings and the save files, flat.
/// <para>Reading treats the file as hostile and checks all of it before anyone may use any of it: the file and every
/// entry are capped in size and each entry is read through a bounded stream whatever its header claims (no zip bomb
/// gets past the cap); entry names must be exactly the game's own flat file names (no folders, no absolute paths, no
/// "..", no links or devices, no repeats), so no name ever turns into a path elsewhere; the manifest must name this
/// game and a format this version reads and list exactly the files there are with their sizes and hashes; and every
/// file must decode as what its name says (the settings, the index, each record naming its own file, the dug points).
/// </para>
/// </summary>
public static class BoardArchive
{
    public const string ManifestName = "manifest.json";
    public const string GameName = "Sandpins";
    /// <summary>Largest archive file read, bytes.</summary>
    public const long MaxArchiveBytes = 64L * 1024 * 1024;
    /// <summary>Most entries an archive may hold (a board of this many items is far beyond play).</summary>
    public const int MaxEntries = 20_000;
    /// <summary>Largest size of all entries together once unpacked, bytes.</summary>
    public const long MaxUnpackedBytes = 64L * 1024 * 1024;
    private const int MaxManifestBytes = 4 * 1024 * 1024;
    private const int MaxSettingsBytes = 16 * 1024 * 1024;
    // Unix file types in the top bits of a zip entry's external attributes.
    private const int UnixTypeMask = 0xF000, UnixRegularFile = 0x8000;
    /// <summary>Bytes unpacked at a time.</summary>
    private const int ChunkBytes = 64 * 1024;

    /// <summary>The board of the data folder as one archive's bytes.</summary>
    public static byte[] Build(World world, string folder, string reason) => Build(world, BoardFiles.Collect(world, folder), reason);

    /// <summary>
    /// What the board is, as a hash: every save file, and every setting but those that change while nothing happens
    /// on the board (the preferences, the last-seen time, the time played, the income measure). Two archives with the
    /// same key hold the same board.
    /// </summary>
    public static string BoardKey(World world, SortedDictionary<string, byte[]> files) => KeyOf(world.Store.Snapshot(), Hashes(files));

    /// <summary>Each file's SHA-256, by name.</summary>
    private static SortedDictionary<string, byte[]> Hashes(SortedDictionary<string, byte[]> files)
    {
        var hashes = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var (name, bytes) in files) hashes[name] = SHA256.HashData(bytes);
        return hashes;
    }

    private static string KeyOf(IReadOnlyDictionary<string, (SettingKind kind, object value)> settings, SortedDictionary<string, byte[]> hashes)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var (name, fileHash) in hashes)
        {
            if (name == BoardFiles.Settings) continue;
            hash.AppendData(System.Text.Encoding.UTF8.GetBytes(name + "\n"));
            hash.AppendData(fileHash);
        }
        var skip = StoreKeys.Preferences.Select(k => k.Name)
            .Concat([StoreKeys.LastSeen.Name, StoreKeys.AwayIncome.Name, StoreKeys.StatTimePlayed.Name]).ToHashSet(StringComparer.Ordinal);
        foreach (var (key, (kind, value)) in settings.OrderBy(e => e.Key, StringComparer.Ordinal))
            if (!skip.Contains(key))
                hash.AppendData(System.Text.Encoding.UTF8.GetBytes($"{key}\n{kind}\n{Convert.ToString(value, CultureInfo.InvariantCulture)}\n"));
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    /// <summary>An archive's bytes of these board files.</summary>
    public static byte[] Build(World world, SortedDictionary<string, byte[]> files, string reason) => Pack(Take(world, files), reason);

    /// <summary>
    /// Everything an archive of these files says, taken from the world now; <see cref="Pack"/> then needs nothing of the
    /// world, so it may run on another thread while the game goes on changing its settings.
    /// </summary>
    public static BoardSnapshot Take(World world, SortedDictionary<string, byte[]> files) => new(
        files, world.Store.Snapshot(), SceneManagement.loadLastIndex(), StoredAmount.Format(StoreKeys.Coin.TryRead(world.Store) ?? 0),
        DateTime.SpecifyKind(world.Clock.Now.ToUniversalTime(), DateTimeKind.Utc));

    /// <summary>An archive's bytes of a board taken with <see cref="Take"/>.</summary>
    public static byte[] Pack(BoardSnapshot board, string reason)
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            Add(zip, ManifestName, Manifest(board, Hashes(board.Files), reason), board.Created);
            foreach (var (name, bytes) in board.Files) Add(zip, name, bytes, board.Created);
        }
        return buffer.ToArray();
    }

    private static void Add(ZipArchive zip, string name, byte[] bytes, DateTime created)
    {
        // The fastest packing: a backup is made on the game's thread, and its files are small and compress well anyway.
        var entry = zip.CreateEntry(name, CompressionLevel.Fastest);
        entry.LastWriteTime = new DateTimeOffset(created);
        // A plain file readable by its owner and others (rw-r--r--), as unzip tools expect.
        entry.ExternalAttributes = (UnixRegularFile | 0x1A4) << 16;
        using var stream = entry.Open();
        stream.Write(bytes);
    }

    private static byte[] Manifest(BoardSnapshot board, SortedDictionary<string, byte[]> hashes, string reason)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("game", GameName);
            w.WriteNumber("format", DataFormat.Current);
            w.WriteString("created", board.Created.ToString("o", CultureInfo.InvariantCulture));
            w.WriteString("reason", reason);
            w.WriteNumber("level", board.Level);
            w.WriteString("coins", board.Coins);
            w.WriteNumber("items", board.Files.Keys.Count(BoardFiles.IsItemRecord));
            w.WriteString("board", KeyOf(board.Settings, hashes));
            w.WriteStartObject("files");
            foreach (var (name, bytes) in board.Files)
            {
                w.WriteStartObject(name);
                w.WriteNumber("bytes", bytes.Length);
                w.WriteString("sha256", Convert.ToHexStringLower(hashes[name]));
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>The archive at <paramref name="path"/>, checked whole; null with the reason when it cannot be used.</summary>
    public static ArchiveContents? ReadFile(string path, out string problem)
    {
        var read = RegularFile.Read(path, MaxArchiveBytes);
        if (read.Bytes == null)
        {
            problem = read.Status == FileReadStatus.Missing ? "there is no such file" : $"the file cannot be read ({read.Problem})";
            return null;
        }
        return Read(read.Bytes, out problem);
    }

    /// <summary>Only the summary of an archive (for a list of backups); null when its manifest cannot be read.</summary>
    public static ArchiveSummary? ReadSummary(string path)
    {
        var read = RegularFile.Read(path, MaxArchiveBytes);
        if (read.Bytes == null) return null;
        try
        {
            using var zip = new ZipArchive(new MemoryStream(read.Bytes, writable: false), ZipArchiveMode.Read);
            var entry = zip.GetEntry(ManifestName);
            if (entry == null || ReadEntry(entry, MaxManifestBytes, new byte[ChunkBytes]) is not { } bytes) return null;
            return ParseManifest(bytes, out _)?.Summary;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException) { return null; }
    }

    /// <summary>An archive's bytes, checked whole (see the class notes); null with the reason when they cannot be used.</summary>
    public static ArchiveContents? Read(byte[] bytes, out string problem)
    {
        try { return ReadChecked(bytes, out problem); }
        catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException or ArgumentException)
        {
            problem = $"not a board export: the zip is damaged ({e.Message})";
            return null;
        }
    }

    private static ArchiveContents? ReadChecked(byte[] bytes, out string problem)
    {
        ZipArchive zip;
        try { zip = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read); }
        catch (InvalidDataException) { problem = "not a board export: it is not a zip file"; return null; }
        using var owned = zip;
        if (zip.Entries.Count > MaxEntries) { problem = $"not a board export: more than {MaxEntries} entries"; return null; }
        var raw = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        var chunk = new byte[ChunkBytes];
        long unpacked = 0;
        foreach (var entry in zip.Entries)
        {
            var name = entry.FullName;
            if (EntryProblem(entry, raw) is { } why) { problem = $"not a board export: {why}"; return null; }
            long cap = Math.Min(CapFor(name), MaxUnpackedBytes - unpacked);
            if (entry.Length > cap || ReadEntry(entry, cap, chunk) is not { } content)
            {
                problem = $"not a board export: {Shown(name)} is larger than the game ever writes";
                return null;
            }
            unpacked += content.Length;
            raw[name] = content;
        }
        if (!raw.Remove(ManifestName, out var manifestBytes)) { problem = "not a board export: it has no manifest.json"; return null; }
        var manifest = ParseManifest(manifestBytes, out problem);
        if (manifest == null) return null;
        if (FilesProblem(manifest.Files, raw) is { } mismatch) { problem = $"damaged: {mismatch}"; return null; }
        if (!raw.TryGetValue(BoardFiles.Settings, out var settingsBytes)) { problem = "damaged: it has no settings.json"; return null; }
        var settings = SettingsStore.Parse(settingsBytes, out var settingsProblem);
        if (settings == null) { problem = $"damaged: settings.json cannot be read ({settingsProblem})"; return null; }
        if (FormatIn(settingsBytes) is > DataFormat.Current and var f) { problem = NewerFormat(f); return null; }
        foreach (var (name, content) in raw)
            if (SaveFileProblem(name, content) is { } why) { problem = $"damaged: {why}"; return null; }
        problem = "";
        return new ArchiveContents(manifest.Summary, settings, raw);
    }

    /// <summary>Why an entry is not one of a board's files, or null.</summary>
    private static string? EntryProblem(ZipArchiveEntry entry, Dictionary<string, byte[]> seen)
    {
        var name = entry.FullName;
        if (name != ManifestName && !BoardFiles.IsBoardFileName(name)) return $"it holds {Shown(name)}, which is none of the game's files";
        if (seen.ContainsKey(name)) return $"it holds {Shown(name)} twice";
        if (entry.IsEncrypted) return $"{Shown(name)} is encrypted";
        int type = (entry.ExternalAttributes >> 16) & UnixTypeMask;
        if (type != 0 && type != UnixRegularFile) return $"{Shown(name)} is a link or a special file, not a plain file";
        return null;
    }

    private static long CapFor(string name) =>
        name == ManifestName ? MaxManifestBytes : name == BoardFiles.Settings ? MaxSettingsBytes : SaveObjectFile.MaxFileBytes;

    /// <summary>The unpacked entry, read through a bounded stream whatever its header says: null past the cap.</summary>
    private static byte[]? ReadEntry(ZipArchiveEntry entry, long cap, byte[] chunk)
    {
        using var stream = entry.Open();
        using var copy = new MemoryStream((int)Math.Min(Math.Max(entry.Length, 0), cap));
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (copy.Length + n > cap) return null;
            copy.Write(chunk, 0, n);
        }
        return copy.ToArray();
    }

    private sealed record ManifestData(ArchiveSummary Summary, IReadOnlyDictionary<string, (long bytes, string sha256)> Files);

    private static ManifestData? ParseManifest(byte[] bytes, out string problem)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 4 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("game", out var game) || game.ValueKind != JsonValueKind.String
                || game.GetString() != GameName)
            {
                problem = "not a board export: its manifest does not name this game";
                return null;
            }
            if (DataFormat.In(root, out _) is not { } format)
            {
                problem = "damaged: its manifest names no data format";
                return null;
            }
            if (format > DataFormat.Current) { problem = NewerFormat(format); return null; }
            var files = new Dictionary<string, (long, string)>(StringComparer.Ordinal);
            if (!root.TryGetProperty("files", out var list) || list.ValueKind != JsonValueKind.Object)
            {
                problem = "damaged: its manifest lists no files";
                return null;
            }
            foreach (var f in list.EnumerateObject())
            {
                if (f.Value.ValueKind != JsonValueKind.Object || !f.Value.TryGetProperty("bytes", out var size)
                    || size.ValueKind != JsonValueKind.Number || !size.TryGetInt64(out long n)
                    || !f.Value.TryGetProperty("sha256", out var hash) || hash.ValueKind != JsonValueKind.String)
                {
                    problem = $"damaged: its manifest's entry for {Shown(f.Name)} is incomplete";
                    return null;
                }
                files[f.Name] = (n, hash.GetString()!);
            }
            var created = root.TryGetProperty("created", out var c) && c.ValueKind == JsonValueKind.String
                && DateTime.TryParse(c.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var when)
                ? when : DateTime.MinValue;
            string reason = root.TryGetProperty("reason", out var r) && r.ValueKind == JsonValueKind.String ? r.GetString()! : "";
            int level = root.TryGetProperty("level", out var l) && l.ValueKind == JsonValueKind.Number && l.TryGetInt32(out var lv) ? lv : 0;
            long coins = root.TryGetProperty("coins", out var co) && co.ValueKind == JsonValueKind.String && StoredAmount.TryParse(co.GetString(), out var cv) ? cv : 0;
            int items = root.TryGetProperty("items", out var it) && it.ValueKind == JsonValueKind.Number && it.TryGetInt32(out var iv) ? iv : 0;
            string board = root.TryGetProperty("board", out var bk) && bk.ValueKind == JsonValueKind.String ? bk.GetString()! : "";
            problem = "";
            return new ManifestData(new ArchiveSummary(created, reason, level, coins, items, board), files);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            problem = "damaged: its manifest is not readable JSON";
            return null;
        }
    }

    private static string NewerFormat(int format) =>
        $"it was made by a newer version of the game (data format {format}; this version reads up to {DataFormat.Current})";

    /// <summary>Why the files there are do not match the manifest's list, or null.</summary>
    private static string? FilesProblem(IReadOnlyDictionary<string, (long bytes, string sha256)> listed, Dictionary<string, byte[]> files)
    {
        foreach (var name in files.Keys)
            if (!listed.ContainsKey(name)) return $"{Shown(name)} is not in its manifest";
        foreach (var (name, (bytes, sha256)) in listed)
        {
            if (!files.TryGetValue(name, out var content)) return $"{Shown(name)} is missing";
            if (content.Length != bytes || !string.Equals(Convert.ToHexStringLower(SHA256.HashData(content)), sha256, StringComparison.OrdinalIgnoreCase))
                return $"{Shown(name)} is not the file that was saved";
        }
        return null;
    }

    /// <summary>Why a save file does not decode as what its name says, or null.</summary>
    private static string? SaveFileProblem(string name, byte[] content)
    {
        if (name == BoardFiles.Settings) return null;
        if (name == BoardFiles.Index)
            return SaveObjectFile.Decode<string>(content) == null ? "the item index cannot be read" : null;
        if (name == BoardFiles.LastPoints)
            return SaveObjectFile.Decode<List<float[]>>(content) == null ? "the dug points cannot be read" : null;
        var record = SaveObjectFile.Decode<SaveableObject>(content);
        if (record == null) return $"{name} cannot be read";
        if (name != BoardFiles.RecordName(record.ID ?? "")) return $"{name} holds another item";
        return SavedRecordCheck.Problem(record, null) is { } why ? $"{name}: {why}" : null;
    }

    private static int? FormatIn(byte[] settings)
    {
        try
        {
            using var doc = JsonDocument.Parse(settings, new JsonDocumentOptions { MaxDepth = 8 });
            return DataFormat.In(doc.RootElement, out _);
        }
        catch (JsonException) { return null; }
    }

    /// <summary>An untrusted name, short and printable, for a message.</summary>
    private static string Shown(string name)
    {
        const int MaxShown = 48;
        var shown = name.Length > MaxShown ? name[..MaxShown] + "…" : name;
        return "\"" + string.Concat(shown.Select(c => char.IsControl(c) ? '?' : c)) + "\"";
    }
}
