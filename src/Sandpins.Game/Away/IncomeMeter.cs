using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Playfield;

namespace Sandpins.Game.Away;

/// <summary>
/// Measures what the board earns, second by second of game time while the game is playing: the pins' income without
/// the doubled income (the ball prices) and what they really paid (with it). The mean of the last minute's seconds
/// is kept in the store as the income the time away is paid from; every measured second is passed on (the best
/// income of the statistics).
/// </summary>
public sealed class IncomeMeter : Manager<IncomeMeter>
{
    /// <summary>Seconds the smoothed income is the mean of.</summary>
    public const int WindowSeconds = 60;

    private readonly long[] window = new long[WindowSeconds];
    private int filled, next;
    private long sum, baseThisSecond, paidThisSecond;
    private double elapsed;

    /// <summary>Raised after each measured second with what the pins paid in it (doubled income included).</summary>
    public event Action<long>? SecondMeasured;

    /// <summary>The smoothed income of this run so far, thousandths of a coin per second; null before the first second.</summary>
    public long? MilliPerSecond => filled == 0 ? null : (long)((Int128)sum * 1000 / filled);

    public override void OnCreated()
    {
        base.OnCreated();
        GameEvents.Of(World).PinPaid += OnPinPaid;
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        GameEvents.Of(World).PinPaid -= OnPinPaid;
    }

    private void OnPinPaid(Pin pin, Ball ball, long payout) => Add(ball.Price, payout);

    private void Add(long basePrice, long payout)
    {
        baseThisSecond = Economy.Saturating.Add(baseThisSecond, basePrice);
        paidThisSecond = Economy.Saturating.Add(paidThisSecond, payout);
    }

    public override void OnFrame()
    {
        if (GameManager.InstanceOrNull?.IsPlaying() != true) return;
        elapsed += World.Time.DeltaTime;
        while (elapsed >= 1.0)
        {
            elapsed -= 1.0;
            CloseSecond();
        }
    }

    private void CloseSecond()
    {
        if (filled == WindowSeconds) sum -= window[next]; else filled++;
        window[next] = baseThisSecond;
        sum += baseThisSecond;
        next = (next + 1) % WindowSeconds;
        long paid = paidThisSecond;
        baseThisSecond = paidThisSecond = 0;
        StoreKeys.AwayIncome.Write(World.Store, MilliPerSecond!.Value);
        SecondMeasured?.Invoke(paid);
    }

    /// <summary>Forgets what was measured (another board came in).</summary>
    public void Reset()
    {
        Array.Clear(window);
        filled = next = 0;
        sum = baseThisSecond = paidThisSecond = 0;
        elapsed = 0;
    }
}
