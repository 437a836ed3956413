/*
 * Decides whether a method name from the network may be called on an object. Allows asks about
 * each component's type in turn, and Marked answers by reflection once per type and name, after
 * which Known holds the result, refusals included.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Sideways.Engine;
using Sideways.Game.Platform;

namespace Sideways.Game.Net;

/// <summary>Which methods a remote call may reach: those marked <see cref="RemoteCallAttribute"/> on a component.</summary>
internal static class RemoteCallFilter
{
    private static readonly ConcurrentDictionary<(Type, string), bool> Known = new();

    public static bool Allows(SceneObject obj, string method)
    {
        foreach (var component in obj.GetComponents<Component>())
            if (Known.GetOrAdd((component.GetType(), method), static key => Marked(key.Item1, key.Item2))) return true;
        return false;
    }

    private static bool Marked(Type type, string method)
    {
        // Public instance methods are searched, inherited ones too; a marked private method stays
        // closed.
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
            if (m.Name == method && m.IsDefined(typeof(RemoteCallAttribute), inherit: true)) return true;
        return false;
    }
}
