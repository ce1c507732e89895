using Sandpins.Engine;
using Sandpins.Game.Core;

namespace Sandpins.Game.Comforts;

/// <summary>Where the window opens: its remembered size and place, and whether it was fullscreen.</summary>
public readonly record struct WindowStart(int Width, int Height, int? X, int? Y, bool Fullscreen);

/// <summary>
/// Remembers where the window stands (its size and place when it is not fullscreen) so the next run opens it there;
/// the window host then keeps it wholly on a screen that is there by then. Headless runs have no window to remember.
/// </summary>
public sealed class WindowMemory : Behaviour
{
    /// <summary>Seconds of real time between two looks at the window.</summary>
    public const float CheckInterval = 1f;

    private float sinceCheck;

    public override void OnCreated()
    {
        World.ShuttingDown += Remember;
    }

    public override void OnDestroyed() => World.ShuttingDown -= Remember;

    public override void OnFrame()
    {
        sinceCheck += World.Time.UnscaledDeltaTime;
        if (sinceCheck < CheckInterval) return;
        sinceCheck = 0;
        Remember();
    }

    private void Remember()
    {
        if (World.Options.Headless || World.Window.IsFullscreen) return;
        var area = World.Window.Windowed;
        if (area.Width < WindowPlacement.MinSide || area.Height < WindowPlacement.MinSide) return;
        var store = World.Store;
        StoreKeys.WindowWidth.Write(store, Math.Min(area.Width, (int)StoreKeys.WindowWidth.Max));
        StoreKeys.WindowHeight.Write(store, Math.Min(area.Height, (int)StoreKeys.WindowHeight.Max));
        StoreKeys.WindowX.Write(store, Math.Clamp(area.X, (int)StoreKeys.WindowX.Min, (int)StoreKeys.WindowX.Max));
        StoreKeys.WindowY.Write(store, Math.Clamp(area.Y, (int)StoreKeys.WindowY.Min, (int)StoreKeys.WindowY.Max));
    }

    /// <summary>The window as the last run left it: size (the defaults when none is stored), place (null: centred)
    /// and fullscreen.</summary>
    public static WindowStart Remembered(SettingsStore store) => new(
        (int)StoreKeys.WindowWidth.Read(store, out _),
        (int)StoreKeys.WindowHeight.Read(store, out _),
        StoreKeys.WindowY.TryRead(store) is not null ? (int?)StoreKeys.WindowX.TryRead(store) : null,
        StoreKeys.WindowX.TryRead(store) is not null ? (int?)StoreKeys.WindowY.TryRead(store) : null,
        StoreKeys.Fullscreen.Read(store, out _) == 1);
}
