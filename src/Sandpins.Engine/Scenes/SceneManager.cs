namespace Sandpins.Engine;

/// <summary>
/// Scenes by name. A scene is a builder that creates its objects in code. A load is requested at any time
/// and performed at the end of the frame: every object not marked to survive loads is destroyed, then the
/// builder runs.
/// </summary>
public sealed class SceneManager
{
    private readonly World world;
    private readonly Dictionary<string, Action<World>> builders = new(StringComparer.Ordinal);
    private string? pending;

    internal SceneManager(World world) => this.world = world;

    public string? ActiveScene { get; private set; }
    public int LoadCount { get; private set; }
    public bool HasPendingLoad => pending != null;
    /// <summary>Raised after a scene was built.</summary>
    public event Action<string>? SceneLoaded;

    public void Register(string name, Action<World> builder) => builders[name] = builder;

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Asks for <paramref name="name"/> to replace the running scene at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (!builders.ContainsKey(name)) throw new ArgumentException($"no scene named '{name}'", nameof(name));
        pending = name;
    }

    /// <summary>Builds the first scene right away (before the first frame).</summary>
    public void Boot(string name)
    {
        pending = name;
        PerformPendingLoad();
    }

    internal void PerformPendingLoad()
    {
        if (pending == null) return;
        var name = pending;
        pending = null;
        // Whatever held the pointer belongs to the old scene, or must not carry a lock into the new one.
        world.Pointer.Clear($"scene {name} loads");
        world.DestroySceneObjects();
        ActiveScene = name;
        LoadCount++;
        builders[name](world);
        SceneLoaded?.Invoke(name);
        world.SettleMemory();
    }
}
