using Engine;

/// <summary>
/// Searches below a scene object by name or component type. Every search walks depth-first in
/// pre-order: the object itself, then each child's whole subtree in child order. Names compare
/// exactly. A destroyed object counts as none. Main thread only.
/// </summary>
public static class GameObjectExtensionsMain
{
    /// <summary>Objects visited by <see cref="FindFirstChildMain"/> so far; never reset.</summary>
    public static int FindCount;

    /// <summary>The first object named <paramref name="name"/> in the subtree, the start included; none when there is none.</summary>
    public static SceneObject? FindFirstChildMain(this SceneObject? parent, string name)
    {
        FindCount++;
        if (parent == null)
            return null;
        if (parent.Name == name)
            return parent;
        foreach (SceneObject child in parent.Children)
        {
            SceneObject? hit = FindFirstChildMain(child, name);
            if (hit != null)
                return hit;
        }
        return null;
    }

    public static SceneObject? ChildMain(this SceneObject? gameObject, string name) => FindFirstChildMain(gameObject, name);

    /// <summary>The component T of the first object of that name; none also when that object lacks it (the search does not go on).</summary>
    public static T? FindFirstComponentMain<T>(this SceneObject? parent, string name) where T : class =>
        FindFirstChildMain(parent, name)?.GetComponent<T>();

    public static T? GetMain<T>(this SceneObject? gameObject, string name) where T : class => FindFirstComponentMain<T>(gameObject, name);

    public static T? GetComponentOnChildMain<T>(this SceneObject? gameObject, string name) where T : class =>
        ChildMain(gameObject, name)?.GetComponent<T>();

    /// <summary>The component T of the object reached from the component's object by a relative child path ("a/b").</summary>
    public static T? FindComponentMain<T>(this Component? com, string xpath) where T : class =>
        com == null ? null : FindComponentMain<T>(com.Node, xpath);

    /// <summary>The component T of the object reached by a relative child path ("a/b", first matching child at each step).</summary>
    public static T? FindComponentMain<T>(this SceneObject? node, string xpath) where T : class
    {
        if (node == null)
            return null;
        SceneObject? target = node.Find(xpath);
        return target == null ? null : target.GetComponent<T>();
    }

    /// <summary>For each direct child in order, <see cref="FindComponentMain{T}(SceneObject, string)"/>; the hits in that order.</summary>
    public static List<T> FindComponentArrayByNameMain<T>(this SceneObject? trans, string name) where T : class
    {
        var result = new List<T>();
        if (trans == null)
            return result;
        foreach (SceneObject child in trans.Children)
        {
            T? hit = FindComponentMain<T>(child, name);
            if (hit != null)
                result.Add(hit);
        }
        return result;
    }

    /// <summary>The object's own component T, else the first one in the children's subtrees (inactive objects included).</summary>
    public static T? GetComponentInChildrenMain<T>(this SceneObject? parent) where T : class =>
        GetComponentByTypeMain(parent, typeof(T)) as T;

    /// <summary>Appends every component T of the subtree in pre-order, each object's own first; nothing when the list is null.</summary>
    public static void GetComponentInChildrenMain<T>(this SceneObject? parent, ref List<T>? list) where T : class
    {
        if (list == null || parent == null)
            return;
        Collect(parent, list);
    }

    /// <summary>As <see cref="GetComponentInChildrenMain{T}(SceneObject)"/>, with the type given at run time.</summary>
    public static Component? GetComponentByTypeMain(this SceneObject? gameobject, Type tp)
    {
        if (gameobject == null)
            return null;
        Component? own = gameobject.GetComponent(tp);
        if (own != null)
            return own;
        foreach (SceneObject child in gameobject.Children)
        {
            Component? hit = GetComponentByTypeMain(child, tp);
            if (hit != null)
                return hit;
        }
        return null;
    }

    /// <summary>Every object of the subtree, the start included, named <paramref name="name"/>, in pre-order.</summary>
    public static List<SceneObject> FindChildrenByNameMain(this SceneObject? transform, string name)
    {
        var result = new List<SceneObject>();
        if (transform != null)
            CollectByName(transform, name, result);
        return result;
    }

    /// <summary>The object's component T, added first when it has none.</summary>
    public static T TryGetComponentMain<T>(this SceneObject go) where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(go);
        return go.GetComponent<T>() ?? go.AddComponent<T>();
    }

    private static void Collect<T>(SceneObject node, List<T> into) where T : class
    {
        foreach (Component c in node.Components)
        {
            if (c is T t && c.IsAlive)
                into.Add(t);
        }
        foreach (SceneObject child in node.Children)
        {
            if (child.IsAlive)
                Collect(child, into);
        }
    }

    private static void CollectByName(SceneObject node, string name, List<SceneObject> into)
    {
        if (node.Name == name)
            into.Add(node);
        foreach (SceneObject child in node.Children)
        {
            if (child.IsAlive)
                CollectByName(child, name, into);
        }
    }
}
