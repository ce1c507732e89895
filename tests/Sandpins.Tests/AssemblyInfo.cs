using System.Globalization;
using System.Runtime.CompilerServices;

// Test classes run in parallel. Worlds and the game's scratch buffers are per thread, managers per world, and the physics
// engine's shared scratch state sits behind one lock in the engine, so games run side by side. Tests that open a
// window share one serial collection (see WindowCollection).
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]

namespace Sandpins.Tests;

internal static class TestCulture
{
    /// <summary>Money texts follow the current culture; the tests expect the invariant one on every machine
    /// (a German locale writes "1,2K").</summary>
    [ModuleInitializer]
    internal static void Pin()
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
    }
}
