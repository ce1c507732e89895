namespace Sandpins.Engine;

/// <summary>Told when the engine or another holder takes the pointer lock away (a dragged item goes home).</summary>
public interface IPointerLockHolder
{
    void OnPointerLockLost();
}

/// <summary>
/// Who owns the pointer beside the board: a dragged item, an open pop-up, a tutorial mask, an ad overlay. One
/// holder at a time, known by identity, so nobody can clear a lock somebody else took. The engine frees it when the
/// holder is disabled or destroyed, when the window loses focus and when a scene loads, so digging can never stay
/// dead because a holder forgot to let go.
/// </summary>
public sealed class PointerLock
{
    private readonly World world;

    internal PointerLock(World world) => this.world = world;

    /// <summary>The behaviour holding the pointer; null when the board has it.</summary>
    public Behaviour? Holder { get; private set; }
    public bool IsHeld => Holder != null;
    public bool IsHeldBy(Behaviour holder) => Holder == holder;

    /// <summary>Takes the lock, from its current holder if there is one (that holder is told). A holder that is
    /// switched off or destroyed cannot take it: nothing would ever free it.</summary>
    public bool Take(Behaviour holder)
    {
        if (!holder.IsActiveAndEnabled) return false;
        if (Holder == holder) return true;
        var previous = Holder;
        Holder = holder;
        if (previous != null) TellLost(previous);
        return true;
    }

    /// <summary>Takes the lock only when nobody else holds it.</summary>
    public bool TryTake(Behaviour holder) => (Holder == null || Holder == holder) && Take(holder);

    /// <summary>Lets go; does nothing unless <paramref name="holder"/> is the one holding.</summary>
    public void Release(Behaviour holder)
    {
        if (Holder == holder) Holder = null;
    }

    /// <summary>Frees the lock whoever holds it, for a rule that says the board is the player's again (a granted
    /// rewarded ad), with a log line naming the holder. A modal panel still open takes it back at the next pointer pass.</summary>
    public void Free(string why)
    {
        Clear(why);
        world.Ui.MarkDirty();
    }

    /// <summary>The holder was switched off or destroyed.</summary>
    internal void ReleaseIfHeldBy(Behaviour holder)
    {
        if (Holder != holder) return;
        Holder = null;
        TellLost(holder);
    }

    /// <summary>Frees the lock whoever holds it (focus lost, scene load), with a log line naming the holder.</summary>
    internal void Clear(string why)
    {
        var previous = Holder;
        if (previous == null) return;
        Holder = null;
        world.Log.Info($"pointer lock of {previous} freed: {why}");
        TellLost(previous);
    }

    private static void TellLost(Behaviour holder)
    {
        if (holder is not IPointerLockHolder told) return;
        try { told.OnPointerLockLost(); }
        catch (Exception e) { GameLoop.ReportHookFailure(holder, "pointer-lock-lost", e); }
    }
}
