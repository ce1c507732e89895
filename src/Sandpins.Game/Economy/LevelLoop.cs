using System.Globalization;
using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Playfield;
using Sandpins.Game.UI;

namespace Sandpins.Game.Economy;

/// <summary>
/// The catcher at the foot of the board: a clone that lands on it is removed, any other ball goes back to the
/// spawn point at rest, through the <see cref="SpawnQueue"/> so it never lands on another ball. It also measures
/// the income per second and runs the doubled-income count-down, both of which the HUD shows.
/// </summary>
public sealed class LevelLoop : Manager<LevelLoop>
{
    public static readonly string EarnedMultiplierKey = StoreKeys.EarnedMultiplier.Name;
    public static readonly string MultiplierRemainingTimeKey = StoreKeys.MultiplierRemainingTime.Name;
    /// <summary>Balls reset per frame by <see cref="ResetBalls"/> (after the first).</summary>
    public const int ResetBatch = 10;

    public Transform? SpawnPoint;
    /// <summary>How many balls the board holds (the level template's; see <see cref="BallCapacity"/>).</summary>
    public int ballCapacity = int.MaxValue;
    public float checkTime;
    public RoutineHandle? resetBallsRoutine;
    public long oneSecondIncome;
    private SpawnQueue? queue;

    /// <summary>Balls that left the board's bounds and were put back at the spawn point this run.</summary>
    public int LostBallsRecovered { get; set; }

    public int EarnedMultiplier
    {
        get => StoreKeys.EarnedMultiplier.ReadInt(World.Store);
        set => StoreKeys.EarnedMultiplier.WriteInt(World.Store, value);
    }

    public int MultiplierRemainingTime
    {
        get => StoreKeys.MultiplierRemainingTime.ReadInt(World.Store);
        set => StoreKeys.MultiplierRemainingTime.WriteInt(World.Store, value);
    }

    /// <summary>The balls waiting to enter at <see cref="SpawnPoint"/>; null while there is no spawn point.</summary>
    public SpawnQueue? Queue => SpawnPoint == null ? null : queue?.SpawnPoint == SpawnPoint ? queue : queue = new SpawnQueue(World, SpawnPoint);

    public override void OnStarted() => StartRoutine(IncomePerSecond());

    public override void OnPhysicsStep() => queue?.Admit();

    public override void OnCollisionEnter(Collision2D collision)
    {
        if (!collision.GameObject.CompareTag(GameTags.Ball)) return;
        var ball = collision.GameObject.GetComponent<Ball>();
        if (ball == null) return;
        Catch(ball);
    }

    /// <summary>What the catcher does with a ball: a clone is removed, any other ball goes back to the spawn point.</summary>
    public void Catch(Ball ball)
    {
        if (!ball.isClone) ResetBall(ball);
        else if (ItemManager.InstanceOrNull is { } items) items.RemoveClone(ball);
        else World.Destroy(ball.GameObject);
    }

    /// <summary>
    /// Sends a ball back to the top at rest, with its trail hidden and its gate list empty. It enters at once on the
    /// free spot of the spawn area nearest the spawn point when no ball waits; otherwise it waits its turn (a ball
    /// already waiting keeps its place).
    /// Velocity, angular drag and the small spin are given as it enters.
    /// </summary>
    public void ResetBall(Ball? b)
    {
        if (b == null || b.IsWaiting) return;
        b.HideTrail();
        b.multipleDoors.Clear();
        var body = b.Body;
        if (body != null)
        {
            body.Velocity = Vector2.Zero;
            body.AngularDrag *= 0;
        }
        Queue?.Add(b);
    }

    public void ResetBalls()
    {
        StopRoutine(resetBallsRoutine);
        resetBallsRoutine = StartRoutine(ResetAll());
    }

    private IEnumerator<object?> ResetAll()
    {
        // Every ball on the board now (spare clones are not on it).
        var balls = BallRoster.Of(World).ToList();
        for (int i = 0; i < balls.Count; i++)
        {
            var b = balls[i];
            if (b.IsDestroyed || b.IsSpare) continue;
            try
            {
                Catch(b);
            }
            catch (Exception e) when (e is InvalidOperationException or NullReferenceException or ArgumentException)
            {
                // One ball that cannot be reset must not stop the others.
            }
            if (i % ResetBatch == 0) yield return null;
        }
    }

    public void WatchAdsAndEarn2x()
    {
        MultiplierRemainingTime = DoubledIncomeSeconds(RemoteManager.instance.doubleIncomeActiveTime);
        EarnedMultiplier = RemoteManager.instance.doubleIncomeAmount;
    }

    /// <summary>The whole seconds a doubled income of <paramref name="activeTime"/> lasts: the count-down drops the
    /// fraction, and it is never less than one second (a remote time under a second still gives, and says, one).</summary>
    public static int DoubledIncomeSeconds(float activeTime) =>
        float.IsFinite(activeTime) ? (int)Math.Clamp((double)activeTime, 1, int.MaxValue) : 1;

    public override void OnCreated()
    {
        base.OnCreated();
        Keys.KeyRouter.Of(World).Handle(Keys.KeyAction.DoubledIncome, this, () => { WatchAdsAndEarn2x(); return true; });
    }

    public override void OnFrame() => CheckMultiplier2xTime();

    public void CheckMultiplier2xTime()
    {
        if (EarnedMultiplier < 2) return;
        if (checkTime < 1) { checkTime += World.Time.DeltaTime; return; }
        checkTime = 0;
        int s = MultiplierRemainingTime;
        if (s < 1)
        {
            UIManager.Instance?.Update2xEarnedRemainigTime("", "2");
            EarnedMultiplier = 1;
            MultiplierRemainingTime = 0;
            return;
        }
        MultiplierRemainingTime = s - 1;
        UIManager.Instance?.Update2xEarnedRemainigTime(CountdownText(s), EarnedMultiplier.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Minutes and seconds, each at least two digits: 300 → "05:00", 6000 → "100:00".</summary>
    public static string CountdownText(int seconds) =>
        (seconds / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);

    private static readonly WaitForSeconds OneSecond = new(1f);

    private IEnumerator<object?> IncomePerSecond()
    {
        yield return OneSecond;
        // Every load opens on the start menu. Ending here when the player has not pressed Play within the first
        // second would leave the income text at $0 for the whole level, so wait for the first Play instead.
        while (GameManager.Instance != null && GameManager.Instance.GameStatus == GameStatus.Null) yield return null;
        // A pause holds the count where it is (its one-second waits do not pass while game time stands still); only
        // leaving play for good (a win) ends it.
        while (GameManager.Instance != null && GameManager.Instance.GameStatus is GameStatus.Playing or GameStatus.Pause)
        {
            yield return OneSecond;
            UIManager.Instance?.UpdateEarningSecText(oneSecondIncome);
            oneSecondIncome = 0;
            yield return null;
        }
    }
}
