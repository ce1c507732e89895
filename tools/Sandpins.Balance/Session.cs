using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game;
using Sandpins.Game.Core;
using Sandpins.Game.Economy;
using Sandpins.Game.Levels;
using Sandpins.Game.Playfield;
using Sandpins.Game.UI;

namespace Sandpins.Balance;

/// <summary>
/// One level played by one policy: the real game booted headless on a data folder of its own, brought to the start
/// of the level the way the game gets there (the previous level won through its own win and the Next control), then
/// stepped frame by frame with the policy's inputs until the level is won or the time cap runs out.
/// </summary>
public sealed class Session : IDisposable
{
    /// <summary>Seconds of one frame: the game's own headless default.</summary>
    public const double FrameSeconds = 1.0 / 60;
    /// <summary>Seconds before the win over which the income at the win is averaged.</summary>
    public const double IncomeWindow = 10;
    /// <summary>Earnings stored on the level before the one played, so the game wins it at its start.</summary>
    private const string AlreadyWon = "1000000000000";

    private readonly string folder;
    private readonly BallWatch balls;
    private readonly Queue<(double at, long coins)> recentPay = new();
    private int purchases, merges;
    /// <summary>The level's progress on the last frame before the win (the win starts the next level at 0).</summary>
    private long earned;
    private int lost, stuck, lostBefore;
    private string stuckAt = "";

    public Session(int level, string assetsFolder, int seed, bool tutorialDone, string? remoteConfigFile = null)
    {
        Level = level;
        folder = Path.Combine(Path.GetTempPath(), $"sandpins-balance-{level}-{Guid.NewGuid():N}");
        var sets = new List<KeyValuePair<string, string>>();
        if (level > 1)
        {
            // The level before this one, already paid for: its start-up wins it, and the win lays out this
            // level's board (its ball and pin, the wallet's gift) exactly as a player finds it.
            sets.Add(new("first", "1"));
            sets.Add(new("earnedInThisLevel", AlreadyWon));
        }
        if (tutorialDone || level > 1) sets.Add(new("tutComplete", "1"));
        World = GameBootstrap.CreateWorld(new GameRunOptions
        {
            DataFolder = folder,
            AssetsFolder = assetsFolder,
            RemoteConfigFile = remoteConfigFile,
            RandomSeed = seed,
            Level = level > 1 ? level - 1 : null,
            StoreValues = sets,
            FileSystem = DiskFileSystem.Unflushed,
            Headless = true,
        });
        Hands = new Hands(World);
        balls = new BallWatch(World);
        var events = GameEvents.Of(World);
        events.PinPaid += OnPaid;
        events.Purchased += OnPurchased;
        events.Merged += OnMerged;
        GameBootstrap.Boot(World);
    }

    public int Level { get; }
    public World World { get; }
    public Hands Hands { get; }
    /// <summary>Raised after every frame of play, before the policy's next move.</summary>
    public event Action? Frame;
    /// <summary>Game time when the level began (Play pressed on it).</summary>
    public double StartedAt { get; private set; }
    public double GameSeconds => World.Time.Time - StartedAt;
    public bool Won => GameManager.InstanceOrNull?.GameStatus == GameStatus.Win;
    public LevelTemplate? Template => SceneManagement.InstanceOrNull?.Template;
    public long Coins => DataManager.InstanceOrNull?.Coin ?? 0;
    /// <summary>Coins pins paid over the last <see cref="IncomeWindow"/> seconds, per second.</summary>
    public double IncomePerSecond => recentPay.Sum(p => p.coins) / IncomeWindow;

    /// <summary>Steps frames until the level to play is on screen and running.</summary>
    public void Begin()
    {
        for (int frame = 0; frame < 3000; frame++)
        {
            World.Step(FrameSeconds);
            var game = GameManager.InstanceOrNull;
            if (game?.GameStatus == GameStatus.Playing && SceneManagement.loadLastIndex() == Level && Template != null)
            {
                StartedAt = World.Time.Time;
                // The counts run on from the level before (its win and the change of board): only this level's count.
                lostBefore = LostSoFar();
                balls.Reset(StartedAt);
                return;
            }
            string? control = Hands.CanTap(HudBuilder.NextLevelControl) ? HudBuilder.NextLevelControl
                : Hands.CanTap(HudBuilder.PlayControl) && SceneManagement.loadLastIndex() == Level ? HudBuilder.PlayControl : null;
            if (control != null) foreach (var _ in Hands.Tap(control)) World.Step(FrameSeconds);
        }
        throw new InvalidOperationException($"level {Level} did not start");
    }

    /// <summary>Plays the policy until the level is won or <paramref name="maxGameSeconds"/> of it have passed.</summary>
    public SessionResult Play(Policy policy, double maxGameSeconds, double? saveAfter = null, string? saveFolder = null)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Begin();
        using var moves = policy.Play(this).GetEnumerator();
        bool moving = true;
        while (!Won && GameSeconds < maxGameSeconds)
        {
            World.Step(FrameSeconds);
            balls.Check(World.Time.Time);
            while (recentPay.Count > 0 && recentPay.Peek().at < World.Time.Time - IncomeWindow) recentPay.Dequeue();
            if (Hands.CanTap(Sandpins.Game.Services.Review.SimulatedReviewPrompt.LaterControl))
            {
                // A player closes the rating card before going on.
                foreach (var _ in Hands.Tap(Sandpins.Game.Services.Review.SimulatedReviewPrompt.LaterControl)) World.Step(FrameSeconds);
                continue;
            }
            if (!Won)
            {
                // Read before the win: the win clears the board, and what it clears is neither lost nor stuck.
                if (DataManager.InstanceOrNull is { } wallet) earned = wallet.EarnedInThisLevel;
                lost = LostSoFar() - lostBefore;
                stuck = balls.Stuck;
                stuckAt = string.Join(" ", balls.Places.Select(p => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({p.X:0.0}, {p.Y:0.0})")));
            }
            Frame?.Invoke();
            if (moving) moving = moves.MoveNext();
            if (saveAfter is { } after && saveFolder != null && GameSeconds >= after)
            {
                CopyDataFolder(Path.Combine(saveFolder, $"Level{Level}-{policy.Name}"));
                saveAfter = null;
            }
        }
        long price = DataManager.LevelPrice(Level, RemoteManager.instance.economyOptions!.levelLenghtPrice!);
        return new SessionResult(
            Level, policy.Name, Won, Math.Round(GameSeconds, 1), purchases, merges, Math.Round(IncomePerSecond, 2),
            lost, stuck,
            Won ? price : earned, price,
            Math.Round(clock.Elapsed.TotalSeconds, 1), stuckAt);
    }

    /// <summary>Copies the data folder as it stands (settings written out first), so a window run can open the board.</summary>
    private void CopyDataFolder(string to)
    {
        World.Store.Flush();
        // Saves are written in the background: the copy takes them once they are all on disk.
        World.Disk.WaitForWrites();
        if (Directory.Exists(to)) Directory.Delete(to, recursive: true);
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(folder))
        {
            var name = Path.GetFileName(file);
            if (name.EndsWith(".tmp", StringComparison.Ordinal) || name == "log.txt") continue;
            try { File.Copy(file, Path.Combine(to, name)); }
            catch (FileNotFoundException) { } // replaced by a newer write while the folder was listed
        }
    }

    private int LostSoFar() => (LevelLoop.InstanceOrNull?.LostBallsRecovered ?? 0) + (World.FindObjectOfType<SandWatch>()?.BallsInSand ?? 0);

    /// <summary>A routine that waits <paramref name="seconds"/> of game time.</summary>
    public IEnumerable<object?> Wait(double seconds)
    {
        double until = World.Time.Time + seconds;
        while (World.Time.Time < until) yield return null;
    }

    private void OnPaid(Pin pin, Ball ball, long payout)
    {
        if (pin.World == World) recentPay.Enqueue((World.Time.Time, payout));
    }

    private void OnPurchased(UpgradableFeature feature, long price) => purchases++;

    private void OnMerged(int level, bool paid)
    {
        if (paid) merges++;
    }

    public void Dispose()
    {
        World.Shutdown();
        World.Log.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>One row of the balance table.</summary>
public sealed record SessionResult(int Level, string Policy, bool Won, double GameSeconds, int Purchases, int Merges,
    double IncomePerSecond, int BallsLost, int BallsStuck, long Earned, long Price, double WallSeconds, string StuckAt = "");
