using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Economy;

namespace Sandpins.Game.Playfield;

/// <summary>
/// The income: every ball passing through pays its price times the income multiplier, adds its price to the
/// level's progress, flips the pin's visual a quarter turn away from the side it came by, and floats a money text.
/// </summary>
public sealed class Pin : Item
{
    /// <summary>Seconds of one flip.</summary>
    public const float FlipSeconds = 0.3f;
    /// <summary>Degrees of one flip.</summary>
    public const float FlipDegrees = 90f;
    /// <summary>Seconds a money text stays up.</summary>
    public const float MoneyTextLife = 1f;
    /// <summary>Largest random shift of the money text from the pin, world units on x and y.</summary>
    public const float MoneyTextJitter = 0.1f;
    /// <summary>How far in front of the pin the money text floats (toward the camera).</summary>
    public const float MoneyTextDepth = -1f;
    /// <summary>Seconds after a money text appears in which the pin's next pays add to it instead of floating their
    /// own text over it.</summary>
    public const float MoneyTextMergeSeconds = 0.35f;

    /// <summary>The pin's visual, which flips; its first child.</summary>
    public Transform? child;

    private MoneyTextFloat? liveText;
    private long liveAmount;

    public Pin() => ItemType = ItemType.Pin;

    public override void OnStarted() => child ??= Transform.ChildCount > 0 ? Transform.GetChild(0) : null;

    public override void OnTriggerEnter(Collider2D other)
    {
        if (!Enabled || !GameIsPlaying || !other.GameObject.CompareTag(GameTags.Ball)) return;
        var ball = other.GameObject.GetComponent<Ball>()!;
        Flip(ball.Transform.Position.X);

        long payout = (long)ball.Price * LevelLoop.Instance.EarnedMultiplier;
        LevelLoop.Instance.oneSecondIncome = Saturating.Add(LevelLoop.Instance.oneSecondIncome, payout);
        var data = DataManager.Instance;
        data.AddCoin(payout);
        bool won = data.AddProgress(ball.Price);
        ShowMoney(payout);
        // Everyone hears the hit before the win it made clears the board: they see the board it was made on.
        try { GameEvents.Of(World).RaisePinPaid(this, ball, payout); }
        finally { if (won) data.WinLevel(); }
    }

    /// <summary>Stops a flip in progress where it is and turns a quarter on from there: toward the side
    /// opposite the ball (a ball on the left turns it counter-clockwise).</summary>
    private void Flip(float ballX)
    {
        child ??= Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        if (child == null) return;
        World.Tweens.Kill(child);
        float angle = child.EulerAngles.Z + (ballX < Transform.Position.X ? FlipDegrees : -FlipDegrees);
        World.Tweens.PlayRotateZ(child, angle, FlipSeconds);
    }

    private void ShowMoney(long payout)
    {
        if (liveText is { IsActiveAndEnabled: true, Label: { } live } && ReferenceEquals(liveText.Owner, this) && liveText.Age < MoneyTextMergeSeconds)
        {
            liveAmount = liveAmount > long.MaxValue - payout ? long.MaxValue : liveAmount + payout;
            live.Text = MoneyLabel.Of(liveAmount);
            return;
        }
        var pool = PoolManager.Instance;
        if (pool == null) return;
        var random = World.Random;
        float x = random.Range(-MoneyTextJitter, MoneyTextJitter);
        float y = random.Range(-MoneyTextJitter, MoneyTextJitter);
        string caption = MoneyLabel.Of(payout);
        var at = MoneyTextFloat.ClearSpot(World, Transform.Position + new Vector3(x, y, MoneyTextDepth), caption, Prefabs.MoneyTextPrefab.LetterSize);
        var text = pool.GetObjectFromPool<Transform>(GameTags.MoneyText3D, at, Quaternion.Identity, MoneyTextLife);
        var label = text?.GameObject.GetComponentInChildren<TextMesh>();
        if (label != null) label.Text = caption;
        liveText = text?.GameObject.GetComponent<MoneyTextFloat>();
        if (liveText != null) liveText.Owner = this;
        liveAmount = payout;
    }
}

/// <summary>"$" and the amount in plain digits; the common small amounts are made once, not per hit.</summary>
public static class MoneyLabel
{
    private const int Cached = 4096;
    private static readonly string?[] cache = new string?[Cached];

    public static string Of(long amount)
    {
        var notation = DataManager.Notation;
        if (notation != MoneyNotation.Short) return "$" + CashFormat.FormatPlain(amount, notation);
        if (amount < 0 || amount >= Cached) return "$" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return cache[amount] ??= "$" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
