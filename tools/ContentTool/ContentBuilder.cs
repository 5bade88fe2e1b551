using Engine;

namespace ContentTool;

/// <summary>
/// Builds the launcher's content from a folder of resources (the "ExternResources" root): one pack file
/// per defined pack (the 7 prefix bytes, then the pack), "index.json" in the LZMA container and
/// "version.json", into the package layout and/or the content-server layout.
/// </summary>
public static class ContentBuilder
{
    public const string PackageFolder = "package";
    public const string ServerFolder = "server";
    public const string ServerResourceFolder = "android";

    /// <summary>What a build wrote.</summary>
    public sealed record Result(A_BIndex Index, long PackBytes, IReadOnlyList<string> Folders);

    /// <summary>
    /// Checks the definition and builds everything; throws <see cref="InvalidDataException"/> listing every
    /// fault of the definition before anything is written.
    /// </summary>
    public static Result Build(PackDefinition definition, string sourceFolder, string outputFolder, GameVersion version, ContentLayouts layouts)
    {
        if (!Directory.Exists(sourceFolder))
            throw new InvalidDataException($"the resource folder {sourceFolder} does not exist");
        var faults = DefinitionCheck.Faults(definition, sourceFolder);
        if (faults.Count == 0) faults.AddRange(AssetCheck.Faults(definition, sourceFolder));
        if (faults.Count > 0)
            throw new InvalidDataException(string.Join(Environment.NewLine, faults));

        var folders = new List<string>();
        if (layouts.HasFlag(ContentLayouts.Package)) folders.Add(Path.Combine(outputFolder, PackageFolder));
        if (layouts.HasFlag(ContentLayouts.Server)) folders.Add(Path.Combine(outputFolder, ServerFolder, ServerResourceFolder));
        if (folders.Count == 0) throw new ArgumentException("no output layout chosen", nameof(layouts));

        var first = folders[0];
        var abFolder = Path.Combine(first, ContentFiles.PackFolder);
        Directory.CreateDirectory(abFolder);

        var records = new A_B[definition.defines.Count];
        try
        {
            Parallel.For(0, records.Length, new ParallelOptions { MaxDegreeOfParallelism = Math.Min(Environment.ProcessorCount, 8) }, i =>
            {
                var define = definition.defines[i];
                records[i] = WritePack(define, definition.ChildrenOf(define.abName), sourceFolder, abFolder);
            });
        }
        catch (AggregateException ex)
        {
            // Report the first failing pack as it failed (a full disk, a file that went away).
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(ex.Flatten().InnerExceptions[0]);
        }

        var index = new A_BIndex();
        index.abs.AddRange(records);
        foreach (var define in definition.defines)
        {
            foreach (var path in define.resources)
                index.indices.Add(new ResourceIndex { k = path, v = define.abName });
        }

        WriteRecords(first, index, version);
        RemoveStalePacks(abFolder, index);
        foreach (var other in folders.Skip(1)) Mirror(first, other, index);
        return new Result(index, records.Sum(r => (long)r.size), folders);
    }

    /// <summary>
    /// The index of packs already built into <paramref name="abFolder"/>: hash and size from each file.
    /// Throws <see cref="InvalidDataException"/> for a definition fault or a missing pack file.
    /// </summary>
    public static A_BIndex IndexOf(PackDefinition definition, string abFolder)
    {
        var faults = DefinitionCheck.Faults(definition, null);
        foreach (var define in definition.defines)
        {
            if (!string.IsNullOrEmpty(define.abName) && !File.Exists(Path.Combine(abFolder, define.abName)))
                faults.Add($"pack \"{define.abName}\": no pack file in {abFolder}");
        }
        if (faults.Count > 0)
            throw new InvalidDataException(string.Join(Environment.NewLine, faults));

        var index = new A_BIndex();
        foreach (var define in definition.defines)
        {
            var file = Path.Combine(abFolder, define.abName);
            using var stream = File.OpenRead(file);
            using var hashing = new HashingStream(Stream.Null);
            stream.CopyTo(hashing);
            index.abs.Add(Record(define, definition.ChildrenOf(define.abName), hashing));
            foreach (var path in define.resources)
                index.indices.Add(new ResourceIndex { k = path, v = define.abName });
        }
        return index;
    }

    /// <summary>Writes "index.json" (LZMA container) and then "version.json" into a folder.</summary>
    public static void WriteRecords(string folder, A_BIndex index, GameVersion version)
    {
        Directory.CreateDirectory(folder);
        // The index goes first, as on the device: a version file never announces an index not yet written.
        ContentJson.Save(index, Path.Combine(folder, ContentFiles.IndexFile), zip: true);
        ContentJson.Save(version, Path.Combine(folder, ContentFiles.VersionFile), zip: false);
    }

    private static A_B WritePack(ABNameDefine define, IReadOnlyList<string> children, string sourceFolder, string abFolder)
    {
        var writer = new ResourcePackWriter { IsScenePack = define.resources.All(DefinitionCheck.IsScene) };
        foreach (var path in define.resources)
            writer.AddFile(ContentFiles.ExternalResPath + path.ToLowerInvariant(), AssetKinds.FromPath(path), Path.Combine(sourceFolder, path));

        A_B? record = null;
        AtomicFile.Write(Path.Combine(abFolder, define.abName), output =>
        {
            using var hashing = new HashingStream(output);
            writer.Write(hashing, ResourcePackWriter.DefaultPrefix);
            if (hashing.Written > int.MaxValue)
                throw new InvalidDataException($"pack \"{define.abName}\" is {hashing.Written} bytes; the index records sizes up to {int.MaxValue}");
            record = Record(define, children, hashing);
        });
        return record!;
    }

    private static A_B Record(ABNameDefine define, IReadOnlyList<string> children, HashingStream hashed) => new()
    {
        name = define.abName,
        hash = hashed.HashText(),
        size = checked((int)hashed.Written),
        persistent = define.persistent,
        children = [.. children],
    };

    // A pack no longer defined would otherwise linger in the output and be shipped.
    private static void RemoveStalePacks(string abFolder, A_BIndex index)
    {
        foreach (var file in Directory.EnumerateFiles(abFolder))
        {
            if (!index.abMap.ContainsKey(Path.GetFileName(file)))
                File.Delete(file);
        }
    }

    private static void Mirror(string from, string to, A_BIndex index)
    {
        var ab = Path.Combine(to, ContentFiles.PackFolder);
        Directory.CreateDirectory(ab);
        foreach (var pack in index.abs)
            File.Copy(Path.Combine(from, ContentFiles.PackFolder, pack.name), Path.Combine(ab, pack.name), overwrite: true);
        RemoveStalePacks(ab, index);
        foreach (var name in new[] { ContentFiles.IndexFile, ContentFiles.VersionFile })
            File.Copy(Path.Combine(from, name), Path.Combine(to, name), overwrite: true);
    }
}
