using System.Collections.Concurrent;
using System.Reflection;

namespace Sideways.Engine;

[Flags]
internal enum Hooks
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
}

/// <summary>Per-type facts gathered once by reflection: which per-frame hooks a component overrides, message methods.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();
    private readonly ConcurrentDictionary<(string, int), MethodInfo?> _messages = new();
    private readonly Type _type;

    private ComponentTypeInfo(Type type)
    {
        _type = type;
        if (Overrides(type, "OnUpdate")) Hooks |= Hooks.Update;
        if (Overrides(type, "OnFixedUpdate")) Hooks |= Hooks.FixedUpdate;
        if (Overrides(type, "OnLateUpdate")) Hooks |= Hooks.LateUpdate;
        CloneFields = CollectFields(type);
    }

    public Hooks Hooks { get; }

    /// <summary>Instance fields declared below <see cref="Component"/>, copied when a component is cloned.</summary>
    public FieldInfo[] CloneFields { get; }

    public static ComponentTypeInfo Of(Type type) => Cache.GetOrAdd(type, t => new ComponentTypeInfo(t));

    /// <summary>A public instance method named <paramref name="name"/> with the given parameter count, or null.</summary>
    public MethodInfo? Message(string name, int argCount) =>
        _messages.GetOrAdd((name, argCount), key =>
        {
            // By name: listing every public method of a component type allocates far more.
            foreach (var member in _type.GetMember(key.Item1, MemberTypes.Method, BindingFlags.Instance | BindingFlags.Public))
                if (member is MethodInfo m && m.GetParameters().Length == key.Item2 && !m.IsGenericMethodDefinition)
                    return m;
            return null;
        });

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }

    private static FieldInfo[] CollectFields(Type type)
    {
        var list = new List<FieldInfo>();
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            list.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return list.ToArray();
    }
}
