/*
 * Replaces the text between two marker comments in a README with a run summary, a link to the plot
 * and the result table, leaving the rest as it was.
 */
using System.Globalization;

namespace Sandpins.Balance;

/// <summary>Rewrites the README's "Balance" section between its two markers with the table and the picture.</summary>
public static class BalanceReadme
{
    public const string Begin = "<!-- balance:begin (written by tools/Sandpins.Balance) -->";
    public const string End = "<!-- balance:end -->";

    public static void Update(string readme, IReadOnlyList<SessionResult> results, BalanceOptions options, double wallSeconds, string picture)
    {
        var text = File.ReadAllText(readme);
        int a = text.IndexOf(Begin, StringComparison.Ordinal), b = text.IndexOf(End, StringComparison.Ordinal);
        // A missing End gives b = -1, which is below a, so this test catches it too, before
        // anything is written.
        if (a < 0 || b < a) throw new InvalidOperationException($"{readme} has no Balance markers");
        var body = string.Create(CultureInfo.InvariantCulture,
            $"{Begin}\n\nSeed {options.Seed}; {results.Count} sessions in {wallSeconds / 60:0.0} minutes of wall time on {options.Threads} threads.\n\n" +
            $"![Time to win each level]({picture.Replace('\\', '/')})\n\n{BalanceTable.Markdown(results)}\n");
        // The body starts with Begin and the tail with End, so both markers survive for the next
        // run.
        File.WriteAllText(readme, text[..a] + body + text[b..]);
    }
}
