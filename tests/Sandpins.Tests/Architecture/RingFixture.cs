// A small graph for the dependency tool's own tests: each type reaches the next by another route.
namespace Sandpins.Tests.Architecture.RingFixture;

/// <summary>Uses <see cref="Middle"/> only inside a method body.</summary>
internal sealed class First
{
    public object Make() => new Middle();
}

/// <summary>Uses <see cref="Last"/> through a property (its field and accessors).</summary>
internal sealed class Middle
{
    public Last? Next { get; set; }
}

/// <summary>Closes the ring through a generic argument of a lambda's capture (a nested, compiler-made type).</summary>
internal sealed class Last
{
    public Func<int> Count(int n)
    {
        var firsts = new List<First>(n);
        return () => firsts.Count;
    }
}

/// <summary>Uses the ring without being used by it: outside it.</summary>
internal sealed class Outside
{
    public static Type Kind() => typeof(First);
}

/// <summary>Uses nothing and is used by nothing.</summary>
internal sealed class Alone;
