/*
 * Formats finished sessions as text in two shapes and writes no files itself. Csv gives one line
 * per session in the order received, while Markdown pivots the same results into one row per level
 * with columns per policy. Numbers with decimals use the invariant culture, so a decimal comma
 * cannot split a CSV field.
 */
using System.Globalization;
using System.Text;

namespace Sandpins.Balance;

/// <summary>The results as the CSV file and as the table in docs/balance.md.</summary>
public static class BalanceTable
{
    /// <summary>
    /// Names must stay in step with the fields Csv appends, which are matched by position only.
    /// </summary>
    public const string Header = "level,policy,won,minutes_to_win,purchases,merges,income_per_second_at_win,balls_lost,balls_stuck,earned,price";

    public static string Csv(IEnumerable<SessionResult> results)
    {
        var sb = new StringBuilder(Header).Append('\n');
        foreach (var r in results)
            sb.Append(string.Create(CultureInfo.InvariantCulture,
                $"{r.Level},{r.Policy},{(r.Won ? 1 : 0)},{r.GameSeconds / 60:0.00},{r.Purchases},{r.Merges},{r.IncomePerSecond:0.0},{r.BallsLost},{r.BallsStuck},{r.Earned},{r.Price}\n"));
        return sb.ToString();
    }

    /// <summary>One row a level: minutes to win by policy, then the casual player's purchases, merges and income.</summary>
    public static string Markdown(IReadOnlyList<SessionResult> results)
    {
        // Policies without a result get no columns; the rest follow the order of AllPolicies.
        var policies = BalanceOptions.AllPolicies.Where(p => results.Any(r => r.Policy == p)).ToList();
        var sb = new StringBuilder("| level |");
        foreach (var p in policies) sb.Append($" {p} min |");
        foreach (var p in policies) sb.Append($" {p} buys / merges / income at win |");
        sb.Append(" lost / stuck |\n|---|");
        // Two columns per policy plus lost / stuck: four policies give 9 cells after the level's.
        for (int i = 0; i < policies.Count * 2 + 1; i++) sb.Append("---|");
        sb.Append('\n');
        foreach (var level in results.Select(r => r.Level).Distinct().OrderBy(l => l))
        {
            // Null marks a policy that did not play this level; it prints as an empty cell to keep
            // columns aligned.
            var row = policies.Select(p => results.FirstOrDefault(r => r.Level == level && r.Policy == p)).ToList();
            sb.Append($"| {level} |");
            foreach (var r in row) sb.Append(r == null ? " |" : r.Won ? string.Create(CultureInfo.InvariantCulture, $" {r.GameSeconds / 60:0.0} |") : " not won |");
            foreach (var r in row) sb.Append(r == null ? " |" : string.Create(CultureInfo.InvariantCulture, $" {r.Purchases} / {r.Merges} / {r.IncomePerSecond:0}/s |"));
            // Totals over the row's policies, a missing session counting as 0.
            sb.Append($" {row.Sum(r => r?.BallsLost ?? 0)} / {row.Sum(r => r?.BallsStuck ?? 0)} |\n");
        }
        return sb.ToString();
    }
}
