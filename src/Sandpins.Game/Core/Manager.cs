using Sandpins.Engine;

namespace Sandpins.Game.Core;

/// <summary>
/// Base of the single-instance managers. Creating one makes it its world's reachable <see cref="Instance"/> (a later
/// one replaces an earlier one; neither is destroyed). Reading <see cref="Instance"/> when its world stores none, or
/// when the stored one was destroyed, searches the loaded scene for the first active one, in creation order.
/// </summary>
/// <remarks>The instance is kept by the world it belongs to (<see cref="World.Instances"/>), not by the thread: the
/// static look-up asks the running world, so two games on one thread each reach their own managers.</remarks>
public abstract class Manager<T> : Behaviour where T : Manager<T>
{
    /// <summary>The running world's instance, or null when there is none.</summary>
    public static T Instance
    {
        get => In(Running)!;
        set
        {
            if (value != null) value.World.Instances.Set(value);
            else Running?.Instances.Set<T>(null);
        }
    }

    /// <summary>The reachable instance, or null when none is alive (for code that may run without the manager).</summary>
    public static T? InstanceOrNull
    {
        get
        {
            var i = Instance;
            return i == null || i.IsDestroyed ? null : i;
        }
    }

    /// <summary><paramref name="world"/>'s instance: the stored one while it lives, else the first active one in
    /// its scene, which is then stored.</summary>
    public static T? In(World? world)
    {
        if (world == null) return null;
        var instance = world.Instances.Get<T>();
        if (instance == null || instance.IsDestroyed || instance.GameObject.IsDestroyed)
        {
            instance = world.FindObjectOfType<T>();
            world.Instances.Set(instance);
        }
        return instance;
    }

    private static World? Running
    {
        get
        {
#pragma warning disable RS0030 // the managers' facade: the instance of the running game
            return World.Current;
#pragma warning restore RS0030
        }
    }

    public override void OnCreated() => World.Instances.Set((T)this);

    public override void OnDestroyed() => World.Instances.Forget((T)this);
}
