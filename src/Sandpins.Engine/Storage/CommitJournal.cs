using System.Security.Cryptography;
using System.Text;

namespace Sandpins.Engine;

/// <summary>
/// Changes to several files made as one: the whole set is first written to "commit.journal" (atomically, with a
/// checksum), then applied file by file, then the journal is deleted. A process killed before the journal is in place
/// leaves every file as it was; killed after, the next start applies the journal again before anything reads the
/// files. Applying twice gives the same files: writes and deletes are whole-file, and an append is only completed.
/// </summary>
public static class CommitJournal
{
    public const string FileName = "commit.journal";
    /// <summary>Version of the journal layout; a newer one means a newer build wrote this folder.</summary>
    public const byte Version = 1;
    /// <summary>Largest journal read back, bytes: a long dug-points list and a full board fit many times over.</summary>
    public const long MaxBytes = 64L * 1024 * 1024;
    private static readonly byte[] Magic = "SPJ"u8.ToArray();
    private const int HashBytes = 32;

    public static string PathIn(string folder) => Path.Combine(folder, FileName);

    public static byte[] Encode(string folder, FileChanges changes)
    {
        using var buffer = new MemoryStream();
        using (var w = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(Version);
            w.Write(changes.Count);
            foreach (var (path, change) in changes.Entries)
            {
                var name = NameIn(folder, path);
                w.Write((byte)change.Kind);
                var nameBytes = Encoding.UTF8.GetBytes(name);
                w.Write(nameBytes.Length);
                w.Write(nameBytes);
                w.Write(change.Bytes.Length);
                w.Write(change.Bytes);
            }
        }
        var body = buffer.ToArray();
        return [.. body, .. SHA256.HashData(body)];
    }

    /// <summary>The journal's version byte, or null when the bytes do not start like a journal.</summary>
    public static int? VersionOf(byte[] bytes) =>
        bytes.Length > Magic.Length && bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic) ? bytes[Magic.Length] : null;

    /// <summary>The changes of a whole, current-version journal, as file names in its folder; null otherwise.</summary>
    public static List<(string Name, FileChange Change)>? Decode(byte[] bytes, out string problem)
    {
        problem = "";
        if (VersionOf(bytes) != Version || bytes.Length < Magic.Length + 1 + 4 + HashBytes) { problem = "not a journal of this version"; return null; }
        var body = bytes.AsSpan(0, bytes.Length - HashBytes);
        if (!SHA256.HashData(body).AsSpan().SequenceEqual(bytes.AsSpan(bytes.Length - HashBytes))) { problem = "checksum does not match"; return null; }
        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes, 0, body.Length, writable: false), Encoding.UTF8);
            r.ReadBytes(Magic.Length + 1);
            int count = r.ReadInt32();
            if (count < 0) { problem = "bad entry count"; return null; }
            var entries = new List<(string, FileChange)>();
            for (int i = 0; i < count; i++)
            {
                var kind = (FileChangeKind)r.ReadByte();
                var name = Encoding.UTF8.GetString(ReadBlock(r));
                var content = ReadBlock(r);
                if (kind is not (FileChangeKind.Write or FileChangeKind.Delete or FileChangeKind.Append) || !IsPlainName(name))
                {
                    problem = $"entry {i} is not a change of a file in this folder";
                    return null;
                }
                entries.Add((name, new FileChange(kind, content)));
            }
            if (r.BaseStream.Position != body.Length) { problem = "trailing bytes"; return null; }
            return entries;
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or ArgumentException or DecoderFallbackException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>Writes the journal, applies every change, deletes the journal. <paramref name="completing"/>: the
    /// same changes were tried before and may be partly on the disk already.</summary>
    public static void Commit(IFileSystem fs, string folder, FileChanges changes, bool completing = false)
    {
        var journal = PathIn(folder);
        AtomicFile.WriteAllBytes(fs, journal, Encode(folder, changes));
        foreach (var (path, change) in changes.Entries) ApplyOne(fs, path, change, recovering: completing);
        fs.Delete(journal);
    }

    /// <summary>
    /// At start-up, before the folder's files are read: finishes a commit a killed process left half applied. A
    /// journal that is damaged is moved aside and nothing of it is applied (it can only be damaged from outside:
    /// it is renamed into place whole). Returns the number of files the journal changed, or 0.
    /// </summary>
    public static int Recover(SaveDisk disk, string folder)
    {
        var path = PathIn(folder);
        var read = RegularFile.Read(path, MaxBytes);
        if (read.Status == FileReadStatus.Missing) return 0;
        var entries = read.Bytes is { } bytes ? Decode(bytes, out var problem) : null;
        if (entries == null)
        {
            disk.SetAside(path, read.Bytes == null ? read.Problem : "unreadable", "the interrupted save it held is not applied");
            return 0;
        }
        foreach (var (name, change) in entries)
        {
            var target = Path.Combine(folder, name);
            // Something put where the log the commit adds to was (a pipe) is moved aside, so the rest still goes through.
            if (change.Kind == FileChangeKind.Append && RegularFile.AppendProblem(target) is { } notAFile)
                disk.SetAside(target, notAFile, "a new one is started");
            ApplyOne(disk.FileSystem, target, change, recovering: true);
        }
        disk.FileSystem.Delete(path);
        return entries.Count;
    }

    /// <summary>One change; when <paramref name="recovering"/>, an append may already be (partly) there.</summary>
    internal static void ApplyOne(IFileSystem fs, string path, FileChange change, bool recovering)
    {
        switch (change.Kind)
        {
            case FileChangeKind.Write: AtomicFile.WriteAllBytes(fs, path, change.Bytes); break;
            case FileChangeKind.Delete: if (File.Exists(path)) fs.Delete(path); break;
            default:
                var missing = change.Bytes.AsSpan(recovering ? AlreadyAppended(path, change.Bytes) : 0);
                if (!missing.IsEmpty) fs.Append(path, missing);
                break;
        }
    }

    /// <summary>
    /// How much of <paramref name="bytes"/> the file already ends with, counting only a match that starts the file
    /// or follows a line end: a killed append left a whole copy (nothing to add) or a cut-off one (add the rest).
    /// </summary>
    private static int AlreadyAppended(string path, byte[] bytes)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length == 0 || bytes.Length == 0) return 0;
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            int tailLength = (int)Math.Min(stream.Length, bytes.Length + 1L);
            stream.Seek(-tailLength, SeekOrigin.End);
            var tail = new byte[tailLength];
            stream.ReadExactly(tail);
            bool tailStartsFile = tailLength == stream.Length;
            for (int k = Math.Min(bytes.Length, tailLength); k > 0; k--)
            {
                int at = tailLength - k;
                bool lineStart = at == 0 ? tailStartsFile : tail[at - 1] == (byte)'\n';
                if (lineStart && tail.AsSpan(at).SequenceEqual(bytes.AsSpan(0, k))) return k;
            }
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return 0;
        }
    }

    private static byte[] ReadBlock(BinaryReader r)
    {
        int length = r.ReadInt32();
        if (length < 0 || length > r.BaseStream.Length - r.BaseStream.Position) throw new EndOfStreamException("bad length");
        return r.ReadBytes(length);
    }

    private static string NameIn(string folder, string path)
    {
        var name = Path.GetFileName(path);
        if (!string.Equals(Path.GetDirectoryName(path), Path.TrimEndingDirectorySeparator(folder), StringComparison.Ordinal) || !IsPlainName(name))
            throw new InvalidOperationException($"{path} is not a file directly in {folder}");
        return name;
    }

    /// <summary>A name that stays in the folder: no separators, no parent or hidden names.</summary>
    private static bool IsPlainName(string name) =>
        name.Length is > 0 and <= 255 && !name.StartsWith('.') && name.IndexOfAny(['/', '\\', '\0']) < 0;
}
