/*
 * Finds by reflection which hooks a behaviour type overrides, and caches the answer per type for
 * the whole process.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Sandpins.Engine;

/// <summary>Which of the per-frame hooks a behaviour type overrides, looked up once per type.</summary>
internal readonly record struct HookKinds(bool Frame, bool Step, bool LateFrame, bool Collision)
{
    private static readonly ConcurrentDictionary<Type, HookKinds> known = new();

    /// <summary>
    /// OnCollisionEnter is looked up apart because it takes a parameter, which the empty signature
    /// in Overrides would not match.
    /// </summary>
    public static HookKinds Of(Type type) => known.GetOrAdd(type, static t => new HookKinds(
        Overrides(t, nameof(Behaviour.OnFrame)), Overrides(t, nameof(Behaviour.OnPhysicsStep)), Overrides(t, nameof(Behaviour.OnLateFrame)),
        t.GetMethod(nameof(Behaviour.OnCollisionEnter), BindingFlags.Public | BindingFlags.Instance, [typeof(Collision2D)])?.DeclaringType != typeof(Behaviour)));

    /// <summary>
    /// An override inherited from a class between the type and Behaviour counts too; a lookup that
    /// finds nothing yields null and also reads as true.
    /// </summary>
    private static bool Overrides(Type type, string hook) =>
        type.GetMethod(hook, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
}
