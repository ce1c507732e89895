namespace Sandpins.Engine;

/// <summary>
/// A component that draws something. While it is switched on (enabled, on an active object, not destroyed) it is
/// listed in its world's <see cref="DrawLists"/>, so the renderer visits what is on screen and never walks the
/// world's objects: a ball waiting at the spawn point, a pooled money text or a spare clone costs a frame nothing.
/// </summary>
public abstract class Visual : Behaviour
{
    /// <summary>The list of <see cref="DrawLists"/> this kind of visual belongs in.</summary>
    internal abstract DrawList ListIn(DrawLists lists);

    internal override void OnEnabledStateChangedInternal(bool on)
    {
        var list = ListIn(World.Visuals);
        if (on) list.Add(this);
        else list.Remove(this);
    }
}
