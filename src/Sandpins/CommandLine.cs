/*
 * Turns the program's arguments into one object of typed run options, and holds the help text.
 * Parse walks the list once, left to right: a switch picks the option, a small converter checks
 * its value, and the result lands in a property that keeps its default when the option is absent.
 * Conflicts between options are checked after the loop, because arguments may come in any order.
 * The checks throw ArgumentException, whose message Program.Main prints before it returns code 2,
 * so nothing of the game has been opened by then.
 */
using System.Globalization;
using Sandpins.Game.Services.Ads.Local;

namespace Sandpins;

/// <summary>The command line: how to run (window or headless), for how long, with what data and inputs.</summary>
public sealed class CommandLine
{
    public bool Headless { get; private set; }
    public bool Help { get; private set; }
    /// <summary>
    /// Null when not given. A headless run takes this before Seconds if both are set, and makes
    /// HeadlessRunner.DefaultFrames frames if neither is.
    /// </summary>
    public int? Frames { get; private set; }
    /// <summary>
    /// Run time, not game time. A headless run turns it into a frame count, rounded up: 0.06
    /// seconds at 1/60 is 3.6 frames, so 4 are run.
    /// </summary>
    public double? Seconds { get; private set; }
    /// <summary>Seconds per frame of a headless run.</summary>
    public double FixedDelta { get; private set; } = 1.0 / 60.0;
    /// <summary>
    /// Null lets DataFolder.Resolve choose the folder. With --replay, null means a temporary folder
    /// that is deleted after the run, and a folder given here must be empty.
    /// </summary>
    public string? DataDir { get; private set; }
    public string? RemoteConfig { get; private set; }
    public int? Level { get; private set; }
    /// <summary>
    /// Pairs in the order given, a repeated key included. Each one has passed StoreKeys.CanStore,
    /// but the value is still the text that was typed.
    /// </summary>
    public List<KeyValuePair<string, string>> Sets { get; } = new();
    /// <summary>
    /// Program.Run loads this file before it resolves the data folder, so a bad script ends the run
    /// with nothing written.
    /// </summary>
    public string? Script { get; private set; }
    public string? Report { get; private set; }
    public string? Screenshot { get; private set; }
    /// <summary>
    /// Null makes Program.Run take Environment.TickCount, so unseeded runs differ. A replay uses
    /// the recorded seed instead.
    /// </summary>
    public int? Seed { get; private set; }
    public bool Quiet { get; private set; }
    /// <summary>Level-1 balls put on the board at start for measuring, unsaved (0: none).</summary>
    public int Stress { get; private set; }
    /// <summary>Window size in pixels (also the screen size headless runs lay the interface out for).</summary>
    public (int Width, int Height)? Window { get; private set; }
    /// <summary>A folder of extra level templates for numbers the game does not ship.</summary>
    public string? LevelsDir { get; private set; }
    /// <summary>Open the window fullscreen (headless runs lay the interface out for a 1920 × 1080 screen).</summary>
    public bool Fullscreen { get; private set; }
    /// <summary>Write the board of the data folder to this zip file, then exit.</summary>
    public string? Export { get; private set; }
    /// <summary>Replace the board of the data folder with this zip file's, then exit.</summary>
    public string? Import { get; private set; }
    /// <summary>Write the session's recording to this file at the end.</summary>
    public string? Record { get; private set; }
    /// <summary>Play this recording instead of the window's or a script's input.</summary>
    public string? Replay { get; private set; }
    /// <summary>How the simulated ads end, one result per ad requested (the last repeats); null: the player decides
    /// in a window, and no ad is available headless.</summary>
    public IReadOnlyList<AdOutcome>? Ads { get; private set; }
    /// <summary>Seconds a simulated ad runs; null: the default.</summary>
    public float? AdSeconds { get; private set; }
    /// <summary>Revenue of each simulated impression in US dollars; null: none is reported.</summary>
    public double? AdRevenue { get; private set; } = AdStandInOptions.DefaultRevenue;
    /// <summary>The simulated review service answers with an error.</summary>
    public bool ReviewFails { get; private set; }

    /// <summary>The stand-ins' options for this run.</summary>
    public AdStandInOptions AdOptions => AdStandInOptions.For(Ads, Headless, AdSeconds, AdRevenue, ReviewFails);

    /// <summary>
    /// Put together on each read. The key lists come from StoreKeys and RemoteKeys themselves, so
    /// only UsageText has to be kept up by hand.
    /// </summary>
    public static string Usage => UsageText + Environment.NewLine + Environment.NewLine + "Settings --set knows (others are kept as text):" +
        Environment.NewLine + Sandpins.Game.Core.StoreKeys.HelpLines() + Environment.NewLine + Environment.NewLine +
        "Remote tuning values --remote-config reads (a JSON object; absent keys keep the built-in value;" + Environment.NewLine +
        "profiles ship in assets/tuning: longer.json, relaxed.json):" + Environment.NewLine + Sandpins.Game.Core.RemoteKeys.HelpLines();

    /// <summary>
    /// Defaults and exit codes are written out here as plain text: a change to FixedDelta, to a
    /// case in Parse or to the exit codes in Program must be repeated here. The raw string drops
    /// the indentation that stands before its closing quotes.
    /// </summary>
    private const string UsageText = """
        Sandpins — dig channels in the sand, let the balls pay.

        Usage: Sandpins [options]

          --headless            run without a window (fixed time step)
          --frames N            stop after N frames
          --seconds S           stop after S seconds of run time (frames x --delta;
                                game time stops while the game is paused)
          --delta S             seconds per headless frame (default 1/60)
          --window WxH          window size in pixels (default: as the last run left it,
                                else 540x960); headless runs lay the interface out for it too
          --fullscreen          open fullscreen (F11 or Alt+Enter switches while playing)
          --data-dir DIR        keep settings, saves, events and the log in DIR
                                (default: the per-user data folder)
          --remote-config FILE  read remote tuning values from FILE
                                (default: remote-config.json in the data folder)
          --level N             store level index N before boot
          --levels-dir DIR      also read level templates LevelN.json from DIR, for
                                numbers the game does not ship (test boards)
          --set KEY=VALUE       store a setting before boot (repeatable); known keys keep their kind,
                                and a number key given no whole number is refused (code 2)
          --script FILE         play the timed inputs of a JSON script
          --report FILE         write a JSON report of the run at the end
          --screenshot FILE     window mode: save a PNG of the last frame
          --seed N              seed the game's random numbers
          --stress N            put N level-1 balls on the board at start, for measuring, whatever
                                the board holds: as many as there is room for really in play at
                                once (free spots over the top of the board), the rest queued to
                                enter as room frees; the log says how many went where, the
                                report's ballsInPlay counts those simulated; never saved
          --record FILE         write the session's recording to FILE at the end: the seed, the start's
                                board, settings and remote values, and every frame's input and time step
                                (JSON lines; a window run keeps one in memory for Report a problem)
          --replay FILE         play a recording, headless or in a window, from its own board in a
                                fresh folder (or --data-dir, if empty); a faulty file exits with code 2
          --export FILE         write the board (settings and save files) to the zip FILE, then exit
          --import FILE         check the zip FILE whole and, if it is a board this version reads,
                                put it in place of the board (a backup of that one is kept), then
                                exit; a refused file changes nothing and exits with code 4
          --ads LIST            how the simulated ads end, one per ad requested (rewarded or
                                interstitial), the last repeating: a comma list of finished,
                                skipped, failed, unavailable. Without it the player decides in a
                                window, and no ad is available headless
          --ad-seconds S        seconds a simulated ad stays open (default 5; 0: it ends on the
                                next frame)
          --ad-revenue X        revenue of each simulated impression in US dollars (default
                                0.01), or none
          --review ok|error     how the simulated review service answers (default ok)
          --quiet               do not echo the log to the console
          --help                show this text

        Exit codes: 0 done, 1 no window could be opened or no data folder could be made,
        2 a bad option or script, 3 the data folder was written by a newer version,
        4 an import was refused or an export could not be written,
        5 the data folder is in use by another running game (nothing in it was touched).
        """;

    /// <summary>
    /// An empty list gives the defaults. A repeated option overwrites its earlier value, except
    /// --set, which adds to the list. Seeing --help does not end the loop, so a bad option after it
    /// is still refused.
    /// </summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Moves the loop's own index, so the value is not read again as an option. For
            // "--frames 60 --quiet", i goes from 0 to 1 here and "60" is returned, then the loop
            // steps to 2. The value is taken whatever it starts with, which lets "--seed -5"
            // through.
            string Next() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{a} needs a value");
            switch (a)
            {
                case "--headless": c.Headless = true; break;
                case "--help" or "-h": c.Help = true; break;
                case "--quiet": c.Quiet = true; break;
                case "--frames": c.Frames = PositiveInt(a, Next()); break;
                case "--seconds": c.Seconds = PositiveDouble(a, Next()); break;
                case "--delta": c.FixedDelta = PositiveDouble(a, Next()); break;
                case "--data-dir": c.DataDir = Next(); break;
                case "--remote-config": c.RemoteConfig = Next(); break;
                case "--level": c.Level = PositiveInt(a, Next()); break;
                // Zero and negative seeds are valid, so this does not go through PositiveInt.
                case "--seed": c.Seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--script": c.Script = Next(); break;
                case "--report": c.Report = Next(); break;
                // Zero is refused, so a Stress above 0 means the option was given. The replay
                // check below relies on that.
                case "--stress": c.Stress = PositiveInt(a, Next()); break;
                case "--screenshot": c.Screenshot = Next(); break;
                case "--window": c.Window = WindowSize(a, Next()); break;
                case "--levels-dir": c.LevelsDir = Next(); break;
                case "--fullscreen": c.Fullscreen = true; break;
                case "--export": c.Export = Next(); break;
                case "--import": c.Import = Next(); break;
                case "--record": c.Record = Next(); break;
                case "--replay": c.Replay = Next(); break;
                case "--ads": c.Ads = Parsed(a, Next(), AdStandInOptions.ParseList); break;
                // Zero is allowed here, unlike for --seconds: it ends the ad on the next frame.
                case "--ad-seconds": c.AdSeconds = (float)NonNegativeDouble(a, Next()); break;
                // The property starts at the default revenue, not null, so null can only come from
                // this option.
                case "--ad-revenue": c.AdRevenue = Parsed(a, Next(), AdStandInOptions.ParseRevenue); break;
                case "--review":
                    // Matched exactly, case included: "OK" is refused.
                    c.ReviewFails = Next() switch
                    {
                        "ok" => false,
                        "error" => true,
                        var other => throw new ArgumentException($"--review needs ok or error, got '{other}'"),
                    };
                    break;
                case "--set":
                    var kv = Next();
                    // The first equals sign splits the pair, so a value may hold more of them:
                    // "a=b=c" is key "a" with value "b=c".
                    int eq = kv.IndexOf('=');
                    // Covers both a missing sign (-1) and an empty key (0). An empty value, as in
                    // "name=", gets past this test and is left to CanStore.
                    if (eq <= 0) throw new ArgumentException($"--set needs KEY=VALUE, got '{kv}'");
                    // Asked now, not when the setting is stored, so a value of the wrong kind
                    // stops the program before a world exists.
                    if (!Sandpins.Game.Core.StoreKeys.CanStore(kv[..eq], kv[(eq + 1)..], out var refused))
                        throw new ArgumentException($"--set {kv} refused: {refused}");
                    c.Sets.Add(new(kv[..eq], kv[(eq + 1)..]));
                    break;
                // Also catches arguments that are no option at all, since a value belonging to one
                // has already been consumed by Next.
                default: throw new ArgumentException($"unknown option '{a}' (see --help)");
            }
        }
        // BoardArchiveCommands.Run does one job per run and relies on this to know which.
        if (c.Export != null && c.Import != null) throw new ArgumentException("--export and --import cannot be given together");
        // The first conflict in the list below is the one named. Options about where and how to
        // play, such as --headless, --window, --data-dir, --levels-dir and --report, stay allowed.
        if (c.Replay != null)
        {
            // A replay starts from the recording's own board, settings and inputs, in a folder of its own.
            foreach (var (given, what) in new[] { (c.Script != null, "--script"), (c.Record != null, "--record"), (c.Sets.Count > 0, "--set"),
                         (c.Level != null, "--level"), (c.Seed != null, "--seed"), (c.Stress > 0, "--stress"), (c.RemoteConfig != null, "--remote-config"),
                         (c.Export != null || c.Import != null, "--export/--import"), (c.Ads != null, "--ads") })
                if (given) throw new ArgumentException($"--replay plays the recording as it was: {what} cannot be given with it");
        }
        return c;
    }

    /// <summary>"WxH" in pixels, each side from 64 to 16384.</summary>
    private static (int, int) WindowSize(string option, string text)
    {
        var parts = text.Split('x', 'X');
        // NumberStyles.None takes digits only, so signs and spaces are refused. "540x960" splits
        // into 540 and 960 and passes; "800x600x2" has three parts and fails.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 64 and <= 16384 && h is >= 64 and <= 16384)
            return (w, h);
        throw new ArgumentException($"{option} needs WIDTHxHEIGHT in pixels (64 to 16384 each), got '{text}'");
    }

    /// <summary>
    /// TryParse also returns false on overflow, so "3000000000" gets the same message as "abc" or
    /// "0".
    /// </summary>
    private static int PositiveInt(string option, string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v > 0
            ? v : throw new ArgumentException($"{option} needs a whole number above 0, got '{text}'");

    /// <summary>
    /// Lets the ad parsers report faults with FormatException while callers of Parse see
    /// ArgumentException with the option's name in front. Other exception types pass through
    /// unchanged.
    /// </summary>
    private static T Parsed<T>(string option, string text, Func<string, T> parse)
    {
        try { return parse(text); }
        catch (FormatException e) { throw new ArgumentException($"{option}: {e.Message}"); }
    }

    /// <summary>
    /// The range test also shuts out NaN, which fails every comparison, and infinity, which is
    /// above 3600.
    /// </summary>
    private static double NonNegativeDouble(string option, string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 0 && v <= 3600
            ? v : throw new ArgumentException($"{option} needs a number of seconds from 0 to 3600, got '{text}'");

    /// <summary>
    /// A number too large for a double, such as "1e999", parses as infinity, hence the finite test;
    /// NaN already fails v &gt; 0. HeadlessRunner.FramesFor divides by the delta, so zero must not
    /// get through. The invariant culture keeps the point as decimal sign on every machine.
    /// </summary>
    private static double PositiveDouble(string option, string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0 && double.IsFinite(v)
            ? v : throw new ArgumentException($"{option} needs a number above 0, got '{text}'");
}
