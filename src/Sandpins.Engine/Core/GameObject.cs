using System.Numerics;

namespace Sandpins.Engine;

/// <summary>
/// A thing in the scene: a name, a tag, a layer, an active flag, a transform and a list of components.
/// Objects are made through <see cref="World.CreateObject"/> or a <see cref="Prefab"/>, and destroyed at the
/// end of the frame by <see cref="World.Destroy(GameObject, float)"/>.
/// </summary>
public sealed class GameObject
{
    internal readonly List<Component> components = new(4);
    /// <summary>A behaviour of this object has (or had) a collision-enter hook: only then are the solid contacts it
    /// begins recorded, as most contacts (ball on ball, ball on sand) have nobody to tell.</summary>
    internal bool listensForCollisions;
    private bool activeSelf = true;
    internal bool activeInHierarchy = true;

    internal GameObject(World world, string name, long creationIndex)
    {
        World = world;
        Name = name;
        CreationIndex = creationIndex;
        Transform = new Transform(this);
    }

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = Tags.Untagged;
    /// <summary>Collision and ray layer, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (layer == value) return;
            layer = value;
            Interlocked.Increment(ref layerChanges);
        }
    }
    private int layer;

    /// <summary>Changes whenever any object's layer changes: the physics reads the layers of its bodies again only then,
    /// rather than every body's object at every step.</summary>
    internal static int LayerChanges => Volatile.Read(ref layerChanges);
    private static int layerChanges;
    public Transform Transform { get; }
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    /// <summary>True once the end-of-frame destruction removed the object; such an object counts as none.</summary>
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued { get; set; }
    /// <summary>Survives scene loads (set on root objects through <see cref="World.DontDestroyOnLoad"/>).</summary>
    public bool SurvivesSceneLoad { get; internal set; }
    internal long CreationIndex { get; }
    public IReadOnlyList<Component> Components => components;

    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Adds a component. <paramref name="configure"/> runs before the created-hook, the way authored
    /// field values are in place before a component wakes.</summary>
    public T AddComponent<T>(Action<T>? configure = null) where T : Component, new()
    {
        var component = new T();
        component.Attach(this);
        components.Add(component);
        configure?.Invoke(component);
        World.RegisterComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>This object first, then its children depth first, in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        CollectInChildren(results, includeInactive);
        return results;
    }

    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.children) child.GameObject.CollectInChildren(results, includeInactive);
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActiveInHierarchy();
    }

    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        bool now = activeSelf && (parent == null || parent.GameObject.activeInHierarchy) && !IsDestroyed;
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        foreach (var c in components)
            if (c is Behaviour b) b.OnActivationChanged();
            else c.OnActivationChangedInternal();
        if (!now) World.Routines.StopAllOn(this);
        foreach (var child in Transform.children) child.GameObject.RefreshActiveInHierarchy();
    }

    public override string ToString() => Name;
}

/// <summary>Tag names the game and the engine agree on.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
}
