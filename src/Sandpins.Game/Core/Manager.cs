using Sandpins.Engine;

namespace Sandpins.Game.Core;

/// <summary>
/// Base of the single-instance managers. Creating one makes it the reachable <see cref="Instance"/> (a later one
/// replaces an earlier one; neither is destroyed). Reading <see cref="Instance"/> when none is stored, or when the
/// stored one was destroyed, searches the loaded scene for the first active one, in creation order.
/// </summary>
/// <remarks>The stored instance is per thread, like the world, so tests can run games side by side.</remarks>
public abstract class Manager<T> : Behaviour where T : Manager<T>
{
    [ThreadStatic] private static T? instance;

    public static T Instance
    {
        get
        {
            #pragma warning disable RS0030 // the managers' facade: the instance of the running game
            var world = World.Current;
            #pragma warning restore RS0030
            if (instance == null || instance.IsDestroyed || instance.GameObject.IsDestroyed || instance.World != world)
                instance = world?.FindObjectOfType<T>();
            return instance!;
        }
        set => instance = value;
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

    public override void OnCreated() => Instance = (T)this;

    public override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
