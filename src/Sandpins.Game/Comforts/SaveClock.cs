using System.Globalization;
using Sandpins.Engine;
using Sandpins.Game.Core;

namespace Sandpins.Game.Comforts;

/// <summary>When the game's changes last reached the disk, for the pause menu's "saved 12 s ago"; and the save at quit
/// of what is not saved as it happens.</summary>
public sealed class SaveClock : Manager<SaveClock>
{
    private double? lastSaved;

    public override void OnCreated()
    {
        base.OnCreated();
        World.Disk.Saved += OnSaved;
        World.ShuttingDown += SaveStroke;
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        World.Disk.Saved -= OnSaved;
        World.ShuttingDown -= SaveStroke;
    }

    /// <summary>At quit, a channel still being dug is saved as far as it goes (its points are written on release,
    /// and a window closed mid-stroke never sees one).</summary>
    private void SaveStroke()
    {
        if (World.Input.PointerHeld) Persistence.SaveManager.InstanceOrNull?.SaveLastPoints();
    }

    private void OnSaved() => lastSaved = World.Time.UnscaledTime;

    /// <summary>Real seconds since the last save of this run; null before the first.</summary>
    public double? SecondsSinceSave => lastSaved is { } t ? World.Time.UnscaledTime - t : null;

    /// <summary>Writes whatever is waiting now (the pause menu opens on a saved game).</summary>
    public void SaveNow() => World.Store.Flush();

    /// <summary>"Saved just now", "Saved 12 s ago", "Saved 3 min ago"; or why it is not.</summary>
    public string Readout()
    {
        if (World.Disk.CannotSave) return "Cannot save: the disk refuses. Trying again…";
        if (SecondsSinceSave is not { } s) return World.Store.IsDirty ? "Saving…" : "Everything is saved";
        return "Saved " + Ago(s);
    }

    public static string Ago(double seconds)
    {
        var c = CultureInfo.InvariantCulture;
        if (seconds < 2) return "just now";
        if (seconds < 60) return ((int)seconds).ToString(c) + " s ago";
        if (seconds < 3600) return ((int)(seconds / 60)).ToString(c) + " min ago";
        return ((int)(seconds / 3600)).ToString(c) + " h ago";
    }
}
