using System.Reflection;
using System.Reflection.Emit;

namespace Sandpins.Tests.Architecture;

/// <summary>
/// Which of an assembly's types use which. A type depends on every type its base type, interfaces, generic
/// constraints, fields, method signatures, locals and method bodies name (a body's calls, field reads, casts,
/// allocations and typeof, read from its IL). Nested types (closures, iterators, small records declared inside)
/// count as the top-level type they are declared in, so a lambda's use is its owner's use.
/// </summary>
/// <remarks>Runtime reflection over the loaded assembly, with the IL read through the runtime's own opcode table:
/// the tests already load the game, so no metadata package is needed.</remarks>
public sealed class TypeDependencies
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic |
                                          BindingFlags.Instance | BindingFlags.Static;

    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    private readonly Assembly assembly;
    private readonly Func<Type, bool> include;
    private readonly Dictionary<Type, HashSet<Type>> edges = new();

    private TypeDependencies(Assembly assembly, Func<Type, bool> include)
    {
        this.assembly = assembly;
        this.include = include;
    }

    /// <summary>Every top-level type of the assembly that <paramref name="include"/> accepts (by default the ones
    /// the compiler did not make up), with the types it uses.</summary>
    public static TypeDependencies Of(Assembly assembly, Func<Type, bool>? include = null)
    {
        var graph = new TypeDependencies(assembly, include ?? (t => !t.Name.StartsWith('<') && t.Namespace != null));
        foreach (var type in assembly.GetTypes())
        {
            var node = graph.Node(type);
            if (node == null) continue;
            if (!graph.edges.TryGetValue(node, out var uses)) graph.edges[node] = uses = new HashSet<Type>();
            graph.Scan(type, uses);
            uses.Remove(node);
        }
        return graph;
    }

    public IReadOnlyCollection<Type> Types => edges.Keys;

    public IReadOnlySet<Type> UsesOf(Type type) => edges[type];

    /// <summary>The strongly connected components (types that reach each other through their uses), largest first.</summary>
    public List<List<Type>> Rings() => StronglyConnected.Components(edges).OrderByDescending(c => c.Count).ToList();

    /// <summary>The types that reach every other in the ring; empty when there is none.</summary>
    public List<Type> LargestRing() => Rings().FirstOrDefault() ?? [];

    /// <summary>The top-level type a type counts as, or null when it is not one of the assembly's counted types.</summary>
    private Type? Node(Type type)
    {
        if (type.IsGenericType && !type.IsGenericTypeDefinition) type = type.GetGenericTypeDefinition();
        while (type.DeclaringType != null) type = type.DeclaringType;
        return type.Assembly == assembly && include(type) ? type : null;
    }

    private void Use(Type? type, HashSet<Type> uses)
    {
        if (type == null || type.IsGenericParameter) return;
        if (type.HasElementType) { Use(type.GetElementType(), uses); return; }
        if (type.IsGenericType && !type.IsGenericTypeDefinition)
            foreach (var argument in type.GetGenericArguments()) Use(argument, uses);
        if (Node(type) is { } node) uses.Add(node);
    }

    private void Scan(Type type, HashSet<Type> uses)
    {
        Use(type.BaseType, uses);
        foreach (var i in type.GetInterfaces()) Use(i, uses);
        if (type.IsGenericTypeDefinition)
            foreach (var parameter in type.GetGenericArguments())
                foreach (var constraint in parameter.GetGenericParameterConstraints()) Use(constraint, uses);
        foreach (var field in type.GetFields(Declared)) Use(field.FieldType, uses);
        foreach (var method in type.GetMethods(Declared))
        {
            Use(method.ReturnType, uses);
            ScanMethod(method, uses);
        }
        foreach (var constructor in type.GetConstructors(Declared)) ScanMethod(constructor, uses);
    }

    private void ScanMethod(MethodBase method, HashSet<Type> uses)
    {
        foreach (var parameter in method.GetParameters()) Use(parameter.ParameterType, uses);
        var body = method.GetMethodBody();
        if (body == null) return;
        foreach (var local in body.LocalVariables) Use(local.LocalType, uses);
        var il = body.GetILAsByteArray();
        if (il == null) return;
        var typeArguments = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        foreach (int token in MemberTokens(il))
        {
            MemberInfo? member;
            try { member = method.Module.ResolveMember(token, typeArguments, methodArguments); }
            catch (ArgumentException) { continue; } // a token of another kind of table (a signature)
            switch (member)
            {
                case Type t: Use(t, uses); break;
                case FieldInfo f: Use(f.DeclaringType, uses); break;
                case MethodBase m:
                    Use(m.DeclaringType, uses);
                    if (m.IsGenericMethod) foreach (var a in m.GetGenericArguments()) Use(a, uses);
                    break;
            }
        }
    }

    /// <summary>The operands of the instructions that name a type, a field or a method.</summary>
    private static IEnumerable<int> MemberTokens(byte[] il)
    {
        int i = 0;
        while (i < il.Length)
        {
            short value = il[i++];
            if (value == 0xFE) value = unchecked((short)(0xFE00 | il[i++]));
            var op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: i += 1; break;
                case OperandType.InlineVar: i += 2; break;
                case OperandType.InlineI8 or OperandType.InlineR: i += 8; break;
                case OperandType.InlineSwitch: i += 4 + 4 * BitConverter.ToInt32(il, i); break;
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType:
                    yield return BitConverter.ToInt32(il, i);
                    i += 4;
                    break;
                default: i += 4; break; // branch targets, 32-bit numbers, strings, call-site signatures
            }
        }
    }
}

/// <summary>Tarjan's strongly connected components of a directed graph.</summary>
public static class StronglyConnected
{
    public static List<List<T>> Components<T>(IReadOnlyDictionary<T, HashSet<T>> edges) where T : notnull =>
        Components(edges.Keys, n => edges.TryGetValue(n, out var e) ? e : []);

    public static List<List<T>> Components<T>(IEnumerable<T> nodes, Func<T, IEnumerable<T>> next) where T : notnull
    {
        var index = new Dictionary<T, int>();
        var low = new Dictionary<T, int>();
        var onStack = new HashSet<T>();
        var stack = new Stack<T>();
        var result = new List<List<T>>();
        int visited = 0;

        // Iterative, so a long chain of uses cannot overflow the test thread's stack.
        foreach (var root in nodes)
        {
            if (index.ContainsKey(root)) continue;
            var work = new Stack<(T node, IEnumerator<T> rest)>();
            Enter(root);
            while (work.Count > 0)
            {
                var (node, rest) = work.Peek();
                if (rest.MoveNext())
                {
                    var m = rest.Current;
                    if (!index.ContainsKey(m)) Enter(m);
                    else if (onStack.Contains(m)) low[node] = Math.Min(low[node], index[m]);
                    continue;
                }
                work.Pop();
                if (work.Count > 0) low[work.Peek().node] = Math.Min(low[work.Peek().node], low[node]);
                if (low[node] != index[node]) continue;
                var component = new List<T>();
                T popped;
                do
                {
                    popped = stack.Pop();
                    onStack.Remove(popped);
                    component.Add(popped);
                } while (!EqualityComparer<T>.Default.Equals(popped, node));
                result.Add(component);
            }

            void Enter(T n)
            {
                index[n] = low[n] = visited++;
                stack.Push(n);
                onStack.Add(n);
                work.Push((n, next(n).GetEnumerator()));
            }
        }
        return result;
    }
}
