/*
 * Clones an object tree in two passes. CopyTree first builds the new objects and components and
 * records each original with its copy in a map; then Clone copies the component fields, and Remap
 * uses the finished map to redirect references. The root stays inactive until the fields are
 * filled and the cloned hooks have run, so created and enabled hooks fire from the final
 * SetActive, if the original was active itself.
 */
using System.Collections;
using System.Reflection;

namespace Sideways.Engine;

/// <summary>
/// Copies a hierarchy: same names, tags, layers, poses and components, with every field copied; references that
/// point into the copied hierarchy are redirected to the copies, and lists and arrays are copied rather than shared.
/// </summary>
internal static class ObjectCloner
{
    public static SceneObject Clone(SceneObject original, Transform? parent)
    {
        // Keys compare by identity, so a type that overrides Equals cannot be mistaken for another
        // object.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var ctx = original.Context;
        // Build the copy inactive so no hook sees a half-copied object.
        var root = CopyTree(ctx, original, parent, map, true);
        var pairs = new List<(Component from, Component to)>();
        CollectComponents(original, map, pairs);
        // Needs the complete map: a field may point to an object copied later than its own
        // component.
        foreach (var (from, to) in pairs)
            foreach (var f in from.TypeInfo.CloneFields)
                f.SetValue(to, Remap(f.GetValue(from), map));
        foreach (var (_, to) in pairs) to.InvokeCloned();
        root.SetActive(original.ActiveSelf);
        return root;
    }

    private static SceneObject CopyTree(GameContext ctx, SceneObject src, Transform? parent, Dictionary<object, object> map, bool isRoot)
    {
        var copy = new SceneObject(ctx, src.Name, parent, active: !isRoot && src.ActiveSelf)
        {
            Tag = src.Tag,
            Layer = src.Layer,
        };
        // Without a parent the copy takes the world position and rotation, so a nested original
        // keeps its place. Otherwise local values are kept, and the world pose follows the new
        // parent.
        if (isRoot && parent == null)
        {
            copy.Transform.Position = src.Transform.Position;
            copy.Transform.Rotation = src.Transform.Rotation;
            copy.Transform.LocalScale = src.Transform.LocalScale;
        }
        else
        {
            copy.Transform.LocalPosition = src.Transform.LocalPosition;
            copy.Transform.LocalRotation = src.Transform.LocalRotation;
            copy.Transform.LocalScale = src.Transform.LocalScale;
        }
        map[src] = copy;
        map[src.Transform] = copy.Transform;
        foreach (var c in src.ComponentList)
        {
            if (c.IsDestroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            // CloneFields stops below Component, so base state such as this must be carried over
            // by hand.
            cc.Enabled = c.Enabled;
            ctx.Lifecycle.Attach(copy, cc);
            map[c] = cc;
        }
        foreach (var child in src.Transform.Children)
            if (!child.SceneObject.IsDestroyed) CopyTree(ctx, child.SceneObject, copy.Transform, map, false);
        return copy;
    }

    private static void CollectComponents(SceneObject src, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        foreach (var c in src.ComponentList)
            if (map.TryGetValue(c, out var to)) pairs.Add((c, (Component)to));
        foreach (var child in src.Transform.Children) CollectComponents(child.SceneObject, map, pairs);
    }

    /// <summary>
    /// Looks in the map first, then rebuilds one-dimensional arrays and exact List&lt;T&gt; values
    /// item by item. A list holding a cloned child and an outside object becomes a new list with
    /// the child's copy and the same outside object. Other values, including dictionaries and
    /// multi-dimensional arrays, are returned as they are, so reference types stay shared.
    /// </summary>
    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        if (value == null) return null;
        if (map.TryGetValue(value, out var mapped)) return mapped;
        if (value is Array arr && arr.Rank == 1)
        {
            var copy = Array.CreateInstance(arr.GetType().GetElementType()!, arr.Length);
            for (int i = 0; i < arr.Length; i++) copy.SetValue(Remap(arr.GetValue(i), map), i);
            return copy;
        }
        var t = value.GetType();
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(t)!;
            foreach (var item in (IList)value) list.Add(Remap(item, map));
            return list;
        }
        return value;
    }
}
