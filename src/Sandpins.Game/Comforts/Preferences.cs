using Sandpins.Engine;
using Sandpins.Game.Audio;
using Sandpins.Game.Core;
using Sandpins.Game.Economy;
using Sandpins.Game.UI;

namespace Sandpins.Game.Comforts;

/// <summary>What the window loses focus means for the game.</summary>
public enum FocusLossBehaviour { KeepRunning = 0, Pause = 1, KeepRunningMuted = 2 }

/// <summary>
/// The player's preferences, kept in the settings store with everything else and applied the moment they change:
/// the volumes and mute to the sound board, the interface scale to the screen interface, reduced motion to the
/// world's one flag the effects read, fullscreen to the window. Lives for the whole run.
/// </summary>
public sealed class Preferences : Manager<Preferences>
{
    /// <summary>Volume and interface-scale steps of the settings screen, percent.</summary>
    public const int VolumeStep = 10, UiScaleStep = 25;

    private bool focusMuted;

    private SettingsStore Store => World.Store;

    public override void OnCreated()
    {
        base.OnCreated();
        Apply();
    }

    public bool Fullscreen
    {
        get => World.Window.IsFullscreen;
        set
        {
            Write(StoreKeys.Fullscreen, value ? 1 : 0);
            World.Window.SetFullscreen(value);
        }
    }

    public FocusLossBehaviour FocusLoss
    {
        get => (FocusLossBehaviour)Read(StoreKeys.FocusLoss);
        set => Write(StoreKeys.FocusLoss, (int)value);
    }

    /// <summary>Percent, 0 to 100.</summary>
    public int MasterVolume { get => Read(StoreKeys.MasterVolume); set => Write(StoreKeys.MasterVolume, value); }
    public int EffectsVolume { get => Read(StoreKeys.EffectsVolume); set => Write(StoreKeys.EffectsVolume, value); }
    public bool Muted { get => Read(StoreKeys.Muted) == 1; set => Write(StoreKeys.Muted, value ? 1 : 0); }
    public bool ReducedMotion { get => Read(StoreKeys.ReducedMotion) == 1; set => Write(StoreKeys.ReducedMotion, value ? 1 : 0); }
    /// <summary>Percent, 75 to 200.</summary>
    public int UiScale { get => Read(StoreKeys.UiScale); set => Write(StoreKeys.UiScale, value); }
    /// <summary>Ask before Reset sand and R wipe the channels.</summary>
    public bool Confirmations { get => Read(StoreKeys.Confirmations) == 1; set => Write(StoreKeys.Confirmations, value ? 1 : 0); }
    /// <summary>The banner and the interstitials; rewarded ads are the player's own asking and stay either way.</summary>
    public bool AdsBetweenLevels { get => AdsBetweenLevelsOn(World.Store); set => Write(StoreKeys.AdsBetweenLevels, value ? 1 : 0); }

    /// <summary>Whether the banner and the interstitials are wanted; true unless the player switched them off.</summary>
    public static bool AdsBetweenLevelsOn(SettingsStore store) => Read(store, StoreKeys.AdsBetweenLevels) == 1;

    /// <summary>How money is written; the counters that only change with the money are written again at once.</summary>
    public MoneyNotation Notation
    {
        get => (MoneyNotation)Read(StoreKeys.Notation);
        set
        {
            Write(StoreKeys.Notation, (int)value);
            RewriteMoneyTexts();
        }
    }

    /// <summary>Silent for now because the window lost focus (the mute setting itself is not changed).</summary>
    public bool FocusMuted
    {
        get => focusMuted;
        set
        {
            focusMuted = value;
            Apply();
        }
    }

    /// <summary>Whether a question comes first before the channels are wiped; true where no preferences run.</summary>
    public static bool AskBeforeWiping(World world) => Read(world.Store, StoreKeys.Confirmations) == 1;

    /// <summary>Pushes every preference to what it governs (after a change, and when a board's settings come in).</summary>
    public void Apply()
    {
        if (SoundBoard.Instance is { } sound)
        {
            sound.MasterVolume = MasterVolume / 100f;
            sound.EffectsVolume = EffectsVolume / 100f;
            sound.Muted = Muted || focusMuted;
        }
        World.Ui.UserScale = UiScale / 100f;
        World.ReducedMotion = ReducedMotion;
    }

    // The cards and the income line rewrite themselves every frame or second; these wait for the next payment.
    private static void RewriteMoneyTexts()
    {
        if (DataManager.InstanceOrNull is not { } wallet || UIManager.Instance is not { } ui) return;
        ui.UpdateCoinText(wallet.Coin);
        ui.UpdateRemainingText(wallet.EarnedInThisLevel, wallet.CurrentLevelsTotalPrice);
        MergeManager.InstanceOrNull?.UpdateMergeButtonPriceText();
    }

    /// <summary>The stored value in effect: out of range or unreadable gives the key's default.</summary>
    private int Read(StoreKey key) => Read(Store, key);

    private static int Read(SettingsStore store, StoreKey key) => (int)key.Read(store, out _);

    private void Write(StoreKey key, int value)
    {
        key.Write(Store, Math.Clamp(value, (int)key.Min, (int)key.Max));
        Apply();
    }
}
