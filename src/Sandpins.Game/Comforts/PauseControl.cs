using Sandpins.Engine;
using Sandpins.Game.Core;

namespace Sandpins.Game.Comforts;

/// <summary>
/// Stops game time while anyone holds the pause (the pause menu and its screens, a window that lost focus with
/// "pause" chosen): physics, routines, tweens, the doubled-income count-down and every timer stop, and a game that
/// was <see cref="GameStatus.Playing"/> is in <see cref="GameStatus.Pause"/> until the last holder lets go. A holder
/// that is a component goes away with its object (a screen of a scene that was replaced) and lets go with it.
/// </summary>
public sealed class PauseControl : Manager<PauseControl>
{
    private readonly List<object> holders = new();

    public bool IsPaused => holders.Count > 0;

    public void Hold(object holder)
    {
        if (holders.Contains(holder)) return;
        holders.Add(holder);
        Apply();
    }

    public void Release(object holder)
    {
        if (holders.Remove(holder)) Apply();
    }

    public override void OnFrame()
    {
        if (holders.RemoveAll(h => h is Component { IsDestroyed: true }) > 0) Apply();
        // A game scene loaded while paused starts its state machine afresh: keep it in step.
        else if (IsPaused && GameManager.InstanceOrNull is { GameStatus: GameStatus.Playing } gm) gm.Pause();
    }

    private void Apply()
    {
        // Game time's own stop, shared with whatever else stops it (an ad): each lets go of its own hold only.
        if (IsPaused) World.Time.Stop(this); else World.Time.Resume(this);
        var gm = GameManager.InstanceOrNull;
        if (gm == null) return;
        // The state machine's own toggle: Playing and Pause swap; every other state stays as it is.
        if (IsPaused ? gm.GameStatus == GameStatus.Playing : gm.GameStatus == GameStatus.Pause) gm.Pause();
    }
}
