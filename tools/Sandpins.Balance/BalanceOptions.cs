/*
 * Turns the command line into one settings object for a simulator run. Parse fills in paths from
 * the repository root, walks the arguments once from left to right, and only then settles what
 * depends on several options together: whether the profile file exists, and whether the output
 * folder and the readme stay set. Bad option names and whole numbers raise ArgumentException with
 * a message for the user. Properties have private setters, so callers get a finished object, and
 * the paths to assets and the profile are derived from it on demand.
 */
using System.Globalization;

namespace Sandpins.Balance;

/// <summary>The simulator's options; every one has a default, so a bare run does the whole job.</summary>
public sealed class BalanceOptions
{
    /// <summary>
    /// The order here is also the column order of the Markdown table, and the length is what Parse
    /// compares with to recognise a full run.
    /// </summary>
    public static readonly string[] AllPolicies = ["idle", "casual", "efficient", "newcomer"];

    public const string Usage = """
        dotnet run -c Release --project tools/Sandpins.Balance -- [options]
          --levels A-B|A,B,...   levels to play (default 1-16)
          --policies LIST        idle,casual,efficient,newcomer (default all four)
          --seed N               seed of the game's random numbers (default 1)
          --threads N            worlds played at once (default: the machine's cores)
          --cap-minutes M        game minutes after which a level counts as not won (default 300)
          --out DIR              where balance.csv and balance.png go (default docs); none: --no-out
          --no-readme            do not rewrite the table in docs/balance.md
          --tutorial-done        level 1 starts with the tutorial marked done
          --profile NAME         play with the tuning profile assets/tuning/NAME.json as remote configuration;
                                 writes docs/balance-NAME.csv and .png and that profile's table in docs/balance.md
          --save-after S DIR     after S game seconds, copy each session's data folder to DIR/LevelN-policy (screenshots)
        dotnet run -c Release --project tools/Sandpins.Balance -- sheet OUT.png COLUMNS PICTURE...
                                 lays pictures out in a grid under their names (tools/level-shots.sh uses it)
        dotnet run -c Release --project tools/Sandpins.Balance -- entry [--route R] [--counts A,B] [LEVEL...]
                                 balls in play and income at a third, two thirds and all of each board's capacity
                                 on a dug route (default: the casual route three strokes wide; levels 1, 10, 16)
        """;

    /// <summary>
    /// Sixteen levels, the same range ParseLevels accepts; Parse takes a count of 16 to mean the
    /// whole table was played, so the two bounds and that check must change together.
    /// </summary>
    public IReadOnlyList<int> Levels { get; private set; } = Enumerable.Range(1, 16).ToList();
    public IReadOnlyList<string> Policies { get; private set; } = AllPolicies;
    public int Seed { get; private set; } = 1;
    public int Threads { get; private set; } = Environment.ProcessorCount;
    public double CapMinutes { get; private set; } = 300;
    /// <summary>
    /// Null means no files are to be written; Parse sets the docs folder first and clears it for
    /// --no-out.
    /// </summary>
    public string? OutFolder { get; private set; }
    /// <summary>
    /// Null means the table in docs/balance.md is left alone.
    /// </summary>
    public string? Readme { get; private set; }
    public bool TutorialDone { get; private set; }
    /// <summary>
    /// Set together with SaveFolder by --save-after; both stay null without it.
    /// </summary>
    public double? SaveAfter { get; private set; }
    public string? SaveFolder { get; private set; }
    public bool Help { get; private set; }
    /// <summary>The tuning profile played (a file of assets/tuning), or null for the built-in values.</summary>
    public string? Profile { get; private set; }
    /// <summary>
    /// Null without a profile; with RepoRoot /r and profile "slow-start" it is
    /// /r/assets/tuning/slow-start.json.
    /// </summary>
    public string? RemoteConfigFile => Profile == null ? null : Path.Combine(AssetsFolder, "tuning", Profile + ".json");
    /// <summary>"balance" for the built-in values, "balance-NAME" for a profile: the outputs' names.</summary>
    public string OutputName => Profile == null ? "balance" : "balance-" + Profile;
    public string RepoRoot { get; private set; } = "";
    public string AssetsFolder => Path.Combine(RepoRoot, "assets");
    /// <summary>
    /// Looked up beside the running program, unlike the assets, which come from the repository.
    /// </summary>
    public string RoutesFile => Path.Combine(AppContext.BaseDirectory, "routes.json");

    /// <summary>
    /// A given repoRoot skips the search for the solution file. The entry command also calls this,
    /// with only a seed, to get the paths and thread count.
    /// </summary>
    public static BalanceOptions Parse(IReadOnlyList<string> args, string? repoRoot = null)
    {
        var o = new BalanceOptions { RepoRoot = repoRoot ?? FindRepoRoot() };
        o.OutFolder = Path.Combine(o.RepoRoot, "docs");
        o.Readme = Path.Combine(o.RepoRoot, "docs", "balance.md");
        bool noOut = false, noReadme = false;
        for (int i = 0; i < args.Count; i++)
        {
            // Moves i onto the value, so the loop's own i++ then steps past it and the value is
            // not read as an option.
            string Next() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--levels": o.Levels = ParseLevels(Next()); break;
                case "--policies":
                    // Keeps the order given and drops blanks, so "idle, casual" works; names are
                    // matched case-sensitively.
                    o.Policies = Next().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                    foreach (var p in o.Policies) if (!AllPolicies.Contains(p)) throw new ArgumentException($"unknown policy '{p}'");
                    break;
                case "--seed": o.Seed = Int(Next(), "--seed"); break;
                // Zero or a negative number becomes one thread.
                case "--threads": o.Threads = Math.Max(1, Int(Next(), "--threads")); break;
                case "--cap-minutes": o.CapMinutes = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                // A relative folder is resolved against the current directory, while the default
                // lies under the repository root.
                case "--out": o.OutFolder = Path.GetFullPath(Next()); break;
                case "--no-out": noOut = true; break;
                case "--no-readme": noReadme = true; break;
                case "--tutorial-done": o.TutorialDone = true; break;
                case "--save-after":
                    // Takes two values, and the calls to Next must stay in this order: seconds
                    // first, then folder.
                    o.SaveAfter = double.Parse(Next(), CultureInfo.InvariantCulture);
                    o.SaveFolder = Path.GetFullPath(Next());
                    break;
                case "--profile": o.Profile = ProfileName(Next()); break;
                case "--help" or "-h": o.Help = true; break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        // Checked after the loop, so a mistyped profile stops the run before any level is played.
        if (o.RemoteConfigFile is { } profile && !File.Exists(profile)) throw new ArgumentException($"no tuning profile {profile}");
        // Applied after the loop so that --no-out wins over --out whichever comes first.
        if (noOut) o.OutFolder = null;
        // A partial run does not speak for the whole table.
        if (noReadme || noOut || o.Levels.Count != 16 || o.Policies.Count != AllPolicies.Length) o.Readme = null;
        return o;
    }

    // The name becomes part of file names and a marker in docs/balance.md: letters, digits and dashes only.
    private static string ProfileName(string name) =>
        name.Length is > 0 and <= 32 && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '-')
            ? name
            : throw new ArgumentException("--profile takes a name of letters, digits and dashes (a file of assets/tuning)");

    private static int Int(string s, string what) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : throw new ArgumentException($"{what} needs a whole number");

    /// <summary>
    /// Reads single levels and ranges in the order written, without repeats: "3-5,4,20" gives 3, 4,
    /// 5, as 4 is already there and 20 is out of range.
    /// </summary>
    private static List<int> ParseLevels(string s)
    {
        var levels = new List<int>();
        foreach (var part in s.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var ends = part.Split('-');
            // A part without a dash is a range of one level, a equal to b.
            int a = Int(ends[0], "--levels"), b = ends.Length > 1 ? Int(ends[1], "--levels") : a;
            // Levels outside 1 to 16 are skipped silently, and a reversed range such as "5-3" adds
            // nothing.
            for (int l = a; l <= b; l++) if (l is >= 1 and <= 16 && !levels.Contains(l)) levels.Add(l);
        }
        // An empty list is refused here, so a run has at least one level.
        return levels.Count > 0 ? levels : throw new ArgumentException("--levels names no level from 1 to 16");
    }

    /// <summary>The repository: the nearest folder up from here that holds the solution file.</summary>
    private static string FindRepoRoot()
    {
        // The current directory is tried first, then the program's own folder, so starting from
        // elsewhere still works when the build output lies inside the repository.
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Sandpins.slnx"))) return d.FullName;
        throw new ArgumentException("run the simulator from inside the repository (no Sandpins.slnx found)");
    }
}
