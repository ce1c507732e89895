using System.Reflection;
using System.Runtime.CompilerServices;

namespace Sandpins.Engine;

/// <summary>
/// Compiles the game's code ahead of its first use, on background threads, while the main thread boots. Without it
/// the first frames of a start pay for compiling everything they touch (the save replay's first frame took ~70 ms,
/// of which ~3 ms is its own work). Only compiles: no type initialiser runs, no game state is touched.
/// </summary>
public static class JitWarmup
{
    /// <summary>Starts warming the given assemblies and the non-framework assemblies they reference.</summary>
    public static Task Start(params Assembly[] roots) => Task.Run(() =>
    {
        var assemblies = new HashSet<Assembly>();
        foreach (var root in roots) Collect(root, assemblies);
        var methods = new List<RuntimeMethodHandle>();
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly))
                    if (!m.IsAbstract && !m.ContainsGenericParameters && m.GetMethodBody() != null) methods.Add(m.MethodHandle);
                foreach (var c in type.GetConstructors(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance))
                    if (c.GetMethodBody() != null) methods.Add(c.MethodHandle);
            }
        }
        Parallel.ForEach(methods, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) }, handle =>
        {
            try { RuntimeHelpers.PrepareMethod(handle); }
            catch (Exception) { /* a method the JIT cannot prepare ahead is simply compiled on first use */ }
        });
    });

    private static void Collect(Assembly assembly, HashSet<Assembly> into)
    {
        if (!into.Add(assembly)) return;
        foreach (var name in assembly.GetReferencedAssemblies())
        {
            if (IsFramework(name.Name)) continue;
            try { Collect(Assembly.Load(name), into); }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
        }
    }

    private static bool IsFramework(string? name) =>
        name == null || name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal) ||
        name is "mscorlib" or "netstandard" or "Raylib-cs";
}
