using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Sandpins.Engine;
using Sandpins.Game.Persistence.Archives;
using Sandpins.Game.Services.Ads.Local;

namespace Sandpins.Runs;

/// <summary>
/// The header of a recorded session: what the game needs to start exactly as this run did. The seed, the clock's
/// start, how the simulated ads decide, the stress balls and test levels asked for, the remote tuning text, and the
/// board with its settings as they stood before the first frame (an export of the data folder, which a replay reads
/// with the same checks an import makes).
/// </summary>
public static class SessionRecording
{
    /// <summary>Largest remote configuration carried (the game reads no more than this either).</summary>
    private const long MaxRemoteBytes = 1024 * 1024;

    public static InputRecorder Begin(World world, CommandLine cl, int seed, SessionClock clock, AdStandInOptions ads, string? remoteFile)
    {
        string? remote = null;
        if (remoteFile != null && RegularFile.Read(remoteFile, MaxRemoteBytes).Bytes is { } bytes) remote = System.Text.Encoding.UTF8.GetString(bytes);
        // The board is read now, as it stands before the first frame; packing it (about 60 ms at boot, most of it the
        // first use of the zip and hash code) runs beside the window's opening instead of before it.
        var board = world.Options.DataFolder is { } folder ? BoardArchive.Take(world, BoardFiles.Collect(world, folder)) : null;
        var header = new JsonObject
        {
            ["recording"] = RecordingFormat.Kind,
            ["version"] = RecordingFormat.Version,
            ["seed"] = seed,
            ["clock"] = clock.Start.ToString("o", CultureInfo.InvariantCulture),
            ["headless"] = cl.Headless,
            ["fullscreen"] = cl.Fullscreen,
            ["stress"] = cl.Stress,
            ["levelsDir"] = cl.LevelsDir,
            ["ads"] = new JsonObject
            {
                ["decider"] = ads.Decider.ToString(),
                ["script"] = new JsonArray(ads.Script.Select(o => (JsonNode)o.ToString()).ToArray()),
                ["seconds"] = ads.Seconds,
                ["revenue"] = ads.Revenue,
                ["reviewFails"] = ads.ReviewFails,
            },
            ["remote"] = remote,
        };
        return new InputRecorder(Task.Run(() =>
        {
            header["board"] = board == null ? null : Convert.ToBase64String(BoardArchive.Pack(board, "recording"));
            return header.ToJsonString();
        }));
    }

    /// <summary>How a recorded run started, read back from its header; throws <see cref="FormatException"/> naming the
    /// field at fault.</summary>
    public sealed record Start(int Seed, DateTime Clock, bool Fullscreen, int Stress, string? LevelsDir, AdStandInOptions Ads,
        string? Remote, ArchiveContents? Board);

    public static Start ReadHeader(JsonElement h)
    {
        int seed = Field(h, "seed", JsonValueKind.Number).TryGetInt32(out var s) ? s : throw Bad("seed", "a whole number");
        var clockText = Field(h, "clock", JsonValueKind.String).GetString()!;
        if (!DateTime.TryParse(clockText, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var clock)) throw Bad("clock", "a date and time");
        var ads = h.TryGetProperty("ads", out var a) && a.ValueKind == JsonValueKind.Object ? ReadAds(a) : throw Bad("ads", "an object");
        int stress = h.TryGetProperty("stress", out var st) && st.TryGetInt32(out var n) && n >= 0 ? n : throw Bad("stress", "a whole number from 0");
        ArchiveContents? board = null;
        if (h.TryGetProperty("board", out var b) && b.ValueKind == JsonValueKind.String)
        {
            byte[] zip;
            try { zip = Convert.FromBase64String(b.GetString()!); }
            catch (FormatException) { throw Bad("board", "base64 text"); }
            board = BoardArchive.Read(zip, out var problem) ?? throw new FormatException($"line 1: the board is not one this game reads: {problem}");
        }
        return new Start(seed, clock, Flag(h, "fullscreen"), stress, Text(h, "levelsDir"), ads, Text(h, "remote"), board);
    }

    private static AdStandInOptions ReadAds(JsonElement a)
    {
        var decider = Enum.TryParse<AdDecider>(Field(a, "decider", JsonValueKind.String).GetString(), out var d) && Enum.IsDefined(d) ? d : throw Bad("ads.decider", "None, Script or Player");
        var script = new List<AdOutcome>();
        foreach (var o in Field(a, "script", JsonValueKind.Array).EnumerateArray())
            script.Add(o.ValueKind == JsonValueKind.String && Enum.TryParse<AdOutcome>(o.GetString(), out var outcome) && Enum.IsDefined(outcome) ? outcome : throw Bad("ads.script", "a list of ad outcomes"));
        var seconds = Field(a, "seconds", JsonValueKind.Number).GetSingle();
        double? revenue = a.TryGetProperty("revenue", out var r) && r.ValueKind == JsonValueKind.Number ? r.GetDouble() : null;
        return new AdStandInOptions { Decider = decider, Script = script, Seconds = seconds, Revenue = revenue, ReviewFails = Flag(a, "reviewFails") };
    }

    private static JsonElement Field(JsonElement o, string name, JsonValueKind kind) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == kind ? v : throw Bad(name, kind.ToString().ToLowerInvariant());

    private static bool Flag(JsonElement o, string name) => o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.True;

    private static string? Text(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static FormatException Bad(string field, string what) => new($"line 1: the header's \"{field}\" must be {what}");
}
