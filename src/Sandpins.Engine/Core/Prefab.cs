using System.Numerics;

namespace Sandpins.Engine;

/// <summary>
/// A template object: a recipe that builds a fresh copy, the code counterpart of an authored prefab.
/// <see cref="World.Instantiate"/> makes the root, places it, and lets the recipe add children and components.
/// </summary>
public sealed class Prefab
{
    private readonly Action<GameObject> build;

    public Prefab(string name, Action<GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    internal void Build(GameObject root) => build(root);
}
