using Sandpins.Engine;

namespace Sandpins.Game.Core;

/// <summary>
/// The one component of a kind a world holds (its pools, its sounds, its ad manager…), kept in the world's
/// <see cref="World.Instances"/> rather than in a static field: two games on one thread each keep their own, and a destroyed one is never handed out.
/// </summary>
public static class WorldSlot
{
    /// <summary>The component of type T <paramref name="world"/> holds, or null (none, or it was destroyed).</summary>
    public static T? Of<T>(World? world) where T : Component =>
        world?.Instances.Get<T>() is { IsDestroyed: false } held && !held.GameObject.IsDestroyed ? held : null;

    /// <summary>The component of type T the running world holds: for the static look-ups (<c>PoolManager.Instance</c>
    /// and the like) that have no world of their own to ask.</summary>
#pragma warning disable RS0030 // the facade of the one-of-a-kind look-ups: they have no world of their own to ask
    public static T? OfRunning<T>() where T : Component => Of<T>(World.Current);
#pragma warning restore RS0030

    /// <summary>Makes <paramref name="component"/> the one its world holds, unless a live one is there already;
    /// returns whether it was taken.</summary>
    public static bool TryHold<T>(T component) where T : Component
    {
        if (Of<T>(component.World) != null) return false;
        component.World.Instances.Set(component);
        return true;
    }

    /// <summary>Lets go of <paramref name="component"/> if its world holds it.</summary>
    public static void Release<T>(T component) where T : Component => component.World.Instances.Forget(component);
}
