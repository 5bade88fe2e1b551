using System.Globalization;
using System.Numerics;

namespace Engine.UI;

public sealed partial class UISystem
{
    /// <summary>
    /// Where a click reaches the hit target at a path, by the latest draw order: the centre of the first hit
    /// target whose object's path ends with <paramref name="path"/>, when nothing above covers that point.
    /// A step may pick one of same-named siblings by place: "Grid/PermissionItem[2]/checkBox". Null, with
    /// the reason, when there is no such target or it is covered.
    /// </summary>
    public Widget? Locate(string path, out string why)
    {
        var steps = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        why = steps.Length == 0 ? "empty path" : $"no hit target at {path}";
        if (steps.Length == 0) return null;
        foreach (var entry in _hits)
        {
            var w = entry.Widget;
            if (!w.IsAlive || !w.Node.ActiveInHierarchy || !PathEndsWith(w.Node, steps)) continue;
            var top = HitTest(w.ScreenCenter);
            if (ReferenceEquals(top, w)) return w;
            why = top == null ? $"{path} is clipped or empty at its centre" : $"{path} is covered by {PathOf(top.Node)}";
        }
        return null;
    }

    /// <summary>The names from the root down, "/"-separated.</summary>
    public static string PathOf(SceneObject node) => node.Parent is { } p ? PathOf(p) + "/" + node.Name : node.Name;

    private static bool PathEndsWith(SceneObject node, string[] steps)
    {
        SceneObject? at = node;
        for (var i = steps.Length - 1; i >= 0; i--, at = at.Parent)
        {
            if (at == null || !StepMatches(at, steps[i])) return false;
        }
        return true;
    }

    private static bool StepMatches(SceneObject node, string step)
    {
        var bracket = step.IndexOf('[', StringComparison.Ordinal);
        if (bracket < 0 || !step.EndsWith(']')) return node.Name == step;
        var name = step[..bracket];
        if (node.Name != name || !int.TryParse(step.AsSpan(bracket + 1, step.Length - bracket - 2), NumberStyles.None, CultureInfo.InvariantCulture, out var place))
            return false;
        var siblings = node.Parent?.Children ?? node.World?.Roots;
        if (siblings == null) return place == 0;
        var n = 0;
        foreach (var s in siblings)
        {
            if (!s.IsAlive || s.Name != name) continue;
            if (ReferenceEquals(s, node)) return n == place;
            n++;
        }
        return false;
    }
}
