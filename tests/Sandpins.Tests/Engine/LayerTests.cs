using Sandpins.Engine;

namespace Sandpins.Tests.Engine;

/// <summary>The compiler keeps the layers apart; these say so where a project file could quietly change.</summary>
public class LayerTests
{
    [Theory]
    [InlineData(typeof(Sandpins.Game.GameBootstrap))]
    [InlineData(typeof(World))]
    public void The_game_and_the_engine_core_do_not_reference_the_window_library(Type inAssembly)
    {
        var references = inAssembly.Assembly.GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.DoesNotContain("Raylib-cs", references);
        if (inAssembly.Assembly != typeof(World).Assembly) Assert.DoesNotContain("Aether.Physics2D", references);
    }

    [Fact]
    public void Every_game_key_has_a_window_key()
    {
        // The table is built when the input source is first made; a key without a window key would throw here.
        var source = new RaylibInputSource();
        Assert.NotNull(source);
    }
}
