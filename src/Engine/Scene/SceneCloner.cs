/*
 * Clones a tree in passes whose order matters. CopyTree builds objects and components, recording
 * each source with its copy in map and the component pairs in order. CopyFields needs the complete
 * map, since a field may point at a node later in the tree. Components are then registered, and
 * creation callbacks come last.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Copies an object tree with its components into the scene. References between objects and components
/// of the copied tree point into the copy; other references are shared. Creation callbacks run after
/// the whole copy is built and placed.
/// </summary>
internal static class SceneCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Clone(SceneObject source, SceneObject? parent, bool keepWorldPlacement)
    {
        var world = parent?.World ?? World.Current ?? throw new InvalidOperationException("No world to instantiate into.");
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var order = new List<(Component Src, Component Dst)>();

        SceneObject root;
        try
        {
            root = CopyTree(source, null, world, map, order);
            // The copy is still a root, so the source's world placement becomes its local one. For
            // a source at world x=3 and an unrotated, unscaled parent at x=10, SetParent yields
            // local x=-7 when keeping world placement; otherwise local stays 3 and the copy lands
            // at 13.
            var placement = source.WorldMatrix;
            if (System.Numerics.Matrix4x4.Decompose(placement, out var s, out var r, out var t))
            {
                root.LocalScale = s; root.LocalRotation = r; root.LocalPosition = t;
            }
            if (parent != null) root.SetParent(parent, keepWorldPlacement);
            foreach (var (src, dst) in order) CopyFields(src, dst, map);
        }
        catch
        {
            // A component that cannot be copied leaves no half-built copy in the scene.
            if (map.TryGetValue(source, out var partial)) SceneObject.Destroy((SceneObject)partial);
            throw;
        }
        foreach (var (_, dst) in order) world.Register(dst);
        // Runs as a second loop so callbacks find every copied component registered; an earlier
        // OnCreate may have destroyed a later copy, hence the check.
        foreach (var (_, dst) in order)
            if (dst.IsAlive) dst.RunCreate();
        return root;
    }

    private static SceneObject CopyTree(SceneObject src, SceneObject? dstParent, World world,
        Dictionary<object, object> map, List<(Component, Component)> order)
    {
        var dst = dstParent == null ? new SceneObject(src.Name, world) : SceneObject.CreateChildRaw(src.Name, dstParent);
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        dst.LocalPosition = src.LocalPosition;
        dst.LocalRotation = src.LocalRotation;
        dst.LocalScale = src.LocalScale;
        if (!src.ActiveSelf) dst.SetActiveRaw(false);
        // Recorded before any component is made, so that if a constructor throws, Clone can still
        // find and destroy the partial root.
        map[src] = dst;
        foreach (var c in src.Components)
        {
            if (!c.IsAlive) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            // Set before attaching: without a Node the setter raises no callback. CopyFields does
            // not carry this flag, as it skips Component's own fields.
            copy.Enabled = c.Enabled;
            dst.AttachSilently(copy);
            map[c] = copy;
            order.Add((c, copy));
        }
        foreach (var child in src.Children)
            if (child.IsAlive) CopyTree(child, dst, world, map, order);
        return dst;
    }

    private static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(src.GetType()))
            f.SetValue(dst, Remap(f.GetValue(src), map));
    }

    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case SceneObject or Component: return map.TryGetValue(value, out var m) ? m : value;
            case IRemappedCopy r: return r.CopyRemapped(v => Remap(v, map));
            case IDeepCopy d: return d.DeepCopy();
            case Array a:
            {
                var copy = Array.CreateInstance(a.GetType().GetElementType()!, a.Length);
                for (var i = 0; i < a.Length; i++) copy.SetValue(Remap(a.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(Remap(item, map));
                return copy;
            }
            // Other reference types, such as dictionaries, stay shared between source and copy.
            default: return value;
        }
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Reflection on a derived type omits private fields of its base classes, so each level is
        // read separately. Stopping before Component keeps the copy's own Node and lifecycle flags
        // from being overwritten.
        for (var cur = t; cur != null && cur != typeof(Component); cur = cur.BaseType)
            fields.AddRange(cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
);
        return fields.ToArray();
    });
}
