using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Economy;
using Sandpins.Game.Playfield;

namespace Sandpins.Game.Insights;

/// <summary>
/// What the board did in the last minute of play, for the income map (H): each pin's coins, where the balls went
/// (a grid over the board, sampled ten times a second) and where balls got stuck or waited to enter. Collects while
/// the game plays, whether the map is shown or not, so H shows a full minute at once. Game time throughout: a pause
/// or an ad stops the minute as it stops the board.
/// </summary>
public sealed class IncomeMap : Manager<IncomeMap>
{
    public const double WindowSeconds = 60;
    /// <summary>Side of one heat cell, world units: a little more than a ball's width.</summary>
    public const float CellSize = 0.25f;
    /// <summary>Seconds between two samples of the balls' places.</summary>
    public const float SampleSeconds = 0.1f;

    private readonly Queue<(double at, Pin pin, long coins)> payments = new();
    private readonly Dictionary<Pin, long> coinsByPin = new();
    private readonly Queue<(double at, Vector2 where, bool waited)> marks = new();
    private HeatGrid? grid;
    private float sinceSample;
    private StuckBallWatch? stuckWatch;

    public bool Visible { get; private set; }
    /// <summary>The grid of ball visits over the board; null until the board is laid out.</summary>
    public HeatGrid? Grid => grid;

    /// <summary>Raised when H shows or hides the map.</summary>
    public event Action<bool>? VisibilityChanged;

    public override void OnCreated()
    {
        base.OnCreated();
        Keys.KeyRouter.Of(World).Handle(Keys.KeyAction.IncomeMap, this, () => { Toggle(); return true; });
        GameEvents.Of(World).PinPaid += OnPinPaid;
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        GameEvents.Of(World).PinPaid -= OnPinPaid;
        if (stuckWatch != null) stuckWatch.Stuck -= OnStuck;
    }

    private void OnPinPaid(Pin pin, Ball ball, long payout) => Paid(pin, payout);

    private void Paid(Pin pin, long coins)
    {
        payments.Enqueue((World.Time.Time, pin, coins));
        coinsByPin[pin] = coinsByPin.GetValueOrDefault(pin) + coins;
    }

    private void OnStuck(Vector2 where) => marks.Enqueue((World.Time.Time, where, false));

    public void Toggle() => SetVisible(!Visible);

    public void SetVisible(bool visible)
    {
        if (visible == Visible) return;
        Visible = visible;
        VisibilityChanged?.Invoke(visible);
    }

    public override void OnFrame()
    {
        if (GameManager.InstanceOrNull?.IsPlaying() != true) return;
        WatchStuckBalls();
        Forget(World.Time.Time - WindowSeconds);
        sinceSample += World.Time.DeltaTime;
        if (sinceSample < SampleSeconds) return;
        sinceSample -= SampleSeconds;
        Sample();
    }

    // The watch is part of the laid-out board, which comes after this manager.
    private void WatchStuckBalls()
    {
        if (stuckWatch != null && !stuckWatch.IsDestroyed) return;
        stuckWatch = World.FindObjectOfType<StuckBallWatch>();
        if (stuckWatch != null) stuckWatch.Stuck += OnStuck;
    }

    private void Sample()
    {
        grid ??= HeatGrid.Over(World);
        if (grid == null) return;
        double now = World.Time.Time;
        grid.Advance(now);
        foreach (var ball in BallRoster.Of(World))
        {
            if (ball.isBusy) continue;
            var p = ball.Transform.Position;
            grid.Visit(new Vector2(p.X, p.Y));
        }
        if (LevelLoop.InstanceOrNull?.Queue is { Waiting: > 0 } queue)
        {
            var spawn = queue.SpawnPoint.Position;
            var last = marks.Count > 0 ? marks.Last() : default;
            // One waiting mark a second is plenty to show the entry holds balls back.
            if (!last.waited || now - last.at >= 1) marks.Enqueue((now, new Vector2(spawn.X, spawn.Y), true));
        }
    }

    private void Forget(double before)
    {
        while (payments.Count > 0 && payments.Peek().at <= before)
        {
            var (_, pin, coins) = payments.Dequeue();
            long left = coinsByPin[pin] - coins;
            if (left == 0) coinsByPin.Remove(pin); else coinsByPin[pin] = left;
        }
        while (marks.Count > 0 && marks.Peek().at <= before) marks.Dequeue();
    }

    /// <summary>Coins <paramref name="pin"/> paid in the last minute of play.</summary>
    public long CoinsPerMinute(Pin pin) => coinsByPin.GetValueOrDefault(pin);

    /// <summary>Coins every pin together paid in the last minute: the board's income.</summary>
    public long IncomePerMinute
    {
        get
        {
            long sum = 0;
            foreach (var coins in coinsByPin.Values) sum = Saturating.Add(sum, coins);
            return sum;
        }
    }

    /// <summary>Where balls got stuck (pushed free by the stuck-ball watch) or waited to enter, last minute.</summary>
    public IEnumerable<(Vector2 where, bool waited)> Marks => marks.Select(m => (m.where, m.waited));

    /// <summary>A fresh minute: the board was wiped, a level began, a board came in.</summary>
    public void Clear()
    {
        payments.Clear();
        coinsByPin.Clear();
        marks.Clear();
        grid = null;
    }
}
