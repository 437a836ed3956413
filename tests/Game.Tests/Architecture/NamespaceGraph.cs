using System.Reflection;
using System.Reflection.Emit;

namespace Sideways.Game.Tests.Architecture;

/// <summary>
/// Which top-level namespaces of an assembly use which others, read from the compiled code: base types, interfaces,
/// fields, signatures, attributes and every type, method and field a method body names. A namespace is the assembly's
/// root namespace plus its first part (<c>Sideways.Game.Ui.Input</c> counts as <c>Ui</c>), a top-level folder of
/// the project, or with a greater depth its first parts (<c>Ui.Input</c>, <c>Content.Tracks</c>). Types in the root namespace itself (outside every folder: a project's composition root, its
/// settings and base types) are no node. Compiler-made types (lambdas, iterators) count as the type they were
/// written in.
/// </summary>
internal static class NamespaceGraph
{
    private const BindingFlags Everything = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
        | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>Edges "from → to" with, for each, one example of a type that makes it.</summary>
    public static Dictionary<(string From, string To), string> Edges(Assembly assembly, string root, int depth = 1)
    {
        var edges = new Dictionary<(string, string), string>();
        foreach (var (from, to, user, used) in Uses(assembly, root, depth))
            edges.TryAdd((from, to), $"{user} uses {used}");
        return edges;
    }

    /// <summary>Every use of a type in another namespace of the same assembly, by the outermost types involved.</summary>
    public static IEnumerable<(string From, string To, string User, string Used)> Uses(Assembly assembly, string root, int depth = 1)
    {
        foreach (var type in assembly.GetTypes())
        {
            string? from = NodeOf(type, root, depth);
            if (from == null) continue;
            foreach (var used in Uses(type))
            {
                if (used.Assembly != assembly) continue;
                string? to = NodeOf(used, root, depth);
                if (to == null || to == from) continue;
                yield return (from, to, Outermost(type).FullName!, Outermost(used).FullName!);
            }
        }
    }

    /// <summary>Every cycle's nodes (the strongly connected parts of more than one node), each sorted.</summary>
    public static List<string[]> Cycles(IEnumerable<(string From, string To)> edges)
    {
        var next = new Dictionary<string, List<string>>();
        foreach (var (a, b) in edges)
        {
            if (!next.TryGetValue(a, out var list)) next[a] = list = new();
            list.Add(b);
            next.TryAdd(b, new());
        }
        // Tarjan's strongly connected components.
        int counter = 0;
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var result = new List<string[]>();
        void Visit(string v)
        {
            index[v] = low[v] = counter++;
            stack.Push(v);
            onStack.Add(v);
            foreach (var w in next[v])
            {
                if (!index.ContainsKey(w)) { Visit(w); low[v] = Math.Min(low[v], low[w]); }
                else if (onStack.Contains(w)) low[v] = Math.Min(low[v], index[w]);
            }
            if (low[v] != index[v]) return;
            var part = new List<string>();
            string x;
            do { x = stack.Pop(); onStack.Remove(x); part.Add(x); } while (x != v);
            if (part.Count > 1) result.Add(part.Order(StringComparer.Ordinal).ToArray());
        }
        foreach (var v in next.Keys.Order(StringComparer.Ordinal)) if (!index.ContainsKey(v)) Visit(v);
        return result;
    }

    private static Type Outermost(Type t)
    {
        while (t.DeclaringType != null) t = t.DeclaringType;
        return t;
    }

    /// <summary>The node of a type: its namespace under <paramref name="root"/>, cut to <paramref name="depth"/> parts.</summary>
    private static string? NodeOf(Type type, string root, int depth)
    {
        string? ns = Outermost(type).Namespace;
        if (ns == null || !ns.StartsWith(root + ".", StringComparison.Ordinal)) return null;
        var parts = ns[(root.Length + 1)..].Split('.');
        return string.Join('.', parts.Take(depth));
    }

    private static IEnumerable<Type> Uses(Type type)
    {
        var found = new HashSet<Type>();
        void Add(Type? t)
        {
            if (t == null) return;
            if (t.HasElementType) { Add(t.GetElementType()); return; }
            if (t.IsGenericParameter) return;
            if (t.IsGenericType && !t.IsGenericTypeDefinition)
            {
                foreach (var a in t.GetGenericArguments()) Add(a);
                t = t.GetGenericTypeDefinition();
            }
            found.Add(t);
        }
        void AddAttributes(IEnumerable<CustomAttributeData> attributes)
        {
            foreach (var a in attributes) Add(a.AttributeType);
        }

        Add(type.BaseType);
        foreach (var i in type.GetInterfaces()) Add(i);
        AddAttributes(type.GetCustomAttributesData());
        foreach (var f in type.GetFields(Everything)) { Add(f.FieldType); AddAttributes(f.GetCustomAttributesData()); }
        foreach (var p in type.GetProperties(Everything)) Add(p.PropertyType);
        foreach (var e in type.GetEvents(Everything)) Add(e.EventHandlerType);
        var module = type.Module;
        var methods = type.GetMethods(Everything).Cast<MethodBase>().Concat(type.GetConstructors(Everything));
        foreach (var m in methods)
        {
            if (m is MethodInfo mi) Add(mi.ReturnType);
            foreach (var p in m.GetParameters()) Add(p.ParameterType);
            AddAttributes(m.GetCustomAttributesData());
            var body = m.GetMethodBody();
            if (body == null) continue;
            foreach (var local in body.LocalVariables) Add(local.LocalType);
            var typeArgs = type.IsGenericType ? type.GetGenericArguments() : null;
            var methodArgs = m.IsGenericMethod ? m.GetGenericArguments() : null;
            foreach (int token in Tokens(body.GetILAsByteArray()!))
            {
                MemberInfo? member;
                try { member = module.ResolveMember(token, typeArgs, methodArgs); }
                catch (ArgumentException) { continue; }
                switch (member)
                {
                    case Type t: Add(t); break;
                    case MethodBase target:
                        Add(target.DeclaringType);
                        if (target.IsGenericMethod) foreach (var a in target.GetGenericArguments()) Add(a);
                        break;
                    case FieldInfo field: Add(field.DeclaringType); break;
                }
            }
        }
        return found;
    }

    /// <summary>The metadata tokens of the instructions that name a type, method or field.</summary>
    private static IEnumerable<int> Tokens(byte[] il)
    {
        int p = 0;
        while (p < il.Length)
        {
            short value = il[p] == 0xFE ? (short)(0xFE00 | il[p + 1]) : il[p];
            p += il[p] == 0xFE ? 2 : 1;
            var op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineType or OperandType.InlineTok:
                    yield return BitConverter.ToInt32(il, p);
                    p += 4;
                    break;
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: p += 1; break;
                case OperandType.InlineVar: p += 2; break;
                case OperandType.InlineI8 or OperandType.InlineR: p += 8; break;
                case OperandType.InlineSwitch: p += 4 + 4 * BitConverter.ToInt32(il, p); break;
                default: p += 4; break;
            }
        }
    }
}
