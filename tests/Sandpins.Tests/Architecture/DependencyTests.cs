using Sandpins.Game.Core;
using Sandpins.Tests.Architecture.RingFixture;
using Xunit.Abstractions;

namespace Sandpins.Tests.Architecture;

/// <summary>
/// Which way the game's folders may lean. The sand, the playfield and the saves are below the screens: they never
/// name a type of the UI, so a board runs, saves and reloads without one. And the ring of types that all
/// reach each other (where a change anywhere can reach anything) must not grow back.
/// </summary>
public class DependencyTests(ITestOutputHelper output)
{
    /// <summary>The largest ring of the game's types once the sand stopped asking its own questions and reaching for
    /// the item factory's material, and the turns of the cards stopped naming the screens' manager (87 before). What
    /// is left is the managers' own web, with the world's events that the board's pieces raise (GameEvents).</summary>
    private const int LargestRingCeiling = 66;

    private static readonly Lazy<TypeDependencies> Game = new(() => TypeDependencies.Of(typeof(GameManager).Assembly));

    [Theory]
    [InlineData("Sandpins.Game.Terrain")]
    [InlineData("Sandpins.Game.Playfield")]
    [InlineData("Sandpins.Game.Persistence")]
    public void The_sand_the_playfield_and_the_saves_use_no_UI_type(string below)
    {
        var leaks = (from type in Game.Value.Types
                     where InNamespace(type, below)
                     from used in Game.Value.UsesOf(type)
                     where InNamespace(used, "Sandpins.Game.UI")
                     select $"{type.FullName} uses {used.FullName}").ToList();
        Assert.True(leaks.Count == 0, string.Join("\n", leaks));
    }

    /// <summary>The source catches what the compiled types cannot show: a constant of the UI (a control's
    /// name) is copied into the code that reads it and leaves no reference behind.</summary>
    [Theory]
    [InlineData("Terrain")]
    [InlineData("Playfield")]
    [InlineData("Persistence")]
    public void No_file_of_the_sand_the_playfield_or_the_saves_names_the_UI_namespace(string folder)
    {
        var root = Path.Combine(SourceFolder(), "src", "Sandpins.Game", folder);
        Assert.True(Directory.Exists(root), root);
        var leaks = (from file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
                     from line in File.ReadLines(file).Select((text, i) => (text, number: i + 1))
                     where UiNamespace.IsMatch(line.text)
                     select $"{Path.GetRelativePath(root, file)}:{line.number}: {line.text.Trim()}").ToList();
        Assert.True(leaks.Count == 0, string.Join("\n", leaks));
    }

    /// <summary>The UI's namespace, written out or relative to a sibling folder's namespace (UI.Screens.…).</summary>
    private static readonly System.Text.RegularExpressions.Regex UiNamespace =
        new(@"\bSandpins\.Game\.UI\b|(?<![\w.])UI\.[A-Z]");

    private static string SourceFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Sandpins.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository above the test folder");
    }

    [Fact]
    public void The_largest_ring_of_the_games_types_does_not_grow()
    {
        var ring = Game.Value.LargestRing();
        output.WriteLine($"largest ring: {ring.Count} of {Game.Value.Types.Count} types");
        // Each member with the members it uses: where to cut when the ring must shrink.
        foreach (var type in ring.OrderBy(t => t.FullName))
            output.WriteLine($"  {type.FullName} -> {string.Join(", ", Game.Value.UsesOf(type).Where(ring.Contains).Select(t => t.Name).Order())}");
        Assert.True(ring.Count <= LargestRingCeiling,
            $"{ring.Count} types reach each other (at most {LargestRingCeiling}): {string.Join(", ", ring.Select(t => t.Name).Order())}");
    }

    [Fact]
    public void Uses_are_found_in_bodies_fields_and_compiler_made_closures()
    {
        var graph = TypeDependencies.Of(typeof(First).Assembly, t => t.Namespace == typeof(First).Namespace);
        Assert.Equal([typeof(Middle)], graph.UsesOf(typeof(First)));
        Assert.Equal([typeof(Last)], graph.UsesOf(typeof(Middle)));
        Assert.Equal([typeof(First)], graph.UsesOf(typeof(Last)));
        Assert.Equal([typeof(First)], graph.UsesOf(typeof(Outside)));
        Assert.Empty(graph.UsesOf(typeof(Alone)));
        Assert.DoesNotContain(graph.Types, t => t.Name.StartsWith('<'));

        var rings = graph.Rings();
        Assert.Equal([typeof(First), typeof(Last), typeof(Middle)], rings[0].OrderBy(t => t.Name));
        Assert.All(rings.Skip(1), r => Assert.Single(r));
    }

    public static TheoryData<string, int[]> Graphs => new()
    {
        // edges as "from>to" pairs, then the component sizes, largest first
        { "", [] },
        { "a>a", [1] },
        { "a>b b>c", [1, 1, 1] },
        { "a>b b>a c>a", [2, 1] },
        { "a>b b>c c>a c>d d>e e>d", [3, 2] },
        { "a>b b>c c>d d>b d>a e>e", [4, 1] },
    };

    [Theory]
    [MemberData(nameof(Graphs))]
    public void Rings_are_the_strongly_connected_components(string pairs, int[] sizes)
    {
        var edges = new Dictionary<string, HashSet<string>>();
        foreach (var pair in pairs.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (from, to) = (pair.Split('>')[0], pair.Split('>')[1]);
            (edges.TryGetValue(from, out var e) ? e : edges[from] = []).Add(to);
            edges.TryAdd(to, []);
        }
        var components = StronglyConnected.Components(edges);
        Assert.Equal(sizes, components.Select(c => c.Count).OrderDescending());
        Assert.Equal(edges.Count, components.Sum(c => c.Count));
    }

    private static bool InNamespace(Type type, string ns) =>
        type.Namespace is { } n && (n == ns || n.StartsWith(ns + ".", StringComparison.Ordinal));
}
