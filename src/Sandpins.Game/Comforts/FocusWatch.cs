using Sandpins.Engine;
using Sandpins.Game.Away;

namespace Sandpins.Game.Comforts;

/// <summary>
/// What losing the window's focus does: everything is saved at once (the settings, the last-seen time), then, as the
/// player chose, the game keeps running, pauses until the focus comes back, or keeps running without sound. A window
/// that never had focus (some displays without a window manager report none) is not taken to have lost it.
/// </summary>
public sealed class FocusWatch : Behaviour
{
    private bool hadFocus, pausing, muting;

    public override void OnFrame()
    {
        var input = World.Input;
        if (input.FocusLostThisFrame && hadFocus) Lost();
        else if (input.FocusGainedThisFrame) Gained();
        if (input.HasFocus) hadFocus = true;
    }

    private void Lost()
    {
        AwayEarnings.InstanceOrNull?.MarkSeen();
        World.Store.Flush();
        var behaviour = Preferences.InstanceOrNull?.FocusLoss ?? FocusLossBehaviour.KeepRunning;
        if (behaviour == FocusLossBehaviour.Pause)
        {
            pausing = true;
            PauseControl.InstanceOrNull?.Hold(this);
        }
        else if (behaviour == FocusLossBehaviour.KeepRunningMuted && Preferences.InstanceOrNull is { } prefs)
        {
            muting = true;
            prefs.FocusMuted = true;
        }
    }

    private void Gained()
    {
        if (pausing) PauseControl.InstanceOrNull?.Release(this);
        if (muting && Preferences.InstanceOrNull is { } prefs) prefs.FocusMuted = false;
        pausing = muting = false;
    }
}
