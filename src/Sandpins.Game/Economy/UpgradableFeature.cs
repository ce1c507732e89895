using Sandpins.Engine;

namespace Sandpins.Game.Economy;

/// <summary>
/// A named, capped level counter bought with money: each step costs <see cref="PriceMultiplier"/> times the step
/// number, the level is kept in the settings store under <see cref="Name"/> (read on every access, never cached),
/// and every sold step fires <see cref="UpgradeAction"/>. The purchases ("New Ball" and one per placeable kind) are
/// these; what a step delivers is hung on the action by <see cref="IncrementalManager"/>.
/// </summary>
public sealed class UpgradableFeature
{
    /// <summary>The card's title and the settings-store key of the level.</summary>
    public string Name = "";
    /// <summary>The picture on the card.</summary>
    public Texture2DAsset? Icon;
    /// <summary>Level written when the stored level is 0.</summary>
    public int StartLevel;
    /// <summary>The cap: no step is sold at or above it.</summary>
    public int MaxLevel;
    public MoneyType MoneyType;
    /// <summary>Coins of one step per step number (the remote base price for the purchases).</summary>
    public int PriceMultiplier;
    /// <summary>The key table's action that buys a step (its key is shown on the card), or null.</summary>
    public Keys.KeyAction? Hotkey;
    /// <summary>
    /// Why a step could not be delivered right now ("FULL" when the board holds all the balls it can, "taken" when a
    /// new item would land on another), or null when it can. Asked before anything is charged, so a sale never takes
    /// coins and gives nothing. The rule is set by whoever delivers the steps, with the action (<see cref="RefuseWhen"/>).
    /// </summary>
    public string? Refusal => refusal?.Invoke();

    private Func<string?>? refusal;

    /// <summary>Sets the rule <see cref="Refusal"/> asks (one per feature: a later one replaces it).</summary>
    public void RefuseWhen(Func<string?> rule) => refusal = rule;

    /// <summary>
    /// A word the card shows in its level line, in place of the level, while a step would be sold but delivered only
    /// later ("waits" on the ball card while the board holds all the balls it can keep in play, so a new one would
    /// wait at the top), or null. Asked every frame, so the player reads it before paying. The rule is set with
    /// <see cref="NoteWhen"/>.
    /// </summary>
    public string? Note => note?.Invoke();

    private Func<string?>? note;

    /// <summary>Sets the rule <see cref="Note"/> asks (one per feature: a later one replaces it).</summary>
    public void NoteWhen(Func<string?> rule) => note = rule;

    /// <summary>Fired after each sold step, inside the sale's commit.</summary>
    public event Action? UpgradeAction;

    /// <summary>Where the level is kept; the running world's store until the registry binds it.</summary>
    internal SettingsStore? Store;

    #pragma warning disable RS0030 // a feature built outside a registry reads the running game's store
    private SettingsStore CurrentStore => Store ?? World.Current!.Store;
    #pragma warning restore RS0030

    /// <summary>True once something delivers the steps: until then no step is sold (it would be paid for nothing).</summary>
    public bool HasAction => UpgradeAction != null;

    /// <summary>The level, from the settings store (0 when absent, and when below 0, which the game never stores);
    /// writing stores it at once.</summary>
    public int CurrentLevel
    {
        get => Math.Max(0, CurrentStore.GetInt(Name, 0));
        set => CurrentStore.SetInt(Name, value);
    }

    /// <summary>The price of the next step, or null when there is none to ask: a level below 0 or a multiplier below 1
    /// (damaged values) or a product past a 64-bit amount. Never 0 or negative, so a sale never turns into income.</summary>
    public long? CurrentPrice => PriceOf(PriceMultiplier, CurrentLevel);

    /// <summary>multiplier × (level + 1) in checked 64-bit arithmetic; null unless it is a whole price of 1 or more.</summary>
    public static long? PriceOf(long multiplier, long level)
    {
        if (multiplier < 1 || level < 0) return null;
        try { return checked(multiplier * (level + 1)); }
        catch (OverflowException) { return null; }
    }

    /// <summary>At or past the cap (a stored level above it, left by a lowered cap, counts too).</summary>
    public bool IsMax => CurrentLevel >= MaxLevel;

    /// <summary>Stores <see cref="StartLevel"/> when the stored level is 0 or absent.</summary>
    public void Init()
    {
        if (CurrentLevel == 0) CurrentLevel = StartLevel;
    }

    /// <summary>Back to level 0 (a won level).</summary>
    public void ResetMe() => CurrentLevel = 0;

    internal void Fire() => UpgradeAction?.Invoke();
}
