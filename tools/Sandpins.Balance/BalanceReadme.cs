using System.Globalization;

namespace Sandpins.Balance;

/// <summary>Rewrites a table of docs/balance.md, between its two markers, with the table and the picture.</summary>
public static class BalanceReadme
{
    /// <summary>The markers of one output's section: the built-in values' table, or a tuning profile's.</summary>
    public static (string begin, string end) Markers(string outputName) =>
        ($"<!-- {outputName}:begin (written by tools/Sandpins.Balance) -->", $"<!-- {outputName}:end -->");

    public static void Update(string readme, IReadOnlyList<SessionResult> results, BalanceOptions options, double wallSeconds, string picture)
    {
        var (begin, end) = Markers(options.OutputName);
        var text = File.ReadAllText(readme);
        int a = text.IndexOf(begin, StringComparison.Ordinal), b = text.IndexOf(end, StringComparison.Ordinal);
        if (a < 0 || b < a) throw new InvalidOperationException($"{readme} has no markers {begin} ... {end}");
        var body = string.Create(CultureInfo.InvariantCulture,
            $"{begin}\n\n{(options.Profile is { } p ? $"Profile `assets/tuning/{p}.json`; s" : "S")}eed {options.Seed}; {results.Count} sessions in {wallSeconds / 60:0.0} minutes of wall time on {options.Threads} threads.\n\n" +
            $"![Time to win each level]({picture.Replace('\\', '/')})\n\n{BalanceTable.Markdown(results)}\n");
        File.WriteAllText(readme, text[..a] + body + text[b..]);
    }
}
