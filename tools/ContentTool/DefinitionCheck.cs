namespace ContentTool;

/// <summary>
/// The rules a definition must keep for the launcher to load it: unique pack names, paths unique after
/// lower-casing, no unknown dependency, no dependency cycle, and names and paths that stay inside their folders.
/// </summary>
public static class DefinitionCheck
{
    /// <summary>Every fault found, each naming what is wrong; empty when the definition is sound.</summary>
    public static List<string> Faults(PackDefinition definition, string? sourceFolder)
    {
        var faults = new List<string>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        // Pack names are file names: where the file system ignores case, two such packs would share one file.
        var fileNames = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var pathOwner = new Dictionary<string, (string Pack, string Path)>(StringComparer.Ordinal);

        foreach (var define in definition.defines)
        {
            var name = define?.abName;
            if (define == null || string.IsNullOrEmpty(name))
            {
                faults.Add("a pack has no name (abName)");
                continue;
            }
            if (!IsSafePackName(name))
                faults.Add($"pack name \"{name}\" is not a plain file name (letters, digits, '-', '_', '.'; no path)");
            if (!names.Add(name))
                faults.Add($"duplicate pack name \"{name}\"");
            else if (!fileNames.TryAdd(name, name))
                faults.Add($"pack names \"{fileNames[name]}\" and \"{name}\" differ only in case (one file where names ignore case)");

            var resources = define.resources ?? [];
            if (resources.Count == 0)
                faults.Add($"pack \"{name}\" has no resources");
            var scenes = resources.Count(r => r != null && IsScene(r));
            if (scenes > 0 && scenes < resources.Count)
                faults.Add($"pack \"{name}\" mixes scenes with other resources (a scene pack holds scenes only)");

            foreach (var path in resources)
            {
                if (!IsSafeResourcePath(path))
                {
                    faults.Add($"pack \"{name}\": resource path \"{path}\" must be relative, '/'-separated, without '.' or '..' parts");
                    continue;
                }
                var lower = path.ToLowerInvariant();
                if (pathOwner.TryGetValue(lower, out var first))
                    faults.Add($"duplicate resource path \"{path}\" (pack \"{name}\") and \"{first.Path}\" (pack \"{first.Pack}\") after lower-casing");
                else
                    pathOwner[lower] = (name, path);
                if (sourceFolder != null && !File.Exists(Path.Combine(sourceFolder, path)))
                    faults.Add($"pack \"{name}\": resource \"{path}\" not found in {sourceFolder}");
            }
        }

        foreach (var (pack, children) in definition.dependencies)
        {
            if (!names.Contains(pack))
                faults.Add($"dependencies name unknown pack \"{pack}\"");
            foreach (var child in children ?? [])
            {
                if (!names.Contains(child))
                    faults.Add($"pack \"{pack}\" depends on unknown pack \"{child}\"");
            }
        }

        if (FindCycle(definition, names) is { } cycle)
            faults.Add("dependency cycle: " + string.Join(" -> ", cycle));
        return faults;
    }

    /// <summary>True for a path of a scene (scene packs hold only these).</summary>
    public static bool IsScene(string path) => path.EndsWith(".scene", StringComparison.OrdinalIgnoreCase);

    // Pack names become file names on the device and on the server.
    private static bool IsSafePackName(string name) =>
        name.Length <= 128 && name != "." && name != ".." && !name.EndsWith(".tmp", StringComparison.OrdinalIgnoreCase)
        && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.');

    private static bool IsSafeResourcePath(string? path)
    {
        if (string.IsNullOrEmpty(path) || path.Contains('\\') || path.StartsWith('/') || Path.IsPathRooted(path) || path.Contains('\0'))
            return false;
        return path.Split('/').All(part => part.Length > 0 && part != "." && part != "..");
    }

    private static List<string>? FindCycle(PackDefinition definition, HashSet<string> names)
    {
        var state = new Dictionary<string, int>(StringComparer.Ordinal); // 1 on the walk, 2 done
        var stack = new List<string>();

        List<string>? Visit(string pack)
        {
            if (state.TryGetValue(pack, out var s))
                return s == 1 ? [.. stack.Skip(stack.IndexOf(pack)), pack] : null;
            state[pack] = 1;
            stack.Add(pack);
            foreach (var child in definition.ChildrenOf(pack))
            {
                if (!names.Contains(child)) continue;
                if (Visit(child) is { } cycle) return cycle;
            }
            stack.RemoveAt(stack.Count - 1);
            state[pack] = 2;
            return null;
        }

        foreach (var define in definition.defines)
        {
            if (define?.abName is { } name && Visit(name) is { } cycle) return cycle;
        }
        return null;
    }
}
