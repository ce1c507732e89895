using System.Globalization;

namespace Sandpins.Game.Services.Ads.Local;

/// <summary>How a simulated ad ends, as a script gives it.</summary>
public enum AdOutcome { Finished, Skipped, Failed, Unavailable }

/// <summary>Who decides how the simulated ads end.</summary>
public enum AdDecider
{
    /// <summary>No ad is ever available (headless runs without a list of results).</summary>
    None,
    /// <summary>The player, by clicking Skip or Close on the simulated ad (window runs without a list).</summary>
    Player,
    /// <summary>A list of results, one per ad requested (the last repeats).</summary>
    Script,
}

/// <summary>What the local stand-ins for the ad and review services do in this run (the command line's --ads,
/// --ad-seconds, --ad-revenue and --review).</summary>
public sealed class AdStandInOptions
{
    /// <summary>Seconds a simulated ad runs before it ends (a script) or can be closed with its reward (the player).</summary>
    public const float DefaultSeconds = 5f;
    /// <summary>Revenue of each simulated impression, US dollars.</summary>
    public const double DefaultRevenue = 0.01;

    public AdDecider Decider { get; init; } = AdDecider.None;
    /// <summary>One result per ad requested, rewarded or interstitial, in order; the last one repeats.</summary>
    public IReadOnlyList<AdOutcome> Script { get; init; } = [];
    public float Seconds { get; init; } = DefaultSeconds;
    /// <summary>Null: impressions come without a revenue.</summary>
    public double? Revenue { get; init; } = DefaultRevenue;
    /// <summary>The review service answers a review request with an error.</summary>
    public bool ReviewFails { get; init; }

    /// <summary>The options of a run: a given list decides; without one the player decides in a window and no ad is
    /// available headless.</summary>
    public static AdStandInOptions For(IReadOnlyList<AdOutcome>? script, bool headless, float? seconds = null, double? revenue = DefaultRevenue, bool reviewFails = false) => new()
    {
        Decider = script is { Count: > 0 } ? AdDecider.Script : headless ? AdDecider.None : AdDecider.Player,
        Script = script ?? [],
        Seconds = seconds ?? DefaultSeconds,
        Revenue = revenue,
        ReviewFails = reviewFails,
    };

    /// <summary>"finished,skipped,failed,unavailable" → the outcomes; throws <see cref="FormatException"/> naming a bad entry.</summary>
    public static IReadOnlyList<AdOutcome> ParseList(string text)
    {
        var list = new List<AdOutcome>();
        foreach (var part in text.Split(','))
        {
            var name = part.Trim();
            if (!Enum.TryParse<AdOutcome>(name, ignoreCase: true, out var outcome) || int.TryParse(name, out _))
                throw new FormatException($"'{name}' is not one of finished, skipped, failed, unavailable");
            list.Add(outcome);
        }
        return list;
    }

    /// <summary>A revenue in US dollars (a number from 0), or "none".</summary>
    public static double? ParseRevenue(string text)
    {
        if (string.Equals(text, "none", StringComparison.OrdinalIgnoreCase)) return null;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) && v >= 0) return v;
        throw new FormatException($"'{text}' is neither a revenue from 0 nor none");
    }
}
